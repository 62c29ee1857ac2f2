namespace Zonefall.Game.Match;

/// <summary>Says on screen for a few seconds that a scene this match asked for could not be loaded, so the player is not left
/// pressing a button that seems to do nothing.</summary>
/// <remarks>It goes with the match when the load works; it only answers a load it was told to wait for.</remarks>
public class LoadFailureNotice : Behaviour
{
    public const float Seconds = 4f;

    public string Message = "";
    private int _awaiting = -1;
    private float _left;
    private Action? _onFailed;
    private Action<int>? _heard;

    /// <summary>True while the message is on screen.</summary>
    public bool IsShowing => _left > 0f;

    /// <summary>Waits for the load of a build position that is about to be asked for; if it fails, the message shows and
    /// <paramref name="onFailed"/> runs.</summary>
    public void Await(int buildIndex, string message, Action? onFailed)
    {
        _awaiting = buildIndex;
        Message = message;
        _onFailed = onFailed;
    }

    protected override void OnEnable()
    {
        _heard ??= Heard;
        World.SceneManager.SceneLoadFailed += _heard;
    }

    protected override void OnDisable()
    {
        if (_heard is not null) World.SceneManager.SceneLoadFailed -= _heard;
    }

    private void Heard(int buildIndex)
    {
        if (buildIndex != _awaiting) return;
        _awaiting = -1;
        Log.Error($"Scene {buildIndex} could not be loaded (the reason is logged above); the match goes on");
        _left = Seconds;
        var then = _onFailed;
        _onFailed = null;
        then?.Invoke();
    }

    // counted in real seconds: the pause menu that asked stands at time scale 0
    protected override void Update()
    {
        if (_left > 0f) _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
    }

    protected override void OnOverlay(Overlay overlay)
    {
        if (_left <= 0f) return;
        var screen = overlay.ScreenSize;
        float size = MathF.Max(18f, screen.Y / 24f);
        float height = size * 2.2f, top = screen.Y * 0.16f;
        overlay.DrawRect(0f, top, screen.X, height, new Color(0f, 0f, 0f, 0.75f));
        // the overlay has no text measure: about 0.55 of the size per capital letter
        float width = Message.Length * size * 0.55f;
        overlay.DrawText(Message, MathF.Max(0f, (screen.X - width) * 0.5f), top + (height - size) * 0.5f, size, new Color(1f, 0.85f, 0.3f));
    }
}
