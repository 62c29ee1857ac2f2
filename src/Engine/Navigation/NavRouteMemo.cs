using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>The last search of one agent that could not reach its goal: what it was asked and the regions it went through.</summary>
internal sealed class NavRouteMemo
{
    private NavMeshData? _mesh;
    private int _epoch, _mask, _startRegion;
    private Vector3 _goal;

    /// <summary>Where the remembered route ends: the reachable point nearest the goal.</summary>
    public Vector3 EndPoint { get; private set; }

    /// <summary>The crossings of the route (edge, or -2 - manual link) and the region each leaves; <see cref="Steps"/> of them.</summary>
    public int[] Via { get; private set; } = new int[16];
    public int[] From { get; private set; } = new int[16];
    public int Steps { get; private set; }

    public bool Valid { get; private set; }

    public bool Holds(NavMeshData mesh, int epoch, int mask, int startRegion, Vector3 goal) =>
        Valid && ReferenceEquals(_mesh, mesh) && _epoch == epoch && _mask == mask && _startRegion == startRegion && _goal == goal;

    public void Keep(NavMeshData mesh, int epoch, int mask, int startRegion, Vector3 goal, Vector3 end, int[] via, int[] from, int steps)
    {
        _mesh = mesh;
        _epoch = epoch;
        _mask = mask;
        _startRegion = startRegion;
        _goal = goal;
        EndPoint = end;
        if (Via.Length < steps) { Via = new int[steps * 2]; From = new int[steps * 2]; }
        Array.Copy(via, Via, steps);
        Array.Copy(from, From, steps);
        Steps = steps;
        Valid = true;
    }

    /// <summary>Makes room for a route of <paramref name="steps"/> crossings.</summary>
    public void Reserve(int steps)
    {
        if (Via.Length >= steps) return;
        Via = new int[steps];
        From = new int[steps];
        Valid = false;
    }

    public void Forget()
    {
        Valid = false;
        _mesh = null;
    }
}
