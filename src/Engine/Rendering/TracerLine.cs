using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>A bright streak from <see cref="From"/> to <see cref="To"/> that fades over its time to live; with no end set it runs <see cref="Length"/> along its object's forward.</summary>
public sealed class TracerLine : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    /// <summary>Uses the object's position and forward instead of From and To.</summary>
    public bool FollowTransform = true;
    public float Length = 6f;
    public float Width = 0.04f;
    public Color Color = new(1f, 0.9f, 0.5f, 0.9f);
    /// <summary>Seconds until it is gone; 0 or less lasts until disabled.</summary>
    public float TimeToLive = 0.08f;
    /// <summary>Destroys the object when the time runs out.</summary>
    public bool DestroyWhenDone = true;

    private float _age;

    /// <summary>0 to 1 strength left.</summary>
    public float Fade => TimeToLive <= 0 ? 1f : Math.Clamp(1f - _age / TimeToLive, 0f, 1f);

    public (Vector3 From, Vector3 To) Segment
    {
        get
        {
            if (!FollowTransform) return (From, To);
            var t = Transform;
            return (t.Position, t.Position + t.Forward * Length);
        }
    }

    /// <summary>Runs every frame: ages the line and removes it when its time is up.</summary>
    protected internal override void Update()
    {
        if (TimeToLive <= 0) return;
        _age += World.Time.DeltaTime;
        if (_age < TimeToLive) return;
        if (DestroyWhenDone) World.Destroy(GameObject);
        else Enabled = false;
    }

    /// <summary>Runs when the line becomes live; its age starts again.</summary>
    protected internal override void OnEnable()
    {
        _age = 0;
        World.Rendering.AddTracer(this);
    }

    /// <summary>Runs when the line stops being live.</summary>
    protected internal override void OnDisable() => World.Rendering.RemoveTracer(this);
}
