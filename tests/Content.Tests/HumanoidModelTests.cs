/*
 * Checks that three descriptions of the humanoid agree: the skeleton built for the animator, the
 * bone rows of the toolkit manifest and the meshes of the model catalogue. The skeleton tests
 * build a rig in a world without content and find bones by name, while the model tests ask the
 * catalogue directly and need no world. The outfit tests then check that pieces look different,
 * leave no gap where they replace a bare part, and are null for unknown names. Bones are walked as
 * one unbroken enum range from Hips up to, but not including, LastBone.
 */
namespace Zonefall.Content.Tests;

public class HumanoidModelTests
{
    /// <summary>
    /// Both lists are spread into expected values that get sorted before comparing, so their order
    /// here does not matter.
    /// </summary>
    private static readonly HumanBodyBones[] Arms = [HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm];
    private static readonly HumanBodyBones[] Legs = [HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg];

    [Fact]
    public void The_bone_places_the_models_are_cut_to_match_the_skeleton_the_animator_drives()
    {
        using var f = new ContentFixture(withContent: false);
        var root = new GameObject("Rig");
        HumanoidSkeleton.Build(root.Transform);
        for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++)
        {
            var bone = root.Transform.FindDeep(b.ToString());
            Assert.NotNull(bone);
            // The rig's root stays at the origin, so world positions can be held against the rest
            // positions directly.
            Assert.True(Vector3.Distance(bone!.Position, RigFrame.RestPosition(b)) < 1e-4f, $"{b} stands at {bone.Position}, the models expect {RigFrame.RestPosition(b)}");
        }
    }

    public static TheoryData<HumanBodyBones> ManifestBones()
    {
        var rows = new TheoryData<HumanBodyBones>();
        foreach (var b in ToolkitManifest.Bones) rows.Add(b.Id);
        return rows;
    }

    // the generators write the prefab rigs from the same rows, so a parent that differs here would hang their bones elsewhere
    [Theory]
    [MemberData(nameof(ManifestBones))]
    public void Each_bone_of_the_manifest_hangs_from_the_parent_the_skeleton_gives_it(HumanBodyBones bone)
    {
        // Single also fails when the manifest lists the bone twice.
        var row = ToolkitManifest.Bones.Single(b => b.Id == bone);
        using var f = new ContentFixture(withContent: false);
        var root = new GameObject("Rig");
        HumanoidSkeleton.Build(root.Transform);
        var made = root.Transform.FindDeep(bone.ToString())!;
        // A row without a parent is expected right under the Rig object.
        Assert.Equal(row.Parent?.ToString() ?? "Rig", made.Parent!.Name);
        // Compared in the parent's space, so a wrong offset shows at its own bone and not at all
        // the bones below it as well.
        Assert.True(Vector3.Distance(made.LocalPosition, row.Offset) < 1e-5f, $"{bone} sits at {made.LocalPosition}, the manifest says {row.Offset}");
    }

    [Fact]
    public void The_manifest_lists_every_bone_once_with_its_parent_ahead_of_it()
    {
        var seen = new List<HumanBodyBones>();
        foreach (var b in ToolkitManifest.Bones)
        {
            Assert.DoesNotContain(b.Id, seen);
            // The list holds only the rows already passed, so a parent that comes later in the
            // manifest fails here.
            if (b.Parent is { } p) Assert.Contains(p, seen);
            seen.Add(b.Id);
        }
        // With duplicates ruled out above, a full count leaves no room for a missing bone.
        Assert.Equal((int)HumanBodyBones.LastBone, seen.Count);
    }

    [Fact]
    public void The_whole_humanoid_has_a_part_on_every_body_bone_and_stands_about_one_metre_eighty()
    {
        var body = ModelCatalog.Rig("models/humanoid")!;
        HumanBodyBones[] expected = [HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Head,
            .. Arms, HumanBodyBones.LeftHand, HumanBodyBones.RightHand, .. Legs, HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot];
        // Only the expected side is sorted, so the model has to store its parts in bone order, one
        // for each bone.
        Assert.Equal(expected.OrderBy(b => b), body.Parts.Select(p => p.Bone));
        var pose = body.RestPose().Bounds;
        Assert.InRange(pose.Min.Y, -0.02f, 0.02f);
        Assert.InRange(pose.Max.Y, 1.75f, 1.95f);
    }

    /// <summary>
    /// The five pieces share out the sixteen bones of the whole body without overlap: 1, 6, 5, 2
    /// and 2.
    /// </summary>
    public static TheoryData<string, HumanBodyBones[]> BareParts => new()
    {
        { "head", [HumanBodyBones.Head] },
        { "upper_body", [HumanBodyBones.Spine, HumanBodyBones.Chest, .. Arms] },
        { "legs", [HumanBodyBones.Hips, .. Legs] },
        { "feet", [HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot] },
        { "hands", [HumanBodyBones.LeftHand, HumanBodyBones.RightHand] },
    };

    [Theory, MemberData(nameof(BareParts))]
    public void Each_bare_part_covers_its_own_bones(string piece, HumanBodyBones[] bones)
    {
        var model = ModelCatalog.Rig("models/humanoid/" + piece)!;
        Assert.Equal(bones.OrderBy(b => b), model.Parts.Select(p => p.Bone));
    }

    [Theory]
    [InlineData("head", 9), InlineData("jacket", 6), InlineData("pants", 6), InlineData("shoes", 6), InlineData("helmet", 3), InlineData("hair", 6), InlineData("bag", 3)]
    public void Every_category_holds_its_pieces_and_no_two_look_alike(string category, int atLeast)
    {
        // Pieces are numbered from 1, and atLeast is a floor: a category with more pieces still
        // passes, but the extra ones are not looked at.
        var pieces = Enumerable.Range(1, atLeast).Select(i => ModelCatalog.Rig($"models/outfit/{category}_{i}")).ToList();
        Assert.All(pieces, p => Assert.NotNull(p));
        Assert.All(pieces, p => Assert.NotEmpty(p!.Parts));
        var looks = pieces.Select(p => Signature(p!)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    // worn over a hidden bare part, a piece must draw every bone that part drew, or skin goes missing
    [Theory]
    [InlineData("jacket", "upper_body", 6), InlineData("pants", "legs", 6), InlineData("shoes", "feet", 6)]
    public void Pieces_that_replace_a_bare_part_cover_all_of_its_bones(string category, string bare, int count)
    {
        var bones = ModelCatalog.Rig("models/humanoid/" + bare)!.Parts.Select(p => p.Bone).ToList();
        for (int i = 1; i <= count; i++)
        {
            var piece = ModelCatalog.Rig($"models/outfit/{category}_{i}")!;
            // A piece may cover more bones than the part it replaces, but not fewer.
            Assert.All(bones, b => Assert.True(piece.Covers(b), $"{category}_{i} leaves {b} bare"));
        }
    }

    /// <summary>
    /// The names probe the edges: 0 and 7 lie just outside the six jackets, x is no number, one
    /// name is empty and the others are unknown kinds. Both lookups must answer null and not throw.
    /// </summary>
    [Theory]
    [InlineData("models/outfit/jacket_0"), InlineData("models/outfit/jacket_7"), InlineData("models/outfit/hat_1"), InlineData("models/outfit/jacket_x"),
     InlineData("models/outfit/"), InlineData("models/humanoid/tail"), InlineData("models/guns/bazooka"), InlineData("models/props/castle")]
    public void Names_outside_the_catalogue_build_nothing(string path)
    {
        Assert.Null(ModelCatalog.Rig(path));
        Assert.Null(ModelCatalog.Mesh(path));
    }

    [Theory]
    [InlineData("helmet_1"), InlineData("bag_3"), InlineData("shoes_2")]
    public void Outfit_meshes_for_the_ground_stand_on_the_origin(string name)
    {
        // The lowest point is at zero and the middle is over the origin, so an object placed at a
        // point on the ground rests on it.
        var b = ModelCatalog.Mesh("models/outfit/" + name)!.Bounds;
        Assert.InRange(b.Min.Y, -1e-4f, 1e-4f);
        Assert.InRange(b.Center.X, -1e-3f, 1e-3f);
        Assert.InRange(b.Center.Z, -1e-3f, 1e-3f);
    }

    /// <summary>
    /// Makes a text key from each part's bone, vertex count and distinct colours, sorted so that
    /// their order in the mesh does not count. Positions are not in the key, so pieces that differ
    /// in shape alone, with equal counts and colours, are taken as alike. Each mesh must have
    /// vertex colours.
    /// </summary>
    private static string Signature(RigModel m)
    {
        var parts = m.Parts.Select(p => $"{p.Bone}:{p.Mesh.VertexCount}:{string.Join(",", p.Mesh.Colors!.Distinct().OrderBy(c => c.R).ThenBy(c => c.G).ThenBy(c => c.B))}");
        return string.Join("|", parts);
    }
}
