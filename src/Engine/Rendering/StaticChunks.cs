using System.Numerics;

namespace Zonefall.Engine.Rendering;

/// <summary>Static renderers sorted into square cells on the ground plane, so level geometry is merged and culled per cell.</summary>
public sealed class StaticChunks
{
    private readonly Dictionary<(int X, int Z), StaticChunk> _byCell = new();
    private readonly List<StaticChunk> _all = new();

    public StaticChunks(float cellSize = 32f) => CellSize = cellSize > 0 ? cellSize : 32f;

    /// <summary>Edge of a cell in metres.</summary>
    public float CellSize { get; }

    public IReadOnlyList<StaticChunk> All => _all;

    /// <summary>Grows whenever any chunk changes.</summary>
    public int Version { get; private set; }

    public (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    internal void Add(MeshRenderer r)
    {
        var cell = CellOf(r.WorldBounds.Center);
        if (!_byCell.TryGetValue(cell, out var chunk))
        {
            chunk = new StaticChunk(cell.X, cell.Z);
            _byCell.Add(cell, chunk);
            _all.Add(chunk);
        }
        chunk.Renderers.Add(r);
        r.Chunk = chunk;
        chunk.Touch();
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        var chunk = r.Chunk;
        if (chunk is null) return;
        chunk.Renderers.Remove(r);
        r.Chunk = null;
        chunk.Touch();
        Version++;
    }

    private float[] _keys = new float[64];

    /// <summary>
    /// Orders chunks for drawing solid geometry: nearest centre first, so what is nearer fills the depth buffer and
    /// what it hides fails the depth test before it is shaded; chunks that reach far past their cell (the ground,
    /// water) go last, as the things standing on them cover much of them.
    /// </summary>
    public void SortForDrawing(List<StaticChunk> chunks, Vector3 eye)
    {
        int n = chunks.Count;
        if (_keys.Length < n) _keys = new float[Math.Max(n, _keys.Length * 2)];
        float spread = CellSize * 2f;
        for (int i = 0; i < n; i++)
        {
            var b = chunks[i].Bounds;
            float d = Vector3.DistanceSquared(b.Center, eye);
            bool under = b.Size.X > spread || b.Size.Z > spread;
            _keys[i] = float.IsFinite(d) ? (under ? float.MaxValue / 2 + d : d) : float.MaxValue;
        }
        // insertion sort: stable, no allocation, and nearly linear as the order changes little between frames
        for (int i = 1; i < n; i++)
        {
            float k = _keys[i];
            var c = chunks[i];
            int j = i - 1;
            while (j >= 0 && _keys[j] > k)
            {
                _keys[j + 1] = _keys[j];
                chunks[j + 1] = chunks[j];
                j--;
            }
            _keys[j + 1] = k;
            chunks[j + 1] = c;
        }
    }

    /// <summary>Adds the chunks that the frustum may see and that lie within <paramref name="maxDistance"/> of the eye.</summary>
    public void Visible(in Frustum frustum, Vector3 eye, float maxDistance, List<StaticChunk> into)
    {
        float maxSq = maxDistance * maxDistance;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.Renderers.Count == 0) continue;
            var b = c.Bounds;
            if (Vector3.DistanceSquared(b.ClosestPoint(eye), eye) > maxSq) continue;
            if (frustum.Intersects(b)) into.Add(c);
        }
    }
}
