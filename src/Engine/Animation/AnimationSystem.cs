namespace Zonefall.Engine.Animation;

/// <summary>Advances every live animator once a frame: states, events, pose, root motion, then the IK pass.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private Animator?[] _items = new Animator?[16];
    private int _count, _holes;
    private readonly HashSet<(string, string)> _missedEvents = new();

    internal AnimationSystem(World world) => _world = world;

    /// <summary>Animators switched on and taking part in the pass.</summary>
    public int LiveCount => _count - _holes;

    internal int Add(Animator a)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = a;
        return _count++;
    }

    internal void Remove(int slot)
    {
        if ((uint)slot >= (uint)_count || _items[slot] is null) return;
        _items[slot] = null;
        _holes++;
    }

    /// <summary>True the first time an event of a clip finds no receiver, so each miss is logged once.</summary>
    internal bool FirstMiss(string clip, string function) => _missedEvents.Add((clip, function));

    /// <summary>Runs after timed sequences and before the late step; animators switched on during the pass wait for the next frame.</summary>
    internal void Update(float dt)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (a is null) continue;
            try { a.Tick(dt); }
            catch (Exception e)
            {
                string path = a.IsDestroyed ? "(destroyed)" : a.GameObject.Path;
                _world.Log.Error($"Animator on {path} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _items[r];
            if (a is null) continue;
            if (w != r) { _items[w] = a; a.SystemSlot = w; }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
