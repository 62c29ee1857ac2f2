namespace Zonefall.Content.Models;

/// <summary>Gathers shapes per bone and merges each bone's shapes into one part.</summary>
public sealed class RigModelBuilder
{
    private readonly Dictionary<HumanBodyBones, ShapeKit> _kits = new();
    private readonly string _name;

    public RigModelBuilder(string name) => _name = name;

    /// <summary>The shapes that ride <paramref name="bone"/>, in its frame (at rest: x right, y up, z forward).</summary>
    public ShapeKit On(HumanBodyBones bone)
    {
        if (!_kits.TryGetValue(bone, out var kit)) _kits[bone] = kit = new ShapeKit();
        return kit;
    }

    /// <summary>Runs <paramref name="shape"/> for the left bone with side -1 and the right one with side +1.</summary>
    public RigModelBuilder Mirror(HumanBodyBones left, HumanBodyBones right, Action<ShapeKit, float> shape)
    {
        shape(On(left), -1f);
        shape(On(right), 1f);
        return this;
    }

    public RigModelBuilder Arms(Action<ShapeKit, float> upper, Action<ShapeKit, float>? lower = null)
    {
        Mirror(HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm, upper);
        if (lower is not null) Mirror(HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm, lower);
        return this;
    }

    public RigModelBuilder Legs(Action<ShapeKit, float> upper, Action<ShapeKit, float>? lower = null)
    {
        Mirror(HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg, upper);
        if (lower is not null) Mirror(HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg, lower);
        return this;
    }

    public RigModelBuilder Feet(Action<ShapeKit, float> foot) => Mirror(HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot, foot);

    public RigModelBuilder Hands(Action<ShapeKit, float> hand) => Mirror(HumanBodyBones.LeftHand, HumanBodyBones.RightHand, hand);

    public RigModel Build()
    {
        var parts = new List<RigPart>();
        foreach (var (bone, kit) in _kits)
            if (!kit.IsEmpty) parts.Add(new RigPart(bone, kit.Build($"{_name}.{bone}")));
        return new RigModel(_name, parts);
    }
}
