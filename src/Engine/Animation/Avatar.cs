namespace Zonefall.Engine.Animation;

/// <summary>Where each humanoid bone sits under the animator's object: a slash path, or a name found at any depth.</summary>
public sealed class Avatar
{
    private readonly string?[] _paths = new string?[(int)HumanBodyBones.LastBone];

    /// <summary>The rig every bone of which is found by its own enum name anywhere under the animator.</summary>
    public static Avatar Default { get; } = new();

    public string? PathOf(HumanBodyBones bone) => _paths[(int)bone];

    public void SetPath(HumanBodyBones bone, string path) => _paths[(int)bone] = path;

    /// <summary>Finds a bone: its path first, then the last path segment (or the bone's name) at any depth.</summary>
    public Transform? Resolve(Transform root, HumanBodyBones bone)
    {
        string? path = _paths[(int)bone];
        if (path is null) return root.FindDeep(bone.ToString());
        var hit = root.Find(path);
        if (hit is not null) return hit;
        int slash = path.LastIndexOf('/');
        return root.FindDeep(slash < 0 ? path : path[(slash + 1)..]);
    }
}
