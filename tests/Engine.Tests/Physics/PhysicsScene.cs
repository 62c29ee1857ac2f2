/*
 * Gives the physics tests a world, short ways to fill it and a component that records physics
 * calls. The scene has to be created before its objects, which are made without naming a world.
 * Shapes placed without a Rigidbody are static, while BoxBody makes a dynamic one; the tests then
 * step the world or query its physics directly. Recorded calls are plain strings that end in the
 * other collider's name, so the names given here show up in the tests' expected values.
 */
namespace Zonefall.Engine.Tests.Physics;

/// <summary>A world with helpers to place colliders and bodies, for the physics tests.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        World = TestWorld.Create();
    }

    public World World { get; }
    public PhysicsWorld Physics => World.Physics;

    public BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(Vector3 position, float radius, int layer = 0, string name = "sphere")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    /// <summary>
    /// Height is the full length with the round ends: height 2 reaches 1 unit from the centre.
    /// Direction 1 lies along y and 0 along x.
    /// </summary>
    public CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, int layer = 0, string name = "capsule")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>A dynamic body with a box collider of the given size.</summary>
    public Rigidbody BoxBody(Vector3 position, Vector3 size, string name = "body")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    /// <summary>
    /// Half a unit down with a height of 1, so the top is at y = 0 and a unit box rests at y = 0.5.
    /// </summary>
    public BoxCollider Ground() => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "ground");

    /// <summary>Runs whole frames of one fixed step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Step(0.02f);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes down every trigger and collision call its object hears.</summary>
internal sealed class PhysicsRecorder : Component
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled by collision enters alone, so an index here doesn't line up with one in Calls.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    public int Count(string prefix)
    {
        int n = 0;
        // The prefix sets how narrow the count is: "CollisionExit" takes in every other object,
        // "CollisionExit body" just those whose name starts with "body".
        foreach (var c in Calls) if (c.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Kind, space, name: the tests compare this text exactly, so a change of format breaks them.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.Name);
    protected internal override void OnCollisionEnter(Collision collision) { Calls.Add("CollisionEnter " + collision.Collider.Name); Collisions.Add(collision); }
    protected internal override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit " + collision.Collider.Name);
}
