/*
 * Pins down the order in which objects and components are found, and how parents affect their
 * children. Most tests build the same small tree with Tree and compare search results with its
 * depth-first order. Names, tags and components are placed so that several objects match and a
 * wrong order gives a different result. Hiding an object then shows whether a search skips it and
 * everything below it.
 */
namespace Zonefall.Engine.Tests.Core;

public class HierarchyTests
{
    private sealed class Probe : Behaviour
    {
        public string Id = "";
    }

    // root A { A1 { A1a }, A2 }, root B { A1 }: depth-first, parent before children, siblings in order
    private static (GameObject a, GameObject a1, GameObject a1a, GameObject a2, GameObject b, GameObject b1) Tree()
    {
        var a = new GameObject("A");
        var a1 = Child(a, "A1");
        var a1a = Child(a1, "A1a");
        var a2 = Child(a, "A2");
        var b = new GameObject("B");
        var b1 = Child(b, "A1");
        return (a, a1, a1a, a2, b, b1);
    }

    /// <summary>
    /// Passing false keeps the child's local pose; the tree tests look at structure and not at
    /// position.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void Finds_by_name_path_and_tag_walk_the_hierarchy_depth_first()
    {
        using var world = CoreFixture.NewWorld();
        var (a, a1, a1a, a2, b, b1) = Tree();
        a1a.Tag = "Player";
        a2.Tag = "Player";
        b.Tag = "Player";

        // Two objects are called A1. The bare name gives the one under A, the earlier root, while
        // a path picks the other.
        Assert.Same(a1, world.Find("A1"));
        Assert.Same(b1, world.Find("B/A1"));
        Assert.Same(a1a, world.Find("A/A1/A1a"));
        // A path has to name each level: A1a sits under A1 and is not a direct child of A.
        Assert.Null(world.Find("A/A1a"));
        Assert.Same(a1a, world.FindWithTag("Player"));
        Assert.Equal([a1a, a2, b], world.FindGameObjectsWithTag("Player"));

        // A1a stays active itself but disappears along with its parent, so the tag search loses it
        // too.
        a1.SetActive(false);
        Assert.Same(b1, world.Find("A1"));
        Assert.Null(world.Find("A/A1/A1a"));
        Assert.Equal([a2, b], world.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Component_searches_follow_hierarchy_order_and_skip_hidden_objects_unless_asked()
    {
        using var world = CoreFixture.NewWorld();
        var (a, a1, a1a, a2, b, _) = Tree();
        a1a.AddComponent<Probe>().Id = "a1a";
        a2.AddComponent<Probe>().Id = "a2";
        var bp = b.AddComponent<Probe>();
        bp.Id = "b";

        Assert.Equal("a1a", a.GetComponentInChildren<Probe>()!.Id);
        Assert.Equal(["a1a", "a2"], Array.ConvertAll(a.GetComponentsInChildren<Probe>(), p => p.Id));
        Assert.Equal("a1a", world.FindObjectOfType<Probe>()!.Id);

        // Hides A1a's Probe through its parent, which makes A2's the first visible one. Asking for
        // inactive objects brings back the original first match.
        a1.SetActive(false);
        Assert.Equal("a2", a.GetComponentInChildren<Probe>()!.Id);
        Assert.Equal("a1a", a.GetComponentInChildren<Probe>(includeInactive: true)!.Id);
        Assert.Equal("a2", world.FindObjectOfType<Probe>()!.Id);
        Assert.Equal("a1a", world.FindObjectOfType<Probe>(includeInactive: true)!.Id);
        Assert.Equal(["a2", "b"], Array.ConvertAll(world.FindObjectsOfType<Probe>(), p => p.Id));
    }

    /// <summary>
    /// The disabled Probe keeps its empty Id, so picking the wrong one shows up in the comparison.
    /// </summary>
    [Fact]
    public void The_first_enabled_component_of_a_type_is_found_even_behind_a_disabled_one_on_the_same_object()
    {
        using var world = CoreFixture.NewWorld();
        var go = new GameObject("x");
        go.AddComponent<Probe>().Enabled = false;
        go.AddComponent<Probe>().Id = "on";
        Assert.Equal("on", world.FindObjectOfType<Probe>()!.Id);
    }

    [Fact]
    public void Hiding_a_parent_hides_its_children_and_showing_it_brings_back_only_those_active_themselves()
    {
        using var world = CoreFixture.NewWorld();
        var (a, a1, a1a, a2, _, _) = Tree();
        // A2 is switched off on its own before A is. Showing A again must restore A1a, which was
        // hidden only through its parent, and leave A2 off.
        a2.SetActive(false);
        a.SetActive(false);
        Assert.False(a1a.ActiveInHierarchy);
        Assert.True(a1a.ActiveSelf);
        a.SetActive(true);
        Assert.True(a1a.ActiveInHierarchy);
        Assert.False(a2.ActiveInHierarchy);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        using var world = CoreFixture.NewWorld();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        // The parent is both moved and turned, so holding the child at (1, 2, 3) takes a new local
        // pose. Correcting for the position alone would not be enough.
        child.Transform.SetParent(parent.Transform);
        Approx.Equal(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);

        child.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(0, parent.Transform.ChildCount);
        // A child without a parent becomes a root of the active scene.
        Assert.Contains(child, world.ActiveScene.RootObjects);
        // An object under itself would make the hierarchy a loop, so the call is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void Sibling_order_can_be_changed_for_children_and_roots()
    {
        using var world = CoreFixture.NewWorld();
        var (a, a1, _, a2, b, _) = Tree();
        a2.Transform.SetAsFirstSibling();
        Assert.Same(a2.Transform, a.Transform.GetChild(0));
        // For an object without a parent the index counts among the scene's roots.
        b.Transform.SetSiblingIndex(0);
        Assert.Same(b, world.ActiveScene.RootObjects[0]);
        // Searches follow the new root order: B now comes before A, so the bare name finds B's A1.
        Assert.Same(b.Transform.GetChild(0).GameObject, world.Find("A1"));
        _ = a1;
    }
}
