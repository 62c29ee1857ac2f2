/*
 * Checks how SavePlayerData moves settings and progress between its fields and the preference
 * store. Adding the component runs a creation step that writes first-run settings unless the
 * InitValues marker is set; load then fills the fields, and four save methods write separate
 * groups of keys. Tests about what is committed create the world on a temporary directory, let it
 * close, and read the directory again through Reopen. The others look at the live world's
 * preferences.
 */
using Zonefall.Game.Profile;

namespace Zonefall.Game.Tests.Profile;

public sealed class SavePlayerDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zf-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Call this after the world's using block has ended, so that its writes are on disk. The store
    /// is disposed before it is returned, and callers just read the values it loaded.
    /// </summary>
    private PreferenceStore Reopen()
    {
        using var store = PreferenceStore.Open(_dir, new EngineLog { ToConsole = false });
        return store;
    }

    /// <summary>
    /// The creation step has already run when this returns, so the preferences a test needs must be
    /// set beforehand. The object is given no world, so one must have been created first.
    /// </summary>
    private static SavePlayerData NewRecord() => new GameObject("PlayerData").AddComponent<SavePlayerData>();

    [Fact]
    public void A_fresh_install_commits_the_first_run_settings_and_nothing_else()
    {
        using (var world = GameWorld.Create(_dir))
        {
            var record = NewRecord();
            // Startup holds what the marker was when the record was created: 0 here, although the
            // marker on disk is 1 afterwards.
            Assert.Equal(0, record.Startup);
            Assert.Equal(2, record.GraphicsQuility);
            Assert.Equal(1, record.ColorGrading);
        }

        var disk = Reopen();
        Assert.Equal(1, disk.GetInt("InitValues"));
        Assert.Equal(2, disk.GetInt("GQ"));
        Assert.Equal(1, disk.GetInt("CG"));
        Assert.Equal(0.6f, disk.GetFloat("CamSX"));
        Assert.Equal(0.6f, disk.GetFloat("CamSY"));
        Assert.Equal(0.5f, disk.GetFloat("AimSX"));
        Assert.Equal(0.5f, disk.GetFloat("AimSY"));
        Assert.Equal(1f, disk.GetFloat("SFX"));
        Assert.Equal(1f, disk.GetFloat("MUSIC"));
        // These keys must be absent, not zero: the first run leaves looks and progress unwritten.
        foreach (var key in new[] { "Head", "Jacket", "Shoes", "Pant", "hat", "Coin", "Rank" }) Assert.False(disk.HasKey(key), key);
    }

    [Fact]
    public void A_later_run_writes_nothing_even_when_every_setting_was_changed()
    {
        using var world = GameWorld.Create();
        world.Prefs.SetInt("InitValues", 1);
        world.Prefs.SetInt("GQ", 0);
        world.Prefs.SetFloat("SFX", 0.25f);

        var record = NewRecord();

        Assert.Equal(1, record.Startup);
        Assert.Equal(0, record.GraphicsQuility);
        // The store holds 0.25, but load has not been called, so the field still has its initial
        // 0.
        Assert.Equal(0f, record.SFX);
        Assert.Equal(0, world.Prefs.GetInt("GQ"));
        Assert.Equal(0.25f, world.Prefs.GetFloat("SFX"));
    }

    [Fact]
    public void Load_reads_every_key_into_its_field_and_keeps_a_stored_zero()
    {
        using var world = GameWorld.Create();
        var p = world.Prefs;
        p.SetInt("InitValues", 1);
        p.SetInt("Head", 2); p.SetInt("Jacket", 3); p.SetInt("Shoes", 4); p.SetInt("Pant", 5); p.SetInt("hat", 6);
        p.SetInt("Coin", 70); p.SetInt("Rank", 8); p.SetInt("GQ", 1); p.SetInt("CG", 0);
        // A stored 0 is a real setting, sound off. Treating it as missing would turn it into the
        // first-run volume of 1.
        p.SetFloat("SFX", 0f); p.SetFloat("MUSIC", 0.3f);
        p.SetFloat("CamSX", 0.1f); p.SetFloat("CamSY", 0.2f); p.SetFloat("AimSX", 0.7f); p.SetFloat("AimSY", 0.9f);
        p.SetInt("InvertLook", 1);
        p.SetInt("BotDifficulty", 1);
        var record = NewRecord();
        Assert.False(record.isLoaded());

        record.load();
        // A repeated load must leave the same values in the fields.
        record.load();

        Assert.True(record.isLoaded());
        Assert.Equal((1, 2, 3, 4, 5, 6, 70, 8), (record.Startup, record.head, record.jacket, record.shoes, record.pant, record.hat, record.coin, record.rank));
        Assert.Equal((1, 0), (record.GraphicsQuility, record.ColorGrading));
        Assert.Equal((0f, 0.3f, 0.1f, 0.2f, 0.7f, 0.9f), (record.SFX, record.MUSIC, record.CamSX, record.CamSY, record.AimSX, record.AimSY));
        Assert.Equal((1, 1), (record.InvertLook, record.BotDifficulty));
    }

    /// <summary>
    /// The operation names are matched by the switch in the test below. The order of the keys is
    /// free, because both lists are sorted before they are compared.
    /// </summary>
    public static TheoryData<string, string[]> SaveGroups => new()
    {
        { "save", ["Head", "Jacket", "Shoes", "Pant", "hat"] },
        { "SaveCoin", ["Coin"] },
        { "SaveRank", ["Rank"] },
        { "SaveSetting", ["GQ", "SFX", "MUSIC", "CamSX", "CamSY", "AimSX", "AimSY", "CG", "InvertLook", "BotDifficulty", "MinimapRotate",
                          "FieldOfView", "Borderless", "VSync", "RenderScale", "FrameCap", "ShowFps"] },
    };

    [Theory]
    [MemberData(nameof(SaveGroups))]
    public void Each_save_commits_exactly_its_own_keys(string operation, string[] keys)
    {
        using (var world = GameWorld.Create(_dir))
        {
            // With the marker set, the creation step writes nothing. Otherwise the first-run
            // settings would appear among the keys and hide what the save itself wrote.
            world.Prefs.SetInt("InitValues", 1);
            // These nine values all differ, so a field written under a neighbour's key is caught
            // by the value check.
            var r = NewRecord();
            (r.head, r.jacket, r.shoes, r.pant, r.hat, r.coin, r.rank, r.GraphicsQuility, r.ColorGrading) = (1, 2, 3, 4, 5, 6, 7, 8, 9);
            (r.SFX, r.MUSIC, r.CamSX, r.CamSY, r.AimSX, r.AimSY) = (0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f);
            r.InvertLook = 1;
            r.BotDifficulty = -1;
            r.MinimapRotate = 1;
            (r.FieldOfView, r.Borderless, r.VSync, r.RenderScale, r.FrameCap, r.ShowFps) = (75f, 1, 1, 80, 2, 1);
            switch (operation)
            {
                case "save": r.save(); break;
                case "SaveCoin": r.SaveCoin(); break;
                case "SaveRank": r.SaveRank(); break;
                case "SaveSetting": r.SaveSetting(); break;
            }
        }

        var disk = Reopen();
        // Equality works both ways: a key missing from the group fails, and so does a key that
        // belongs to another group. The marker is added because the test stored it itself.
        Assert.Equal(keys.Append("InitValues").Order(), disk.Keys.Order());
        var expected = new Dictionary<string, float>
        {
            ["Head"] = 1, ["Jacket"] = 2, ["Shoes"] = 3, ["Pant"] = 4, ["hat"] = 5, ["Coin"] = 6, ["Rank"] = 7, ["GQ"] = 8, ["CG"] = 9,
            ["SFX"] = 0.1f, ["MUSIC"] = 0.2f, ["CamSX"] = 0.3f, ["CamSY"] = 0.4f, ["AimSX"] = 0.5f, ["AimSY"] = 0.6f, ["InvertLook"] = 1,
            ["BotDifficulty"] = -1, ["MinimapRotate"] = 1,
            ["FieldOfView"] = 75, ["Borderless"] = 1, ["VSync"] = 1, ["RenderScale"] = 80, ["FrameCap"] = 2, ["ShowFps"] = 1,
        };
        // Reads whole-number settings through GetFloat too, since an int converts exactly; this
        // lets one table hold both kinds.
        foreach (var key in keys) Assert.Equal(expected[key], disk.GetFloat(key));
    }

    /// <summary>
    /// Gives int and float fields one common type for comparison. It covers the keys used in the
    /// table below; any other key throws, so a new row may need a new arm here.
    /// </summary>
    private static float Field(SavePlayerData r, string key) => key switch
    {
        "Head" => r.head, "Jacket" => r.jacket, "Shoes" => r.shoes, "Pant" => r.pant, "hat" => r.hat,
        "Coin" => r.coin, "Rank" => r.rank, "GQ" => r.GraphicsQuility, "CG" => r.ColorGrading,
        "SFX" => r.SFX, "MUSIC" => r.MUSIC, "CamSX" => r.CamSX, "CamSY" => r.CamSY, "AimSX" => r.AimSX, "AimSY" => r.AimSY,
        "BotDifficulty" => r.BotDifficulty, "MinimapRotate" => r.MinimapRotate,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// Finite values go to the nearest bound: a sensitivity of -1 becomes 0 and 1e30 becomes 15.
    /// NaN and infinity fall back to 0.6, the first-run value. A GQ stored as 2.5 counts as absent
    /// and loads as 0, not as the first-run 2, because the marker is already set.
    /// </summary>
    public static TheoryData<string, string, float, float, bool> HostileValues => new()
    {
        // key, stored as ("int" | "float"), stored value, what loads and what a save writes back, warned
        { "CamSX", "float", float.NaN, 0.6f, true },
        { "CamSY", "float", float.PositiveInfinity, 0.6f, true },
        { "AimSX", "float", -1f, 0f, true },
        { "AimSY", "float", 1e30f, 15f, true },
        { "SFX", "float", 1.5f, 1f, true },
        { "MUSIC", "float", -0.2f, 0f, true },
        { "GQ", "int", 7, 3, true },
        { "GQ", "int", -1, 0, true },
        { "CG", "int", 2, 1, true },
        { "Rank", "int", -3, 0, true },
        { "Rank", "int", int.MaxValue, 999_999, true },
        { "Coin", "int", -50, 0, true },
        { "Head", "int", -2, 0, true },
        { "GQ", "float", 2.5f, 0, true },   // the other type, not exact: absent
        { "SFX", "int", 1, 1f, false },      // the other type, exact: converted
        { "CamSX", "float", 0f, 0f, false }, // sane values pass untouched
        { "Rank", "int", 12, 12, false },
        { "BotDifficulty", "int", 5, 1, true },
        { "BotDifficulty", "int", -9, -1, true },
        { "MinimapRotate", "int", 3, 1, true },
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_stored_value_that_makes_no_sense_loads_and_saves_as_the_nearest_sane_one_with_one_warning_naming_its_key(
        string key, string storedAs, float stored, float sane, bool warned)
    {
        using (var world = GameWorld.Create(_dir))
        {
            world.Prefs.SetInt("InitValues", 1);
            // As a float, int.MaxValue rounds up to 2147483648, one more than an int can hold.
            // Clamping as a double brings it back to 2147483647 before the cast.
            if (storedAs == "int") world.Prefs.SetInt(key, (int)Math.Clamp((double)stored, int.MinValue, int.MaxValue));
            else world.Prefs.SetFloat(key, stored);
            var record = NewRecord();

            record.load();
            // The second load checks that the warning is not repeated: the count below must still
            // be one.
            record.load();

            Assert.Equal(sane, Field(record, key));
            var warnings = world.Logged().Where(e => e.Level == LogLevel.Warning).ToList();
            Assert.Equal(warned ? 1 : 0, warnings.Count);
            if (warned) Assert.Contains($"\"{key}\"", warnings[0].Message);
            // The key may belong to any of the four groups, so all of them are saved.
            record.save(); record.SaveCoin(); record.SaveRank(); record.SaveSetting();
        }

        Assert.Equal(sane, Reopen().GetFloat(key));
    }

    /// <summary>
    /// A missing, fractional or NaN marker counts as a first run, so Startup is 0. A float of
    /// exactly 1 converts to the int 1 and counts as set.
    /// </summary>
    public static TheoryData<string, float?, float, float, int> DamagedMarkers => new()
    {
        // marker, its float value when stored as a float (null: missing), a stored sensitivity, what it is after the creation step, Startup
        { "missing", null, 1.2f, 1.2f, 0 },
        { "a fraction", 0.5f, 1.2f, 1.2f, 0 },
        { "NaN", float.NaN, 1.2f, 1.2f, 0 },
        { "NaN, sensitivity not sane", float.NaN, float.NaN, 0.6f, 0 },
        { "a whole float", 1f, 1.2f, 1.2f, 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedMarkers))]
    public void A_damaged_first_run_marker_never_overwrites_a_setting_that_is_stored_and_sane(string what, float? marker, float stored, float after, int startup)
    {
        using var world = GameWorld.Create();
        // A null marker skips the write, which gives the "missing" case.
        if (marker is { } m) world.Prefs.SetFloat("InitValues", m);
        world.Prefs.SetFloat("CamSX", stored);
        // The stored 0 differs from the first-run value of 2, so an overwrite would show.
        world.Prefs.SetInt("GQ", 0);
        world.Prefs.SetInt("InvertLook", 1);
        world.Prefs.SetInt("BotDifficulty", -1);
        world.Prefs.SetInt("MinimapRotate", 1);

        var record = NewRecord();
        Assert.Equal(startup, record.Startup);
        record.load();

        Assert.Equal((after, 0), (record.CamSX, record.GraphicsQuility));
        Assert.Equal((1, -1, 1), (record.InvertLook, record.BotDifficulty, record.MinimapRotate));
        // AimSX was not stored. A first run fills it in with 0.5; with a valid marker nothing is
        // written and it loads as 0.
        Assert.Equal(startup == 0 ? 0.5f : 0f, record.AimSX);
        // Whatever the damage, the marker reads as 1 afterwards, so the next start is not taken
        // for a first run.
        Assert.Equal(1, world.Prefs.GetInt("InitValues"));
        Assert.True(world.Prefs.HasKey("GQ"), what);
    }
}
