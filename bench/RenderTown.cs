/*
 * Measures how fast the engine draws a fixed, busy scene. Run fills a World through Build, opens a
 * window on it, steps some frames untimed, then times each frame and prints the median frame rate
 * and the 95th percentile frame time. Build makes the houses through AddBox and the figures
 * through Part, and gives each figure's limb joints to a Walker, whose Update moves them while
 * frames are stepped. One environment variable picks a quality level, another names a file for a
 * screenshot taken after the timing.
 */
using System.Diagnostics;
using Zonefall.Engine.Desktop;

namespace Zonefall.Bench;

/// <summary>A town of 2000 static boxes and 30 walking figures seen from above its edge, drawn in a 1280x720 window.</summary>
public static class RenderTown
{
    /// <summary>Swings a figure's limbs and walks it round a circle, as animation would.</summary>
    private sealed class Walker : Component
    {
        public Transform[] Limbs = [];
        public Vector3 Centre;
        public float Radius = 2.5f, Phase;

        protected internal override void Update()
        {
            // Phase counts seconds from the figure's starting offset. The angle grows by 0.6
            // radians a second, so at radius 2.5 a figure covers 1.5 units a second and closes its
            // circle in about 10.5 seconds.
            Phase += Time.DeltaTime;
            float a = Phase * 0.6f;
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
            // The vector is the derivative of the circle position, so the figure faces the way it
            // walks: at a = 0 it stands on the +X side and faces +Z.
            Transform.Rotation = MathX.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)));
            // Adding i * PI flips the sign of the sine from one entry to the next, so neighbours
            // in Limbs swing opposite ways; the array's order decides which limbs move together.
            for (int i = 0; i < Limbs.Length; i++)
                Limbs[i].LocalRotation = MathX.Euler(MathF.Sin(Phase * 7f + i * MathF.PI) * 35f, 0, 0);
        }
    }

    [BenchCase("render-town")]
    public static void Run()
    {
        const int warm = 60, measured = 600;
        if (DesktopHost.MissingDisplay() is { } why) { Console.Error.WriteLine("render-town: " + why); return; }
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });
        Build(world, 2000, 30);
        if (int.TryParse(Environment.GetEnvironmentVariable("RENDER_TOWN_QUALITY"), out int q)) world.Rendering.Quality.SetQualityLevel(q);
        // Declared after world, so it is disposed first, while the world still exists. With VSync
        // on, frame times would follow the display's refresh instead of the work done.
        using var host = DesktopHost.Open(world, new DesktopOptions { VSync = false })!;
        for (int i = 0; i < warm; i++) host.StepFrame();
        var ms = new double[measured];
        var sw = new Stopwatch();
        for (int i = 0; i < measured; i++)
        {
            sw.Restart();
            host.StepFrame();
            ms[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Ascending order turns percentiles into indexes: of 600 samples the median is read at 300
        // and the 95th percentile at 570. A median of 4 ms prints as 250.0 frames a second.
        Array.Sort(ms);
        double median = ms[measured / 2];
        Console.WriteLine($"render.fps_median {1000.0 / median:F1}");
        Console.WriteLine($"render.ms_p95 {ms[(int)(measured * 0.95)]:F2}");
        string? shot = Environment.GetEnvironmentVariable("RENDER_TOWN_SHOT");
        if (!string.IsNullOrEmpty(shot))
        {
            // Comes after the samples are taken, so the capture cannot affect them. The image is
            // saved before EndDrawing, which swaps the buffers.
            Raylib_cs.Raylib.BeginDrawing();
            world.Step(1f / 60f);
            host.SaveScreenshot(shot);
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    /// <summary>Lays out the town: streets of box houses on a ground plane, figures in the streets, a camera, the sun.</summary>
    public static void Build(World world, int boxes, int figures)
    {
        // The fixed seed gives the same town on every run, which keeps timings comparable. Height,
        // width and wall colour are drawn in that order, so an added or moved draw changes every
        // later house.
        var rng = new Random(7);
        var cube = Primitives.Box(Vector3.One);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, 0, 0);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Primitives.Plane(420, 420, 24, 24);
        gr.Material = new Material(new Color(0.42f, 0.5f, 0.33f));
        gr.IsStatic = true;

        Color[] walls = [new(0.85f, 0.78f, 0.62f), new(0.72f, 0.46f, 0.36f), new(0.8f, 0.8f, 0.76f), new(0.56f, 0.62f, 0.68f), new(0.9f, 0.66f, 0.42f)];
        var materials = new Material[walls.Length];
        for (int i = 0; i < walls.Length; i++) materials[i] = new Material(walls[i]);
        var roofMat = new Material(new Color(0.55f, 0.24f, 0.2f));
        // Each cell takes two boxes, house and roof. For 2000 boxes, sqrt(1000) rounds up to 32,
        // giving 1024 cells; the made checks stop after 1000 houses. An odd count leaves the last
        // house without a roof.
        int side = (int)MathF.Ceiling(MathF.Sqrt(boxes / 2f));
        int made = 0;
        for (int gx = 0; gx < side && made < boxes; gx++)
            for (int gz = 0; gz < side && made < boxes; gz++)
            {
                // a house and its roof slab, 9 m apart with streets between blocks of four
                float x = (gx - side / 2f) * 9f + (gx / 4) * 6f, z = gz * 9f + (gz / 4) * 6f - 60f;
                float h = 3f + (float)rng.NextDouble() * 7f, w = 4f + (float)rng.NextDouble() * 2.5f;
                // Centring at h / 2 rests the base on the ground at y = 0. The roof below is 0.5
                // thick, so its centre at h + 0.25 puts it exactly on the walls.
                AddBox(cube, new Vector3(x, h / 2, z), new Vector3(w, h, w), materials[rng.Next(materials.Length)]);
                made++;
                if (made < boxes) { AddBox(cube, new Vector3(x, h + 0.25f, z), new Vector3(w + 0.6f, 0.5f, w + 0.6f), roofMat); made++; }
            }

        var skin = new Material(new Color(0.93f, 0.75f, 0.6f));
        var shirt = new Material(new Color(0.2f, 0.45f, 0.8f));
        var pants = new Material(new Color(0.2f, 0.22f, 0.28f));
        var capsule = Primitives.Capsule(0.5f, 2f, 6, 1);
        var head = Primitives.Sphere(0.5f, 8, 5);
        for (int f = 0; f < figures; f++)
        {
            var body = new GameObject("Figure " + f);
            var walker = body.AddComponent<Walker>();
            // Six figures to a row: 30 fill rows from z = -112 to -92, between the camera at -150
            // and the first houses at -60.
            walker.Centre = new Vector3((f % 6 - 2.5f) * 7f, 0, (f / 6) * 5f - 112f);
            walker.Phase = f * 0.7f;
            var limbs = new List<Transform>();
            Part(body.Transform, "Hips", cube, new Vector3(0, 0.95f, 0), new Vector3(0.36f, 0.2f, 0.22f), pants, castShadow: true);
            Part(body.Transform, "Torso", cube, new Vector3(0, 1.3f, 0), new Vector3(0.42f, 0.5f, 0.24f), shirt);
            Part(body.Transform, "Chest", cube, new Vector3(0, 1.52f, 0), new Vector3(0.46f, 0.12f, 0.26f), shirt);
            Part(body.Transform, "Neck", cube, new Vector3(0, 1.62f, 0), new Vector3(0.1f, 0.08f, 0.1f), skin);
            Part(body.Transform, "Head", head, new Vector3(0, 1.78f, 0), new Vector3(0.26f, 0.28f, 0.26f), skin);
            for (int s = -1; s <= 1; s += 2)
            {
                var upperArm = Part(body.Transform, "UpperArm", capsule, new Vector3(0.29f * s, 1.38f, 0), new Vector3(0.11f, 0.16f, 0.11f), shirt);
                Part(upperArm, "LowerArm", capsule, new Vector3(0, -0.28f, 0), new Vector3(0.1f, 0.15f, 0.1f), skin);
                Part(upperArm, "Hand", cube, new Vector3(0, -0.46f, 0), new Vector3(0.08f, 0.1f, 0.06f), skin);
                var thigh = Part(body.Transform, "UpperLeg", capsule, new Vector3(0.11f * s, 0.68f, 0), new Vector3(0.14f, 0.2f, 0.14f), pants);
                Part(thigh, "LowerLeg", capsule, new Vector3(0, -0.38f, 0), new Vector3(0.12f, 0.19f, 0.12f), pants);
                Part(thigh, "Foot", cube, new Vector3(0, -0.62f, 0.06f), new Vector3(0.12f, 0.07f, 0.26f), new Material(new Color(0.15f, 0.1f, 0.08f)));
                // Only the upper joints are listed; lower arms, hands, lower legs and feet are
                // their children and follow the swing.
                limbs.Add(upperArm);
                limbs.Add(thigh);
            }
            walker.Limbs = limbs.ToArray();
        }

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;
        // Must reach past the town: with 2000 boxes the last row is at z = 31 * 9 + 7 * 6 - 60 =
        // 261, which is 411 beyond the camera.
        camera.FarClip = 600;
        cam.Transform.Position = new Vector3(0, 14, -150);
        cam.Transform.Rotation = MathX.Euler(12, 0, 0);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.95f;
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
    }

    private static void AddBox(Mesh cube, Vector3 pos, Vector3 size, Material mat)
    {
        var go = new GameObject("Box");
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = cube;
        r.Material = mat;
        r.IsStatic = true;
    }

    /// <summary>
    /// Returns the joint, not the mesh object, so callers can hang further parts on it or let
    /// Walker rotate it.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, Vector3 local, Vector3 scale, Material mat, bool castShadow = false)
    {
        // the joint is unscaled so parts hung under it keep their own size
        var joint = new GameObject(name);
        joint.Transform.SetParent(parent, false);
        joint.Transform.LocalPosition = local;
        var shape = new GameObject(name + " mesh");
        shape.Transform.SetParent(joint.Transform, false);
        shape.Transform.LocalScale = scale;
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        r.CastShadow = castShadow;
        return joint.Transform;
    }
}
