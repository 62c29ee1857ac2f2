/*
 * Bakes a navigation mesh from the colliders of a live scene and checks what ends up in it. One
 * test calls the bake by hand and reads the mesh through a path and sampled points; the other lets
 * a baker component do it inside a world step and looks from a component's first Update. Both make
 * the test world first, since the game objects are created without naming a world.
 */
namespace Zonefall.Engine.Tests.Navigation;

public class NavPhysicsBakeTests
{
    private static GameObject Block(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void Baking_from_the_scene_uses_static_colliders_and_leaves_out_bodies_and_triggers()
    {
        using var t = new NavTestWorld();
        Block("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Block("wall", new Vector3(0, 1.5f, -2), new Vector3(1, 3, 16));
        Block("crate", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1)).AddComponent<Rigidbody>();
        Block("zone", new Vector3(3, 1, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!.IsTrigger = true;
        t.Nav.Bake();

        Assert.True(t.Nav.HasMesh);
        // The wall covers z -10 to 6, so the shorter way round bends near z = 6: about 2 * sqrt(6²
        // + 6²) = 17 units against 12 straight through, and 14 tells the two apart.
        var path = t.Path(new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // round the wall's end, not through it
        Assert.True(NavTestWorld.Length(path) > 14f);
        // the crate and the trigger left the ground under them walkable
        Assert.True(t.Nav.SamplePosition(new Vector3(-3, 0, 0), out var hit, 0.1f, NavMesh.AllAreas));
        Assert.True(t.Nav.SamplePosition(new Vector3(3, 0, 0), out hit, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_baker_in_the_scene_bakes_before_the_first_frame_and_agents_stand_on_the_mesh_in_it()
    {
        using var t = new NavTestWorld();
        Block("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var agent = t.Agent(new Vector3(2, 0, 2));
        var baker = new GameObject("nav").AddComponent<NavMeshBaker>();
        baker.AgentRadius = 1f;
        bool onMeshInFirstUpdate = false;
        new GameObject("probe").AddComponent<Probe>().Check = () => onMeshInFirstUpdate = agent.IsOnNavMesh;
        t.World.Step(1f / 60);
        Assert.True(onMeshInFirstUpdate);
        Assert.Equal(1f, t.Nav.Settings!.AgentRadius);
    }

    private sealed class Probe : Component
    {
        public Action? Check;
        private bool _done;
        protected internal override void Update()
        {
            // Later frames stop here, so the value taken in the first Update can't be overwritten
            // by a later one.
            if (_done) return;
            _done = true;
            Check?.Invoke();
        }
    }
}
