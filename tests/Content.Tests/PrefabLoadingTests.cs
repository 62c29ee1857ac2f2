/*
 * Loads prefabs and the showroom scene through a world with the content folder, steps some frames
 * and inspects the objects that result. The broad theory runs over the prefabs whose JSON names
 * only registered component types, which a scan of the text decides while the rows are being
 * collected. The other tests look closer at the guns, at the humanoid with its wardrobe and
 * holders, and at the showroom's clips, sounds and particles. All but the gun test also require
 * that nothing above information level was logged.
 */
namespace Zonefall.Content.Tests;

public class PrefabLoadingTests
{
    // Prefabs of the game itself (bots) carry game components; the program's tests load those with the game.
    public static TheoryData<string> Prefabs()
    {
        var data = new TheoryData<string>();
        foreach (var p in ContentFixture.PathsUnder("prefabs"))
            if (UsesEngineTypesOnly(p)) data.Add(p);
        return data;
    }

    /// <summary>
    /// Filled once and shared, since Prefabs consults it for each file.
    /// </summary>
    private static readonly ComponentTypes Known = KnownTypes();

    private static ComponentTypes KnownTypes()
    {
        var types = new ComponentTypes();
        // A component from an assembly that is not registered here stays unknown, and its prefab
        // drops out of the rows.
        types.RegisterAssemblyOf<RigPiece>();
        return types;
    }

