/*
 * Builds ground loot as plain meshes from primitive shapes. Build finds an ammunition name's
 * position in AmmoNames, and that position is the calibre number which then sets the box size,
 * marking colour, round shape and mesh name. Reordering AmmoNames therefore changes what each name
 * looks like unless AmmoColor and the tests for calibre 4 move with it.
 */
using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>Loot on the ground as "models/pickups/NAME", resting on y = 0: the aid kit and the ammunition boxes by calibre.</summary>
/// <remarks>Helmets and bags on the ground use the wardrobe's own models ("models/outfit/helmet_1" as a mesh).</remarks>
public static class PickupModels
{
    /// <summary>Ammunition boxes in calibre order (9, 45, 556, 762, 12 gauge).</summary>
    public static readonly string[] AmmoNames = ["ammo_9", "ammo_45", "ammo_556", "ammo_762", "ammo_12"];

    public static IEnumerable<string> Names()
    {
        yield return "aidkit";
        foreach (var a in AmmoNames) yield return a;
    }

    /// <summary>The colour that marks a calibre on its box and icon.</summary>
    public static Color AmmoColor(int calibre) => calibre switch
    {
        0 => Color.FromHex("#f0c419"),
        1 => Color.FromHex("#e67e22"),
        2 => Color.FromHex("#27ae60"),
        3 => Color.FromHex("#c0392b"),
        _ => Color.FromHex("#8e44ad"),
    };

    public static Mesh? Build(string name)
    {
        if (name == "aidkit") return AidKit();
        // The match is exact, and a missing name gives -1, which becomes null.
        int calibre = Array.IndexOf(AmmoNames, name);
        return calibre < 0 ? null : Ammo(calibre);
    }

    private static Mesh AidKit()
    {
        var white = Color.FromHex("#f4f4f4");
        var red = Color.FromHex("#d62828");
        // The case's faces are at z 0.07 either way and the band's at 0.0725, while the crosses
        // reach 0.077, so the red stays in front of both.
        return new ShapeKit()
            .Box(new(0, 0.11f, 0), new(0.4f, 0.22f, 0.14f), white)
            .Box(new(0, 0.11f, 0.072f), new(0.2f, 0.06f, 0.01f), red).Box(new(0, 0.11f, 0.072f), new(0.06f, 0.16f, 0.01f), red)
            .Box(new(0, 0.11f, -0.072f), new(0.2f, 0.06f, 0.01f), red).Box(new(0, 0.11f, -0.072f), new(0.06f, 0.16f, 0.01f), red)
            .Box(new(0, 0.25f, 0), new(0.16f, 0.03f, 0.03f), Color.FromHex("#444444"))
            .Box(new(0, 0.11f, 0), new(0.41f, 0.02f, 0.145f), Color.FromHex("#cccccc"))
            .Build("aidkit");
    }

    private static Mesh Ammo(int calibre)
    {
        // bigger rounds come in bigger boxes
        float w = 0.26f + calibre * 0.03f, h = 0.12f + calibre * 0.015f, d = 0.16f;
        var box = calibre == 4 ? Color.FromHex("#7a2e2e") : Color.FromHex("#4b5320");
        var mark = AmmoColor(calibre);
        var brass = Color.FromHex("#c9a227");
        var k = new ShapeKit()
            .Box(new(0, h * 0.5f, 0), new(w, h, d), box)
            .Box(new(0, h * 0.55f, d * 0.5f + 0.004f), new(w * 0.8f, h * 0.3f, 0.01f), mark)
            .Box(new(0, h + 0.01f, 0), new(w * 0.3f, 0.02f, 0.04f), Color.FromHex("#222222"));
        // Size grows with calibre: radius 0.012 and length 0.04 at 0, 0.021 and 0.076 at 3.
        // Calibre 4 has a fixed length of 0.07, where the formula would give 0.088.
        float round = 0.012f + calibre * 0.003f, length = calibre == 4 ? 0.07f : 0.04f + calibre * 0.012f;
        for (int i = 0; i < 3; i++)
        {
            // Three rounds stand at -0.3, -0.18 and -0.06 of the width, their lower ends on the
            // box top at h.
            var at = new Vector3(-w * 0.3f + i * w * 0.12f, h + length * 0.5f, -d * 0.25f);
            k.Tube(at, new(round * 2, length, round * 2), calibre == 4 ? Color.FromHex("#b22222") : brass, segments: 6);
            // The centre is the tube's top plus half the cone's height, 0.6 of the radius, so the
            // tip starts where the case ends.
            k.Cone(at + new Vector3(0, length * 0.5f + round * 0.6f, 0), new(round * 2, round * 1.2f, round * 2), calibre == 4 ? brass : Color.FromHex("#b87333"), segments: 6);
        }
        return k.Build(AmmoNames[calibre]);
    }
}
