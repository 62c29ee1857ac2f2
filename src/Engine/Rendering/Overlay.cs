using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>Screen-space drawing requested in OnOverlay this frame, drawn by the host after the scene and the UI.</summary>
/// <remarks>The command array is kept between frames and only grows, so steady drawing allocates nothing.</remarks>
public sealed class Overlay
{
    private OverlayCommand[] _commands = new OverlayCommand[64];
    private readonly World? _world;

    public Overlay() { }

    internal Overlay(World world) => _world = world;

    public int Count { get; private set; }
    public ReadOnlySpan<OverlayCommand> Commands => _commands.AsSpan(0, Count);

    /// <summary>Size of the screen the overlay is drawn on, in pixels.</summary>
    public Vector2 ScreenSize => _world?.Rendering.ScreenSize ?? new Vector2(1280, 720);

    internal void BeginFrame()
    {
        // drop references so textures and texts of the last frame can be collected
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    public void DrawTexture(Texture2D? texture, float x, float y, float width, float height) => DrawTexture(texture, x, y, width, height, Color.White);

    /// <summary>Draws a picture stretched over a screen rectangle, tinted; a missing picture draws nothing.</summary>
    public void DrawTexture(Texture2D? texture, float x, float y, float width, float height, Color tint)
    {
        if (texture is null) return;
        ref var c = ref Next(OverlayCommandKind.Texture);
        c.Texture = texture;
        c.Rect = new Vector4(x, y, width, height);
        c.Color = tint;
    }

    /// <summary>Draws a picture found by its content path ("pictures/crosshair").</summary>
    public void DrawTexture(string path, float x, float y, float width, float height, Color tint) =>
        DrawTexture(_world?.Assets.Load<Texture2D>(path), x, y, width, height, tint);

    public void DrawRect(float x, float y, float width, float height, Color color)
    {
        ref var c = ref Next(OverlayCommandKind.Rect);
        c.Rect = new Vector4(x, y, width, height);
        c.Color = color;
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        ref var c = ref Next(OverlayCommandKind.Line);
        c.From = from;
        c.To = to;
        c.Size = width;
        c.Color = color;
    }

    public void DrawText(string? text, float x, float y, float size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        ref var c = ref Next(OverlayCommandKind.Text);
        c.Text = text;
        c.Rect = new Vector4(x, y, 0, 0);
        c.Size = size;
        c.Color = color;
    }

    private ref OverlayCommand Next(OverlayCommandKind kind)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
