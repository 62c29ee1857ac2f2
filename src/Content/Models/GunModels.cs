/*
 * Assembles each gun from boxes and tubes in a new ShapeKit, whose chained calls end in Build with
 * the mesh's name. Build picks the recipe by name, while the list of names and the muzzle points
 * come from ToolkitManifest. The two sides must be kept in step by hand: a new gun needs an entry
 * there and a case here, and a changed barrel length does not move its muzzle point.
 */
using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>The four guns as "models/guns/NAME": held at the grip (the origin), barrel along +z.</summary>
public static class GunModels
{
    /// <summary>
    /// ModelCatalog lists its gun paths from these names, so one without a case in Build would be
    /// listed but load as null.
    /// </summary>
    public static IReadOnlyList<string> Names => ToolkitManifest.Guns;

    private static readonly Color Steel = Color.FromHex("#2d3035"), Dark = Color.FromHex("#17191c"), Wood = Color.FromHex("#7a4a26"), Tan = Color.FromHex("#a08a5c");

    /// <summary>The barrel's open end, where the "muzzle" child of each gun prefab sits.</summary>
    public static Vector3? Muzzle(string name) => ToolkitManifest.Muzzle(name);

    /// <summary>
    /// Matching is exact and case-sensitive, and an unknown name gives null, which
    /// ModelCatalog.Mesh passes on. Each call makes a new mesh; nothing is cached here.
    /// </summary>
    public static Mesh? Build(string name) => name switch
    {
        "pistol" => Pistol(),
        "rifle" => Rifle(),
        "shotgun" => Shotgun(),
        "sniper" => Sniper(),
        _ => null,
    };

    /// <summary>
    /// Tube sizes are given before this turn, so their y value becomes the length along z.
    /// </summary>
    private static Vector3 Along => new(90, 0, 0); // turns a y-axis tube to lie along z

    /// <summary>
    /// The slide ends at z = 0.16 and the short tube runs from 0.15 to 0.17, so only its last 0.01
    /// shows as the barrel's mouth.
    /// </summary>
    private static Mesh Pistol() => new ShapeKit()
        .Box(new(0, 0.055f, 0.05f), new(0.034f, 0.04f, 0.22f), Steel)          // slide
        .Box(new(0, 0.03f, 0.04f), new(0.03f, 0.02f, 0.17f), Dark)             // frame
        .Box(new(0, -0.03f, -0.02f), new(0.03f, 0.11f, 0.05f), Dark, new(-12, 0, 0)) // grip
        .Box(new(0, 0.005f, 0.04f), new(0.008f, 0.03f, 0.04f), Dark)           // trigger guard
        .Tube(new(0, 0.055f, 0.16f), new(0.016f, 0.02f, 0.016f), Dark, Along, 8)
        .Box(new(0, 0.08f, 0.13f), new(0.006f, 0.01f, 0.01f), Dark)            // sight
        .Build("pistol");

    /// <summary>
    /// The barrel spans z = 0.41 to 0.63 and the handguard ends at 0.43; that overlap hides the
    /// joint.
    /// </summary>
    private static Mesh Rifle() => new ShapeKit()
        .Box(new(0, 0.05f, 0.08f), new(0.05f, 0.07f, 0.3f), Steel)             // receiver
        .Box(new(0, 0.05f, 0.33f), new(0.055f, 0.06f, 0.2f), Tan)              // handguard
        .Tube(new(0, 0.06f, 0.52f), new(0.02f, 0.22f, 0.02f), Dark, Along, 8)  // barrel
        .Box(new(0, -0.04f, 0.14f), new(0.03f, 0.14f, 0.06f), Dark, new(-15, 0, 0)) // magazine
        .Box(new(0, -0.035f, -0.01f), new(0.03f, 0.09f, 0.04f), Dark, new(-15, 0, 0)) // grip
        .Box(new(0, 0.03f, -0.2f), new(0.04f, 0.08f, 0.22f), Tan)              // stock
        .Box(new(0, 0.1f, 0.08f), new(0.02f, 0.03f, 0.16f), Dark)              // rail and sight
        .Box(new(0, 0.12f, 0.42f), new(0.008f, 0.04f, 0.01f), Dark)
        .Build("rifle");

    /// <summary>
    /// Barrel and magazine tube both start inside the receiver, which ends at z = 0.17. The barrel
    /// reaches 0.68, the tube only 0.58.
    /// </summary>
    private static Mesh Shotgun() => new ShapeKit()
        .Box(new(0, 0.05f, 0.06f), new(0.05f, 0.07f, 0.22f), Steel)
        .Tube(new(0, 0.07f, 0.4f), new(0.03f, 0.56f, 0.03f), Dark, Along, 8)   // barrel
        .Tube(new(0, 0.035f, 0.36f), new(0.03f, 0.44f, 0.03f), Dark, Along, 8) // magazine tube
        .Box(new(0, 0.035f, 0.32f), new(0.045f, 0.05f, 0.16f), Wood)           // pump
        .Box(new(0, -0.03f, -0.02f), new(0.035f, 0.09f, 0.045f), Wood, new(-20, 0, 0))
        .Box(new(0, 0.01f, -0.22f), new(0.045f, 0.09f, 0.28f), Wood, new(6, 0, 0)) // stock
        .Build("shotgun");

    /// <summary>
    /// The wider second scope tube starts at z = 0.24, just inside the first, which ends at 0.25.
    /// The bipod legs mirror each other about x = 0, so change their offsets and tilts as a pair.
    /// </summary>
    private static Mesh Sniper() => new ShapeKit()
        .Box(new(0, 0.05f, 0.1f), new(0.05f, 0.06f, 0.34f), Steel)
        .Tube(new(0, 0.06f, 0.6f), new(0.022f, 0.62f, 0.022f), Dark, Along, 8) // long barrel
        .Tube(new(0, 0.13f, 0.1f), new(0.045f, 0.3f, 0.045f), Dark, Along, 10) // scope
        .Tube(new(0, 0.13f, 0.26f), new(0.06f, 0.04f, 0.06f), Dark, Along, 10)
        .Box(new(0, 0.1f, 0.1f), new(0.02f, 0.04f, 0.06f), Dark)
        .Box(new(0.04f, 0.06f, 0.0f), new(0.04f, 0.012f, 0.012f), Steel)       // bolt handle
        .Box(new(0, -0.03f, -0.01f), new(0.03f, 0.09f, 0.045f), Dark, new(-15, 0, 0))
        .Box(new(0, 0.02f, -0.24f), new(0.045f, 0.1f, 0.3f), Color.FromHex("#4a5a3a"))
        .Box(new(0, -0.01f, 0.2f), new(0.03f, 0.04f, 0.04f), Dark, new(0, 0, 0))
        .Box(new(-0.02f, -0.06f, 0.45f), new(0.008f, 0.12f, 0.008f), Dark, new(0, 0, -20)) // bipod
        .Box(new(0.02f, -0.06f, 0.45f), new(0.008f, 0.12f, 0.008f), Dark, new(0, 0, 20))
        .Build("sniper");
}
