using System.Numerics;

namespace Zonefall.Engine.Navigation;

/// <summary>A path over the navigation mesh: its corners, the links it crosses, and its status.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];
    private int[] _cornerLink = new int[16];
    private OffMeshLinkData[] _links = new OffMeshLinkData[4];
    private int _count, _linkCount;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount => _count;

    /// <summary>A fresh copy of the corners, start first; use <see cref="GetCornersNonAlloc"/> in per-frame code.</summary>
    public Vector3[] Corners
    {
        get
        {
            var copy = new Vector3[_count];
            Array.Copy(_corners, copy, _count);
            return copy;
        }
    }

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    public Vector3 GetCorner(int index) => (uint)index < (uint)_count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Empties the path and marks it invalid.</summary>
    public void ClearCorners()
    {
        _count = _linkCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    /// <summary>True when the corner at <paramref name="index"/> is where an off-mesh link starts (the next corner is its end).</summary>
    public bool IsLinkStart(int index, out OffMeshLinkData link)
    {
        if ((uint)index < (uint)_count && _cornerLink[index] >= 0) { link = _links[_cornerLink[index]]; return true; }
        link = default;
        return false;
    }

    internal Vector3 LastCorner => _corners[_count - 1];

    internal void AddCorner(Vector3 p, int link = -1)
    {
        if (_count > 0 && link < 0 && _cornerLink[_count - 1] < 0 && Vector3.DistanceSquared(_corners[_count - 1], p) < 1e-8f) return;
        if (_count == _corners.Length)
        {
            Array.Resize(ref _corners, _count * 2);
            Array.Resize(ref _cornerLink, _count * 2);
        }
        _corners[_count] = p;
        _cornerLink[_count] = link;
        _count++;
    }

    /// <summary>Marks the last corner as the start of a link.</summary>
    internal void MarkLastAsLink(in OffMeshLinkData data)
    {
        if (_linkCount == _links.Length) Array.Resize(ref _links, _linkCount * 2);
        _links[_linkCount] = data;
        _cornerLink[_count - 1] = _linkCount++;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (ReferenceEquals(other, this)) return;
        if (_corners.Length < other._count) { _corners = new Vector3[other._corners.Length]; _cornerLink = new int[other._corners.Length]; }
        if (_links.Length < other._linkCount) _links = new OffMeshLinkData[other._links.Length];
        Array.Copy(other._corners, _corners, other._count);
        Array.Copy(other._cornerLink, _cornerLink, other._count);
        Array.Copy(other._links, _links, other._linkCount);
        _count = other._count;
        _linkCount = other._linkCount;
        Status = other.Status;
    }
}
