/*
 * Loads scene and prefab files written as JSON text and checks the objects, fields, references and
 * error messages that come out. Most tests call the fixture's Load, which writes scene 0, starts a
 * world and loads it at once; those that need their own loader or file encoding call Start and
 * load by hand. Results are read back through World.Find, the Sf components, which record what
 * reached them, and the captured error log. A recurring rule is that a bad entry is logged with
 * its file and JSON path while the rest of the scene still loads.
 */
namespace Zonefall.Engine.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// One scene that uses the accepted forms side by side: a layer by name or number, a scale as a
    /// single number, and curve keys as a pair, a list of four or an object. Holder comes before
    /// Target on purpose, so its references point forward to objects the file has not named yet.
    /// </summary>
    private const string Everything = """
    { "objects": [
        { "name": "Holder", "tag": "Player", "layer": "Enemy", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [ { "type": "SfHolder", "fields": {
              "Coins": 7, "Speed": 2.5, "Precise": 0.125, "Flag": true, "Title": "hi", "Offset": [1, 2, 3], "Size": [4, 5],
              "Turn": [0, 90, 0], "Tint": "#ff0000", "Mood": "VeryAngry", "Numbers": [1, 2, 3], "Words": ["a", "b"],
              "Other": { "ref": "Target" }, "OtherTransform": { "ref": "Target/Child" },
              "Target": { "ref": "Target" }, "Group": [ { "ref": "Target" }, { "ref": "Target/Child" } ],
              "Note": { "asset": "notes/hello" }, "Curve": [[0, 0], [1, 10, 0, 0], { "time": 2, "value": 20 }],
              "Slot": { "Label": "main", "Count": 2, "Target": { "ref": "Target" } },
              "Slots": [ { "Label": "x" }, { "Count": 5 } ], "Level": 4,
              "Clicked": [ { "target": "Target", "component": "SfTarget", "method": "Hit" },
                           { "target": "Target", "component": "SfTarget", "method": "Say", "arg": "hello" } ],
              "Changed": [ { "target": "Target", "component": "SfTarget", "method": "Set" } ] } } ] },
        { "name": "Target", "layer": 8, "active": true,
          "components": [ { "type": "SfTarget" } ],
          "children": [ { "name": "Child", "active": false, "position": [0, 1, 0] } ] } ] }
    """;

    [Fact]
    public void A_scene_file_builds_objects_transforms_children_and_every_kind_of_field()
    {
        using var fx = new SceneFixture();
        var world = fx.Load(Everything);
        // Checked first because a bad entry does not stop the load. Its message here tells more
        // than a mismatched field further down.
        Assert.Empty(fx.Errors());

        var holder = world.Find("Holder")!;
        Assert.Equal("Player", holder.Tag);
        // The name Enemy is looked up in the fixture's layers.json, which gives it 10. Target's
        // layer is the number 8 and needs no name.
        Assert.Equal(10, holder.Layer);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        // Rotations are compared by the angle between them, since converting from Euler angles
        // leaves small rounding differences.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), holder.Transform.Rotation) < 0.01f);

        var h = holder.GetComponent<SfHolder>()!;
        var target = world.Find("Target")!;
        var child = target.Transform.Find("Child")!;
        Assert.Equal((7, 2.5f, 0.125, true, "hi"), (h.Coins, h.Speed, h.Precise, h.Flag, h.Title));
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(4, 5)), (h.Offset, h.Size));
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), h.Turn) < 0.01f);
        Assert.Equal(Color.Red, h.Tint);
        Assert.Equal(SfMood.VeryAngry, h.Mood);
        Assert.Equal([1, 2, 3], h.Numbers);
        Assert.Equal(["a", "b"], h.Words);
        // The type of the field decides what a path yields: "Target" gives the GameObject for
        // Other but its SfTarget component for the field Target, and "Target/Child" gives a
        // Transform here and a GameObject in Group.
        Assert.Same(target, h.Other);
        Assert.Same(child, h.OtherTransform);
        Assert.Same(target.GetComponent<SfTarget>(), h.Target);
        Assert.Equal([target, child.GameObject], h.Group);
        Assert.Equal("notes/hello", h.Note!.Path);
        // Time 0.5 is halfway between the keys (0, 0) and (1, 10), which gives 5. Time 9 is past
        // the last key (2, 20), so the curve holds 20.
        Assert.Equal(5f, h.Curve!.Evaluate(0.5f), 3);
        Assert.Equal(20f, h.Curve.Evaluate(9f));
        Assert.Equal(("main", 2), (h.Slot.Label, h.Slot.Count));
        Assert.Same(h.Target, h.Slot.Target);
        Assert.Equal(("x", 5), (h.Slots[0].Label, h.Slots[1].Count));
        Assert.Equal(4, h.Level);
        Assert.Equal(8, target.Layer);
        Assert.False(child.GameObject.ActiveSelf);

        // Clicked has two bindings: Hit, which takes nothing, and Say, whose argument "hello" is
        // fixed in the file. Changed has a binding without an argument, so the 0.75 passed to
        // Invoke is what reaches Set.
        h.Clicked.Invoke();
        h.Changed.Invoke(0.75f);
        var t = target.GetComponent<SfTarget>()!;
        Assert.Equal((1, "hello", 0.75f), (t.Hits, t.Said, t.Value));
    }

    [Fact]
    public void References_are_in_place_before_the_first_Awake_and_Awake_can_find_any_object_of_the_scene()
    {
        using var fx = new SceneFixture();
        var world = fx.Load("""
        { "objects": [
            { "name": "First", "components": [ { "type": "SfHolder", "fields": { "Other": { "ref": "Later" } } } ] },
            { "name": "Later", "active": true } ] }
        """);
        // SfHolder.Awake builds this text from Other's name and a World.Find. The first half shows
        // the reference was already set, the second that an object listed after First could be
        // found.
        Assert.Equal("Later|later", world.Find("First")!.GetComponent<SfHolder>()!.SeenInAwake);
    }

    [Fact]
    public void Every_Awake_of_the_scene_runs_before_any_OnEnable_and_every_Start_after_them()
    {
        // The log is static and outlives a test, so a new list is set before loading; entries from
        // an earlier test on this thread would otherwise break the exact comparison.
        SfOrder.Log = new();
        using var fx = new SceneFixture();
        var world = fx.Load("""
        { "objects": [
            { "name": "A", "components": [ { "type": "SfOrder" } ], "children": [ { "name": "A1", "components": [ { "type": "SfOrder" } ] } ] },
            { "name": "B", "components": [ { "type": "SfOrder" } ] } ] }
        """);
        world.Step(1f / 60);
        // Within each phase the order is that of the file, parent before child: A, then A1, then
        // B. A phase runs through the whole scene before the next begins, so A1 is awake before A
        // is enabled.
        Assert.Equal(["A.Awake", "A1.Awake", "B.Awake", "A.OnEnable", "A1.OnEnable", "B.OnEnable", "A.Start", "A1.Start", "B.Start"], SfOrder.Log);
    }

    [Fact]
    public void Prefab_instances_take_overrides_a_name_a_pose_and_a_parent_and_keep_their_inner_references_to_themselves()
    {
        using var fx = new SceneFixture();
        // The prefab names its own child in two ways, "bot/Gun" from the root's name and "Gun"
        // relative to the root. Both must still resolve after the instances are renamed to Bot 1
        // and Bot 2.
        fx.Write("prefabs/bot", """
        { "objects": [ { "name": "bot", "tag": "Enemy",
            "components": [ { "type": "SfHolder", "fields": { "Coins": 5, "OtherTransform": { "ref": "bot/Gun" }, "Other": { "ref": "Gun" } } } ],
            "children": [ { "name": "Gun", "components": [ { "type": "SfTarget" } ] } ] } ] }
        """);
        // An override key is a component on the prefab's root, such as "SfHolder", or a child path
        // and a component, such as "Gun:SfTarget". Bot 2's override refers to an object of the
        // scene, which the prefab itself could not know.
        var world = fx.Load("""
        { "objects": [
            { "name": "Enemies" },
            { "prefab": "prefabs/bot", "name": "Bot 1", "parent": "Enemies", "position": [12, 0, -30],
              "overrides": { "SfHolder": { "Coins": 20 }, "Gun:SfTarget": { "Said": "loaded" } } },
            { "prefab": "prefabs/bot", "name": "Bot 2", "parent": "Enemies",
              "overrides": { "SfHolder": { "Target": { "ref": "Enemies/Bot 1/Gun" } } } } ] }
        """);
        Assert.Empty(fx.Errors());
        var bot1 = world.Find("Enemies/Bot 1")!;
        var bot2 = world.Find("Enemies/Bot 2")!;
        var h1 = bot1.GetComponent<SfHolder>()!;
        var h2 = bot2.GetComponent<SfHolder>()!;
        // The tag comes from the prefab for both bots. Only Bot 1 overrides Coins, so it has 20
        // while Bot 2 keeps the prefab's 5.
        Assert.Equal(("Enemy", 20, 5), (bot1.Tag, h1.Coins, h2.Coins));
        Assert.Equal(new Vector3(12, 0, -30), bot1.Transform.Position);
        // References written inside the prefab lead to the Gun of the same instance. The
        // override's reference is looked up in the scene instead, so Bot 2's Target is the Gun of
        // Bot 1.
        Assert.Same(bot1.Transform.Find("Gun"), h1.OtherTransform);
        Assert.Same(bot2.Transform.Find("Gun")!.GameObject, h2.Other);
        Assert.Equal("loaded", bot1.Transform.Find("Gun")!.GameObject.GetComponent<SfTarget>()!.Said);
        Assert.Same(bot1.Transform.Find("Gun")!.GameObject.GetComponent<SfTarget>(), h2.Target);
    }

    [Fact]
    public void Assets_made_on_workers_reach_every_field_that_names_them_while_the_rest_is_set_first()
    {
        using var fx = new SceneFixture();
        fx.Write("prefabs/bot", """{ "objects": [ { "name": "bot", "components": [ { "type": "SfHolder", "fields": { "Note": { "asset": "notes/slow" } } } ] } ] }""");
        fx.Write("scenes/a", """
        { "objects": [
            { "prefab": "prefabs/bot", "name": "Bot 1" },
            { "name": "Quick", "components": [ { "type": "SfHolder", "fields": { "Note": { "asset": "notes/quick" }, "Coins": 3 } } ] },
            { "name": "Lost", "components": [ { "type": "SfHolder", "fields": { "Note": { "asset": "notes/missing" } } } ] },
            { "prefab": "prefabs/bot", "name": "Bot 2", "overrides": { "SfHolder": { "Coins": 9 } } } ] }
        """);
        var world = fx.Start();
        // Counts loader calls. The increment is atomic because loaders registered as parallel may
        // run on several threads at once. The scene names slow, quick and missing, so 3 is
        // expected although two bots share the slow one.
        int made = 0;
        // Takes the place of the SfNote loader that Start registered, so it has to come after
        // Start and before the load. That is why this test does not use Load.
        world.Assets.RegisterLoader<SfNote>(path =>
        {
            Interlocked.Increment(ref made);
            if (path == "notes/slow") Thread.Sleep(50); // still being made when the builder reaches the bots
            return path == "notes/missing" ? null : new SfNote(path);
        }, parallel: true);
        world.SceneManager.LoadImmediately(0);

        var bot1 = world.Find("Bot 1")!.GetComponent<SfHolder>()!;
        var bot2 = world.Find("Bot 2")!.GetComponent<SfHolder>()!;
        Assert.Equal("notes/slow", bot1.Note!.Path);
        // Both bots get the very same note, not two equal ones. Bot 2's override of Coins must
        // also hold, whether or not the note was ready when the fields were set.
        Assert.Same(bot1.Note, bot2.Note);
        Assert.Equal(9, bot2.Coins);
        Assert.Equal(("notes/quick", 3), (world.Find("Quick")!.GetComponent<SfHolder>()!.Note!.Path, world.Find("Quick")!.GetComponent<SfHolder>()!.Coins));
        Assert.Null(world.Find("Lost")!.GetComponent<SfHolder>()!.Note);
        Assert.Equal(["Asset SfNote \"notes/missing\" was not found", // the library's and the file's, as when loaded one by one
            "scenes/a.json: $.objects[2].components[0].fields.Note: asset \"notes/missing\" (SfNote) was not found"], fx.Errors());
        Assert.Equal(3, made); // each asset once, however many fields name it
    }

    [Fact]
    public void A_prefab_asset_is_a_template_outside_the_scene_that_Instantiate_copies()
    {
        using var fx = new SceneFixture();
        fx.Write("prefabs/shot", """{ "objects": [ { "name": "shot", "components": [ { "type": "SfTarget", "fields": { "Value": 3 } } ] } ] }""");
        var world = fx.Load("""{ "objects": [ { "name": "Gun", "components": [ { "type": "SfHolder", "fields": { "Template": { "asset": "prefabs/shot" } } } ] } ] }""");
        Assert.Empty(fx.Errors());
        // A GameObject field takes a prefab through "asset", where "ref" would look for an object
        // in the scene.
        var template = world.Find("Gun")!.GetComponent<SfHolder>()!.Template!;
        // The template is reachable through the field but not through Find, and its Awake has not
        // run, so Woken is 0.
        Assert.Null(world.Find("shot"));
        Assert.Equal(0, template.GetComponent<SfTarget>()!.Woken);

        // The copy joins the world and wakes within Instantiate, with no Step needed. Woken goes
        // from the template's 0 to 1, and Value keeps the 3 from the prefab file.
        var copy = EngineObject.Instantiate(template);
        Assert.Same(copy, world.Find("shot"));
        Assert.Equal((1, 3f), (copy.GetComponent<SfTarget>()!.Woken, copy.GetComponent<SfTarget>()!.Value));
    }

    /// <summary>
    /// Each row is one bad entry and a part of the message it must cause. Some are near misses: "1"
    /// is refused for an enum although it is a number in text, and ReadOnly counts as unknown
    /// because it cannot be set. A float ends near 3.4e38, so 3.5e38 and 1e39 are out of range, and
    /// 1e999 is too large even for a double. Paths go as deep as the list item, as in Numbers[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "coin": 20 } } ] }""", "$.objects[0].components[0].fields.coin: unknown field")]
    [InlineData("""{ "name": "X", "components": [ { "type": "NoSuchThing" } ] }""", "$.objects[0].components[0].type: unknown component type \"NoSuchThing\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Mood": "Sleepy" } } ] }""", "$.objects[0].components[0].fields.Mood: unknown SfMood value \"Sleepy\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Mood": "1" } } ] }""", "$.objects[0].components[0].fields.Mood: unknown SfMood value \"1\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Other": { "ref": "Nowhere/Thing" } } } ] }""", "$.objects[0].components[0].fields.Other: no object at path \"Nowhere/Thing\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Target": { "ref": "Kept" } } } ] }""", "$.objects[0].components[0].fields.Target: object \"Kept\" has no SfTarget")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Coins": "many" } } ] }""", "$.objects[0].components[0].fields.Coins: expected a number (Int32)")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Coins": 2.5 } } ] }""", "$.objects[0].components[0].fields.Coins: 2.5 does not fit a Int32")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "ReadOnly": 1 } } ] }""", "$.objects[0].components[0].fields.ReadOnly: unknown field")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Numbers": [1, "two"] } } ] }""", "$.objects[0].components[0].fields.Numbers[1]: expected a number")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Note": { "asset": "notes/missing" } } } ] }""", "$.objects[0].components[0].fields.Note: asset \"notes/missing\" (SfNote) was not found")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Clicked": [ { "target": "Kept", "component": "SfHolder", "method": "Nope" } ] } } ] }""", "$.objects[0].components[0].fields.Clicked[0].method: SfHolder has no public method Nope without arguments")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Clicked": [ { "target": "Ghost", "component": "SfHolder", "method": "Update" } ] } } ] }""", "no public method Update")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfTwin" } ] }""", "$.objects[0].components[0].type: component type \"SfTwin\" is ambiguous")]
    [InlineData("""{ "name": "X", "tag": "Boss" }""", "$.objects[0].tag: unknown tag \"Boss\"")]
    [InlineData("""{ "name": "X", "layer": "Lava" }""", "$.objects[0].layer: unknown layer \"Lava\"")]
    [InlineData("""{ "name": "X", "layer": 40 }""", "$.objects[0].layer: expected a layer number from 0 to 31")]
    [InlineData("""{ "name": "X", "parent": "Nowhere" }""", "$.objects[0].parent: no object at path \"Nowhere\"")]
    [InlineData("""{ "name": "X", "positon": [1, 2, 3] }""", "$.objects[0].positon: unknown key")]
    [InlineData("""{ "name": "X", "position": [1, 2] }""", "$.objects[0].position: expected [x, y, z]")]
    [InlineData("""{ "prefab": "prefabs/none", "name": "X" }""", "$.objects[0].prefab: no prefab file prefabs/none.json")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Transform" } ] }""", "$.objects[0].components[0].type: every object has its Transform")]
    [InlineData("""{ "name": "X", "position": [1, 1e39, 3] }""", "$.objects[0].position: 1e39 is out of range for a float")]
    [InlineData("""{ "name": "X", "scale": -1e39 }""", "$.objects[0].scale: -1e39 is out of range for a float")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Speed": 1e39 } } ] }""", "$.objects[0].components[0].fields.Speed: 1e39 does not fit a Single")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Precise": 1e999 } } ] }""", "$.objects[0].components[0].fields.Precise: 1e999 does not fit a Double")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Offset": [0, 3.5e38, 0] } } ] }""", "$.objects[0].components[0].fields.Offset: 3.5e38 is out of range for a float")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Curve": [[0, 0], [1, 1e40]] } } ] }""", "$.objects[0].components[0].fields.Curve[1]: 1e40 is out of range for a float")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Curve": [{ "time": 1e39, "value": 0 }] } } ] }""", "$.objects[0].components[0].fields.Curve[0]: time: 1e39 is out of range for a float")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfHolder", "fields": { "Note": { "asset": "../../outside" } } } ] }""", "$.objects[0].components[0].fields.Note: asset \"../../outside\" (SfNote) was not found")]
    public void A_bad_entry_is_an_error_naming_the_file_and_JSON_path_and_the_rest_still_loads(string bad, string expected)
    {
        using var fx = new SceneFixture();
        // The bad entry always comes first, which keeps its path at $.objects[0] and puts Kept
        // after it to prove that loading went on. With two dollar signs only doubled braces insert
        // a value, so the single ones stay JSON.
        var world = fx.Load($$"""{ "objects": [ {{bad}}, { "name": "Kept", "components": [ { "type": "SfHolder", "fields": { "Coins": 3 } } ] } ] }""");
        var errors = fx.Errors();
        Assert.Contains(errors, e => e.StartsWith("scenes/a.json: ") && e.Contains(expected));
        Assert.Equal(3, world.Find("Kept")!.GetComponent<SfHolder>()!.Coins);
        // A frame must also run without throwing, whatever was left of the bad object.
        world.Step(1f / 60);
    }

    [Fact]
    public void A_file_that_is_not_JSON_fails_its_load_with_the_place_and_the_game_goes_on()
    {
        using var fx = new SceneFixture();
        var world = fx.Load("""{ "objects": [ { "name": "X", } """);
        Assert.Contains(fx.Errors(), e => e.Contains("scenes/a.json: not valid JSON (line 1"));
        world.Step(1f / 60);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_reads_as_without_one()
    {
        using var fx = new SceneFixture();
        // Written directly because the fixture's Write saves without a byte order mark, while
        // UTF8Encoding(true) puts one in front. The accented name also shows that the text is
        // still decoded as UTF-8. Calling Load afterwards would overwrite this file, so the scene
        // is loaded by hand.
        File.WriteAllText(Path.Combine(fx.Root, "scenes/a.json"), """{ "objects": [ { "name": "Café" } ] }""", new System.Text.UTF8Encoding(true));
        var world = fx.Start();
        world.SceneManager.LoadImmediately(0);
        Assert.Empty(fx.Errors());
        Assert.NotNull(world.Find("Café"));
    }

    [Fact]
    public void A_prefab_that_contains_itself_is_an_error_not_a_hang()
    {
        using var fx = new SceneFixture();
        // The prefab lists itself as its own child. The outer instance is still built and can be
        // found, and only the nested use is refused with an error.
        fx.Write("prefabs/loop", """{ "objects": [ { "name": "loop", "children": [ { "prefab": "prefabs/loop" } ] } ] }""");
        var world = fx.Load("""{ "objects": [ { "prefab": "prefabs/loop" } ] }""");
        Assert.Contains(fx.Errors(), e => e.Contains("prefab \"prefabs/loop\" contains itself"));
        Assert.NotNull(world.Find("loop"));
    }

    [Fact]
    public void A_content_path_cannot_leave_the_content_folder()
    {
        using var fx = new SceneFixture();
        // The prefab path climbs out of the content folder and is refused, yet the entry still
        // leaves an object named X, so other entries could refer to it.
        var world = fx.Load("""{ "objects": [ { "prefab": "../../etc/passwd", "name": "X" } ] }""");
        Assert.Contains(fx.Errors(), e => e.Contains("$.objects[0].prefab") && e.Contains("inside the content folder"));
        Assert.NotNull(world.Find("X"));
    }
}
