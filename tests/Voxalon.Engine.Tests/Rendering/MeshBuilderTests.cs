/*
 * Checks the geometry that MeshBuilder produces and the bookkeeping of Mesh itself. The tests that
 * cover several shapes take a name, turn it into a mesh through Build, and then walk its vertices,
 * normals and triangle indices. The hex prism has tests of its own, because its bevel, optional
 * bottom, two material slots and low-detail twin depend on the shape settings. No host is needed:
 * meshes are plain data here.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Builders => new() { "box", "sphere", "capsule", "cylinder", "disc", "quad", "hex", "hex-sharp" };

    /// <summary>
    /// A name without its own arm, "hex-sharp" included, falls through to the unbevelled prism, so
    /// a mistyped name in the test data would test that shape again instead of failing.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => MeshBuilder.Sphere(0.5f, 16, 10),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 16, 6),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 1f, 12),
        "disc" => MeshBuilder.Disc(0.5f, 12),
        "quad" => MeshBuilder.Quad(2f, 1f),
        "hex" => MeshBuilder.HexPrism(new HexPrismShape { circumradius = 0.55f, height = 0.3f, bevel = 0.06f }),
        _ => MeshBuilder.HexPrism(new HexPrismShape { circumradius = 0.55f, height = 0.3f, bevel = 0f }),
    };

    /// <summary>
    /// The rows add up from parts. A sharp prism without a bottom has 6 top vertices and 4 top
    /// triangles plus six sides of 4 vertices and 2 triangles, giving 30 and 16. The bottom adds 6
    /// and 4, and the bevel adds 24 and 12.
    /// </summary>
    [Theory]
    [InlineData(0.06f, true, 60, 32)]
    [InlineData(0.06f, false, 54, 28)]
    [InlineData(0f, true, 36, 20)]
    [InlineData(0f, false, 30, 16)]
    public void HexPrism_VertexAndTriangleCounts_FollowBevelAndBottom(float bevel, bool bottom, int vertices, int triangles)
    {
        var m = MeshBuilder.HexPrism(new HexPrismShape { bevel = bevel, includeBottom = bottom });

        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(triangles, m.triangles.Length / 3);
        Assert.Equal(2, m.subMeshCount);
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void EveryBuilder_NormalsAreUnitLength_AndFrontFacesPointAlongThem(string name)
    {
        var m = Build(name);
        Assert.Equal(m.vertexCount, m.normals.Length);
        foreach (var n in m.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        var t = m.triangles;
        Assert.True(t.Length >= 3 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of the two edges gives the side the winding faces. With a = 0, b =
            // +Z and c = +X it is +Y. The comparison is strict, so a triangle without area fails
            // too.
            var a = m.vertices[t[i]]; var b = m.vertices[t[i + 1]]; var c = m.vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name}: triangle {i / 3} winds against its normals");
        }
    }

    /// <summary>
    /// Measuring from the origin works only for solids centred there. The disc and the quad are
    /// flat through the origin, so their dot products would be zero.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("hex")]
    public void ClosedShapes_NormalsPointAwayFromTheCentre(string name)
    {
        var m = Build(name);
        for (int i = 0; i < m.vertexCount; i++)
            Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0f, $"{name}: vertex {i} has an inward normal");
    }

    /// <summary>
    /// The capsule row shows that its height of 2 includes the round caps: the bounds are 2 high,
    /// not 2 plus two radii.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("cylinder", 1f, 1f, 1f)]
    [InlineData("disc", 1f, 0f, 1f)]
    [InlineData("quad", 2f, 1f, 0f)]
    public void Bounds_HaveTheRequestedSize_AroundTheOrigin(string name, float x, float y, float z)
    {
        var b = Build(name).bounds;

        Assert.Equal(x, b.size.X, 3);
        Assert.Equal(y, b.size.Y, 3);
        Assert.Equal(z, b.size.Z, 3);
        Assert.Equal(0f, b.center.Length(), 3);
    }

    [Fact]
    public void HexPrism_CornersLieOnTheCircumradius_AndTheTopOnHalfTheHeight()
    {
        var m = MeshBuilder.HexPrism(new HexPrismShape { circumradius = 0.55f, height = 0.4f, bevel = 0.05f });

        float maxRadius = m.vertices.Max(v => new Vector2(v.X, v.Z).Length());
        Assert.Equal(0.55f, maxRadius, 4);
        Assert.Equal(0.2f, m.bounds.max.Y, 4);
        Assert.Equal(-0.2f, m.bounds.min.Y, 4);
    }

    [Fact]
    public void HexPrism_TopSlotFacesUp_SideSlotFacesOutwards()
    {
        // The bottom is left off because the mesh has only two slots, and downward normals would
        // fail the check of either one.
        var m = MeshBuilder.HexPrism(new HexPrismShape { bevel = 0.06f, includeBottom = false });

        foreach (int i in m.GetIndices(MeshBuilder.HexTopSlot)) Assert.True(m.normals[i].Y > 0.3f);
        foreach (int i in m.GetIndices(MeshBuilder.HexSideSlot)) Assert.Equal(0f, m.normals[i].Y, 4);
    }

    [Fact]
    public void HexPrism_Bevel_InsetsTheTopFace()
    {
        var m = MeshBuilder.HexPrism(new HexPrismShape { circumradius = 0.55f, height = 0.3f, bevel = 0.08f });

        // Half of the 0.3 height is 0.15, so the filter keeps only the top face and drops the
        // lower edge of the bevel. What remains must lie within 0.55 - 0.08 = 0.47.
        var top = m.GetIndices(MeshBuilder.HexTopSlot).ToArray().Select(i => m.vertices[i]).Where(v => v.Y > 0.1499f);
        Assert.All(top, v => Assert.True(new Vector2(v.X, v.Z).Length() <= 0.55f - 0.08f + 1e-4f));
    }

    [Fact]
    public void HexPrism_WithBevel_CarriesASharpLowDetailTwinWithTheSameSlots()
    {
        var m = MeshBuilder.HexPrism(new HexPrismShape { bevel = 0.06f, includeBottom = false });

        Assert.NotNull(m.lowDetail);
        Assert.Equal(m.subMeshCount, m.lowDetail!.subMeshCount);
        Assert.True(m.lowDetail.triangles.Length < m.triangles.Length);
        // The twin has no twin of its own, so the chain ends after one step.
        Assert.Null(m.lowDetail.lowDetail);
    }

    [Fact]
    public void Mesh_Changes_BumpTheVersion_AndRefitTheBounds()
    {
        var m = MeshBuilder.Quad(1f, 1f);
        int v0 = m.version;

        // Writing into the vertex array does not announce itself; MarkModified must follow before
        // the version and the bounds are read.
        m.vertices[0] = new Vector3(-5f, 0f, 0f);
        m.MarkModified();

        Assert.True(m.version > v0);
        Assert.Equal(-5f, m.bounds.min.X, 4);
    }

    [Fact]
    public void SetData_RejectsIndicesOutsideTheVertices()
    {
        var m = new Mesh();
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => m.SetData([Vector3.Zero, Vector3.One, Vector3.UnitX], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], null, null, [0, 1, 3]));
    }
}
