namespace Zonefall.Content.Showroom;

/// <summary>Plays the states of its animator one after another, and takes the clips' events so they can be seen firing.</summary>
/// <remarks>The event methods carry the names the game's clips call (climb, finish, addHealth, EndReloadWeapon) and only count.</remarks>
public sealed class ClipCycler : Behaviour
{
    /// <summary>State names on <see cref="Layer"/>, in playing order.</summary>
    public List<string> States = new();
    public float SecondsPerState = 3f;
    public float Fade = 0.25f;
    public int Layer;
    /// <summary>Shows the state playing and the last event heard; may be absent.</summary>
    public Text? Label;
    /// <summary>Starting place in <see cref="States"/>, so several figures can show different clips.</summary>
    public int StartIndex;

    private Animator? _animator;
    private int _index = -1;
    private float _left;
    private string _lastEvent = "";

    public int EventsHeard { get; private set; }
    public string CurrentState => _index >= 0 && _index < States.Count ? States[_index] : "";

    /// <summary>Runs before the first frame: finds the animator and starts the first state.</summary>
    protected override void Start()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _index = StartIndex - 1;
        Next();
    }

    /// <summary>Runs every frame: moves on to the next state when this one has had its time.</summary>
    protected override void Update()
    {
        _left -= World.Time.DeltaTime;
        if (_left <= 0) Next();
    }

    public void climb(int i) => Heard("climb");
    public void finish(int i) => Heard("finish");
    public void addHealth() => Heard("addHealth");
    public void EndReloadWeapon() => Heard("EndReloadWeapon");

    private void Heard(string name)
    {
        EventsHeard++;
        _lastEvent = name;
        ShowLabel();
    }

    private void Next()
    {
        _left = MathF.Max(0.1f, SecondsPerState);
        if (_animator is null || States.Count == 0) return;
        _index = (_index + 1) % States.Count;
        if (_index < 0) _index += States.Count;
        _animator.CrossFadeInFixedTime(States[_index], Fade, Layer);
        ShowLabel();
    }

    // runs only when the state or an event changes, not every frame
    private void ShowLabel()
    {
        if (Label is null) return;
        Label.Content = _lastEvent.Length == 0 ? $"<b>{CurrentState}</b>" : $"<b>{CurrentState}</b>\n<size=12><color=#ffd54f>event {_lastEvent}</color></size>";
    }
}
