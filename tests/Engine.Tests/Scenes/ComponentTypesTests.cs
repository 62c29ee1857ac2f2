/*
 * Checks that component names resolve only within the engine and the registered assemblies, and
 * that a scene naming another type logs where the name stands.
 */
namespace Zonefall.Engine.Tests.Scenes;

public sealed class CtProbe : Component { }

public class ComponentTypesTests
{
    [Fact]
    public void Only_the_engine_and_the_registered_assemblies_are_known()
    {
        var types = new ComponentTypes();
        Assert.Equal(typeof(MeshRenderer), types.Find(nameof(MeshRenderer), out _));
        Assert.Null(types.Find(nameof(CtProbe), out var why));
        Assert.Equal("unknown component type \"CtProbe\"", why);

        types.RegisterAssemblyOf<CtProbe>();
        // Registering the assembly twice must not make its types ambiguous.
        types.RegisterAssemblyOf<CtProbe>();
        Assert.Equal(typeof(CtProbe), types.Find(nameof(CtProbe), out why));
        Assert.Null(why);
        // Transform is refused by name although the engine has that type.
        Assert.Null(types.Find(nameof(Transform), out _));
    }

    [Fact]
    public void A_scene_naming_a_component_its_world_was_not_given_names_the_file_and_path()
    {
        using var f = new SceneFixture();
        f.Write("scenes/a", """{ "objects": [ { "name": "x", "components": [ { "type": "CtProbe" } ] } ] }""");
        // Only the fixture's folder is used: its Start would register this assembly and make
        // CtProbe known.
        var world = TestWorld.Create(f.Root);
        using (world)
        {
            SceneFileSource.Register(world);
            world.SceneManager.LoadImmediately(0);
            Assert.Contains(world.Log.Captured!, e => e.Level == LogLevel.Error && e.Message.Contains("scenes/a.json: $.objects[0].components[0].type: unknown component type \"CtProbe\""));
        }
    }
}
