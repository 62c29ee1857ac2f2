using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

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

/// <summary>Draws a world's frame through raylib: sky, static chunks, moving meshes, effects, post pass, UI and overlay.</summary>
/// <remarks>Main thread only; needs an open window. Steady frames allocate nothing.</remarks>
public sealed unsafe partial class SceneRenderer : IFramePresenter, IDisposable
{
    // by GradeMode: without the colour grade, with it as curves, with it from its table
    private readonly SceneProgram[] _scene = new SceneProgram[3];
    private readonly Raylib_cs.Texture2D _gradeTable;
    private readonly byte[] _gradeBytes = new byte[256 * 4], _fittedBytes = new byte[256 * 4];
    private readonly float[] _levels = new float[256], _fit = new float[PolynomialFit.Terms];
    private readonly Vector3[] _gradeCurve = new Vector3[PolynomialFit.Terms];
    private GradeMode _fittedMode = GradeMode.None;
    private readonly PartStream _parts = new();
    private readonly SideWorker _side = new("Scene fill");
    private readonly Action _fillAside;
    // what the fill of the moving parts reads, set before it starts
    private World? _fillWorld;
    private Frustum _fillFrustum;
    private Vector3 _fillEye, _fillRight, _fillUp;
    private float _fillFar;
    private bool _fillDiscs;
    private readonly RasterFeed _feed = new();
    private readonly PostPass _post;
    private readonly VertexStream _opaque = new(), _transparent = new(), _additive = new();
    private readonly ChunkBaker _baker = new();
    private readonly List<StaticChunk> _visible = new();
    private readonly List<ChunkMeshes> _baked = new();
    private readonly OverlayPainter _overlay;
    private readonly Engine.Rendering.Mesh _disc = ShadowDisc(16);
    private readonly SceneProgram _prelit;
    private readonly SceneLight _light = new();
    private int _gradeVersion;
    private SceneProgram _sceneNow = null!;
    private ColorGrading? _grade;

