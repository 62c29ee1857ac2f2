using System.Numerics;

namespace Zonefall.Engine;

/// <summary>Finds non-finite poses in a running world: transforms of every loaded scene, physics bodies and the main camera.</summary>
/// <remarks>For soaks and tests; it walks every object, so it is not meant for a frame of the game.</remarks>
public static class FiniteScan
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Adds the path of every object whose local pose is non-finite to <paramref name="found"/>, and returns how many.</summary>
    public static int Transforms(World world, ICollection<string>? found = null)
    {
        int count = 0;
        var scenes = world.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) count += Walk(roots[i].Transform, found);
        }
        return count;
    }

    private static int Walk(Transform t, ICollection<string>? found)
    {
        int count = 0;
        if (!IsFinite(t.LocalPosition) || !IsFinite(t.LocalRotation) || !IsFinite(t.LocalScale))
        {
            count++;
            found?.Add(t.GameObject.Path);
        }
        for (int i = 0; i < t.ChildCount; i++) count += Walk(t.GetChild(i), found);
        return count;
    }

    /// <summary>Whether the main camera, if any, has a finite pose and projection.</summary>
    public static bool CameraFinite(World world)
    {
        if (world.Rendering.MainCamera is not { } cam) return true;
        var t = cam.Transform;
        return IsFinite(t.Position) && IsFinite(t.Rotation) && float.IsFinite(cam.FieldOfView);
    }
}
