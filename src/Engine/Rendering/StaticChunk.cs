using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>The static renderers of one cell; the backend keeps its merged meshes in <see cref="BackendHandle"/>.</summary>
public sealed class StaticChunk
{
    private Bounds _bounds;
    private bool _boundsDirty = true;

    internal StaticChunk(int x, int z) { X = x; Z = z; }

    public int X { get; }
    public int Z { get; }
    public List<MeshRenderer> Renderers { get; } = new();

    /// <summary>Grows whenever a renderer joins or leaves, so the backend knows to merge again.</summary>
    public int Version { get; private set; }

    public object? BackendHandle { get; set; }

    /// <summary>Box around every renderer of the chunk (it may reach past the cell).</summary>
    public Bounds Bounds
    {
        get
        {
            if (!_boundsDirty) return _bounds;
            _boundsDirty = false;
            if (Renderers.Count == 0) return _bounds = default;
            var first = Renderers[0].WorldBounds;
            Vector3 min = first.Min, max = first.Max;
            for (int i = 1; i < Renderers.Count; i++)
            {
                var b = Renderers[i].WorldBounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return _bounds = Bounds.FromMinMax(min, max);
        }
    }

    internal void Touch() { Version++; _boundsDirty = true; }
}
