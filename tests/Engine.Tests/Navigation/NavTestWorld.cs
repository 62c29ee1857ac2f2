/*
 * Gathers boxes in a list and bakes a navigation mesh straight from them, without making
 * colliders. The box helpers return the world itself, so a test can chain them and end with Bake,
 * which hands over the boxes and settings as they stand at that moment. Agents, paths and frames
 * then run on the same world.
 */
namespace Zonefall.Engine.Tests.Navigation;

/// <summary>A small world with a navigation mesh baked from boxes given by their centre and size.</summary>
internal sealed class NavTestWorld : IDisposable
{
    public readonly World World;
    public readonly List<OrientedBox> Boxes = new();
    public readonly NavMeshBuildSettings Settings = new();

    public NavTestWorld()
    {
        World = TestWorld.Create(seed: 7);
    }

    public NavigationSystem Nav => World.Navigation;

    /// <summary>Flat ground whose top is at y = 0.</summary>
    public NavTestWorld Ground(float sizeX = 40, float sizeZ = 40, float x = 0, float z = 0) =>
        Box(new Vector3(x, -0.5f, z), new Vector3(sizeX, 1, sizeZ));

    public NavTestWorld Box(Vector3 center, Vector3 size, float yaw = 0, float pitch = 0)
    {
        Boxes.Add(new OrientedBox(center, size * 0.5f, MathX.Euler(pitch, yaw, 0)));
        return this;
    }

    public NavTestWorld Bake()
    {
        Nav.Bake(Boxes, Settings);
        return this;
    }

    public NavMeshAgent Agent(Vector3 at, string name = "agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    public void Run(float seconds, Func<bool>? until = null)
    {
        // The cast drops a part frame: 0.99 seconds gives 59 steps, and less than 1/60 gives none.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            World.Step(1f / 60);
            // Asked after the step, so one frame has run before the condition can stop the loop;
            // without a condition the full time is run.
            if (until?.Invoke() == true) return;
        }
    }

    public NavMeshPath Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var path = new NavMeshPath();
        Nav.CalculatePath(from, to, mask, path);
        return path;
    }

    public static float Length(NavMeshPath path)
    {
        float sum = 0;
        // With fewer than two corners the loop body doesn't run and the length is 0.
        for (int i = 0; i + 1 < path.CornerCount; i++) sum += Vector3.Distance(path.GetCorner(i), path.GetCorner(i + 1));
        return sum;
    }

    /// <summary>True when the segment a-b passes inside, or within <paramref name="margin"/> of, the axis-aligned footprint (min-max in x and z).</summary>
    public static bool SegmentTouches(Vector3 a, Vector3 b, Vector2 min, Vector2 max, float margin)
    {
        for (int i = 0; i <= 200; i++)
        {
            // Both ends are among the 201 samples; along a 20-unit segment they lie 0.1 apart.
            var p = Vector3.Lerp(a, b, i / 200f);
            var q = Vector2.Clamp(new Vector2(p.X, p.Z), min, max);
            // Inside the footprint the clamped point equals the point and the distance is 0, which
            // a margin of 0 would not accept, so the inside is tested by itself.
            bool inside = p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y;
            if (inside || Vector2.Distance(q, new Vector2(p.X, p.Z)) < margin) return true;
        }
        return false;
    }

    public void Dispose() => World.Dispose();
}
