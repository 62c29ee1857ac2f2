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

/// <summary>Draws the scene into a texture at the quality's resolution, then onto the screen through the grading and smoothing shader.</summary>
internal sealed unsafe class PostPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locTexel, _locSmoothing, _locGrading, _locSaturation, _locTable;
    private readonly Raylib_cs.Texture2D _table;
    private readonly byte[] _tableBytes = new byte[256 * 4];
    private RenderTexture2D _target;
    private bool _hasTarget;

    public PostPass()
    {
        _shader = Raylib.LoadShaderFromMemory((string?)null, Shaders.PostFragment);
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
        _locSmoothing = Raylib.GetShaderLocation(_shader, "smoothing");
        _locGrading = Raylib.GetShaderLocation(_shader, "grading");
        _locSaturation = Raylib.GetShaderLocation(_shader, "saturation");
        _locTable = Raylib.GetShaderLocation(_shader, "gradeTable");
        var img = Raylib.GenImageColor(256, 1, Raylib_cs.Color.White);
        _table = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_table, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_table, TextureWrap.Clamp);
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

    public void End(int screenWidth, int screenHeight, int antiAliasing, ColorGrading? grade)
    {
        Raylib.EndTextureMode();
        float smoothing = antiAliasing <= 0 ? 0f : 2f * antiAliasing;
        float grading = grade is null ? 0f : 1f;
        float saturation = grade?.SaturationAmount ?? 1f;
        if (grade is not null)
        {
            grade.BakeTable(_tableBytes);
            fixed (byte* p = _tableBytes) Raylib.UpdateTexture(_table, p);
        }
        var texel = new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height);
        Raylib.SetShaderValue(_shader, _locTexel, &texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locSmoothing, &smoothing, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locGrading, &grading, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locSaturation, &saturation, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _locTable, _table);
        // render textures are stored bottom-up
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        Raylib.UnloadTexture(_table);
        Raylib.UnloadShader(_shader);
    }
}
