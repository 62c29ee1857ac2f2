using Zonefall.Game.Profile;

namespace Zonefall.Game.Level;

/// <summary>Keeps the volumes of the sources tagged "Sound" and "Music" at the profile's effects and music levels.</summary>
public class SoundManager : Behaviour
{
    public SavePlayerData? playerData;
    public float SFX;
    public float MUSIC;
    public GameObject[] sound = [];
    public GameObject[] music = [];

    /// <summary>Runs once before the first frame: finds the profile and the tagged objects, and applies both levels.</summary>
    protected override void Start()
    {
        playerData = FindObjectOfType<SavePlayerData>();
        if (playerData is not null && !playerData.isLoaded()) playerData.load();
        sound = GameObject.FindGameObjectsWithTag("Sound");
        music = GameObject.FindGameObjectsWithTag("Music");
        if (playerData is null)
        {
            Log.Warning("SoundManager: no SavePlayerData in the scene; sound levels stay as authored");
            return;
        }
        // applied once at the start too, so a level stored as 0 (muted) is honoured from the first frame
        Apply(sound, playerData.SFX);
        Apply(music, playerData.MUSIC);
        SFX = playerData.SFX;
        MUSIC = playerData.MUSIC;
    }

    /// <summary>Runs every frame after Start: applies a level that differs from the one applied last.</summary>
    protected override void Update()
    {
        if (playerData is null) return;
        float sfx = playerData.SFX, mus = playerData.MUSIC;
        if (SFX != sfx) Apply(sound, sfx);
        if (MUSIC != mus) Apply(music, mus);
        SFX = sfx;
        MUSIC = mus;
    }

    private static void Apply(GameObject[] objects, float volume)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            // an object gone from the scene, or one without a source, is passed over
            var o = objects[i];
            if (o == null) continue;
            var source = o.GetComponentInChildren<AudioSource>(true);
            if (source is not null) source.Volume = volume;
        }
    }
}
