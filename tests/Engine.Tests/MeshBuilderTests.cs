/*
 * Builds shapes with MeshBuilder and checks the resulting Mesh: vertex and index counts, bounds,
 * colours, and which way the faces point. The usual path is to add shapes, call Build, then pass
 * the mesh and a point inside the solid to AssertClosedAndOutward. AddShape supplies that point
 * for the table-driven test over Shapes, so a table row and its switch case must be changed
 * together. Placement tests go through Push and Pop, and the last group fills a builder through
 * Quads to reach the limit on vertices per mesh.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class MeshBuilderTests
{
    static readonly Color4 Red = Color4.FromBytes(255, 0, 0);
    static readonly Color4 Blue = Color4.FromBytes(0, 0, 255);

    /// <summary>Every triangle: stored normals are unit, equal on its three corners, agree with its winding and point away from <paramref name="inside"/>.</summary>
    static void AssertClosedAndOutward(Mesh m, Vector3 inside)
    {
        // Without this an empty mesh would pass, since the loop below would have nothing to check.
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
            var n = m.Normals[i0];
            // Comparing the three corner normals exactly demands flat shading: corners shared by
            // neighbouring faces must be stored once per face, which is why the expected vertex
            // counts are higher than the number of geometric corners.
            Assert.Equal(1f, n.Length(), 3);
            Assert.Equal(n, m.Normals[i1]);
            Assert.Equal(n, m.Normals[i2]);
            var a = m.Positions[i0]; var b = m.Positions[i1]; var c = m.Positions[i2];
            var wound = Vector3.Cross(b - a, c - a);
            // A sliver with almost no area has no dependable winding, and normalising its cross
            // product would divide by a length near zero. The limit is on the squared length, so
            // it corresponds to a length of 1e-7.
            if (wound.LengthSquared() < 1e-14f) continue;
            // A dot product above 0.999 allows about 2.5 degrees between the stored normal and the
            // one given by the corner order.
            Assert.True(Vector3.Dot(Vector3.Normalize(wound), n) > 0.999f, $"triangle {t / 3} is wound against its normal");
            var centroid = (a + b + c) / 3f;
            // This works only if the whole surface can be seen from the inside point, as with
            // convex solids. A point outside the solid would make correct faces fail.
            Assert.True(Vector3.Dot(n, centroid - inside) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// Six faces with four corners of their own give 24 vertices, and two triangles per face give
    /// 36 indices. Half of the size (2, 4, 6) is (1, 2, 3), equal to the centre, so the bounds run
    /// from zero to the size itself.
    /// </summary>
    [Fact]
    public void Box_has_24_vertices_12_triangles_outward_unit_normals_and_exact_bounds()
    {
        var b = new MeshBuilder();
        var center = new Vector3(1, 2, 3);
        b.Box(center, new Vector3(2, 4, 6), Red);
        var m = b.Build("box");
        Assert.Equal(24, m.Positions.Length);
        Assert.Equal(36, m.Indices.Length);
        AssertClosedAndOutward(m, center);
        Assert.Equal(new Vector3(0, 0, 0), m.BoundsMin);
        Assert.Equal(new Vector3(2, 4, 6), m.BoundsMax);
        Assert.All(m.Colors, c => Assert.Equal(Red.ToRgba32(), c));
        Assert.Equal(6, m.Normals.Distinct().Count());
    }

    [Fact]
    public void Box_face_colours_go_to_the_faces_they_name()
    {
        var b = new MeshBuilder();
        // WithFront replaces one of the side colours set by TopSides. The loop below identifies a
        // face by its normal: +Y is the top, +Z the front, and the other four directions, the
        // bottom included, keep the side colour.
        var colors = BoxColors.TopSides(Blue, Red).WithFront(Color4.Green);
        b.Box(Vector3.Zero, Vector3.One, colors);
        var m = b.Build("box");
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var n = m.Normals[i];
            uint expected = n.Y > 0.5f ? Blue.ToRgba32() : n.Z > 0.5f ? Color4.Green.ToRgba32() : Red.ToRgba32();
            Assert.Equal(expected, m.Colors[i]);
        }
    }

    [Fact]
    public void Bevelled_box_cuts_edges_and_corners_but_keeps_its_size()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(1, 2, 1), Red, bevel: 0.1f);
        var m = b.Build("bevel");
        // 6 faces and 12 edge strips of 4 corners, 8 corner triangles
        Assert.Equal(6 * 4 + 12 * 4 + 8 * 3, m.Positions.Length);
        // That makes 12 + 24 + 8 = 44 triangles and 132 indices. The bounds asserted below equal
        // those of a box without a bevel, so the cut is taken from inside the given size.
        Assert.Equal((6 * 2 + 12 * 2 + 8) * 3, m.Indices.Length);
        AssertClosedAndOutward(m, Vector3.Zero);
        Assert.Equal(new Vector3(-0.5f, -1, -0.5f), m.BoundsMin);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), m.BoundsMax);
    }

    /// <summary>
    /// A bevel of 5 is far beyond the half size of 0.1. If it were applied as given, the faces
    /// would turn inside out, and the outward check would catch that; the bounds must still reach
    /// 0.1.
    /// </summary>
    [Fact]
    public void Bevel_larger_than_the_box_is_clamped_and_stays_closed()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), Red, bevel: 5f);
        var m = b.Build("clamped");
        AssertClosedAndOutward(m, Vector3.Zero);
        Assert.Equal(0.1f, m.BoundsMax.X, 5);
    }

    /// <summary>
    /// Each count is written as a sum over the parts of a solid. For "cylinder8", 8 side quads with
    /// 4 corners and 2 caps with 8 corners give 48 vertices; the sides give 16 triangles and each
    /// cap fans into 8 - 2 = 6, so 28 in total. Spheres start from 20 triangles, and one level of
    /// subdivision splits each into 4, giving 80.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        // shape, vertices, triangles
        { "cylinder8", 8 * 4 + 2 * 8, 8 * 2 + 2 * 6 },
        { "cone6", 6 * 3 + 6, 6 + 4 },
        { "frustum5", 5 * 4 + 2 * 5, 5 * 2 + 2 * 3 },
        { "sphere1", 80 * 3, 80 },
        { "sphere0", 20 * 3, 20 },
        { "wedge", 4 + 4 + 4 + 3 + 3, 2 + 2 + 2 + 1 + 1 },
        { "dome8x2", 8 * 4 + 8 * 3 + 8, 8 * 2 + 8 + 6 },
        { "capsule6", 6 * 3 * 2 + 6 * 4 * 3, 6 * 2 + 6 * 2 * 3 },
        { "prism5", 2 * 5 + 5 * 4, 2 * 3 + 5 * 2 },
    };

    /// <summary>
    /// Adds the named shape and returns a point inside it for the outward check. The point is not
    /// always the origin: the cylinder, cone and frustum stand on their base at y = 0, so the
    /// origin would lie in the plane of the base and its dot product there would be zero, not
    /// positive.
    /// </summary>
    static Vector3 AddShape(MeshBuilder b, string shape)
    {
        switch (shape)
        {
            case "cylinder8": b.Cylinder(Vector3.Zero, 0.5f, 2f, 8, Red); return new(0, 1, 0);
            case "cone6": b.Cone(Vector3.Zero, 0.5f, 1f, 6, Red); return new(0, 0.3f, 0);
            case "frustum5": b.Frustum(Vector3.Zero, 0.5f, 0.2f, 1f, 5, Red); return new(0, 0.5f, 0);
            case "sphere1": b.Sphere(Vector3.Zero, new Vector3(1, 2, 3), Red, 1); return Vector3.Zero;
            case "sphere0": b.Sphere(Vector3.Zero, 1f, Red, 0); return Vector3.Zero;
            case "wedge": b.Wedge(Vector3.Zero, new Vector3(1, 1, 2), Red); return new(0, -0.2f, 0.3f);
            case "dome8x2": b.Dome(Vector3.Zero, new Vector3(1, 0.5f, 1), 8, 2, Red); return new(0, 0.1f, 0);
            case "capsule6": b.Capsule(Vector3.Zero, new Vector3(0, 0, 1), 0.2f, 0.1f, 6, Red); return new(0, 0, 0.5f);
            case "prism5":
                b.Prism(new Vector2[] { new(0, 0), new(1, 0), new(1.2f, 0.5f), new(0.5f, 1f), new(-0.2f, 0.5f) }, 0.4f, Red);
                return new(0, 0.4f, 0.5f);
        }
        // A table row without a case here fails by its name instead of going on with an empty
        // builder.
        throw new ArgumentException(shape);
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Solids_have_the_expected_counts_and_face_outwards(string shape, int vertices, int triangles)
    {
        var b = new MeshBuilder();
        var inside = AddShape(b, shape);
        var m = b.Build(shape);
        Assert.Equal(vertices, m.Positions.Length);
        Assert.Equal(triangles, m.TriangleCount);
        AssertClosedAndOutward(m, inside);
    }

    /// <summary>
    /// Two levels of subdivision give 20 * 4 * 4 = 320 triangles. Dividing a corner's offset from
    /// the centre by the radii maps the ellipsoid to the unit sphere, so each result must have
    /// length 1.
    /// </summary>
    [Fact]
    public void Sphere_corners_lie_on_the_ellipsoid()
    {
        var b = new MeshBuilder();
        var r = new Vector3(1, 2, 3);
        b.Sphere(new Vector3(5, 0, 0), r, Red, 2);
        var m = b.Build("s");
        Assert.Equal(320, m.TriangleCount);
        foreach (var p in m.Positions) Assert.Equal(1f, ((p - new Vector3(5, 0, 0)) / r).Length(), 4);
    }

    [Fact]
    public void Placement_moves_and_turns_shapes_and_normals_follow()
    {
        var b = new MeshBuilder();
        // A turn of 90 degrees about z takes +y to -x. The cylinder's height of 2 therefore runs
        // from x = 10 down to x = 8.
        b.Push(new Vector3(10, 0, 0), new Vector3(0, 0, 90f));
        b.Cylinder(Vector3.Zero, 0.5f, 2f, 8, Red);
        b.Pop();
        var m = b.Build("turned");
        // the cylinder now lies along -x from (10, 0, 0)
        Assert.Equal(8f, m.BoundsMin.X, 4);
        Assert.Equal(10f, m.BoundsMax.X, 4);
        AssertClosedAndOutward(m, new Vector3(9, 0, 0));
        // Pop must bring back the transform from before the Push, here the identity, or shapes
        // added later would be placed wrongly.
        Assert.Equal(Matrix4x4.Identity, b.Transform);
    }

    /// <summary>
    /// A negative scale on one axis reverses the winding of triangles. The outward check fails
    /// unless the corner order is turned round to match the mirrored normals. The box spans x = 1.5
    /// to 2.5 before mirroring and -2.5 to -1.5 after.
    /// </summary>
    [Fact]
    public void A_mirroring_placement_keeps_faces_outward()
    {
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, Vector3.Zero, new Vector3(-1, 1, 1));
        b.Box(new Vector3(2, 0, 0), Vector3.One, Red, 0.1f);
        b.Pop();
        var m = b.Build("mirrored");
        Assert.Equal(-2.5f, m.BoundsMin.X, 4);
        Assert.Equal(-1.5f, m.BoundsMax.X, 4);
        AssertClosedAndOutward(m, new Vector3(-2, 0, 0));
    }

    /// <summary>
    /// The inner scale acts first: the unit box at x = 1 becomes a box of size 2 at x = 2, and only
    /// then is it raised by 5, giving y from 4 to 6. In the opposite order the lift would be
    /// doubled to 10.
    /// </summary>
    [Fact]
    public void Nested_placements_compose_inner_first()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(0, 5, 0));
        b.Push(Vector3.Zero, Vector3.Zero, new Vector3(2));
        b.Box(new Vector3(1, 0, 0), Vector3.One, Red);
        b.Pop().Pop();
        var m = b.Build("nested");
        Assert.Equal(new Vector3(1, 4, -1), m.BoundsMin);
        Assert.Equal(new Vector3(3, 6, 1), m.BoundsMax);
    }

    [Fact]
    public void Pop_without_push_throws()
    {
        Assert.Throws<InvalidOperationException>(() => new MeshBuilder().Pop());
    }

    [Fact]
    public void Degenerate_faces_are_skipped()
    {
        var b = new MeshBuilder();
        // Three points on one line, and below four equal corners, have no area and hence no
        // normal. Such faces must leave no vertices behind, not merely no triangles.
        b.Triangle(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Red);
        b.Quad(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Red);
        Assert.True(b.IsEmpty);
        var m = b.Build("empty");
        Assert.Empty(m.Positions);
        Assert.Empty(m.Indices);
    }

    [Fact]
    public void Quad_faces_plus_z_and_polygons_fan()
    {
        var b = new MeshBuilder();
        // The quad brings 4 vertices and 2 triangles, the pentagon 5 vertices and 5 - 2 = 3
        // triangles. Both run counter-clockwise seen from +z, hence the shared normal.
        b.Quad(new Vector3(0, 0, 1), new Vector2(2, 1), Blue);
        b.Polygon(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1.5f, 1, 0), new(0.5f, 2, 0), new(-0.5f, 1, 0) }, Blue);
        var m = b.Build("flat");
        Assert.Equal(9, m.Positions.Length);
        Assert.Equal((2 + 3) * 3, m.Indices.Length);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    // ---- the 16-bit index limit ---------------------------------------------------------------

    static MeshBuilder Quads(int quads, int extraTriangles)
    {
        // Quads take 4 vertices each and triangles 3, so a total that is not a multiple of 4 can
        // be reached exactly. None of these faces is degenerate, so none is skipped and the totals
        // hold.
        var b = new MeshBuilder();
        for (int i = 0; i < quads; i++) b.Quad(new Vector3(i, 0, 0), new Vector2(0.5f, 0.5f), Red);
        for (int i = 0; i < extraTriangles; i++) b.Triangle(new(0, 0, -i), new(1, 0, -i), new(0, 1, -i), Blue);
        return b;
    }

    [Fact]
    public void Exactly_the_most_vertices_builds_one_mesh()
    {
        // 16383 * 4 + 3 = 65535 vertices, exactly the maximum. Indices count from zero, so the
        // highest is 65534.
        var b = Quads(16383, 1);
        Assert.Equal(MeshBuilder.MaxVertices, b.VertexCount);
        var m = b.Build("full");
        Assert.Equal(65535, m.Positions.Length);
        Assert.Equal(65534, m.Indices.Max());
        // Build has already run on this builder, so this also requires that building leaves the
        // collected faces in place.
        Assert.Single(b.BuildAll("full"));
    }

    [Fact]
    public void Past_the_limit_Build_throws_with_the_mesh_name()
    {
        // One more triangle gives 16383 * 4 + 6 = 65538 vertices, the number the message must
        // contain.
        var b = Quads(16383, 2);
        var e = Assert.Throws<InvalidOperationException>(() => b.Build("city"));
        Assert.Contains("city", e.Message);
        Assert.Contains("65538", e.Message);
    }

    [Fact]
    public void Past_the_limit_BuildAll_splits_between_whole_faces()
    {
        // 20000 quads need 80000 vertices. A mesh can take 65535 / 4 = 16383 whole quads, which
        // leaves 3617 quads, or 14468 vertices, for the second.
        var b = Quads(20000, 0);
        var meshes = b.BuildAll("city");
        Assert.Equal(2, meshes.Count);
        Assert.Equal("city", meshes[0].Name);
        Assert.Equal("city#1", meshes[1].Name);
        Assert.Equal(80000, meshes.Sum(m => m.Positions.Length));
        Assert.Equal(20000 * 6, meshes.Sum(m => m.Indices.Length));
        foreach (var m in meshes)
        {
            Assert.True(m.Positions.Length <= MeshBuilder.MaxVertices);
            Assert.Equal(0, m.Positions.Length % 4);
            Assert.True(m.Indices.Max() < m.Positions.Length);
            // every quad's two triangles stay in one mesh, on the quad's own four corners
            for (int t = 0; t < m.Indices.Length; t += 6)
                for (int k = 0; k < 6; k++) Assert.InRange(m.Indices[t + k] - m.Indices[t], 0, 3);
        }
        // The first mesh is filled as far as whole quads allow: 65532 vertices, with three places
        // left that a quad cannot use.
        Assert.Equal(16383 * 4, meshes[0].Positions.Length);
    }

    [Fact]
    public void Clear_starts_over()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(3, 0, 0));
        b.Box(Vector3.Zero, Vector3.One, Red);
        // Clear is called with a Push still open, so it must drop the placement along with the
        // geometry. Otherwise the second box would end at x = 3.5 instead of 0.5.
        b.Clear();
        Assert.True(b.IsEmpty);
        Assert.Equal(Matrix4x4.Identity, b.Transform);
        b.Box(Vector3.Zero, Vector3.One, Red);
        Assert.Equal(0.5f, b.Build("again").BoundsMax.X);
    }
}
