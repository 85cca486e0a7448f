/*
 * Checks the built-in mesh catalogue from its geometry alone, without a window or graphics card.
 * Shape fetches either the near or the coarse version of a named mesh, and the tests run over both
 * so that the two stay interchangeable. They cover the list of names, winding and normals,
 * bounding boxes, and the orientation of the shapes that have a distinct top or slope.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Cases come from the catalogue itself, two for each name, so a newly listed mesh is checked
    /// in both versions without an edit here.
    /// </summary>
    public static TheoryData<string, bool> AllMeshes
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var n in MeshFactory.Names)
            {
                data.Add(n, false);
                data.Add(n, true);
            }
            return data;
        }
    }

    /// <summary>
    /// Both builders return null for an unknown name, so callers must pass a name from the
    /// catalogue.
    /// </summary>
    private static MeshData Shape(string name, bool coarse) => (coarse ? MeshFactory.BuildCoarse(name) : MeshFactory.Build(name))!;

    [Fact]
    public void Catalogue_covers_every_mesh_name_and_nothing_else()
    {
        // Reads the public fields of Meshes by reflection and casts each to string, so a public
        // field of another type there would break this test.
        var declared = typeof(Meshes).GetFields().Select(f => (string)f.GetValue(null)!).Order();
        Assert.Equal(declared, MeshFactory.Names.Order());
        Assert.Null(MeshFactory.Build("teapot"));
        Assert.Null(MeshFactory.BuildCoarse("teapot"));
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Triangles_face_outward_with_unit_normals(string name, bool coarse)
    {
        var mesh = Shape(name, coarse);
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // Counts the triangles really compared; without it a mesh made only of collapsed triangles
        // would pass.
        var faced = 0;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The direction follows the order of the corners: (0,0,0), (1,0,0), (0,1,0) gives
            // (0,0,1). Reversing two corners flips it, which makes the dot product with the
            // normals negative.
            var area = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (area.Length() < 1e-7f) continue; // collapsed rings at poles and apexes
            // Only the sign of the dot product matters, so the sum of the three normals needs no
            // scaling.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(area, normal) > 0, $"{name}: triangle {i / 3} is wound inward");
            faced++;
        }
        Assert.True(faced > 0);
    }

    [Theory]
    [InlineData(Meshes.Cube, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(Meshes.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(Meshes.Cylinder, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(Meshes.Cone, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(Meshes.Plane, -0.5f, 0f, -0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(Meshes.Torus, -0.58f, -0.08f, -0.58f, 0.58f, 0.08f, 0.58f)]
    [InlineData(Meshes.Wheel, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(Meshes.Gem, -0.35f, -0.5f, -0.35f, 0.35f, 0.5f, 0.35f)]
    [InlineData(Meshes.RoundedBox, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(Meshes.Wedge, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    public void Unit_shapes_have_the_documented_extent(string name, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        foreach (var coarse in new[] { false, true })
        {
            var mesh = Shape(name, coarse);
            // The minimum is taken for each axis on its own, so this is a corner of the bounding
            // box and need not be a vertex.
            var min = mesh.Positions.Aggregate(Vector3.Min);
            var max = mesh.Positions.Aggregate(Vector3.Max);
            AssertNear(new Vector3(x0, y0, z0), min, name);
            AssertNear(new Vector3(x1, y1, z1), max, name);
            // The far shape never has more to draw than the near one.
            Assert.True(mesh.VertexCount <= MeshFactory.Build(name)!.VertexCount);
        }
    }

    [Fact]
    public void Cone_apex_is_up_and_wedge_slopes_down_towards_plus_z()
    {
        var cone = MeshFactory.Build(Meshes.Cone)!;
        Assert.All(cone.Positions.Where(p => p.Y > 0.49f), p => Assert.True(new Vector2(p.X, p.Z).Length() < 1e-4f));

        var wedge = MeshFactory.Build(Meshes.Wedge)!;
        // All high points sit at the back edge, z = -0.5, so the top can only fall towards +z.
        Assert.All(wedge.Positions.Where(p => p.Y > 0.49f), p => Assert.Equal(-0.5f, p.Z, 4));
    }

    [Fact]
    public void Rounded_box_is_flat_underneath_and_rounded_on_top()
    {
        var box = MeshFactory.Build(Meshes.RoundedBox)!;
        // A flat bottom reaches the corners' x and z range at y = -0.5; the top corner is cut off.
        Assert.Contains(box.Positions, p => p.Y == -0.5f && MathF.Abs(p.X) > 0.49f);
        Assert.DoesNotContain(box.Positions, p => p.Y > 0.49f && MathF.Abs(p.X) > 0.49f);
    }

    /// <summary>
    /// The tolerance is on the distance between the two points, not on each axis: 0.006 off on all
    /// three is about 0.0104 and passes, 0.007 is about 0.0121 and fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string name) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.011f, $"{name}: expected {expected}, got {actual}");
}