    public SceneRenderer(FontCache fonts)
    {
        Fonts = fonts;
        var img = Raylib.GenImageColor(256, 1, RColor.White);
        _gradeTable = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_gradeTable, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_gradeTable, TextureWrap.Clamp);
        for (int g = 0; g < _scene.Length; g++) _scene[g] = SceneProgram.Plain((GradeMode)g, _gradeTable);
        _prelit = SceneProgram.Prelit();
        _post = new PostPass();
        _overlay = new OverlayPainter(fonts);
        _fillAside = FillMoving;
    }

    public FontCache Fonts { get; }

    /// <summary>Draws the UI model's widgets after the scene; set by the host.</summary>
    public Action<World>? DrawUi { get; set; }

    /// <summary>Counters of the last frame, for benchmarks and tests.</summary>
    public int LastChunksDrawn { get; private set; }
    public int LastDynamicVertices { get; private set; }
    /// <summary>Solid moving parts of the last frame and the draw calls they took.</summary>
    public int LastParts => _parts.Parts;
    public int LastPartDraws => _parts.DrawCalls;

    /// <summary>Triangles and draw calls of the last frame's 3D scene (sky, post pass and UI not counted).</summary>
    public int LastTriangles { get; private set; }
    public int LastDraws { get; private set; }

    /// <summary>How the last frame applied the colour grade, for tests.</summary>
    internal GradeMode LastGradeMode { get; private set; }

    /// <summary>Times the last frame was handed to the driver's raster threads before the swap.</summary>
    public int LastFlushes => _feed.Flushes;

    /// <summary>Triangles submitted between two hand-overs to the raster threads.</summary>
    internal int FlushBudget { get => _feed.Budget; set => _feed.Budget = value; }

    public void Present(World world)
    {
        var rendering = world.Rendering;
        rendering.Sync();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var quality = rendering.Quality.Current;
        var cam = rendering.MainCamera ?? FirstCamera(rendering);

        _grade = null;
        if (cam is not null && cam.GameObject.GetComponent<ColorGrading>() is { Enabled: true } g) _grade = g;
        var mode = _grade is null ? GradeMode.None : PrepareGrade(_grade);
        LastGradeMode = mode;
        _sceneNow = _scene[(int)mode];
        float scale = Math.Clamp(quality.ResolutionScale * rendering.ResolutionScale, 0.25f, 2f);
        bool offscreen = scale != 1f || quality.AntiAliasing > 0;
        int sw = Math.Max(1, (int)(w * scale)), sh = Math.Max(1, (int)(h * scale));

        if (offscreen) _post.Begin(sw, sh);
        DrawWorld(world, cam, offscreen ? sw : w, offscreen ? sh : h, quality);
        if (offscreen) _post.End(w, h, quality.AntiAliasing);

        DrawUi?.Invoke(world);
        _overlay.Draw(world.Overlay);
    }

    /// <summary>Samples the grade's curves; fits them again when they changed, and keeps the table for curves no polynomial follows closely.</summary>
    private GradeMode PrepareGrade(ColorGrading grade)
    {
        grade.BakeTable(_gradeBytes);
        if (_fittedMode == GradeMode.None || !_gradeBytes.AsSpan().SequenceEqual(_fittedBytes))
        {
            _gradeBytes.CopyTo(_fittedBytes, 0);
            _gradeVersion++;
            _fittedMode = FitCurves(grade) ? GradeMode.Curve : GradeMode.Table;
            if (_fittedMode == GradeMode.Table) fixed (byte* p = _gradeBytes) Raylib.UpdateTexture(_gradeTable, p);
        }
        return _fittedMode;
    }

    // within this of the curve everywhere, the polynomial is used instead of the table
    private const float CurveTolerance = 1f / 255f;

    private bool FitCurves(ColorGrading grade)
    {
        for (int channel = 0; channel < 3; channel++)
        {
            for (int i = 0; i < _levels.Length; i++) _levels[i] = grade.Map(channel, i / 255f);
            if (!PolynomialFit.TryFit(_levels, _fit, out float error) || error > CurveTolerance) return false;
            for (int k = 0; k < _fit.Length; k++)
            {
                ref var c = ref _gradeCurve[k];
                if (channel == 0) c.X = _fit[k]; else if (channel == 1) c.Y = _fit[k]; else c.Z = _fit[k];
            }
        }
        return true;
    }

    private static Camera? FirstCamera(RenderingSystem r) => r.Cameras.Count > 0 ? r.Cameras[0] : null;

    private void DrawWorld(World world, Camera? cam, int w, int h, QualityLevel quality)
    {
        var settings = world.Rendering.Settings;
        if (cam is null)
        {
            ScreenClear.Clear(Frame.ToRaylib(settings.SkyColor));
            return;
        }
        var ct = cam.Transform;
        Vector3 eye = ct.Position, fwd = ct.Forward, up = ct.Up, right = ct.Right;
        float aspect = h > 0 ? w / (float)h : 1f;
        float far = MathF.Min(cam.FarClip, quality.DrawDistance);
        // past the end of the fog nothing shows but fog colour: no need to draw it
        if (settings.Fog && settings.FogEnd > settings.FogStart) far = MathF.Min(far, settings.FogEnd * MathF.Max(0.05f, quality.FogScale));
        float near = MathF.Max(0.01f, cam.NearClip);

        DrawSky(cam, settings, w, h);

        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + fwd, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathX.Deg2Rad, aspect, near, MathF.Max(far, near + 1));
        var frustum = Frustum.FromViewProjection(view * proj);
        float detail = float.IsNaN(quality.DetailDistance) ? QualityLevel.FullDetailDistance : MathF.Max(0f, quality.DetailDistance);
        _lodDistance = detail * h / 720f;
        // a switch between rough and full far copies merges again every chunk merged so far, together on the workers,
        // rather than one by one on this thread as each comes into view
        bool remerge = _roughFar != quality.RoughFar;
        _roughFar = quality.RoughFar;
        // pixels a one-metre thing covers one metre away
        _pixelsPerMetre = h * 0.5f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        _movingLodDistance = MathF.Min(_lodDistance, MovingDetailMetres * _pixelsPerMetre / TinyPixels);

        _feed.BeginFrame();
        SetSceneUniforms(world, settings, eye, quality, 0f);
        Rlgl.SetClipPlanes(near, MathF.Max(far, near + 1));
        var rcam = new Camera3D(Frame.ToRaylib(eye), Frame.ToRaylib(eye + fwd), Frame.ToRaylib(up), Math.Clamp(cam.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        Raylib.BeginMode3D(rcam);

        // level geometry: merged chunks, culled on the CPU
        _visible.Clear();
        world.Rendering.Chunks.Visible(frustum, eye, far, _visible);
        world.Rendering.Chunks.SortForDrawing(_visible, eye);
        if (remerge) BakeStale(Merged(world.Rendering.Chunks.All), world.Rendering.Chunks.All);
        BakeStale(_visible, world.Rendering.Chunks.All);
        BeginOcclusion(world, eye, right, up, fwd, cam.FieldOfView, aspect, near, far, frustum);
        LastChunksDrawn = _visible.Count;
        int tris = 0, draws = 0;
        // moving parts: written into one stream per pass and drawn in one call each. They are written on the side
        // worker while the chunks are submitted here, unless a chunk is merged here this frame (that reads transforms too)
        _opaque.Clear(); _transparent.Clear(); _additive.Clear(); _parts.Clear(Frame.ToRaylib(eye));
        (_fillWorld, _fillFrustum, _fillEye, _fillRight, _fillUp, _fillFar, _fillDiscs) = (world, frustum, eye, right, up, far, quality.ShadowDiscs);
        bool aside = FillAside && !AnyStale(_visible);
        if (aside) _side.Start(_fillAside);
        // solid geometry replaces what is behind it: blending it would only cost each pixel a read
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        ChunkRangeDraw.Begin(_prelit.Material);
        for (int i = 0; i < _visible.Count; i++)
        {
            var baked = Baked(_visible[i], world.Rendering.Chunks.All);
            bool isFar = IsFar(_visible[i].Bounds, eye);
            DrawChunk(baked.OpaqueAt(isFar), baked.OpaquePartsAt(isFar), frustum, ref tris, ref draws);
        }
        ChunkRangeDraw.End();
        if (aside) _side.Wait();
        else FillMoving();
        _fillWorld = null;
        LastDynamicVertices = _opaque.Count + _transparent.Count + _additive.Count;
        _opaque.Draw(_sceneNow.Material);
        if (_parts.Parts > 0)
        {
            ChunkRangeDraw.Begin(_sceneNow.Material);
            _parts.Draw();
            ChunkRangeDraw.End();
        }
        tris += _parts.Triangles + LastDynamicVertices / 3;
        _feed.Submitted(_parts.Triangles + _opaque.Count / 3);
        draws += _parts.DrawCalls + (_opaque.Count > 0 ? 1 : 0) + (_transparent.Count > 0 ? 1 : 0) + (_additive.Count > 0 ? 1 : 0);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        ChunkRangeDraw.Begin(_prelit.Material);
        // see-through parts blend over what is behind them: farthest first
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var baked = Baked(_visible[i], world.Rendering.Chunks.All);
            bool isFar = IsFar(_visible[i].Bounds, eye);
            DrawChunk(baked.TransparentAt(isFar), baked.TransparentPartsAt(isFar), frustum, ref tris, ref draws);
        }
        ChunkRangeDraw.End();
        LastTriangles = tris;
        LastDraws = draws;
        _transparent.Draw(_sceneNow.Material);
        if (_additive.Count > 0)
        {
            SetAdditive(1f);
            Raylib.BeginBlendMode(BlendMode.Additive);
            _additive.Draw(_sceneNow.Material);
            Raylib.EndBlendMode();
            SetAdditive(0f);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    // beyond the quality level's detail distance the coarse copies are drawn: in a 720-pixel-high view, further in a taller one
    private const float TinyPixels = 1.5f;
    private float _lodDistance = QualityLevel.FullDetailDistance, _pixelsPerMetre = 600f, _movingLodDistance = QualityLevel.FullDetailDistance;
    private bool _roughFar;

    // a moving mesh's coarse copy (a character's parts, a gun) leaves out details under this size and rounds with fewer
    // sides: it is drawn from where such a detail covers under a pixel or two, about 25 m in a 720-pixel-high view
    private const float MovingDetailMetres = 0.06f;

    private bool IsFar(in Bounds b, Vector3 eye) => Vector3.DistanceSquared(b.ClosestPoint(eye), eye) > _lodDistance * _lodDistance;

    private ChunkMeshes Baked(StaticChunk chunk, IReadOnlyList<StaticChunk> all)
    {
        var meshes = MeshesOf(chunk);
        if (IsStale(chunk))
        {
            _baker.Bake(chunk, meshes, all, _light, _roughFar);
            ChunksBakedInline++;
        }
        return meshes;
    }

    private ChunkMeshes MeshesOf(StaticChunk chunk)
    {
        if (chunk.BackendHandle is not ChunkMeshes meshes)
        {
            meshes = new ChunkMeshes();
            chunk.BackendHandle = meshes;
            _baked.Add(meshes);
        }
        return meshes;
    }

    private bool IsStale(StaticChunk chunk) =>
        chunk.BackendHandle is not ChunkMeshes m || m.Version != chunk.Version || m.LightVersion != _light.Version || m.Rough != _roughFar;

    // from this many chunks to merge in one frame (the first, or after the light changed) they are merged on worker threads
    private const int MaxBakers = 8;

    /// <summary>Chunks to merge in one frame from which worker threads merge them.</summary>
    internal int ParallelBakeFrom { get; set; } = 4;

    /// <summary>Chunks merged so far on worker threads, and one by one on the main thread, for tests.</summary>
    internal int ChunksBakedOnWorkers { get; private set; }
    internal int ChunksBakedInline { get; private set; }
    private readonly List<StaticChunk> _stale = new();
    private readonly List<ChunkBaker> _bakers = new();

    /// <summary>Merges the visible chunks that need it on worker threads and uploads them; a few are left to the lazy bake.</summary>
    private readonly List<StaticChunk> _merged = new();

    private List<StaticChunk> Merged(IReadOnlyList<StaticChunk> all)
    {
        _merged.Clear();
        for (int i = 0; i < all.Count; i++)
            if (all[i].BackendHandle is ChunkMeshes) _merged.Add(all[i]);
        return _merged;
    }

    private void BakeStale(List<StaticChunk> visible, IReadOnlyList<StaticChunk> all)
    {
        _stale.Clear();
        for (int i = 0; i < visible.Count; i++)
            if (IsStale(visible[i])) _stale.Add(visible[i]);
        if (_stale.Count < ParallelBakeFrom) return;
        // bounds and world matrices are computed when first read: read them all here, so the workers only read
        for (int c = 0; c < all.Count; c++)
        {
            _ = all[c].Bounds;
            var list = all[c].Renderers;
            for (int i = 0; i < list.Count; i++) _ = list[i].Transform.LocalToWorldMatrix;
        }
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, Math.Min(MaxBakers, _stale.Count));
        while (_bakers.Count < workers) _bakers.Add(new ChunkBaker());
        var bakes = new ChunkBake[_stale.Count];
        var stale = _stale;
        var light = _light;
        bool rough = _roughFar;
        var bakers = _bakers;
        Parallel.For(0, workers, w =>
        {
            for (int i = w; i < stale.Count; i += workers) bakes[i] = bakers[w].Prepare(stale[i], all, light, rough);
        });
        for (int i = 0; i < _stale.Count; i++) bakes[i].Upload(MeshesOf(_stale[i]));
        ChunksBakedOnWorkers += _stale.Count;
    }

    /// <summary>Writes the moving parts into the frame's streams off the main thread, for tests of both ways.</summary>
    internal bool FillAside { get; set; } = true;

    private bool AnyStale(List<StaticChunk> chunks)
    {
        for (int i = 0; i < chunks.Count; i++)
            if (IsStale(chunks[i])) return true;
        return false;
    }

    // reads the scene and writes only the streams: no GL here, it runs on the side worker
    private void FillMoving()
    {
        var world = _fillWorld!;
        FillDynamic(world, _fillFrustum, _fillEye, _fillFar, _fillDiscs);
        FillEffects(world, Frame.ToRaylib(_fillRight), Frame.ToRaylib(_fillUp), Frame.ToRaylib(_fillEye));
    }

    private void FillDynamic(World world, in Frustum frustum, Vector3 eye, float far, bool discs)
    {
        var list = world.Rendering.DynamicRenderers;
        float farSq = far * far;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (r.Hidden || mesh is null || mesh.VertexCount == 0) continue;
            Matrix4x4 m = r.Transform.LocalToWorldMatrix;
            var bounds = Engine.Rendering.Mesh.TransformBounds(mesh.Bounds, m);
            float distSq = Vector3.DistanceSquared(bounds.ClosestPoint(eye), eye);
            if (distSq > farSq || !frustum.Intersects(bounds) || Occluded(r.CastShadow && discs ? WithDisc(bounds) : bounds)) continue;
            if (distSq > _movingLodDistance * _movingLodDistance) mesh = mesh.Coarse ?? mesh;
            // far away: nothing that would cover less than a pixel or two
            if (distSq > _lodDistance * _lodDistance)
            {
                var size = bounds.Size;
                if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * _pixelsPerMetre < MathF.Sqrt(distSq) * TinyPixels) continue;
            }
            var mat = r.Material;
            if (mat is not { Transparent: true } && (mat?.FogAmount ?? 1f) >= 1f && PartStream.Fits(mesh))
                _parts.Add(mesh, m, mat?.Color ?? Color.White, mat?.UnlitAmount ?? 0f);
            else (mat is { Transparent: true } ? _transparent : _opaque).AddMesh(mesh, m, MeshBuilder.NormalMatrix(m), mat?.Color ?? Color.White, mat?.UnlitAmount ?? 0f, mat?.FogAmount ?? 1f);
            if (discs && r.CastShadow) AddShadowDisc(r, bounds);
        }
    }

    private void AddShadowDisc(MeshRenderer r, in Bounds bounds)
    {
        Vector3 foot = r.Transform.Root.Position;
        float radius = Math.Clamp(MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.3f, 0.25f, 1.5f);
        var m = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(foot.X, foot.Y + 0.03f, foot.Z);
        _transparent.AddMesh(_disc, m, Matrix4x4.Identity, new Color(0, 0, 0, 0.38f), 1f, 1f);
    }

    private void FillEffects(World world, Vector3 right, Vector3 up, Vector3 eye)
    {
        var emitters = world.Rendering.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            var stream = em.Additive ? _additive : _transparent;
            var ps = em.Particles;
            stream.Reserve(ps.Length * 6);
            for (int i = 0; i < ps.Length; i++)
            {
                var (size, color) = em.Look(ps[i]);
                AddQuad(stream, Frame.ToRaylib(ps[i].Position), right * (size * 0.5f), up * (size * 0.5f), ColorOps.ToRgba32(color));
            }
        }
        double now = world.Time.TimeAsDouble;
        var items = world.Rendering.Tracers.Items;
        for (int i = 0; i < items.Length; i++)
            AddRibbon(Frame.ToRaylib(items[i].From), Frame.ToRaylib(items[i].To), items[i].Width, ColorOps.WithAlpha(items[i].Color, items[i].Color.A * TracerPool.Fade(items[i], now)), eye);
        var lines = world.Rendering.TracerLines;
        for (int i = 0; i < lines.Count; i++)
        {
            var (from, to) = lines[i].Segment;
            AddRibbon(Frame.ToRaylib(from), Frame.ToRaylib(to), lines[i].Width, ColorOps.WithAlpha(lines[i].Color, lines[i].Color.A * lines[i].Fade), eye);
        }
    }

    private static void AddQuad(VertexStream s, Vector3 c, Vector3 dx, Vector3 dy, uint rgba)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(dx, dy));
        Vector3 a = c - dx - dy, b = c + dx - dy, d = c + dx + dy, e = c - dx + dy;
        s.Add(a, n, rgba, 1, 1); s.Add(b, n, rgba, 1, 1); s.Add(d, n, rgba, 1, 1);
        s.Add(a, n, rgba, 1, 1); s.Add(d, n, rgba, 1, 1); s.Add(e, n, rgba, 1, 1);
    }

    private void AddRibbon(Vector3 from, Vector3 to, float width, Color color, Vector3 eye)
    {
        Vector3 along = to - from;
        if (along.LengthSquared() < 1e-8f) return;
        Vector3 side = Vector3.Cross(along, eye - (from + to) * 0.5f);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        _additive.Reserve(6);
        Vector3 c = (from + to) * 0.5f;
        uint rgba = ColorOps.ToRgba32(color);
        // the side is taken across the way to the eye, so this winding always faces it: the other would only be culled
        AddQuad(_additive, c, side, along * 0.5f, rgba);
    }

    private void DrawSky(Camera cam, RenderSettings s, int w, int h)
    {
        RColor sky = Frame.ToRaylib(Graded(s.SkyColor));
        RColor horizon = Frame.ToRaylib(Graded(s.Fog ? s.FogColor : ColorOps.Mix(s.SkyColor, Color.White, 0.45f)));
        ScreenClear.Clear(horizon);
        if (cam.ClearColor.A > 0) { ScreenClear.Clear(Frame.ToRaylib(Graded(cam.ClearColor))); return; }
        // the horizon sits where a level line ahead meets the screen
        var t = cam.Transform;
        Vector3 flat = new(t.Forward.X, 0, t.Forward.Z);
        float pitch = MathF.Atan2(-t.Forward.Y, MathF.Max(flat.Length(), 1e-5f));
        float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        float horizonY = h * 0.5f * (1f - MathF.Tan(pitch) / tan);
        int hy = (int)Math.Clamp(horizonY, -h, 2f * h);
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, w, hy, sky, horizon);
    }

    /// <summary>A colour as the scene shader's grade leaves it: for what is drawn without that shader, and the fog colour it mixes towards.</summary>
    private Color Graded(Color c) => _grade is null ? c : SceneLight.Grade(_grade, c);

    private void SetSceneUniforms(World world, RenderSettings s, Vector3 eye, QualityLevel quality, float additive)
    {
        var sun = world.Rendering.Sun;
        Vector3 dir = Frame.ToRaylib(world.Rendering.SunDirection);
        Vector3 sunColor = sun is null ? new Vector3(0.95f, 0.92f, 0.85f) : Frame.Rgb(sun.Color) * MathF.Max(0, sun.Intensity);
        Vector3 sky = Frame.Rgb(s.AmbientColor), ground = Frame.Rgb(s.GroundAmbient), view = Frame.ToRaylib(eye), fog = Frame.Rgb(Graded(s.FogColor)), rawFog = Frame.Rgb(s.FogColor);
        float k = MathF.Max(0.05f, quality.FogScale);
        // the shaders take the fog as distance times scale less offset: 0 at its start, 1 at its end; no fog scales to 0
        float fogScale = s.Fog ? 1f / MathF.Max((s.FogEnd - s.FogStart) * k, 0.001f) : 0f, fogOffset = s.FogStart * k * fogScale;
        float saturation = _grade?.SaturationAmount ?? 1f;
        _light.Set(world.Rendering.SunDirection, sunColor, sky, ground, _grade, _gradeVersion);
        for (int pass = 0; pass < 2; pass++)
        {
            var prog = pass == 0 ? _sceneNow : _prelit;
            // the table grades after the fog mix; every other program mixes towards a fog colour graded already
            var fogHere = prog != _prelit && LastGradeMode == GradeMode.Table ? rawFog : fog;
            var sh = prog.Shader;
            var locs = prog.Locs;
            Raylib.SetShaderValue(sh, locs[SceneProgram.SunDir], &dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, locs[SceneProgram.SunColor], &sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, locs[SceneProgram.SkyAmbient], &sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, locs[SceneProgram.GroundAmbient], &ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, locs[SceneProgram.ViewPos], &view, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, locs[SceneProgram.FogColor], &fogHere, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, locs[SceneProgram.FogScale], &fogScale, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, locs[SceneProgram.FogOffset], &fogOffset, ShaderUniformDataType.Float);
            if (pass == 0) _sceneFog = fogHere;
            if (locs[SceneProgram.Saturation] >= 0) Raylib.SetShaderValue(sh, locs[SceneProgram.Saturation], &saturation, ShaderUniformDataType.Float);
            if (locs[SceneProgram.GradeCurve] >= 0) fixed (Vector3* curve = _gradeCurve) Raylib.SetShaderValueV(sh, locs[SceneProgram.GradeCurve], curve, ShaderUniformDataType.Vec3, _gradeCurve.Length);
        }
        SetAdditive(additive);
    }

    // the fog colour the moving parts' program mixes towards; additive effects fade to black instead, adding nothing
    private Vector3 _sceneFog;

    private void SetAdditive(float v)
    {
        Raylib.SetShaderValue(_sceneNow.Shader, _sceneNow.Locs[SceneProgram.Additive], &v, ShaderUniformDataType.Float);
        Vector3 fog = v > 0.5f ? Vector3.Zero : _sceneFog;
        Raylib.SetShaderValue(_sceneNow.Shader, _sceneNow.Locs[SceneProgram.FogColor], &fog, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        _side.Dispose();
        foreach (var b in _baked) b.Dispose();
        _baked.Clear();
        _opaque.Dispose(); _transparent.Dispose(); _additive.Dispose();
        _post.Dispose();
        _parts.Dispose();
        foreach (var p in _scene) p.Dispose();
        _prelit.Dispose();
        Raylib.UnloadTexture(_gradeTable);
    }

    // the blob under a character: a flat unit disc facing up
    private static Engine.Rendering.Mesh ShadowDisc(int segments)
    {
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY);
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments;
            b.AddVertex(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), Vector3.UnitY);
        }
        for (int j = 0; j < segments; j++) b.AddTriangle(centre, centre + 1 + j, centre + 2 + j);
        return b.Build("ShadowDisc");
    }
}

