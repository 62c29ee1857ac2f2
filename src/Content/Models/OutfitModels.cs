/*
 * Builds wardrobe models from a name such as "jacket_3". Categories is the shared table: Names
 * lists the valid names from it and Build checks a requested name against it. Build then turns the
 * number into a zero-based index and passes a fresh RigModelBuilder to the category's method,
 * which hangs coloured shapes on bones. Inside those methods the index picks both the colours and
 * the extra details, so the two choices have to stay in step.
 */
using System.Numerics;

namespace Zonefall.Content.Models;

/// <summary>The wardrobe: outfit pieces by category as "models/outfit/CATEGORY_N", N counted from 1.</summary>
/// <remarks>Heads sit over the bare head (both show); jackets, trousers and shoes replace the bare part they cover, so they draw any skin they leave open.</remarks>
public static class OutfitModels
{
    /// <summary>Categories in wardrobe order with how many pieces each holds.</summary>
    public static readonly (string Category, int Count)[] Categories =
        [("head", 9), ("jacket", 6), ("pants", 6), ("shoes", 6), ("helmet", 3), ("hair", 6), ("bag", 3)];

    /// <summary>
    /// Yields lazily in the order of Categories: head_1 to head_9, then jacket_1 and so on. Build
    /// reads the same table, so it accepts each name given here.
    /// </summary>
    public static IEnumerable<string> Names()
    {
        foreach (var (cat, n) in Categories)
            for (int i = 1; i <= n; i++) yield return $"{cat}_{i}";
    }

