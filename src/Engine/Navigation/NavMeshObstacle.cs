namespace Zonefall.Engine.Navigation;

/// <summary>A standing body that agents keep clear of without being an agent itself, such as a character moved by physics.</summary>
/// <remarks>Agents are pushed out of its disc, and an agent whose destination lies in the disc stops its stopping distance short of the disc's edge.</remarks>
public sealed class NavMeshObstacle : Behaviour, ISlotted
{
    /// <summary>Radius of the disc agents keep out of, metres, around the object's position.</summary>
    public float Radius = 0.4f;

    /// <summary>Height of the body from the object's position up, metres; agents above or below it pass.</summary>
    public float Height = 2f;

    internal int Slot = -1;

    int ISlotted.Slot { get => Slot; set => Slot = value; }

    /// <summary>Runs when the obstacle becomes live: agents start keeping clear of it.</summary>
    protected internal override void OnEnable() => World.Navigation.AddObstacle(this);

    /// <summary>Runs when the obstacle stops being live: agents may walk where it stood.</summary>
    protected internal override void OnDisable() => World.Navigation.RemoveObstacle(this);

    /// <summary>Runs on a copy made by Instantiate, before Awake: the copy is not yet registered.</summary>
    protected internal override void OnCloned() => Slot = -1;
}
