using System.Numerics;

namespace Zonefall.Content;

/// <summary>One mesh that rides one bone of the humanoid rig, in that bone's own frame.</summary>
public readonly record struct RigPart(HumanBodyBones Bone, Mesh Mesh);
