/*
 * Checks the geometry of the built-in primitives and the rules for editing a mesh. The direction
 * of a face comes from the cross product of two of its edges, which flips with the order of the
 * vertices; the tests compare it with the way out of the shape, with the stored normals or with
 * up. When a mesh is built by hand the vertices go in before the triangles that index them.
 * Version rises with each accepted change and stays put on a refused one.
 */
namespace Whirlwind.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The cone stands on y = 0 and rises to 1, so seen from the origin its base faces would give a
    /// dot product of 0. A point at 0.3 lies inside it.
    /// </summary>
    public static TheoryData<PrimitiveType, float> ClosedShapes => new()
    {
        // Shape and the height of its centre, from which every face must point away.
        { PrimitiveType.Cube, 0f }, { PrimitiveType.Sphere, 0f }, { PrimitiveType.Cylinder, 0f },
        { PrimitiveType.Capsule, 0f }, { PrimitiveType.Cone, 0.3f },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_primitives_wind_every_face_outwards_and_their_normals_agree(PrimitiveType shape, float centreY)
    {
        var mesh = new Mesh(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.UVs.Length);
        // Three indices make a triangle, and 36 of them are the twelve triangles of a cube.
        Assert.True(t.Length >= 36 && t.Length % 3 == 0);
        var centre = new Vector3(0, centreY, 0);
        int checkedFaces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The vertices (0,0,0), (0,0,1), (1,0,0) give (0,1,0), which points up. The length is
            // twice the area of the triangle, so a sliver comes out near zero and has no direction
            // worth testing.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-10f) continue; // pole slivers
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{shape} face {i / 3} winds inwards");
            // Only the sign matters, so the three normals are added without being averaged.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{shape} face {i / 3} disagrees with its normals");
            checkedFaces++;
        }
        // Keeps the test from passing when nearly all faces were skipped as slivers.
        Assert.True(checkedFaces > 10);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, -0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, -0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, -1f, 1f)]
    [InlineData(PrimitiveType.Capsule, -1f, 1f)]
    [InlineData(PrimitiveType.Cone, 0f, 1f)]
    [InlineData(PrimitiveType.Plane, 0f, 0f)]
    public void Primitives_have_their_documented_extent(PrimitiveType shape, float minY, float maxY)
    {
        var mesh = new Mesh(shape);
        Assert.Equal(minY, mesh.BoundsMin.Y, 3);
        Assert.Equal(maxY, mesh.BoundsMax.Y, 3);
    }

    [Fact]
    public void The_plane_faces_up()
    {
        var mesh = new Mesh(PrimitiveType.Plane);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0);
        Assert.Equal(10f, mesh.BoundsMax.X - mesh.BoundsMin.X, 3);
    }

    [Fact]
    public void A_fan_built_at_run_time_like_the_view_cone_faces_up_and_every_change_raises_the_version()
    {
        // Apex first, rim vertices by decreasing angle: the order the launcher's view cone uses.
        const int rays = 6;
        // The apex stays at the zero vector the array starts with, and the seven rim points fill
        // indices 1 to 7.
        var verts = new Vector3[rays + 2];
        var tris = new List<int>();
        // Degrees. The angle falls by 10 a step, from 120 at the first rim point to 60 at the
        // last.
        float a = 120f;
        for (int i = 1; i <= rays + 1; i++)
        {
            float r = a * MathF.PI / 180f;
            verts[i] = new Vector3(MathF.Cos(r), 0, MathF.Sin(r)) * 5f;
            // A triangle needs two rim points, so they start at the second: (0, 1, 2) up to (0, 6,
            // 7), six in all.
            if (i >= 2) tris.AddRange(new[] { 0, i - 1, i });
            a -= 60f / rays;
        }
        var mesh = new Mesh();
        int v0 = mesh.Version;
        mesh.SetVertices(verts);
        int v1 = mesh.Version;
        mesh.SetUVs(0, new Vector2[verts.Length]);
        int v2 = mesh.Version;
        mesh.SetTriangles(tris);
        int v3 = mesh.Version;
        mesh.RecalculateNormals();

        Assert.True(v0 < v1 && v1 < v2 && v2 < v3 && v3 < mesh.Version);
        foreach (var n in mesh.Normals) Assert.True(n.Y > 0.99f);
        // The fourth rim point lies at 90 degrees, where z is the full radius of 5.
        Assert.Equal(5f, mesh.BoundsMax.Z, 3);
    }

    [Fact]
    public void Triangles_must_name_existing_vertices()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        int before = mesh.Version;
        // Three vertices allow the indices 0 to 2, so 3 is refused; the next call is refused
        // because two indices make no triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
        // A refused call must leave the mesh as it was, with the same version and still no
        // triangles.
        Assert.Equal(before, mesh.Version);
        Assert.Empty(mesh.Triangles.ToArray());
    }

    [Fact]
    public void Editing_a_primitive_keeps_the_edit_and_copies_returned_are_not_the_mesh()
    {
        var mesh = new Mesh(PrimitiveType.Cube);
        // vertices returns a copy, so an edit reaches the mesh only when the array is assigned
        // back, which also updates the bounds.
        var copy = mesh.vertices;
        copy[0] = new Vector3(99, 99, 99);
        Assert.NotEqual(copy[0], mesh.Vertices[0]);

        mesh.vertices = copy;
        Assert.Equal(new Vector3(99, 99, 99), mesh.Vertices[0]);
        Assert.Equal(99f, mesh.BoundsMax.X);
    }
}
