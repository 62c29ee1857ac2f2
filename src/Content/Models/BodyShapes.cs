/*
 * Adds the shapes of one bone at a time to a ShapeKit that the caller owns and later builds.
 * Positions are relative to the bone, and colours come from the caller. The margin g is added once
 * to a radius but twice to a full width, so both grow by g on each side; some heights grow less or
 * not at all.
 */
using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>The body's shapes per bone, grown by a margin so clothes cut from the same shapes sit just over the skin.</summary>
public static class BodyShapes
{
    public static readonly Color Skin = Color.FromHex("#e0ac83");
    public static readonly Color Under = Color.FromHex("#5d6470");

    public static void Neck(ShapeKit k, Color c, float g = 0) => k.Tube(new(0, -0.05f, 0), new(0.09f + g * 2, 0.13f, 0.09f + g * 2), c);

    /// <summary>
    /// Grows on all axes: a margin of 0.01 turns 0.21 x 0.25 x 0.23 into 0.23 x 0.27 x 0.25.
    /// </summary>
    public static void Skull(ShapeKit k, Color c, float g = 0) => k.Ball(new(0, 0.11f, 0.005f), new(0.21f + g * 2, 0.25f + g * 2, 0.23f + g * 2), c, segments: 12);

    /// <summary>
    /// Features keep their size and only move outward with g, so they still show on a grown skull.
    /// </summary>
    public static void Face(ShapeKit k, Color skin, Color eyes, float g = 0)
    {
        k.Box(new(0, 0.085f, 0.115f + g), new(0.035f, 0.05f, 0.04f), skin);
        k.Ball(new(-0.045f, 0.13f, 0.1f + g), new(0.032f), eyes, segments: 6);
        k.Ball(new(0.045f, 0.13f, 0.1f + g), new(0.032f), eyes, segments: 6);
        k.Ball(new(-0.108f - g, 0.1f, 0), new(0.03f, 0.05f, 0.035f), skin, segments: 6);
        k.Ball(new(0.108f + g, 0.1f, 0), new(0.03f, 0.05f, 0.035f), skin, segments: 6);
    }

    public static void Belly(ShapeKit k, Color c, float g = 0) => k.Box(new(0, 0.08f, 0), new(0.3f + g * 2, 0.24f, 0.18f + g * 2), c);

    public static void Chest(ShapeKit k, Color c, float g = 0)
    {
        k.Box(new(0, 0.1f, 0), new(0.36f + g * 2, 0.3f + g, 0.2f + g * 2), c);
        k.Ball(new(-0.18f, 0.17f, 0), new(0.12f + g * 2), c, segments: 8);
        k.Ball(new(0.18f, 0.17f, 0), new(0.12f + g * 2), c, segments: 8);
    }

    /// <summary>
    /// The centre drops by half the length, so the upper end stays put and a shorter sleeve ends
    /// higher up the arm.
    /// </summary>
    public static void UpperArm(ShapeKit k, float side, Color c, float g = 0, float length = 0.3f)
        => k.Pill(new(0, -length * 0.5f + 0.02f, 0), 0.045f + g, length, c);

    public static void LowerArm(ShapeKit k, float side, Color c, float g = 0, float length = 0.28f)
        => k.Pill(new(0, -length * 0.5f + 0.02f, 0), 0.04f + g, length, c);

    public static void Hand(ShapeKit k, float side, Color c)
    {
        k.Box(new(0, -0.055f, 0), new(0.055f, 0.1f, 0.085f), c);
        // Side is 1 or -1 and mirrors both the offset and the tilt of the thumb.
        k.Box(new(-0.02f * side, -0.04f, 0.05f), new(0.025f, 0.06f, 0.025f), c, new(0, 0, 20 * side));
    }

    public static void Hips(ShapeKit k, Color c, float g = 0) => k.Box(new(0, -0.03f, 0), new(0.32f + g * 2, 0.17f + g, 0.2f + g * 2), c);

    /// <summary>The thigh, <paramref name="length"/> down from the hip joint (0.5 reaches the knee).</summary>
    public static void Thigh(ShapeKit k, float side, Color c, float g = 0, float length = 0.5f)
        => k.Pill(new(0, -length * 0.5f + 0.04f, 0), 0.07f + g, length, c);

    /// <summary>
    /// Raising from lowers both ends equally, for a piece that starts further down the leg.
    /// </summary>
    public static void Shin(ShapeKit k, float side, Color c, float g = 0, float length = 0.47f, float from = 0f)
        => k.Pill(new(0, -from - length * 0.5f + 0.02f, 0), 0.055f + g, length, c);

    /// <summary>
    /// The sole stays at y = -0.05 and growth goes upward: height 0.07 with g = 0.01 spans -0.05 to
    /// 0.03.
    /// </summary>
    public static void Foot(ShapeKit k, float side, Color c, float g = 0, float height = 0.07f)
        => k.Box(new(0, -0.05f + (height + g) * 0.5f, 0.05f), new(0.1f + g * 2, height + g, 0.24f + g * 2), c);
}
