/*
 * Checks generated meshes against a table of expected counts, extents and volumes, then covers
 * rounded boxes, bad arguments and sub-meshes separately. The theories take a shape's name, look
 * up its function in the table and build the mesh afresh, so a new table entry joins each of them.
 * Together they tie indices, normals, winding and positions to one another: normals must face
 * outward, triangles must wind to match the normals, and closed surfaces must then enclose a
 * positive volume.
 */
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Slack for single-precision rounding in lengths, dot products and edge positions, on shapes a
    /// few units across.
    /// </summary>
    private const float Epsilon = 1e-4f;

    // name -> (mesh, vertices, triangles, half extents, volume of the ideal solid or 0 for an open surface, is convex)
    private static readonly Dictionary<string, Func<(Mesh Mesh, int Vertices, int Triangles, Vector3 Half, float Volume, bool Convex)>> Shapes = new()
    {
        ["box"] = () => (MeshFactory.Box(new Vector3(2f, 1f, 3f)), 24, 12, new Vector3(1f, 0.5f, 1.5f), 6f, true),
        ["rounded box"] = () => (MeshFactory.RoundedBox(new Vector3(2f, 1f, 3f), 0.25f), 384, 588, new Vector3(1f, 0.5f, 1.5f),
            RoundedBoxVolume(new Vector3(2f, 1f, 3f), 0.25f), true),
        ["rounded box, round on y"] = () => (MeshFactory.RoundedBox(new Vector3(2f, 1f, 3f), 0.5f, 2), 6 * 36 - 4 * 6, 2 * (2 * 25 + 4 * 20),
            new Vector3(1f, 0.5f, 1.5f), RoundedBoxVolume(new Vector3(2f, 1f, 3f), 0.5f), true),
        ["sphere"] = () => (MeshFactory.Sphere(1.5f), 11 * 17, 2 * 16 * 10 - 2 * 16, new Vector3(1.5f), 4f / 3f * MathF.PI * 3.375f, true),
        ["cylinder"] = () => (MeshFactory.Cylinder(0.5f, 2f), 34 + 2 * 18, 32 + 2 * 16, new Vector3(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 2f, true),
        ["capsule"] = () => (MeshFactory.Capsule(0.5f, 3f), 10 * 17, 2 * 16 * 9 - 2 * 16, new Vector3(0.5f, 1.5f, 0.5f),
            MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, true),
        ["capsule, no straight part"] = () => (MeshFactory.Capsule(0.5f, 0.5f), 9 * 17, 2 * 16 * 8 - 2 * 16, new Vector3(0.5f),
            4f / 3f * MathF.PI * 0.125f, true),
        ["torus"] = () => (MeshFactory.Torus(2f, 0.5f), 11 * 21, 2 * 20 * 10, new Vector3(2.5f, 0.5f * MathF.Sin(0.4f * MathF.PI), 2.5f),
            2f * MathF.PI * MathF.PI * 2f * 0.25f, false),
        ["cone"] = () => (MeshFactory.Cone(1f, 2f), 34 + 18, 16 + 16, new Vector3(1f, 1f, 1f), MathF.PI * 2f / 3f, true),
        ["quad"] = () => (MeshFactory.Quad(new Vector2(2f, 4f)), 4, 2, new Vector3(1f, 2f, 0f), 0f, true),
        ["plane"] = () => (MeshFactory.Plane(new Vector2(2f, 4f)), 4, 2, new Vector3(1f, 0f, 2f), 0f, true),
        // Two bricks meeting at the origin, the second one mirrored, in two sub-meshes.
        ["combined"] = () => (TwoBricks(), 48, 24, new Vector3(2f, 0.5f, 0.5f), 4f, true),
    };

    /// <summary>
    /// The names serve as test data, and the mesh is built inside the test, so a factory that
    /// throws fails just its own cases.
    /// </summary>
    public static TheoryData<string> ShapeNames => new(Shapes.Keys);

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shape_HasExpectedCountsAndBounds(string shape)
    {
        // The table's counts follow from the grids. The sphere's 10 rings and 16 segments need 11
        // * 17 vertices, as the seam column is doubled, and 2 * 16 * 10 - 2 * 16 = 288 triangles,
        // as a cell touching a pole holds one triangle instead of two.
        var (mesh, vertices, triangles, half, _, _) = Shapes[shape]();

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        // The shapes are centred on the origin, so the half extents give both corners of the
        // bounds.
        NumericAssert.Near(-half, mesh.Bounds.Min);
        NumericAssert.Near(half, mesh.Bounds.Max);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"texture coordinate {uv}"));
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shape_NormalsAreUnitAndFaceOutward(string shape)
    {
        var (mesh, _, _, _, _, convex) = Shapes[shape]();

        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normals[i];
            var p = mesh.Positions[i];
            Assert.InRange(n.Length(), 1f - Epsilon, 1f + Epsilon);
            // The torus's surface lies around its tube's centre line, not around the origin.
            var centre = convex ? Vector3.Zero : NearestOnCircle(p, 2f);
            // For a convex shape around the origin, an outward normal never points back toward it.
            // The slack admits faces whose plane passes through the origin, where the dot product
            // is zero: the quad, the plane and the bricks' touching ends.
            Assert.True(Vector3.Dot(n, p - centre) >= -Epsilon, $"vertex {i} at {p} has inward normal {n}");
        }
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shape_TrianglesWindCounterClockwiseTowardTheirNormals(string shape)
    {
        var (mesh, _, _, _, _, _) = Shapes[shape]();

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            // With counter-clockwise corners the cross product points to the front side; its
            // length is twice the triangle's area, so a collapsed triangle shows up as nearly
            // zero.
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(cross.Length() > 1e-6f, $"triangle {t} is degenerate");
            // The corner normals of a smooth surface differ, so their sum stands for the
            // triangle's facing.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, normal) > 0f, $"triangle {t} winds against its normals");
        }
    }

    // A closed, consistently wound surface encloses its volume (divergence theorem); holes, flipped faces or misplaced
    // vertices all show up here. The polygonal shapes come out a little under the ideal solid.
    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shape_ClosedShapesEncloseTheirVolume(string shape)
    {
        var (mesh, _, _, _, volume, _) = Shapes[shape]();
        // Zero marks the open shapes, the quad and the plane, which enclose nothing.
        if (volume == 0f) return;

        float enclosed = 0f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // Signed volume of the tetrahedron from the origin to this triangle, positive when the
            // triangle faces away from the origin. For the 2x1x3 box each triangle adds 0.5, and
            // twelve of them make 6.
            enclosed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        // A 16-sided cylinder fills about 0.974 of the round one, well above the lower bound. The
        // upper bound leaves room for rounding only, and a mesh turned inside out would give a
        // negative ratio.
        Assert.InRange(enclosed / volume, 0.9f, 1.0001f);
    }

    [Fact]
    public void RoundedBox_FlatFacesKeepTheirNormals_AndEdgesAreSmooth()
    {
        // Radius 0.3 on a half extent of 1 leaves a flat square out to 0.7 on each face.
        var mesh = MeshFactory.RoundedBox(new Vector3(2f, 2f, 2f), 0.3f);

        int flat = 0, seam = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            if (MathF.Abs(p.X) <= 0.7f + Epsilon && MathF.Abs(p.Z) <= 0.7f + Epsilon && p.Y > 0.99f)
            {
                NumericAssert.Near(Vector3.UnitY, mesh.Normals[i]);
                flat++;
            }
            // The top and the +x face meet along this edge with the same normal: no crease.
            if (MathF.Abs(p.Z) <= 0.7f + Epsilon && p.X > 0f && p.Y > 0f && MathF.Abs(p.X - p.Y) < Epsilon)
            {
                // The rounded edge meets at 45 degrees, where x and y are both 0.7 + 0.3 /
                // sqrt(2), about 0.912.
                NumericAssert.Near(Vector3.Normalize(new Vector3(1f, 1f, 0f)), mesh.Normals[i]);
                seam++;
            }
        }
        // The counts keep the loop from passing without having matched anything. The flat square
        // has four corners; the seam has two ends, each present once in the top face and once in
        // the +x face.
        Assert.Equal(4, flat);
        Assert.Equal(4, seam);
    }

    [Fact]
    public void RoundedBox_ZeroRadius_IsABox()
    {
        var mesh = MeshFactory.RoundedBox(Vector3.One, 0f);

        // Six faces of four corners, the same count as the plain box in the table.
        Assert.Equal(24, mesh.VertexCount);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder height")]
    [InlineData("torus minor radius")]
    [InlineData("sphere rings")]
    [InlineData("quad")]
    public void Factory_RejectsBadArguments(string what)
    {
        // Attribute arguments must be constants, so the rows carry names and this switch turns
        // them into calls; "quad" takes the default arm. NaN has its own case because a test such
        // as r <= 0 is false for it.
        Action make = what switch
        {
            "box" => () => MeshFactory.Box(new Vector3(1f, 0f, 1f)),
            "sphere" => () => MeshFactory.Sphere(-1f),
            "cylinder height" => () => MeshFactory.Cylinder(1f, 0f),
            "torus minor radius" => () => MeshFactory.Torus(1f, float.NaN),
            "sphere rings" => () => MeshFactory.Sphere(1f, rings: 1),
            _ => () => MeshFactory.Quad(new Vector2(1f, -1f)),
        };

        Assert.ThrowsAny<ArgumentOutOfRangeException>(make);
    }

    [Fact]
    public void Combine_PutsEachPartIntoItsSubMesh_InSlotOrder()
    {
        var mesh = TwoBricks();
        // The sole part goes to slot 2, so slots 0 and 1 must still exist as empty ranges.
        var empty = MeshFactory.Combine("Gap", new MeshPart(MeshFactory.Box(Vector3.One), Matrix4x4.Identity, SubMesh: 2));

        // A box has 12 triangles, hence 36 indices, and the second range starts where the first
        // one ends.
        Assert.Equal([new SubMesh(0, 36), new SubMesh(36, 36)], mesh.SubMeshes);
        Assert.All(mesh.Indices.AsSpan(0, 36).ToArray(), i => Assert.True(mesh.Positions[i].X >= 0f, "the first brick is on +x"));
        Assert.All(mesh.Indices.AsSpan(36, 36).ToArray(), i => Assert.True(mesh.Positions[i].X <= 0f, "the mirrored brick is on -x"));
        Assert.Equal([new SubMesh(0, 0), new SubMesh(0, 0), new SubMesh(0, 36)], empty.SubMeshes);
        Assert.Equal([new SubMesh(0, 36)], MeshFactory.Box(Vector3.One).SubMeshes);
    }

    /// <summary>
    /// Each row breaks one rule against the box's 36 indices: a start below zero, a count that is
    /// not a multiple of three, and a range that ends at 39.
    /// </summary>
    [Theory]
    [InlineData(-3, 3)]
    [InlineData(0, 4)]
    [InlineData(3, 36)]
    public void Mesh_RejectsSubMeshesThatAreNotWholeTrianglesOfItsIndices(int start, int count)
    {
        var box = MeshFactory.Box(Vector3.One);

        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", box.Positions, box.Normals, box.Uvs, box.Indices, [new SubMesh(start, count)]));
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so the unit cube is stretched to x -1..1 and
    /// then moved to 0..2. The second brick's negative scale mirrors it, which reverses the winding
    /// of its triangles; Combine has to turn them back for the winding and volume tests to pass.
    /// </summary>
    private static Mesh TwoBricks()
    {
        var cube = MeshFactory.Box(Vector3.One);
        return MeshFactory.Combine("Bricks",
            new MeshPart(cube, Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(1f, 0f, 0f), 0),
            new MeshPart(cube, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(-1f, 0f, 0f), 1));
    }

    /// <summary>
    /// Adds the inner box, a slab of thickness r on each face, four quarter cylinders per axis and
    /// eight sphere corners. For 2x1x3 with r 0.25 the inner box is 1.5x0.5x2.5, and the sum is
    /// 1.875 + 2.875 + 0.884 + 0.065, about 5.70.
    /// </summary>
    private static float RoundedBoxVolume(Vector3 size, float r)
    {
        var i = size - new Vector3(2f * r);
        return i.X * i.Y * i.Z + 2f * r * (i.X * i.Y + i.Y * i.Z + i.Z * i.X) + MathF.PI * r * r * (i.X + i.Y + i.Z) + 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Dropping y projects the point onto the circle's plane, so (2.5, 0, 0) with radius 2 gives
    /// (2, 0, 0). A point on the axis has no nearest direction, and normalizing it would give NaN,
    /// so it maps to the origin.
    /// </summary>
    private static Vector3 NearestOnCircle(Vector3 p, float radius)
    {
        var flat = new Vector3(p.X, 0f, p.Z);
        return flat.LengthSquared() > 0f ? Vector3.Normalize(flat) * radius : Vector3.Zero;
    }
}
