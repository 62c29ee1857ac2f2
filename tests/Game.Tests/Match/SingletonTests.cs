/*
 * Tests the Instance accessor of the singleton base class through a small component type. The
 * accessor finds the instance in the current world or makes one, and shuts for good once any
 * instance is destroyed or the program quits. That state belongs to a world, so each test starts
 * with a new one. Destroying an object is followed by a step, which carries the removal out before
 * the accessor is read.
 */
using Zonefall.Game.Match;

namespace Zonefall.Game.Tests.Match;

/// <summary>
/// Adds nothing to the base class, so what the tests see is the base's behaviour alone.
/// </summary>
public sealed class Solo : Singleton<Solo> { }

public sealed class SingletonTests
{
    private static World NewWorld() => GameWorld.Create();

    [Fact]
    public void The_scene_s_instance_is_found_once_and_then_kept()
    {
        using var world = NewWorld();
        var solo = new GameObject("solo").AddComponent<Solo>();

        Assert.Same(solo, Solo.Instance);
        solo.GameObject.SetActive(false); // a new search would no longer find it
        Assert.Same(solo, Solo.Instance);
    }

    [Fact]
    public void Without_an_instance_one_is_made_on_an_object_kept_across_loads()
    {
        using var world = NewWorld();

        var made = Solo.Instance;

        Assert.NotNull(made);
        Assert.Equal(typeof(Solo).FullName + " (Singleton)", made!.GameObject.Name);
        // The made object sits in the world's kept scene rather than an ordinary one, which is
        // what lets it outlive a load.
        Assert.Same(world.KeptScene, made.GameObject.Scene);
        Assert.Same(made, Solo.Instance);
    }

    [Fact]
    public void After_its_object_is_destroyed_the_accessor_warns_and_answers_null()
    {
        using var world = NewWorld();
        var solo = new GameObject("solo").AddComponent<Solo>();
        Assert.Same(solo, Solo.Instance);

        EngineObject.Destroy(solo.GameObject);
        world.Step(0.1f);

        Assert.Null(Solo.Instance);
        Assert.Contains(world.Logged(), e => e.Level == LogLevel.Warning
            && e.Message == "[Singleton] Instance '" + typeof(Solo).FullName + "' already destroyed. Returning null.");
        // Answering null is not enough: the accessor must not have quietly made a replacement
        // either.
        Assert.DoesNotContain(world.FindObjectsOfType<Solo>(), s => s.GameObject.Name.EndsWith("(Singleton)"));
    }

    [Fact]
    public void Once_shut_down_the_accessor_stays_shut_even_for_a_later_instance()
    {
        using var world = NewWorld();
        var first = new GameObject("first match").AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);
        EngineObject.Destroy(first.GameObject);
        world.Step(0.1f);

        // The new instance is live and has been stepped, yet the accessor does not go back to
        // searching.
        new GameObject("second match").AddComponent<Solo>();
        world.Step(0.1f);

        Assert.Null(Solo.Instance);
    }

    [Fact]
    public void Destroying_any_instance_shuts_the_accessor_even_while_another_exists()
    {
        using var world = NewWorld();
        new GameObject("kept").AddComponent<Solo>();
        var duplicate = new GameObject("duplicate").AddComponent<Solo>();

        // The accessor has not been read before this, so the shutting comes from the destruction
        // itself, not from losing a remembered instance.
        EngineObject.Destroy(duplicate.GameObject);
        world.Step(0.1f);

        Assert.Null(Solo.Instance);
    }

    [Fact]
    public void After_the_program_quits_the_accessor_stays_shut()
    {
        using var world = NewWorld();
        new GameObject("solo").AddComponent<Solo>();
        // Quitting shuts the accessor without a further step, and an instance added afterwards
        // does not open it.
        world.Quit();

        new GameObject("late").AddComponent<Solo>();

        Assert.Null(Solo.Instance);
    }

    [Fact]
    public void A_world_shut_down_leaves_the_accessor_of_another_world_open()
    {
        using var first = NewWorld();
        var closed = new GameObject("closed").AddComponent<Solo>();
        // Creating a world makes it the current one, so the next object lands in the second world.
        using var second = NewWorld();
        var open = new GameObject("open").AddComponent<Solo>();

        first.MakeCurrent();
        Assert.Same(closed, Solo.Instance);
        EngineObject.Destroy(closed.GameObject);
        first.Step(0.1f);
        Assert.Null(Solo.Instance);

        // Switching back shows that the second world kept its own state: its instance is found
        // although the first world's accessor has just shut.
        second.MakeCurrent();
        Assert.Same(open, Solo.Instance);
    }
}
