using System.Text;

namespace Zonefall.Game.Frontend;

/// <summary>The controls page: each action with its keys and pad button; click one, then press the new key or mouse button.</summary>
/// <remarks>
/// Bindings change in the running input table at once; SAVE writes them to the controls file beside the preference store, RESET
/// puts back the game's own. A key or button that two actions share is shown in red on both.
/// </remarks>
public class ControlsPanel : Behaviour
{
    /// <summary>The virtual buttons the player may bind, in the order of the rows; "Vertical+" and the like are an axis's key half.</summary>
    public List<string> Actions = new();
    /// <summary>The rows' names as the player reads them, for the conflict note; an action without one shows its own name.</summary>
    public List<string> Captions = new();
    public List<Text> KeyTexts = new();
    public List<Text> PadTexts = new();
    public Text? Hint;

    private const string HintText = "Click an action's keys, then press the new key or mouse button (Esc keeps the old one)";
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] AllMouse = Enum.GetValues<MouseButton>();
    private int _waiting = -1;
    private int _armedFrame;
    private readonly StringBuilder _text = new();

    /// <summary>The row waiting for a key, or −1.</summary>
    public int Waiting => _waiting;

    /// <summary>Runs each time the page opens: shows the bindings as they stand.</summary>
    protected override void OnEnable()
    {
        _waiting = -1;
        Show();
    }

    /// <summary>Called by row <paramref name="i"/>'s key button: the next key or mouse button pressed becomes its binding.</summary>
    public void Rebind(int i)
    {
        if ((uint)i >= (uint)Actions.Count) return;
        _waiting = i;
        // the click that asked is not the answer
        _armedFrame = Time.FrameCount;
        Show();
    }

    /// <summary>Runs every frame, under the pause too: takes the key or mouse button a waiting row asked for.</summary>
    protected override void Update()
    {
        if (_waiting < 0 || Time.FrameCount == _armedFrame) return;
        if (Input.GetKeyDown(Key.Escape)) { _waiting = -1; Show(); return; }
        for (int k = 0; k < AllKeys.Length; k++)
            if (AllKeys[k] != Key.None && Input.GetKeyDown(AllKeys[k])) { Bind(AllKeys[k], null); return; }
        // an axis half takes keys only
        if (IsAxisHalf(_waiting)) return;
        for (int m = 0; m < AllMouse.Length; m++)
            if (Input.GetMouseButtonDown(AllMouse[m])) { Bind(null, AllMouse[m]); return; }
    }

    /// <summary>Binds row <paramref name="row"/> to exactly one key or one mouse button; the pad binding stays.</summary>
    public void Bind(int row, Key? key, MouseButton? mouse)
    {
        if ((uint)row >= (uint)Actions.Count) return;
        if (ControlsFile.TryAxisHalf(World.Input.Bindings, Actions[row], out _, out var half) && half is not null)
        {
            if (key is not { } hk) return;
            half.Clear();
            half.Add(hk);
            World.Input.LoadBindings(World.Input.Bindings);
            return;
        }
        var b = World.Input.Bindings.Button(Actions[row]);
        b.Keys.Clear();
        b.MouseButtons.Clear();
        if (key is { } k) b.Keys.Add(k);
        if (mouse is { } m) b.MouseButtons.Add(m);
        World.Input.LoadBindings(World.Input.Bindings);
    }

    private void Bind(Key? key, MouseButton? mouse)
    {
        Bind(_waiting, key, mouse);
        _waiting = -1;
        Show();
    }

    /// <summary>Puts back the game's own keys and mouse buttons for every action (pad bindings are never changed).</summary>
    public void ResetDefaults()
    {
        var defaults = ControlsStore.Defaults(World);
        if (defaults is null) return;
        foreach (string name in Actions)
        {
            if (ControlsFile.TryAxisHalf(World.Input.Bindings, name, out _, out var half) && half is not null)
            {
                if (!ControlsFile.TryAxisHalf(defaults, name, out _, out var dh) || dh is null) continue;
                half.Clear();
                half.AddRange(dh);
                continue;
            }
            if (!defaults.Buttons.TryGetValue(name, out var d)) continue;
            var b = World.Input.Bindings.Button(name);
            b.Keys.Clear();
            b.Keys.AddRange(d.Keys);
            b.MouseButtons.Clear();
            b.MouseButtons.AddRange(d.MouseButtons);
        }
        World.Input.LoadBindings(World.Input.Bindings);
        _waiting = -1;
        Show();
    }

    /// <summary>Writes the actions' bindings to the controls file.</summary>
    public void SaveControls()
    {
        if (ControlsStore.PathOf(World) is not { } path)
        {
            Log.Warning("Controls: the profile lives in memory only; the controls are not saved");
            return;
        }
        if (ControlsFile.Save(path, World.Input.Bindings, Actions, World.Log)) Log.Info($"Controls saved to {path}");
    }

    /// <summary>Rewrites every row: its keys (red where shared with another action, a prompt while waiting) and its pad button.</summary>
    public void Show()
    {
        var table = World.Input.Bindings;
        for (int i = 0; i < Actions.Count; i++)
        {
            bool isAxis = ControlsFile.TryAxisHalf(table, Actions[i], out var axis, out var half);
            _text.Clear();
            if (i == _waiting) _text.Append("<color=#ffd040>press a key...</color>");
            else
            {
                string? clash = Clash(i);
                if (clash is not null) _text.Append("<color=red>");
                if (isAxis && half is not null) DescribeKeys(half, _text);
                else Describe(table.Button(Actions[i]), _text);
                if (clash is not null) _text.Append(" (also ").Append(clash).Append(")</color>");
            }
            if (i < KeyTexts.Count && KeyTexts[i] != null) KeyTexts[i].Content = _text.ToString();
            if (i < PadTexts.Count && PadTexts[i] != null)
                PadTexts[i].Content = isAxis ? PadHalf(axis!, Actions[i][^1])
                    : table.Button(Actions[i]) is { GamepadButtons.Count: > 0 } b ? string.Join(", ", b.GamepadButtons) : "-";
        }
        if (Hint != null) Hint.Content = HintText;
    }

    /// <summary>The first other action sharing a key or mouse button with row <paramref name="row"/>, or null.</summary>
    public string? Clash(int row)
    {
        var (keys, mouse) = KeysOf(row);
        for (int j = 0; j < Actions.Count; j++)
        {
            if (j == row) continue;
            var (ok, om) = KeysOf(j);
            foreach (var k in keys) if (ok.Contains(k)) return CaptionOf(j);
            if (mouse is null || om is null) continue;
            foreach (var m in mouse) if (om.Contains(m)) return CaptionOf(j);
        }
        return null;
    }

    private (List<Key> keys, List<MouseButton>? mouse) KeysOf(int row)
    {
        var table = World.Input.Bindings;
        if (ControlsFile.TryAxisHalf(table, Actions[row], out _, out var half) && half is not null) return (half, null);
        var b = table.Button(Actions[row]);
        return (b.Keys, b.MouseButtons);
    }

    private string CaptionOf(int row) => row < Captions.Count && Captions[row].Length > 0 ? Captions[row] : Actions[row];

    private bool IsAxisHalf(int row) => ControlsFile.TryAxisHalf(World.Input.Bindings, Actions[row], out _, out _);

    private static string PadHalf(AxisBinding axis, char half) =>
        axis.Gamepad is { } g ? g + (half == ControlsFile.PositiveHalf ? " +" : " -") : "-";

    private static void DescribeKeys(List<Key> keys, StringBuilder into)
    {
        for (int i = 0; i < keys.Count; i++) { if (i > 0) into.Append(", "); into.Append(keys[i]); }
        if (keys.Count == 0) into.Append("-");
    }

    private static void Describe(ButtonBinding b, StringBuilder into)
    {
        int n = 0;
        foreach (var k in b.Keys) { if (n++ > 0) into.Append(", "); into.Append(k); }
        foreach (var m in b.MouseButtons) { if (n++ > 0) into.Append(", "); into.Append(m).Append(" mouse"); }
        if (b.Wheel) { if (n++ > 0) into.Append(", "); into.Append("wheel"); }
        if (n == 0) into.Append("-");
    }
}

/// <summary>Where the player's controls live and what the game's own are.</summary>
public static class ControlsStore
{
    /// <summary>The controls file beside the preference store, or null when the store lives in memory.</summary>
    public static string? PathOf(World world) =>
        world.Prefs.FilePath is { } prefs && Path.GetDirectoryName(prefs) is { Length: > 0 } dir ? Path.Combine(dir, ControlsFile.FileName) : null;

    /// <summary>The game's own bindings, read afresh from the content; null when they cannot be read.</summary>
    public static InputBindings? Defaults(World world)
    {
        string? file = world.Assets.FullPath(Path.Combine("input", "bindings.json"));
        if (file is null || !File.Exists(file)) return null;
        try { return InputBindings.Parse(File.ReadAllText(file), file, world.Log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Controls: the default bindings {file} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts the player's controls file onto the running bindings, once per world.</summary>
    public static void Apply(World world)
    {
        if (s_applied.Value || PathOf(world) is not { } path) return;
        s_applied.Value = true;
        ControlsFile.Apply(path, world.Input.Bindings, world.Log);
        world.Input.LoadBindings(world.Input.Bindings);
    }

    private static readonly WorldLocal<bool> s_applied = new();
}
