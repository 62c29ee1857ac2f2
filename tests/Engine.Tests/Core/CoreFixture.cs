namespace Zonefall.Engine.Tests.Core;

/// <summary>A fresh headless world per test and a journal that components write their hooks to.</summary>
internal static class CoreFixture
{
    public const float Frame = 1f / 60f;

    public static World NewWorld() => new(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false }.Capture() });

    public static bool Logged(this World world, LogLevel level, string fragment) => world.Log.Contains(level, fragment);
}

/// <summary>What happened, in order, on this test's thread.</summary>
internal static class Journal
{
    [ThreadStatic] private static List<string>? _entries;

    public static List<string> Entries => _entries ??= new List<string>();
    public static void Clear() => Entries.Clear();
    public static void Add(string entry) => Entries.Add(entry);
}

/// <summary>Writes every lifecycle hook it receives to the journal as "label.Hook".</summary>
internal sealed class HookRecorder : Behaviour
{
    public string Label = "";
    private string L => Label.Length > 0 ? Label : GameObject.Name;

    protected internal override void Awake() => Journal.Add(L + ".Awake");
    protected internal override void OnEnable() => Journal.Add(L + ".OnEnable");
    protected internal override void Start() => Journal.Add(L + ".Start");
    protected internal override void FixedUpdate() => Journal.Add(L + ".FixedUpdate");
    protected internal override void Update() => Journal.Add(L + ".Update");
    protected internal override void LateUpdate() => Journal.Add(L + ".LateUpdate");
    protected internal override void OnDisable() => Journal.Add(L + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(L + ".OnDestroy");
}
