/*
 * Checks which faces of static boxes HiddenFaces reports as covered by solid neighbours. Box
 * places a scaled unit cube, and HiddenSides puts each of its triangles to HiddenFaces and names
 * the sides that are hidden. World.Rendering.Sync has to run after the boxes are placed and before
 * HiddenSides, which looks up the renderer's chunk. The expected results are short texts of side
 * names, compared exactly.
 */
using System.Numerics;
using Zonefall.Engine.Desktop;
using Zonefall.Engine.Rendering;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

public class HiddenFacesTests
{
    /// <summary>
    /// The size goes into the scale and the yaw into the transform, so the mesh keeps its straight
    /// normals and sides can be named in the box's own directions even when it is turned.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool transparent = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.IsStatic = true;
        if (transparent) r.Material = Material.TransparentColor(new Color(1, 1, 1, 0.5f));
        return r;
    }

    // the local directions of the renderer's faces the bake leaves out, e.g. "-Y +X"
    private static string HiddenSides(World world, MeshRenderer r)
    {
        var hidden = new HiddenFaces();
        var all = world.Rendering.Chunks.All;
        // Gather takes the renderer's own chunk together with all chunks, and Focus then picks the
        // renderer; both come before the first question to Hidden. First throws if the renderer is
        // in no chunk.
        hidden.Gather(all.First(c => c.Renderers.Contains(r)), all);
        hidden.Focus(r);
        var m = r.Transform.LocalToWorldMatrix;
        var mesh = r.Mesh!;
        // The set keeps one entry for a side's two triangles, and one hidden triangle is enough to
        // name it. Ordinal order puts + before - and then X, Y, Z, so expected texts must be
        // written like "+X -X -Y".
        var sides = new SortedSet<string>(StringComparer.Ordinal);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            var n = mesh.Normals[i0];
            // The scale stays in this normal, so it is not of unit length: the ground's +X normal
            // comes out 20 long.
            var worldNormal = Vector3.TransformNormal(n, m);
            if (!hidden.Hidden(Vector3.Transform(mesh.Positions[i0], m), Vector3.Transform(mesh.Positions[i1], m),
                    Vector3.Transform(mesh.Positions[i2], m), worldNormal)) continue;
            sides.Add(n.X > 0.5f ? "+X" : n.X < -0.5f ? "-X" : n.Y > 0.5f ? "+Y" : n.Y < -0.5f ? "-Y" : n.Z > 0.5f ? "+Z" : "-Z");
        }
        return string.Join(" ", sides);
    }

    [Fact]
    public void Faces_against_the_ground_or_a_touching_box_go_and_every_face_that_can_be_seen_stays()
    {
        using var world = TestWorld.Create();
        // The ground's top lies at y = 0, exactly where the boxes standing on it have their
        // undersides.
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var a = Box("a", new Vector3(0, 0.5f, 0), Vector3.One);
        var b = Box("b", new Vector3(1, 0.5f, 0), Vector3.One);            // touches a's +X side, whole
        var tall = Box("tall", new Vector3(-1, 1f, 0), new Vector3(1, 2, 1)); // covers a's -X side; a covers half of its +X
        // Half its height below 1.25 is y = 1, which is b's top.
        var onTop = Box("on top", new Vector3(1, 1.25f, 0), new Vector3(0.5f, 0.5f, 0.5f)); // rests on b
        // Turning about the upright axis leaves the underside flat on the ground, so only that
        // side is expected to go.
        var turned = Box("turned", new Vector3(5, 0.5f, 5), Vector3.One, 45f);
        var glass = Box("glass", new Vector3(-5, 0.5f, -5), Vector3.One, transparent: true);
        // Its underside meets the top of the glass at y = 1. The glass loses that top, while this
        // box keeps its underside, which shows through.
        var onGlass = Box("on glass", new Vector3(-5, 1.5f, -5), Vector3.One);
        world.Rendering.Sync();

        var cases = new (MeshRenderer Box, string Hidden)[]
        {
            (ground, ""),          // its top is only partly covered
            (a, "+X -X -Y"),
            (b, "-X -Y"),          // its top is only partly under the small box
            (tall, "-Y"),
            (onTop, "-Y"),
            (turned, "-Y"),
            (glass, "+Y -Y"),      // a see-through box hides nothing, but its faces still rest on solids
            (onGlass, ""),
        };
        foreach (var (box, expected) in cases)
            Assert.True(expected == HiddenSides(world, box), $"{box.GameObject.Name}: hidden \"{HiddenSides(world, box)}\", expected \"{expected}\"");
    }
}
