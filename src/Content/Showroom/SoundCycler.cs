namespace Zonefall.Content.Showroom;

/// <summary>Plays a list of clips one after another at its object's place, naming each on a label.</summary>
public sealed class SoundCycler : Behaviour
{
    public List<AudioClip> Clips = new();
    public float Interval = 1.5f;
    public float Volume = 0.8f;
    public Text? Label;

    private int _index = -1;
    private float _wait = 0.5f;

    public int Played { get; private set; }

    /// <summary>Runs every frame: plays the next clip when the interval has passed.</summary>
    protected override void Update()
    {
        _wait -= World.Time.DeltaTime;
        if (_wait <= 0) PlayNext();
    }

    /// <summary>Plays the next clip of the list now (a button can call it).</summary>
    public void PlayNext()
    {
        if (Clips.Count == 0) { _wait = Interval; return; }
        _index = (_index + 1) % Clips.Count;
        var clip = Clips[_index];
        _wait = MathF.Max(Interval, clip is null ? 0 : MathF.Min(clip.Length + 0.2f, 4f));
        if (clip is null) return;
        AudioSource.PlayClipAtPoint(clip, Transform.Position, Volume);
        Played++;
        if (Label is not null) Label.Content = $"sound <b>{clip.Name}</b>";
    }
}
