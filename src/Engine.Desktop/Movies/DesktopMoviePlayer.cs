using System.Numerics;
using Raylib_cs;

namespace Zonefall.Engine.Desktop;

// engine types ahead of the backend's namesakes
using Zonefall.Engine.Animation;
using Zonefall.Engine.Audio;
using Zonefall.Engine.Input;
using Zonefall.Engine.Navigation;
using Zonefall.Engine.Physics;
using Zonefall.Engine.Rendering;
using Zonefall.Engine.Scenes;
using Zonefall.Engine.Storage;
using Zonefall.Engine.UI;

/// <summary>Shows movies full screen on their background colour, aspect kept, with no controls and no skip.</summary>
/// <remarks>The host calls <see cref="DrawFrame"/> instead of stepping the world while a movie plays.</remarks>
public sealed unsafe class DesktopMoviePlayer : IMoviePlayer, IDisposable
{
    private readonly World _world;
    private readonly Func<string, IVideoFrames> _open;
    private MovieRequest? _request;
    private IVideoFrames? _video;
    private MoviePacer? _pacer;
    private byte[]? _frame;
    private Raylib_cs.Texture2D _texture;
    private bool _hasTexture;
    private double _startedAt;

    /// <summary>Seconds to wait for the first frame before the movie is given up.</summary>
    public double FirstFrameTimeout { get; set; } = 10;

    /// <summary>Seconds a due frame may be late before the decoder counts as hung and the movie is given up.</summary>
    public double StallTimeout { get; set; } = 5;

    public DesktopMoviePlayer(World world, Func<string, IVideoFrames>? open = null)
    {
        _world = world;
        _open = open ?? (path => FfmpegVideo.Open(path));
    }

    public void Begin(MovieRequest request)
    {
        _request = request;
        if (request.FullPath is null || !File.Exists(request.FullPath))
        {
            Skip($"the file {request.FullPath ?? request.Path} is missing");
            return;
        }
        try { _video = _open(request.FullPath); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Skip(e.Message);
            return;
        }
        _pacer = new MoviePacer(_video.Info.FrameRate);
        _startedAt = Raylib.GetTime();
    }

    /// <summary>Draws one screen of the movie; ends the movie when it is over.</summary>
    public void DrawFrame()
    {
        if (_request is null || _video is null || _pacer is null) return;
        double now = Raylib.GetTime();
        if (_pacer.Advance(now, _video, ref _frame) && _frame is not null) Upload(_frame);
        if (_pacer.ShownIndex < 0 && (now - _startedAt > FirstFrameTimeout || _video.Ended))
        {
            Skip(_video.Error ?? "no frame came from the decoder");
            return;
        }
        if (_pacer.Stalled(now, StallTimeout))
        {
            Skip($"the decoder gave no frame for {StallTimeout:0.#} s");
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Frame.ToRaylib(_request.Background with { A = 1 }));
        if (_hasTexture)
        {
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            var info = _video.Info;
            float scale = MathF.Min(sw / (float)info.Width, sh / (float)info.Height);
            float w = info.Width * scale, h = info.Height * scale;
            Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, info.Width, info.Height), new Rectangle((sw - w) * 0.5f, (sh - h) * 0.5f, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
        if (_pacer.Finished) End();
    }

    private void Upload(byte[] rgba)
    {
        var info = _video!.Info;
        if (!_hasTexture)
        {
            var img = Raylib.GenImageColor(info.Width, info.Height, Raylib_cs.Color.Black);
            _texture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _hasTexture = true;
        }
        fixed (byte* p = rgba) Raylib.UpdateTexture(_texture, p);
    }

    /// <summary>Ends the movie at once because the player asked to skip it.</summary>
    public void SkipByPlayer()
    {
        if (_request is null) return;
        _world.Log.Info($"Movie {_request.Path} skipped by the player");
        End();
    }

    private void Skip(string why)
    {
        var r = _request;
        _world.Log.Warning($"Movie {r?.Path} skipped: {why}");
        End();
    }

    private void End()
    {
        var r = _request;
        _request = null;
        _video?.Dispose();
        _video = null;
        _pacer = null;
        _frame = null;
        if (_hasTexture) { Raylib.UnloadTexture(_texture); _hasTexture = false; }
        if (r is not null) _world.Movies.Finish(r);
    }

    public void Dispose()
    {
        _video?.Dispose();
        if (_hasTexture) Raylib.UnloadTexture(_texture);
        _hasTexture = false;
    }
}
