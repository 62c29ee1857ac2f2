using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>A view into the world from its object's transform: perspective, clip planes and background.</summary>
/// <remarks>Screen points are pixels from the top-left corner, y down; their z is the distance in front of the camera.</remarks>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    /// <summary>Background; a clear (zero alpha) colour shows the sky of the render settings.</summary>
    public Color ClearColor = new(0, 0, 0, 0);

    /// <summary>Order among cameras: higher draws later, on top.</summary>
    public float Depth;

    /// <summary>Screen size in pixels this camera projects to; zero uses the world's screen size.</summary>
    public Vector2 PixelSize;

    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main => World.Current?.Rendering.MainCamera;

    public Vector2 ScreenSize => PixelSize.X > 0 && PixelSize.Y > 0 ? PixelSize : World.Rendering.ScreenSize;

    public float Aspect
    {
        get { var s = ScreenSize; return s.Y > 0 ? s.X / s.Y : 1f; }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Vector3 p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad, aspect, MathF.Max(NearClip, 1e-4f), MathF.Max(FarClip, NearClip + 1e-3f));

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(Aspect);

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjection);

    /// <summary>Where a world point lands on screen, in pixels from the top left; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-7f) return new Vector3(size.X * 0.5f, size.Y * 0.5f, depth);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x * 0.5f + 0.5f) * size.X, (0.5f - y * 0.5f) * size.Y, depth);
    }

    /// <summary>Ray from the camera through a screen point in pixels from the top left.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float nx = size.X > 0 ? screen.X / size.X * 2f - 1f : 0f;
        float ny = size.Y > 0 ? 1f - screen.Y / size.Y * 2f : 0f;
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var t = Transform;
        Vector3 dir = t.Forward + t.Right * (nx * tan * Aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, dir);
    }

    /// <summary>Runs when the camera becomes live; it joins the world's camera list.</summary>
    protected internal override void OnEnable() => World.Rendering.AddCamera(this);

    /// <summary>Runs when the camera stops being live.</summary>
    protected internal override void OnDisable() => World.Rendering.RemoveCamera(this);
}
