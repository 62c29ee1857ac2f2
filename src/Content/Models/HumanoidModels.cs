/*
 * Assembles the bare humanoid from BodyShapes pieces hung on bones, either one region at a time or
 * as a whole body. Each region helper adds its shapes to the builder it is given and hands that
 * same builder back. That lets Build finish a region as a model of its own, while Whole runs the
 * five helpers on one shared builder and builds once at the end.
 */
namespace Zonefall.Content.Models;

/// <summary>The bare body: the parts the outfit hides and shows ("head", "upper_body", "legs", "feet"), the hands, and all in one.</summary>
public static class HumanoidModels
{
    /// <summary>Names under "models/humanoid/".</summary>
    public static readonly string[] Pieces = ["head", "upper_body", "legs", "feet", "hands"];

    /// <summary>
    /// A name that matches no arm gives null, not an exception. A new region needs an entry in
    /// Pieces, an arm here and a call in Whole.
    /// </summary>
    public static RigModel? Build(string piece) => piece switch
    {
        "" => Whole(),
        "head" => Head(new RigModelBuilder("humanoid/head")).Build(),
        "upper_body" => UpperBody(new RigModelBuilder("humanoid/upper_body")).Build(),
        "legs" => Legs(new RigModelBuilder("humanoid/legs")).Build(),
        "feet" => Feet(new RigModelBuilder("humanoid/feet")).Build(),
        "hands" => Hands(new RigModelBuilder("humanoid/hands")).Build(),
        _ => null,
    };

    private static RigModel Whole()
    {
        var b = new RigModelBuilder("humanoid");
        Head(b); UpperBody(b); Legs(b); Feet(b); Hands(b);
        return b.Build();
    }

    private static RigModelBuilder Head(RigModelBuilder b)
    {
        var k = b.On(HumanBodyBones.Head);
        BodyShapes.Neck(k, BodyShapes.Skin);
        BodyShapes.Skull(k, BodyShapes.Skin);
        BodyShapes.Face(k, BodyShapes.Skin, Color.FromHex("#2b2018"));
        return b;
    }

    private static RigModelBuilder UpperBody(RigModelBuilder b)
    {
        BodyShapes.Belly(b.On(HumanBodyBones.Spine), BodyShapes.Skin);
        BodyShapes.Chest(b.On(HumanBodyBones.Chest), BodyShapes.Skin);
        return b.Arms((k, s) => BodyShapes.UpperArm(k, s, BodyShapes.Skin), (k, s) => BodyShapes.LowerArm(k, s, BodyShapes.Skin));
    }

    private static RigModelBuilder Legs(RigModelBuilder b)
    {
        BodyShapes.Hips(b.On(HumanBodyBones.Hips), BodyShapes.Under);
        // The skin thigh comes first and the Under layer is laid over it, with 0.008 passed as its
        // extra size.
        return b.Legs((k, s) =>
        {
            BodyShapes.Thigh(k, s, BodyShapes.Skin);
            BodyShapes.Thigh(k, s, BodyShapes.Under, 0.008f, 0.16f);
        }, (k, s) => BodyShapes.Shin(k, s, BodyShapes.Skin));
    }

    private static RigModelBuilder Feet(RigModelBuilder b) => b.Feet((k, s) => BodyShapes.Foot(k, s, BodyShapes.Skin, 0, 0.06f));

    private static RigModelBuilder Hands(RigModelBuilder b) => b.Hands((k, s) => BodyShapes.Hand(k, s, BodyShapes.Skin));
}