    /// <summary>Builds "jacket_3" and the like; null for a name outside the wardrobe.</summary>
    public static RigModel? Build(string name)
    {
        // Splits at the last underscore: "jacket_3" gives bar 6, category "jacket" and number 3.
        int bar = name.LastIndexOf('_');
        // A bar of 0 or less means no underscore or no category before it. NumberStyles.None takes
        // digits only, so "jacket_", "jacket_-1" and "jacket_ 1" give null, as does a number too
        // large for int. Leading zeros do parse, so "jacket_03" builds the same shapes as
        // "jacket_3" under its own model name.
        if (bar <= 0 || !int.TryParse(name.AsSpan(bar + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return null;
        string cat = name[..bar];
        // For an unknown category Array.Find returns the default tuple, whose Count is 0, so the
        // range check below rejects any number.
        int count = Array.Find(Categories, c => c.Category == cat).Count;
        // Numbers run from 1 to count, and the methods below get n - 1. This check also keeps Head
        // inside SkinTones: raising the head count to 10 without a tenth tone would make head_10
        // throw.
        if (n < 1 || n > count) return null;
        var b = new RigModelBuilder("outfit/" + name);
        // The category is known to be in the table by now. One added to Categories also needs a
        // case here, or its model is built with no shapes.
        switch (cat)
        {
            case "head": Head(b, n - 1); break;
            case "jacket": Jacket(b, n - 1); break;
            case "pants": Pants(b, n - 1); break;
            case "shoes": Shoes(b, n - 1); break;
            case "helmet": Helmet(b, n - 1); break;
            case "hair": Hair(b, n - 1); break;
            case "bag": Bag(b, n - 1); break;
        }
        return b.Build();
    }

    private static Color C(string hex) => Color.FromHex(hex);

    // ---- heads: a skull a little over the bare one, in its own skin, with a feature ----

    private static readonly string[] SkinTones = ["#f1c27d", "#e0ac69", "#c68642", "#8d5524", "#ffdbac", "#b57a4c", "#d7a07a", "#6b4226", "#e8b98f"];

    /// <summary>
    /// The index picks one skin tone per head, then eyes, brows and one feature. SkinTones
    /// therefore needs at least as many entries as the head count in Categories.
    /// </summary>
    private static void Head(RigModelBuilder b, int i)
    {
        var k = b.On(HumanBodyBones.Head);
        var skin = C(SkinTones[i]);
        // The same margin goes to skull, neck and face, so the three stay together just outside
        // the bare head. That head stays visible underneath, and without the margin the two
        // surfaces would coincide and flicker.
        const float g = 0.006f;
        BodyShapes.Skull(k, skin, g);
        BodyShapes.Neck(k, skin, g);
        // The index is zero-based, so the blue eyes belong to head_3 and head_7.
        var eyes = i is 2 or 6 ? C("#3a6ea5") : C("#241a12");
        BodyShapes.Face(k, skin, eyes, g);
        // Brow colours repeat every three heads: dark for head_1, 4 and 7, brown for head_2, 5 and
        // 8, fair for head_3, 6 and 9.
        var brow = i % 3 == 0 ? C("#2a1b10") : i % 3 == 1 ? C("#5b3a1e") : C("#c9a15a");
        k.Box(new(-0.045f, 0.165f, 0.108f), new(0.05f, 0.012f, 0.02f), brow).Box(new(0.045f, 0.165f, 0.108f), new(0.05f, 0.012f, 0.02f), brow);
        switch (i)
        {
            case 0: break; // plain
            case 1: k.Box(new(0, 0.045f, 0.105f), new(0.17f, 0.08f, 0.06f), C("#3b2414")); break; // full beard
            case 2: k.Box(new(0, 0.062f, 0.125f), new(0.07f, 0.015f, 0.02f), C("#2a1b10")); break; // moustache
            case 3: Glasses(k, C("#111111"), dark: true); break;
            case 4: Glasses(k, C("#8a6d3b"), dark: false); break;
            case 5: k.Box(new(0, 0.03f, 0.118f), new(0.04f, 0.05f, 0.03f), C("#2a1b10")); break; // goatee
            case 6: k.Box(new(0.05f, 0.125f, 0.115f), new(0.015f, 0.09f, 0.01f), C("#a04040"), new(0, 0, 20)); break; // scar
            case 7: k.Box(new(0, 0.06f, 0.11f), new(0.22f, 0.09f, 0.05f), C("#1f1f1f")); break; // face mask
            case 8: // war paint
                k.Box(new(-0.045f, 0.13f, 0.112f), new(0.07f, 0.02f, 0.01f), C("#2f4f2f")).Box(new(0.045f, 0.13f, 0.112f), new(0.07f, 0.02f, 0.01f), C("#2f4f2f"));
                break;
        }
    }

    private static void Glasses(ShapeKit k, Color frame, bool dark)
    {
        var lens = dark ? C("#101418") : C("#bcd6e6");
        k.Box(new(-0.045f, 0.13f, 0.118f), new(0.055f, 0.04f, 0.01f), lens).Box(new(0.045f, 0.13f, 0.118f), new(0.055f, 0.04f, 0.01f), lens);
        // The bar's front lies at z 0.126 and the lenses' at 0.123, so the frame shows across them
        // instead of sharing their plane.
        k.Box(new(0, 0.14f, 0.12f), new(0.16f, 0.01f, 0.012f), frame);
        // The side arms run from z -0.015 to 0.115, which takes them back from the lenses along
        // both sides of the head.
        k.Box(new(-0.105f, 0.135f, 0.05f), new(0.008f, 0.01f, 0.13f), frame).Box(new(0.105f, 0.135f, 0.05f), new(0.008f, 0.01f, 0.13f), frame);
    }

    // ---- jackets: torso and both arms, long or short sleeves ----

    private static void Jacket(RigModelBuilder b, int i)
    {
        // The third value chooses the sleeve branch at the end. The last arm is index 5, which the
        // switch below handles in its default and the sleeve code tests as i == 5, so a seventh
        // jacket would need arms of its own in these places.
        var (main, trim, longSleeves) = i switch
        {
            0 => (C("#c0392b"), C("#f5f5f5"), false), // red tee
            1 => (C("#2e7d32"), C("#1b5e20"), true),  // green hoodie
            2 => (C("#3d5a80"), C("#98c1d9"), true),  // denim jacket
            3 => (C("#6b6b3a"), C("#3f4a26"), true),  // field jacket
            4 => (C("#1c1c1c"), C("#b0b0b0"), true),  // leather jacket
            _ => (C("#f2f2f2"), C("#ff8f00"), false), // white shirt, orange vest
        };
        // Torso and sleeves share this margin, so the cloth keeps one thickness from chest to arm.
        const float g = 0.014f;
        var spine = b.On(HumanBodyBones.Spine);
        var chest = b.On(HumanBodyBones.Chest);
        BodyShapes.Belly(spine, main, g);
        BodyShapes.Chest(chest, main, g);
        switch (i)
        {
            case 0: chest.Box(new(0, 0.2f, 0.108f), new(0.12f, 0.06f, 0.01f), trim); break; // print
            case 1:
                chest.Ball(new(0, 0.26f, -0.08f), new(0.2f, 0.12f, 0.1f), trim, segments: 8); // hood
                spine.Box(new(0, 0.02f, 0.1f), new(0.18f, 0.08f, 0.02f), trim); // pocket
                break;
            case 2:
                chest.Box(new(0, 0.245f, 0.02f), new(0.24f, 0.04f, 0.2f), trim); // collar
                // The front seam is cut in two, one strip on the chest bone and one on the spine
                // bone, so each half follows its own part of the torso when it bends. The leather
                // jacket's zip is split the same way, set 0.03 to one side.
                chest.Box(new(0, 0.08f, 0.113f), new(0.012f, 0.3f, 0.01f), trim);
                spine.Box(new(0, 0.08f, 0.103f), new(0.012f, 0.24f, 0.01f), trim);
                break;
            case 3:
                chest.Box(new(-0.09f, 0.12f, 0.113f), new(0.08f, 0.07f, 0.015f), trim).Box(new(0.09f, 0.12f, 0.113f), new(0.08f, 0.07f, 0.015f), trim);
                spine.Box(new(0, 0.02f, 0), new(0.34f, 0.04f, 0.22f), C("#3b2f1e")); // belt
                break;
            case 4:
                chest.Box(new(0.03f, 0.08f, 0.113f), new(0.012f, 0.3f, 0.01f), trim);
                spine.Box(new(0.03f, 0.08f, 0.103f), new(0.012f, 0.24f, 0.01f), trim);
                chest.Box(new(0, 0.25f, 0.03f), new(0.26f, 0.04f, 0.18f), main);
                break;
            default: // vest over the shirt
                // The shirt is already on at g, so the vest goes on at twice that, 0.028, to lie
                // outside it. With the same margin the two layers would coincide.
                BodyShapes.Chest(chest, trim, g * 2);
                BodyShapes.Belly(spine, trim, g * 2);
                // These strips in the shirt's colour make the vest look open in front. They sit at
                // z 0.128, 0.015 further out than the other jackets' seams at 0.113, to clear the
                // added vest layer.
                chest.Box(new(0, 0.1f, 0.128f), new(0.08f, 0.32f, 0.012f), main);
                spine.Box(new(0, 0.08f, 0.118f), new(0.08f, 0.26f, 0.012f), main);
                // The band's front is at z 0.135, just ahead of the strip's 0.134, so it crosses
                // the strip unbroken.
                chest.Box(new(0, 0.16f, 0.13f), new(0.3f, 0.03f, 0.01f), C("#e0e0e0"));
                break;
        }
        // The jacket replaces the bare upper body, arms included, so both branches must draw
        // complete arms. Long sleeves cover them with cloth alone, while short ones also have to
        // supply the skin.
        if (longSleeves)
            b.Arms((k, s) => BodyShapes.UpperArm(k, s, main, g), (k, s) =>
            {
                BodyShapes.LowerArm(k, s, main, g);
                k.Tube(new(0, -0.23f, 0), new(0.1f, 0.04f, 0.1f), trim, segments: 8); // cuff
            });
        else
            b.Arms((k, s) =>
            {
                // The whole bare arm goes in first, then a sleeve over its upper part with 0.16
                // passed to shorten it. On jacket_6 the sleeve takes the vest's colour, on the tee
                // the main one.
                BodyShapes.UpperArm(k, s, BodyShapes.Skin);
                BodyShapes.UpperArm(k, s, i == 5 ? trim : main, g, 0.16f);
            }, (k, s) => BodyShapes.LowerArm(k, s, BodyShapes.Skin));
    }

    // ---- trousers: hips and both legs ----

    private static void Pants(RigModelBuilder b, int i)
    {
        var (main, trim) = i switch
        {
            0 => (C("#2f4b7c"), C("#c8a040")), // jeans
            1 => (C("#b59f6b"), C("#8a7a4f")), // cargo
            2 => (C("#222222"), C("#444444")), // black
            3 => (C("#4b5b2a"), C("#2e3a18")), // camo green
            4 => (C("#8d8d8d"), C("#ffffff")), // sweatpants
            _ => (C("#b71c1c"), C("#ffffff")), // shorts
        };
        const float g = 0.012f;
        var hips = b.On(HumanBodyBones.Hips);
        BodyShapes.Hips(hips, main, g);
        // Only the jeans get a brown belt here; the others use their trim colour.
        hips.Box(new(0, 0.045f, 0), new(0.35f, 0.035f, 0.23f), i == 0 ? C("#3b2a1a") : trim); // waistband or belt
        bool shorts = i == 5;
        // Offsets along x are multiplied by s, so a pocket or stripe changes side with it and one
        // lambda serves both legs.
        b.Legs((k, s) =>
        {
            // Shorts leave skin open, and the bare legs are hidden under this piece, so the full
            // thigh is drawn in skin before the shorter cloth goes over it. The return keeps the
            // full-length cloth below from covering it again.
            if (shorts)
            {
                BodyShapes.Thigh(k, s, BodyShapes.Skin);
                BodyShapes.Thigh(k, s, main, g, 0.3f);
                k.Box(new(0.075f * s, -0.14f, 0), new(0.01f, 0.2f, 0.04f), trim);
                return;
            }
            BodyShapes.Thigh(k, s, main, g);
            // There is no default, so the jeans and the black trousers add nothing to the thigh.
            switch (i)
            {
                case 1: k.Box(new(0.08f * s, -0.22f, 0.01f), new(0.04f, 0.12f, 0.09f), trim); break; // side pocket
                case 3: k.Ball(new(0.03f * s, -0.15f, 0.07f), new(0.07f, 0.09f, 0.03f), trim, segments: 6); break; // camo patch
                case 4: k.Box(new(0.082f * s, -0.2f, 0), new(0.01f, 0.45f, 0.03f), trim); break; // stripe
            }
        }, (k, s) =>
        {
            // The shorts end on the thigh, so the shin is plain skin, again because the bare one
            // is hidden.
            if (shorts) { BodyShapes.Shin(k, s, BodyShapes.Skin); return; }
            BodyShapes.Shin(k, s, main, g, 0.4f);
            // The sweatpants' stripe continues from the thigh as a second box on this bone. It
            // sits closer in, at 0.068 against 0.082.
            if (i == 4) k.Box(new(0.068f * s, -0.2f, 0), new(0.01f, 0.4f, 0.03f), trim);
            if (i == 3) k.Ball(new(-0.02f * s, -0.2f, 0.055f), new(0.05f, 0.08f, 0.02f), trim, segments: 6);
            // The hem sits at y -0.4, matching the 0.4 passed for the shin cloth above. Change the
            // two together.
            if (i == 0) k.Tube(new(0, -0.4f, 0), new(0.14f, 0.04f, 0.14f), main, segments: 8); // hem
            // Skin for the ankle has to come from this piece, since the bare legs are not shown
            // with it. Without it, low shoes could leave a gap under the trousers.
            BodyShapes.Shin(k, s, BodyShapes.Skin, 0, 0.1f, 0.38f);
        });
    }

    // ---- shoes ----

    private static void Shoes(RigModelBuilder b, int i)
    {
        // The third value is the height of the shaft above the ankle, and 0 means a low shoe
        // without one.
        var (main, sole, cuff) = i switch
        {
            0 => (C("#f5f5f5"), C("#d0d0d0"), 0f),     // white sneakers
            1 => (C("#6d4c2f"), C("#2b1d12"), 0.14f),  // brown boots
            2 => (C("#1a1a1a"), C("#3a3a3a"), 0f),     // black shoes
            3 => (C("#d32f2f"), C("#ffffff"), 0f),     // red sneakers
            4 => (C("#3e4a2e"), C("#151515"), 0.2f),   // combat boots
            _ => (C("#8b5a2b"), C("#5a3a1a"), 0f),     // sandals
        };
        b.Feet((k, s) =>
        {
            if (i == 5)
            {
                // Sandals leave the foot open and the bare foot is hidden, so it is drawn again
                // with the same measures as the one in HumanoidModels. Sole and straps then go
                // over it.
                BodyShapes.Foot(k, s, BodyShapes.Skin, 0, 0.06f);
                k.Box(new(0, -0.045f, 0.05f), new(0.12f, 0.02f, 0.27f), sole);
                k.Box(new(0, -0.015f, 0.08f), new(0.115f, 0.02f, 0.03f), main).Box(new(0, -0.015f, -0.02f), new(0.115f, 0.02f, 0.03f), main);
                return;
            }
            BodyShapes.Foot(k, s, main, 0.012f, 0.075f);
            k.Box(new(0, -0.045f, 0.05f), new(0.125f, 0.025f, 0.27f), sole);
            // Centring the shaft at half its height keeps its foot at y 0 whatever the height:
            // 0.14 spans 0 to 0.14, and 0.2 spans 0 to 0.2.
            if (cuff > 0) k.Box(new(0, cuff * 0.5f, -0.01f), new(0.125f, cuff, 0.13f), main);
            if (i is 0 or 3) k.Box(new(0, 0.015f, 0.1f), new(0.06f, 0.01f, 0.08f), sole); // laces
        });
    }

    // ---- helmets, then hairs and hats, all on the head ----

    private static void Helmet(RigModelBuilder b, int i)
    {
        var k = b.On(HumanBodyBones.Head);
        var (shell, strap) = i switch
        {
            0 => (C("#6b7b3a"), C("#3a3a2a")),
            1 => (C("#7d8288"), C("#2a2a2a")),
            _ => (C("#23262b"), C("#111111")),
        };
        // Each helmet is 0.01 wider and deeper than the one before: 0.27, 0.28 and 0.29 across.
        // The rim below grows by the same step and so stays 0.005 larger than its shell.
        k.Ball(new(0, 0.2f, -0.005f), new(0.27f + i * 0.01f, 0.2f, 0.29f + i * 0.01f), shell, segments: 12);
        k.Tube(new(0, 0.165f, -0.005f), new(0.275f + i * 0.01f, 0.03f, 0.295f + i * 0.01f), shell, segments: 12); // rim
        k.Box(new(-0.11f, 0.08f, 0.02f), new(0.012f, 0.16f, 0.02f), strap).Box(new(0.11f, 0.08f, 0.02f), new(0.012f, 0.16f, 0.02f), strap);
        // Details add up with the index: the second helmet has the mount, the third has both mount
        // and visor.
        if (i >= 1) k.Box(new(0, 0.23f, 0.14f), new(0.08f, 0.05f, 0.03f), strap); // mount
        if (i == 2) k.Box(new(0, 0.135f, 0.145f), new(0.22f, 0.06f, 0.02f), C("#3c5a73")); // visor
    }

    private static void Hair(RigModelBuilder b, int i)
    {
        var k = b.On(HumanBodyBones.Head);
        switch (i)
        {
            case 0: // short brown hair
                k.Ball(new(0, 0.17f, -0.005f), new(0.225f, 0.17f, 0.245f), C("#4a2e19"), segments: 10);
                break;
            case 1: // long blonde hair
                k.Ball(new(0, 0.17f, -0.01f), new(0.23f, 0.18f, 0.25f), C("#d8b55b"), segments: 10);
                k.Box(new(0, 0.04f, -0.09f), new(0.2f, 0.22f, 0.07f), C("#d8b55b"));
                break;
            case 2: // red cap
                k.Ball(new(0, 0.19f, 0), new(0.23f, 0.14f, 0.245f), C("#c62828"), segments: 10);
                k.Box(new(0, 0.17f, 0.15f), new(0.18f, 0.015f, 0.12f), C("#b71c1c"));
                break;
            case 3: // black beanie
                k.Ball(new(0, 0.2f, 0), new(0.235f, 0.2f, 0.25f), C("#202020"), segments: 10);
                // The band is as wide as the cap at its middle but sits 0.05 lower, where the ball
                // has already narrowed, so it stands out as a fold.
                k.Tube(new(0, 0.15f, 0), new(0.235f, 0.04f, 0.25f), C("#333333"), segments: 10);
                break;
            case 4: // cowboy hat
                k.Tube(new(0, 0.2f, 0), new(0.42f, 0.015f, 0.42f), C("#8b5a2b"), segments: 12);
                k.Tube(new(0, 0.26f, 0), new(0.2f, 0.12f, 0.22f), C("#8b5a2b"), segments: 10);
                // The hat band is 0.005 wider than the crown, just enough to show round its foot.
                k.Tube(new(0, 0.215f, 0), new(0.205f, 0.025f, 0.225f), C("#3a2414"), segments: 10);
                break;
            default: // mohawk
                k.Box(new(0, 0.24f, -0.01f), new(0.04f, 0.1f, 0.22f), C("#7b1fa2"));
                k.Ball(new(0, 0.15f, -0.02f), new(0.215f, 0.14f, 0.23f), C("#2a1b10"), segments: 8);
                break;
        }
    }

    // ---- bags on the back ----

    private static void Bag(RigModelBuilder b, int i)
    {
        var k = b.On(HumanBodyBones.Chest);
        var (main, trim) = i switch { 0 => (C("#8d6e63"), C("#5d4037")), 1 => (C("#556b2f"), C("#333d1d")), _ => (C("#37474f"), C("#ffb300")) };
        // Height, width and depth grow with the index: 0.26, 0.26 and 0.12 for bag_1, up to 0.42,
        // 0.32 and 0.18 for bag_3.
        float h = 0.26f + i * 0.08f, w = 0.26f + i * 0.03f, d = 0.12f + i * 0.03f;
        // Subtracting half the depth pins the side facing the back at z -0.11, so larger bags grow
        // away from the body and not into it. For bag_3 the far side is at -0.29.
        k.Box(new(0, 0.08f - i * 0.03f, -0.11f - d * 0.5f), new(w, h, d), main);
        // The pocket is 0.04 deep and centred 0.02 behind the bag's rear face, so it begins
        // exactly on that face at any size.
        k.Box(new(0, 0.08f - i * 0.03f - h * 0.25f, -0.11f - d - 0.02f), new(w * 0.7f, h * 0.35f, 0.04f), trim); // pocket
        k.Box(new(-0.09f, 0.12f, 0.0f), new(0.03f, 0.3f, 0.23f), trim).Box(new(0.09f, 0.12f, 0.0f), new(0.03f, 0.3f, 0.23f), trim); // straps
        // The turn of 90 about z lays the tube across the bag, so its length is w * 0.9. For bag_3
        // the bag's top is at y 0.23 and the roll's centre at 0.26, with a radius of 0.04, so it
        // rests slightly sunk into the top.
        if (i == 2) k.Tube(new(0, 0.08f + h * 0.5f - 0.03f, -0.11f - d * 0.5f), new(0.08f, w * 0.9f, 0.08f), C("#263238"), new(0, 0, 90)); // bedroll
    }
}
