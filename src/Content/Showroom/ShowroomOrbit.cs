using System.Numerics;

namespace Zonefall.Content.Showroom;

/// <summary>Circles its object (a camera) slowly round a point, looking at it.</summary>
public sealed class ShowroomOrbit : Behaviour
{
    public Vector3 Center;
    public float Radius = 12f;
    public float Height = 5f;
    /// <summary>Height above <see cref="Center"/> that the view aims at.</summary>
    public float LookHeight = 1f;
    public float DegreesPerSecond = 6f;
    public float StartAngle;

    private float _angle = float.NaN;

    /// <summary>Runs every frame: moves one step round the circle, in unscaled time so a paused world still turns.</summary>
    protected override void Update()
    {
        if (float.IsNaN(_angle)) _angle = StartAngle;
        _angle = MathX.Repeat(_angle + DegreesPerSecond * World.Time.UnscaledDeltaTime, 360f);
        float a = _angle * MathX.Deg2Rad;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Center + new Vector3(0, LookHeight, 0));
    }
}
