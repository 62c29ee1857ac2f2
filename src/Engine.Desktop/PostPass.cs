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

/// <summary>Draws the scene into a texture at the quality's resolution, then onto the screen, through the edge smoothing when it is on.</summary>
/// <remarks>
/// Without smoothing the copy goes through raylib's plain shader: a branch on a uniform still costs every pixel on a software renderer.
/// The copy replaces what is on the screen: the texture's alpha is what its see-through parts left there, and blending by it
/// would let the last frame show through. (A framebuffer blit costs the software renderer as much as this pass.)
/// </remarks>
internal sealed unsafe class PostPass : IDisposable
{
    private readonly Shader _smooth;
    private readonly int _locTexel, _locSmoothing;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public PostPass()
    {
        _smooth = Raylib.LoadShaderFromMemory((string?)null, Shaders.SmoothFragment);
        _locTexel = Raylib.GetShaderLocation(_smooth, "texel");
        _locSmoothing = Raylib.GetShaderLocation(_smooth, "smoothing");
    }

    public void Begin(int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        Raylib.BeginTextureMode(_target);
    }

    public void End(int screenWidth, int screenHeight, int antiAliasing)
    {
        Raylib.EndTextureMode();
        bool smooth = antiAliasing > 0;
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            float smoothing = 2f * antiAliasing;
            var texel = new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height);
            Raylib.SetShaderValue(_smooth, _locTexel, &texel, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_smooth, _locSmoothing, &smoothing, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_smooth);
        }
        // render textures are stored bottom-up
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (smooth) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        Raylib.UnloadShader(_smooth);
    }
}
