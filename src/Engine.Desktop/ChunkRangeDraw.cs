using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Zonefall.Engine.Desktop;

/// <summary>Draws runs of indices of uploaded chunk meshes at the identity transform, with the shader set up once for all
/// of them: raylib's own mesh draw can only draw a mesh whole.</summary>
internal static unsafe class ChunkRangeDraw
{
    /// <summary>Binds the material's shader, the view's matrix and its diffuse texture, as raylib's mesh draw does.</summary>
    public static void Begin(Raylib_cs.Material material)
    {
        var shader = material.Shader;
        var view = Rlgl.GetMatrixModelview();
        var model = Rlgl.GetMatrixTransform();
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        int loc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, model);
        loc = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        loc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, mvp);
        uint texture = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        int slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        loc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (loc >= 0) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Draws <paramref name="count"/> indices of the mesh from <paramref name="first"/>.</summary>
    public static void Draw(in RMesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
