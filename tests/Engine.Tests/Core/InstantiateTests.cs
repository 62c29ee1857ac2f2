/*
 * Checks which references EngineObject.Instantiate redirects, which it leaves alone, and when the
 * copy wakes. Each test opens its own world first. Original builds a gun whose Wiring script
 * points into the gun, out of it and at itself; the tests clone that and compare both sides. An
 * active copy wakes before Instantiate returns, so AwakePosition can be read without stepping the
 * world.
 */
namespace Zonefall.Engine.Tests.Core;

public class InstantiateTests
{
    [Serializable]
    public sealed class Slot
    {
        public Transform? Target;
        public int Count;
    }

    /// <summary>
    /// The fields cover different ways a script can hold state: direct references, a reference to
    /// itself, a nested object, collections, an event with a stored call, and a delegate. A new
    /// kind of field that cloning must handle needs a value in Original too.
    /// </summary>
    private sealed class Wiring : Behaviour
    {
        public Transform? Muzzle;
        public GameObject? Outside;
        public Wiring? Self;
        public List<GameObject> Parts = new();
        public Slot Nested = new();
        public int[] Numbers = [1, 2];
        public HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<string, GameObject> ByName = new();
        public GameEvent Fired = new();
        public Action? Cached;
        public int Calls;
        public Vector3 AwakePosition;

        public void Ping() => Calls++;
        /// <summary>
        /// Keeps the position seen at the moment of waking, so a test can tell whether the copy was
        /// placed before or after Awake ran.
        /// </summary>
        protected internal override void Awake() => AwakePosition = Transform.Position;
    }

    private static (GameObject root, Wiring w, GameObject muzzle, GameObject outside) Original()
    {
        var root = new GameObject("Gun");
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(root.Transform, false);
        // Never parented to root, which is what makes references to it point outside the cloned
        // tree.
        var outside = new GameObject("Outside");
        var w = root.AddComponent<Wiring>();
        w.Muzzle = muzzle.Transform;
        w.Outside = outside;
        w.Self = w;
        w.Parts.Add(muzzle);
        w.Parts.Add(outside);
        w.Nested.Target = muzzle.Transform;
        w.ByName["m"] = muzzle;
        w.Seen.Add("x");
        // The stored call and the delegate below both target this very instance. A clone that kept
        // either target would raise w.Calls instead of its own.
        w.Fired.PersistentCalls.Add(new PersistentCall(w, typeof(Wiring).GetMethod(nameof(Wiring.Ping))!, null, false));
        w.Cached = w.Ping;
        return (root, w, muzzle, outside);
    }

    [Fact]
    public void References_inside_the_clone_point_into_the_clone_and_outside_ones_stay()
    {
        using var world = CoreFixture.NewWorld();
        var (root, w, muzzle, outside) = Original();
        var copy = EngineObject.Instantiate(root);
        var cw = copy.GetComponent<Wiring>()!;
        var cm = copy.Transform.Find("Muzzle")!;

        Assert.NotSame(w, cw);
        Assert.Same(cm, cw.Muzzle);
        Assert.Same(cw, cw.Self);
        Assert.Same(outside, cw.Outside);
        Assert.Equal([cm.GameObject, outside], cw.Parts);
        Assert.NotSame(w.Nested, cw.Nested);
        Assert.Same(cm, cw.Nested.Target);
        Assert.Same(cm.GameObject, cw.ByName["m"]);
        Assert.Same(muzzle, w.ByName["m"]);

        // One Ping arrives through the event and one through the delegate, so the clone counts 2
        // while the original stays at 0.
        cw.Fired.Invoke();
        cw.Cached!();
        Assert.Equal(2, cw.Calls);
        Assert.Equal(0, w.Calls);
    }

    [Fact]
    public void The_clone_owns_its_collections()
    {
        using var world = CoreFixture.NewWorld();
        var (root, w, _, _) = Original();
        var cw = EngineObject.Instantiate(root).GetComponent<Wiring>()!;
        // These edits touch only the clone. A list, array or set shared by both would show up
        // below as an empty Parts, a first number of 99 or a second string in the original.
        cw.Parts.Clear();
        cw.Numbers[0] = 99;
        cw.Seen.Add("y");
        Assert.Equal(2, w.Parts.Count);
        Assert.Equal(1, w.Numbers[0]);
        Assert.Single(w.Seen);
        Assert.Contains("X", cw.Seen); // the comparer came along
    }

    [Fact]
    public void The_clone_wakes_already_standing_where_it_was_put()
    {
        using var world = CoreFixture.NewWorld();
        var (root, _, _, _) = Original();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(0, 5, 0);

        var loose = EngineObject.Instantiate(root, new Vector3(1, 2, 3), Quaternion.Identity);
        Approx.Equal(new Vector3(1, 2, 3), loose.GetComponent<Wiring>()!.AwakePosition);

        // The position is in world space even with a parent: the holder stands at (0, 5, 0), so
        // reading (4, 5, 6) as local would wake the copy at (4, 10, 6).
        var held = EngineObject.Instantiate(root, new Vector3(4, 5, 6), null, holder.Transform);
        Approx.Equal(new Vector3(4, 5, 6), held.GetComponent<Wiring>()!.AwakePosition);
        Assert.Same(holder.Transform, held.Transform.Parent);
    }

    private sealed class Other : Component { }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component_even_after_an_earlier_one_was_destroyed()
    {
        using var world = CoreFixture.NewWorld();
        var go = new GameObject("g");
        var first = go.AddComponent<Other>();
        var w = go.AddComponent<Wiring>();
        EngineObject.Destroy(first);
        // The step carries out the destruction, so Wiring, added second, moves up among the live
        // components. Finding its copy by an outdated index would miss it.
        world.Step(CoreFixture.Frame);
        var copy = EngineObject.Instantiate(w);
        Assert.IsType<Wiring>(copy);
        Assert.NotSame(w, copy);
    }

    [Fact]
    public void A_hidden_original_gives_a_hidden_copy_that_has_not_woken()
    {
        using var world = CoreFixture.NewWorld();
        var (root, _, _, _) = Original();
        root.SetActive(false);
        // The original stands at the origin, so the x of 7 seen by Awake can only come from the
        // position passed here.
        var copy = EngineObject.Instantiate(root, new Vector3(7, 0, 0), null);
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        Approx.Equal(new Vector3(7, 0, 0), copy.GetComponent<Wiring>()!.AwakePosition);
    }
}
