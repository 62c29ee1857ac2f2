using Raylib_cs;

namespace Zonefall.Engine.Desktop;

/// <summary>One of the scene's shaders (lit in the vertex shader or baked lit, with the colour grade or without), its material and uniform slots.</summary>
internal sealed unsafe class SceneProgram : IDisposable
{
    public static readonly string[] UniformNames = ["sunDir", "sunColor", "skyAmbient", "groundAmbient", "viewPos", "fogColor", "fogScale", "fogOffset", "additive", "saturation", "gradeCurve"];
    public const int SunDir = 0, SunColor = 1, SkyAmbient = 2, GroundAmbient = 3, ViewPos = 4, FogColor = 5, FogScale = 6, FogOffset = 7, Additive = 8, Saturation = 9, GradeCurve = 10;

    public readonly Shader Shader;
    public readonly Raylib_cs.Material Material;
    public readonly int[] Locs = new int[UniformNames.Length];

    public static SceneProgram Plain(GradeMode grade, Raylib_cs.Texture2D gradeTable) => new(Shaders.SceneVertex(grade), Shaders.SceneFragment(grade), grade, gradeTable);
    /// <summary>For faces whose colours are baked lit and graded: only the fog is left to draw.</summary>
    public static SceneProgram Prelit() => new(Shaders.PrelitVertex, Shaders.SceneFragment(GradeMode.None), GradeMode.None, default);

    private SceneProgram(string vertex, string fragment, GradeMode grade, Raylib_cs.Texture2D gradeTable)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        // the grade table rides in the diffuse slot, which mesh draws bind as texture0
        if (grade == GradeMode.Table) Material.Maps[(int)MaterialMapIndex.Albedo].Texture = gradeTable;
        for (int i = 0; i < UniformNames.Length; i++) Locs[i] = Raylib.GetShaderLocation(Shader, UniformNames[i]);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