    /// <summary>
    /// Searches the text by pattern and does not parse it, so any "type" key with a plain
    /// identifier as its value is looked up, wherever it stands. One unknown name leaves the prefab
    /// out; a file with no match at all is kept.
    /// </summary>
    private static bool UsesEngineTypesOnly(string path)
    {
        var root = ContentRoot.Find()!;
        string text = File.ReadAllText(Path.Combine(root, path + ".json"));
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "\"type\"\\s*:\\s*\"([A-Za-z_][A-Za-z0-9_]*)\""))
            if (Known.Find(m.Groups[1].Value, out _) is null) return false;
        return true;
    }

    [Theory, MemberData(nameof(Prefabs))]
    public void Every_prefab_loads_and_runs_a_few_frames_without_complaint(string path)
    {
        using var f = new ContentFixture();
        var template = f.World.Assets.Load<GameObject>(path);
        Assert.NotNull(template);
        var made = EngineObject.Instantiate(template!);
        f.Step(3);
        Assert.Empty(f.Complaints());
        // Inactive children count too, so a prefab whose parts start hidden still passes. Either
        // an engine mesh or a rig piece with a model is enough.
        bool draws = made.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Any(r => r.Mesh is not null)
                     || made.GetComponentsInChildren<RigPiece>(includeInactive: true).Any(p => p.Model is not null);
        Assert.True(draws, $"{path} draws nothing");
    }

    [Theory]
    [InlineData("pistol"), InlineData("rifle"), InlineData("shotgun"), InlineData("sniper")]
    public void Each_gun_carries_its_flash_at_the_end_of_the_barrel_inside_a_box_that_holds_it(string gun)
    {
        using var f = new ContentFixture();
        var g = EngineObject.Instantiate(f.World.Assets.Load<GameObject>("prefabs/guns/" + gun)!);
        f.Step();
        var muzzle = g.Transform.Find("muzzle");
        Assert.NotNull(muzzle);
        Assert.NotNull(muzzle!.GetComponent<ParticleEmitter>());
        var mesh = g.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // The flash may sit from 3 cm behind the mesh's furthest point along Z to 1 cm in front of
        // it.
        Assert.InRange(muzzle.LocalPosition.Z, mesh.Max.Z - 0.03f, mesh.Max.Z + 0.01f);
        Assert.True(Vector3.Distance(muzzle.LocalPosition, GunModels.Muzzle(gun)!.Value) < 1e-4f);

        var box = g.GetComponent<BoxCollider>()!;
        // The box is grown by a centimetre on each side, so a mesh may stick out by that much.
        // Checking its two extreme corners is enough, as both volumes are aligned to the axes.
        var held = Bounds.FromMinMax(box.Center - box.Size / 2 - new Vector3(0.01f), box.Center + box.Size / 2 + new Vector3(0.01f));
        Assert.True(held.Contains(mesh.Min) && held.Contains(mesh.Max), $"{gun}'s box {box.Center} {box.Size} does not hold its mesh {mesh.Min}..{mesh.Max}");

        foreach (var grip in new[] { "rf", "lf", "rfElbow" }) Assert.True(g.Transform.Find(grip) is not null, $"{gun} has no {grip}");

        // the flash goes off along the barrel
        muzzle.GetComponent<ParticleEmitter>()!.Emit(10);
        f.Step();
        // The gun was not turned after it was made, so forward along the barrel is plus Z.
        Assert.All(muzzle.GetComponent<ParticleEmitter>()!.Particles.ToArray(), p => Assert.True(p.Velocity.Z > 0));
    }

    [Fact]
    public void The_humanoid_has_the_bare_parts_and_the_wardrobe_lists_in_order_and_its_animator_finds_every_bone()
    {
        using var f = new ContentFixture();
        var h = EngineObject.Instantiate(f.World.Assets.Load<GameObject>("prefabs/humanoid")!);
        f.Step();
        // Comparing with true lets a missing part fail with the same message as a hidden one,
        // where a null would otherwise throw.
        foreach (var bare in new[] { "M_Head", "M_Body", "M_Lags", "M_Foot" }) Assert.True(h.Transform.Find("Body/" + bare)?.GameObject.ActiveSelf == true, $"Body/{bare} is missing or hidden");
        (string List, string[] Names)[] lists =
        [
            ("Heads", Enumerable.Range(1, 9).Select(i => $"Head {i}").ToArray()),
            ("Jackets", Enumerable.Range(1, 6).Select(i => $"Jacket {i}").ToArray()),
            ("Pants", Enumerable.Range(1, 6).Select(i => $"Pants {i}").ToArray()),
            ("Shoes", Enumerable.Range(1, 6).Select(i => $"Shoes {i}").ToArray()),
            ("HatsHelmet", [.. Enumerable.Range(1, 3).Select(i => $"Helmet {i}"), .. Enumerable.Range(1, 6).Select(i => $"Hair {i}")]),
            ("Bags", Enumerable.Range(1, 3).Select(i => $"Bag {i}").ToArray()),
        ];
        foreach (var (list, names) in lists)
        {
            var holder = h.Transform.Find("Outfit/" + list)!;
            // The order of the children counts, not just their names: in HatsHelmet the helmets
            // take places 0 to 2 and the hairs 3 to 8.
            Assert.Equal(names, Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).Name));
            // The whole wardrobe starts hidden, so a fresh humanoid shows only its bare parts.
            Assert.All(names, n => Assert.False(holder.Find(n)!.GameObject.ActiveSelf));
        }
        // The holders hang from bones, so what is put in them moves with the body. Their names are
        // matched exactly as spelled here.
        Assert.Equal("RightHand", h.Transform.FindDeep("GunHolder")!.Parent!.Name);
        Assert.Equal("Chest", h.Transform.FindDeep("RfileHolder")!.Parent!.Name);
        Assert.Equal("Hips", h.Transform.FindDeep("PistolHolder")!.Parent!.Name);
        var animator = h.GetComponent<Animator>()!;
        for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++)
            Assert.Equal(b.ToString(), animator.GetBoneTransform(b)?.Name);
        Assert.Empty(f.Complaints());
    }

    [Fact]
    public void The_showroom_is_listed_at_a_free_place_and_runs_through_its_clips_and_sounds_without_complaint()
    {
        using var f = new ContentFixture();
        var source = (SceneFileSource)f.World.SceneManager.Source!;
        // Range takes a start and a count, so this looks at places 2 to 7, and Single demands the
        // showroom at exactly one of them.
        int at = Enumerable.Range(2, 6).Single(i => source.PathOf(i) == "scenes/showroom");
        Assert.NotNull(f.World.SceneManager.LoadImmediately(at));
        f.Step(60 * 6);
        Assert.Empty(f.Complaints());

        var cyclers = Enumerable.Range(1, 7).Select(i => f.World.Find($"Figure {i}")!.GetComponent<ClipCycler>()!).ToList();
        Assert.Contains(cyclers, c => c.EventsHeard > 0);
        // All seven figures must be in different states at this moment, so two cyclers showing the
        // same state fail.
        Assert.Equal(cyclers.Count, cyclers.Select(c => c.CurrentState).Distinct().Count());
        Assert.True(EngineObject.FindObjectOfType<SoundCycler>()!.Played >= 3);
        Assert.Contains(f.World.Audio.Recorder!, e => e.Clip == "music_menu" && e.Loop);
        Assert.Contains(f.World.Audio.Recorder!, e => e.Clip.StartsWith("gun_", StringComparison.Ordinal));
        // Asks for particles still alive on the last frame; ones that have already died do not
        // help.
        Assert.Contains(f.World.Rendering.Emitters, e => e.ParticleCount > 0);
        Assert.NotNull(f.World.Rendering.MainCamera);
    }
}
