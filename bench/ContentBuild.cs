/*
 * Measures how long the models, pictures and sounds take to build. Run builds models and pictures
 * once untimed, then passes Models, Pictures and a loop over the sound recipes to Time, and last
 * counts vertices and humanoid parts to show how much was built.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>What the content toolkit costs at load: every model, every picture, every sound recipe, made from nothing.</summary>
public static class ContentBuild
{
    [BenchCase("content-build")]
    public static void Run()
    {
        // one warm-up pass so the timings measure the work, not the JIT
        Models();
        Pictures();
        double models = Time(Models), pictures = Time(Pictures);
        string root = FindContent();
        var recipes = Directory.GetFiles(Path.Combine(root, "sounds"), "*.json");
        // The time includes reading each recipe from disk as well as synthesising it.
        double sounds = Time(() => { foreach (var r in recipes) SoundSynth.FromJson(File.ReadAllText(r), Path.GetFileNameWithoutExtension(r), r); });
        int vertices = 0, draws = 0;
        // Paths that yield no mesh are skipped instead of counted.
        foreach (var p in ModelCatalog.All())
            if (ModelCatalog.Mesh(p) is { } m) vertices += m.VertexCount;
        foreach (var p in ModelCatalog.RigPaths()) draws += ModelCatalog.Rig(p)!.Parts.Count;
        var body = ModelCatalog.Rig("models/humanoid")!;
        Console.WriteLine($"content.models_ms {models:F1}");
        Console.WriteLine($"content.pictures_ms {pictures:F1}");
        Console.WriteLine($"content.sounds_ms {sounds:F1}");
        Console.WriteLine($"content.model_vertices {vertices}");
        Console.WriteLine($"content.humanoid_parts {body.Parts.Count}");
        Console.WriteLine($"content.humanoid_vertices {body.Parts.Sum(p => p.Mesh.VertexCount)}");
    }

    private static void Models()
    {
        foreach (var p in ModelCatalog.All()) { ModelCatalog.Mesh(p); ModelCatalog.Colliders(p); }
        foreach (var p in ModelCatalog.RigPaths()) ModelCatalog.Rig(p);
    }

    private static void Pictures()
    {
        foreach (var p in PictureCatalog.All()) PictureCatalog.Build(p);
    }

    /// <summary>
    /// Runs the action once and returns wall-clock milliseconds; an exception from the action
    /// passes through.
    /// </summary>
    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// Climbs from the program's folder to the first parent with content/build.json in it, so the
    /// case works from a nested build folder. Throws when the root is reached without a match.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content folder not found");
    }
}
