/*
 * Gives the scene tests a folder of their own under the temp path, a world that reads it, and
 * components that record what a load did to them. The constructor writes the build list, tags and
 * layers; Write adds files, Start makes the world, and Load does both before loading scene 0.
 * Errors needs a started world, and Dispose closes that world before removing the folder. The Sf
 * types are the targets that the JSON in the tests names by type, field and method.
 */
namespace Zonefall.Engine.Tests.Scenes;

/// <summary>A throw-away content folder with a build list, scene files and prefabs, and a world that reads it.</summary>
internal sealed class SceneFixture : IDisposable
{
    public SceneFixture(string buildJson = """{ "scenes": { "0": "scenes/a", "1": "scenes/b" } }""")
    {
        // The fresh Guid keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "zf-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        File.WriteAllText(Path.Combine(Root, "build.json"), buildJson);
        File.WriteAllText(Path.Combine(Root, "tags.json"), """["Player", "Enemy"]""");
        File.WriteAllText(Path.Combine(Root, "layers.json"), """{ "0": "Default", "8": "Player", "10": "Enemy" }""");
    }

    public string Root { get; }
    public World? World { get; private set; }

    /// <summary>
    /// Takes the path without its extension, as content paths are written in the JSON. The folder
    /// must exist already, an existing file is replaced, and the fixture is returned so that calls
    /// can be chained.
    /// </summary>
    public SceneFixture Write(string contentPath, string json)
    {
        File.WriteAllText(Path.Combine(Root, contentPath + ".json"), json);
        return this;
    }

    public World Start()
    {
        World = TestWorld.Create(Root);
        World.Assets.RegisterLoader<SfNote>(path => path == "notes/missing" ? null : new SfNote(path));
        // Without this the names SfHolder, SfTarget and the others would be unknown component
        // types, so it has to come before the first load.
        World.ComponentTypes.RegisterAssemblyOf<SceneFixture>();
        SceneFileSource.Register(World);
        return World;
    }

    /// <summary>Writes scene 0, starts a world and loads it.</summary>
    public World Load(string sceneJson)
    {
        Write("scenes/a", sceneJson);
        var world = Start();
        world.SceneManager.LoadImmediately(0);
        return world;
    }

    public List<string> Errors()
    {
        var list = new List<string>();
        foreach (var e in World!.Log.Captured!) if (e.Level == LogLevel.Error) list.Add(e.Message);
        return list;
    }

    public void Dispose()
    {
        World?.Dispose();
        // A file still in use leaves the folder behind instead of failing a test that has
        // otherwise passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public sealed class SfNote(string path)
{
    public string Path { get; } = path;
}

public enum SfMood { Calm, Angry, VeryAngry }

[Serializable]
public sealed class SfSlot
{
    public string Label = "";
    public int Count;
    public SfTarget? Target;
}

/// <summary>Holds a field of every kind a scene file can set.</summary>
public sealed class SfHolder : Behaviour
{
    public int Coins;
    public float Speed = 1;
    public double Precise;
    public bool Flag;
    public string Title = "";
    public Vector3 Offset;
    public Vector2 Size;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public SfMood Mood;
    public List<int> Numbers = new();
    public string[] Words = [];
    public GameObject? Other;
    public Transform? OtherTransform;
    public SfTarget? Target;
    public List<GameObject> Group = new();
    public SfNote? Note;
    public AnimationCurve? Curve;
    public SfSlot Slot = new();
    public List<SfSlot> Slots = new();
    public GameEvent Clicked = new();
    /// <summary>
    /// Has no setter, yet a scene can give it bindings. ReadOnly below has none either and is
    /// refused as an unknown field.
    /// </summary>
    public GameEvent<float> Changed { get; } = new();
    public int Level { get; set; }
    public int ReadOnly => 3;
    public GameObject? Template;

    public string? SeenInAwake;
    /// <summary>
    /// Gives "none" when Other was not set before Awake, otherwise its name and whether an object
    /// called Later could be found, as in "Later|later".
    /// </summary>
    protected internal override void Awake() => SeenInAwake = Other == null ? "none" : Other.Name + "|" + (World.Find("Later") == null ? "no later" : "later");
}

/// <summary>A target of references and bindings; records what reached it.</summary>
public sealed class SfTarget : Behaviour
{
    public int Hits;
    public string Said = "";
    public float Value;
    public int Woken;
    public List<string> Order = new();

    public void Hit() => Hits++;
    public void Say(string text) => Said = text;
    public void Set(float v) => Value = v;
    protected internal override void Awake() => Woken++;
}

/// <summary>Notes the order of first hooks across a loaded scene.</summary>
public sealed class SfOrder : Behaviour
{
    /// <summary>
    /// One list per thread, so tests running side by side do not mix their entries. A test that
    /// compares the log sets a new list first, and hooks must run on the test's thread to show up
    /// in it.
    /// </summary>
    [ThreadStatic] public static List<string>? Log;
    protected internal override void Awake() => (Log ??= new()).Add(GameObject.Name + ".Awake");
    protected internal override void OnEnable() => (Log ??= new()).Add(GameObject.Name + ".OnEnable");
    protected internal override void Start() => (Log ??= new()).Add(GameObject.Name + ".Start");
    protected internal override void OnDestroy() => (Log ??= new()).Add(GameObject.Name + ".OnDestroy");
}

/// <summary>
/// Two types with the same short name in different outer classes, so that a scene asking for
/// "SfTwin" is ambiguous.
/// </summary>
public static class SfTwinA { public sealed class SfTwin : Component { } }
public static class SfTwinB { public sealed class SfTwin : Component { } }
