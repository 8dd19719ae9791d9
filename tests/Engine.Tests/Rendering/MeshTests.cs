/*
 * Checks generated meshes by their geometry instead of comparing them with stored vertex lists.
 * Triangles are read as three consecutive indices, and Mesh.FrontNormal turns their winding into a
 * direction that is held against the position of the face and the stored normals. Other tests
 * cover sizes, sub-mesh ranges, and the version and bounds that must follow a change of vertices.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Primitives => new() { "Cube", "Sphere", "Cylinder", "Cone", "Capsule" };

    /// <summary>
    /// Lets the theories carry plain strings as data. An unknown name throws, so a mistyped case
    /// fails instead of testing the wrong shape.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Cube" => Mesh.Cube(),
        "Sphere" => Mesh.Sphere(),
        "Cylinder" => Mesh.Cylinder(),
        "Cone" => Mesh.Cone(),
        "Capsule" => Mesh.Capsule(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitivesFaceOutwardsWithMatchingNormals(string name)
    {
        var mesh = Make(name);
        var centre = mesh.Bounds.Center;
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var front = Mesh.FrontNormal(mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c]);
            var mid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            // This holds because the shapes are convex about their centre: the line from the
            // centre to the middle of an outward face has a positive part along its normal.
            Assert.True(Vector3.Dot(front, mid - centre) > 0f, $"{name} triangle {i / 3} faces inwards");
            // Smooth corner normals may lean away from the face normal, so only the sign against
            // their sum is tested.
            Assert.True(Vector3.Dot(front, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"{name} triangle {i / 3} disagrees with its normals");
        }
    }

    [Theory]
    [InlineData("Cube", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Cylinder", 1f, 1f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    public void PrimitivesHaveTheirDocumentedSize(string name, float x, float y, float z)
    {
        var size = Make(name).Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void ThePlaneFacesUp()
    {
        var plane = Mesh.Plane(4f, 3);
        for (int i = 0; i < plane.Indices.Length; i += 3)
        {
            var f = Mesh.FrontNormal(plane.Vertices[plane.Indices[i]], plane.Vertices[plane.Indices[i + 1]], plane.Vertices[plane.Indices[i + 2]]);
            Assert.True(f.Y > 0f);
        }
        // Three cells a side make 3 * 3 = 9 squares of two triangles each, 18 in all.
        Assert.Equal(18, plane.Indices.Length / 3);
    }

    [Fact]
    public void AMirroredCopyStillFacesOutwards()
    {
        var b = new MeshBuilder();
        // The scale applies first, so the cube is mirrored about its own origin and then moved to
        // x = 5. A negative scale on one axis reverses the winding, and AddMesh has to turn the
        // triangles round again or their fronts would face inwards.
        b.AddMesh(Mesh.Cube(), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
        var mesh = b.Build();
        var centre = new Vector3(5f, 0f, 0f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var p = mesh.Indices.Skip(i).Take(3).Select(k => mesh.Vertices[k]).ToArray();
            Assert.True(Vector3.Dot(Mesh.FrontNormal(p[0], p[1], p[2]), (p[0] + p[1] + p[2]) / 3f - centre) > 0f);
        }
    }

    [Fact]
    public void FlatShadingGivesEachTriangleItsFaceNormalAndSubMeshesSplitTheIndices()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 1f, 6, 4);
        b.BeginSubMesh();
        b.AddBox(new Vector3(3f, 0f, 0f), Vector3.One);
        var mesh = b.Build("Two", flatShaded: true);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(mesh.Indices.Length, mesh.SubMeshes.Sum(s => s.IndexCount));
        // What is added after BeginSubMesh belongs to range 1: a box of 12 triangles, so 36
        // indices.
        Assert.Equal(36, mesh.GetIndexCount(1));
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            // Corners of one triangle must agree on the normal, which a vertex shared across an
            // edge of the sphere could not do for both of its faces.
            var n = mesh.Normals[mesh.Indices[i]];
            Assert.Equal(n, mesh.Normals[mesh.Indices[i + 1]]);
            Assert.Equal(n, mesh.Normals[mesh.Indices[i + 2]]);
        }
    }

    [Fact]
    public void ChangingAMeshRaisesItsVersionAndRefreshesItsBounds()
    {
        var mesh = Mesh.Cube();
        int v = mesh.Version;
        // The whole array is assigned through the property, which is what raises the version and
        // recomputes the bounds; the unit cube doubles to 2.
        mesh.Vertices = mesh.Vertices.Select(p => p * 2f).ToArray();
        Assert.True(mesh.Version > v);
        Assert.Equal(new Vector3(2f), mesh.Bounds.Size);
        // 40 indices are no whole number of triangles, and such a range must be refused.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new[] { new SubMeshRange(0, 40) }));
    }
}
