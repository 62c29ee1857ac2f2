/*
 * Checks the vertex format sent to the GPU: what is lost by packing normals and shading into small
 * integers, and where the fields lie in memory. The helpers turn the integers back into floats as
 * the GPU does, so a packed vertex can be compared with its input.
 */
using System.Numerics;
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

public class PackedVertexTests
{
    // what the GPU reads back from normalised integers
    private static float Snorm(sbyte v) => MathF.Max(v / 127f, -1f);
    private static float Unorm(ushort v) => v / 65535f;

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]              // a box top, fully fogged
    [InlineData(-1f, 0f, 0f, 1f, 0f)]             // a side, unlit, no fog
    [InlineData(0.577f, -0.577f, 0.577f, 0.4f, 0.6f)]
    [InlineData(0f, 0f, -1f, 1.5f, -0.5f)]        // shading out of range is held to 0..1
    public void A_packed_vertex_reads_back_as_it_was_given(float nx, float ny, float nz, float unlit, float fog)
    {
        var position = new Vector3(12.5f, -3.25f, 1000.125f);
        var v = new GpuMesh.PackedVertex(position, new Vector3(nx, ny, nz), new Vector2(unlit, fog), 0x11223344u);
        Assert.Equal(position, v.Position);
        Assert.Equal(0x11223344u, v.Color);
        // One step is 1/127, about 0.0079, so rounding is off by 0.004 at most. 0.577 becomes 73
        // and reads back as 0.5748.
        Assert.Equal(nx, Snorm(v.NormalX), 0.005f);
        Assert.Equal(ny, Snorm(v.NormalY), 0.005f);
        Assert.Equal(nz, Snorm(v.NormalZ), 0.005f);
        // The expected value is clamped as well: 1.5 has to read back as 1 and -0.5 as 0.
        Assert.Equal(Math.Clamp(unlit, 0f, 1f), Unorm(v.Unlit), 1e-4f);
        Assert.Equal(Math.Clamp(fog, 0f, 1f), Unorm(v.Fog), 1e-4f);
    }

    [Fact]
    public unsafe void The_layout_matches_the_attribute_offsets()
    {
        // 12 bytes of position, 4 for the normal, 4 for the two shading values and 4 of colour.
        Assert.Equal(24, sizeof(GpuMesh.PackedVertex));
        var v = default(GpuMesh.PackedVertex);
        // v is a local, so its address can be taken without pinning, and subtracting it gives a
        // field's offset.
        byte* b = (byte*)&v;
        Assert.Equal(12, (byte*)&v.NormalX - b);
        Assert.Equal(16, (byte*)&v.Unlit - b);
        Assert.Equal(20, (byte*)&v.Color - b);
    }
}
