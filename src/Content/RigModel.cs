using System.Numerics;

namespace Zonefall.Content;

/// <summary>A model made of rigid parts on the humanoid rig's bones: the body, a jacket, a helmet.</summary>
/// <remarks>Each bone carries at most one part, so a model costs one draw per bone it covers.</remarks>
public sealed class RigModel
{
    private readonly RigPart[] _parts;

    public RigModel(string name, IEnumerable<RigPart> parts)
    {
        Name = name;
        var byBone = new Dictionary<HumanBodyBones, RigPart>();
        foreach (var p in parts)
        {
            if (byBone.ContainsKey(p.Bone)) throw new ArgumentException($"model {name}: two parts on bone {p.Bone}");
            byBone[p.Bone] = p;
        }
        _parts = new RigPart[byBone.Count];
        int i = 0;
        for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++)
            if (byBone.TryGetValue(b, out var p)) _parts[i++] = p;
    }

    public string Name { get; }

    /// <summary>Parts in bone order.</summary>
    public IReadOnlyList<RigPart> Parts => _parts;

    public bool Covers(HumanBodyBones bone) => Array.FindIndex(_parts, p => p.Bone == bone) >= 0;

    /// <summary>All parts at their bones' rest places as one mesh, feet of the rig at the origin.</summary>
    public Mesh RestPose()
    {
        var b = new MeshBuilder();
        foreach (var p in _parts) b.AddMesh(p.Mesh, Matrix4x4.CreateTranslation(RigFrame.RestPosition(p.Bone)));
        return b.Build(Name);
    }

    public override string ToString() => $"{Name} ({_parts.Length} parts)";
}
