using System.Numerics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Low-poly primitives, centred on the origin, indexed, counter-clockwise from outside, with smooth normals on curved
/// surfaces and hard edges where faces meet at an angle. Texture coordinates have v = 0 at the top of each face.
/// Sizes are full extents in world units (a radius is a radius).
/// </summary>
public static class MeshFactory
{
    // Each face of a box: its outward normal and the in-face axes that run right and up as seen from outside (right x up = normal).
    private static readonly (Vector3 Normal, Vector3 Right, Vector3 Up)[] BoxFaces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size);
        var builder = new MeshBuilder();
        var half = size / 2f;
        foreach (var (normal, right, up) in BoxFaces)
        {
            var centre = normal * Dot(half, normal);
            var r = right * Dot(half, right);
            var u = up * Dot(half, up);
            int a = builder.AddVertex(centre - r - u, normal, new Vector2(0f, 1f));
            builder.AddVertex(centre + r - u, normal, new Vector2(1f, 1f));
            builder.AddVertex(centre + r + u, normal, new Vector2(1f, 0f));
            builder.AddVertex(centre - r + u, normal, new Vector2(0f, 0f));
            builder.AddQuad(a, a + 1, a + 2, a + 3);
        }
        return builder.Build("Box");
    }

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the smallest side), each
    /// rounded edge turning through <paramref name="segments"/> steps per face, two faces sharing it.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        RequirePositive(size);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var half = size / 2f;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (!(radius > 0f)) return Box(size);
        var inner = half - new Vector3(radius);

        var builder = new MeshBuilder();
        foreach (var (normal, right, up) in BoxFaces)
        {
            float halfRight = Dot(half, right), innerRight = Dot(inner, right);
            float halfUp = Dot(half, up), innerUp = Dot(inner, up);
            var across = EdgeSamples(innerRight, radius, segments);
            var along = EdgeSamples(innerUp, radius, segments);
            int first = builder.VertexCount;
            foreach (float t in along)
            {
                foreach (float s in across)
                {
                    // A point on the sharp box, pulled onto the rounded surface: the nearest point of the inner box plus
                    // the radius along the direction away from it. Flat parts stay where they are.
                    var onBox = normal * Dot(half, normal) + right * s + up * t;
                    var core = Vector3.Clamp(onBox, -inner, inner);
                    var direction = Vector3.Normalize(onBox - core);
                    var uv = new Vector2((s + halfRight) / (2f * halfRight), (halfUp - t) / (2f * halfUp));
                    builder.AddVertex(core + direction * radius, direction, uv);
                }
            }
            builder.AddGrid(first, across.Length, along.Length);
        }
        return builder.Build("RoundedBox");
    }

    // Coordinates along one face axis, from -half to +half: the rounded strip on each side spaced so that the surface turns
    // by equal angles (45 degrees per face in all), and the flat middle as one span.
    private static float[] EdgeSamples(float inner, float radius, int segments)
    {
        bool flatMiddle = inner > radius * 1e-4f;
        var samples = new float[2 * segments + (flatMiddle ? 2 : 1)];
        int n = 0;
        for (int k = segments; k >= 1; k--) samples[n++] = -inner - radius * MathF.Tan(MathF.PI / 4f * k / segments);
        if (flatMiddle)
        {
            samples[n++] = -inner;
            samples[n++] = inner;
        }
        else
        {
            samples[n++] = 0f;
        }
        for (int k = 1; k <= segments; k++) samples[n++] = inner + radius * MathF.Tan(MathF.PI / 4f * k / segments);
        return samples;
    }

    /// <param name="rings">Bands from pole to pole.</param>
    /// <param name="segments">Steps around the y axis.</param>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 16)
    {
        RequirePositive(radius);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var profile = new ProfilePoint[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            // From the bottom pole up.
            float polar = MathF.PI * (1f - (float)j / rings);
            float sin = MathF.Sin(polar), cos = MathF.Cos(polar);
            profile[j] = new ProfilePoint(j == 0 || j == rings ? 0f : radius * sin, radius * cos, sin, cos, polar / MathF.PI);
        }
        var builder = new MeshBuilder();
        builder.AddLathe(profile, segments);
        return builder.Build("Sphere");
    }

    /// <summary>A cylinder along y with flat caps; smooth around, hard at the rims.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        RequirePositive(radius);
        RequirePositive(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        float h = height / 2f;
        var builder = new MeshBuilder();
        builder.AddLathe([new(radius, -h, 1f, 0f, 1f), new(radius, h, 1f, 0f, 0f)], segments);
        builder.AddDisc(h, radius, segments, facingUp: true);
        builder.AddDisc(-h, radius, segments, facingUp: false);
        return builder.Build("Cylinder");
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the full height, caps included (at least the diameter).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16)
    {
        RequirePositive(radius);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        float straight = MathF.Max(height - 2f * radius, 0f) / 2f;
        float total = 2f * (straight + radius);
        int capRings = Math.Max(2, segments / 4);
        bool hasStraightPart = straight > 0f;
        var profile = new ProfilePoint[2 * capRings + (hasStraightPart ? 2 : 1)];
        int n = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            // Bottom cap from its pole to the equator, then the top cap from the equator to its pole; the two equators
            // enclose the straight part, or are one when there is none.
            float offset = cap == 0 ? -straight : straight;
            for (int k = cap == 1 && !hasStraightPart ? 1 : 0; k <= capRings; k++)
            {
                float angle = MathF.PI / 2f * ((float)k / capRings + cap);
                float radial = MathF.Sin(angle), vertical = -MathF.Cos(angle);
                bool pole = (cap == 0 && k == 0) || (cap == 1 && k == capRings);
                float y = offset + radius * vertical;
                profile[n++] = new ProfilePoint(pole ? 0f : radius * radial, y, radial, vertical, (total / 2f - y) / total);
            }
        }
        var builder = new MeshBuilder();
        builder.AddLathe(profile, segments);
        return builder.Build("Capsule");
    }

    /// <summary>A ring in the xz plane around the y axis.</summary>
    /// <param name="majorRadius">From the centre to the middle of the tube.</param>
    /// <param name="minorRadius">Of the tube.</param>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 20, int minorSegments = 10)
    {
        RequirePositive(majorRadius);
        RequirePositive(minorRadius);
        ArgumentOutOfRangeException.ThrowIfLessThan(majorSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(minorSegments, 3);
        var profile = new ProfilePoint[minorSegments + 1];
        for (int j = 0; j <= minorSegments; j++)
        {
            // Round the tube from its innermost point, bottom first, so the outside is always on the right.
            float angle = MathF.PI + MathF.Tau * j / minorSegments;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            profile[j] = new ProfilePoint(majorRadius + minorRadius * cos, minorRadius * sin, cos, sin, (float)j / minorSegments);
        }
        var builder = new MeshBuilder();
        builder.AddLathe(profile, majorSegments);
        return builder.Build("Torus");
    }

    /// <summary>A cone along y, apex up, base at -height/2; smooth around, hard at the base rim.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        RequirePositive(radius);
        RequirePositive(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        float h = height / 2f;
        float slant = MathF.Sqrt(radius * radius + height * height);
        float radial = height / slant, vertical = radius / slant;
        var builder = new MeshBuilder();
        builder.AddLathe([new(radius, -h, radial, vertical, 1f), new(0f, h, radial, vertical, 0f)], segments);
        builder.AddDisc(-h, radius, segments, facingUp: false);
        return builder.Build("Cone");
    }

    /// <summary>A rectangle in the xy plane facing +z; <paramref name="size"/> is its width (x) and height (y).</summary>
    public static Mesh Quad(Vector2 size) => Rectangle("Quad", size, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);

    /// <summary>A rectangle in the xz plane facing +y; <paramref name="size"/> is its extent along x and along z.</summary>
    public static Mesh Plane(Vector2 size) => Rectangle("Plane", size, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);

    private static Mesh Rectangle(string name, Vector2 size, Vector3 normal, Vector3 right, Vector3 up)
    {
        RequirePositive(size.X);
        RequirePositive(size.Y);
        var r = right * (size.X / 2f);
        var u = up * (size.Y / 2f);
        var builder = new MeshBuilder();
        int a = builder.AddVertex(-r - u, normal, new Vector2(0f, 1f));
        builder.AddVertex(r - u, normal, new Vector2(1f, 1f));
        builder.AddVertex(r + u, normal, new Vector2(1f, 0f));
        builder.AddVertex(-r + u, normal, new Vector2(0f, 0f));
        builder.AddQuad(a, a + 1, a + 2, a + 3);
        return builder.Build(name);
    }

    /// <summary>
    /// One mesh made of others, each placed by its transform into the sub-mesh it names, so that one renderer draws the
    /// parts with different material slots. Sub-meshes run from 0 to the highest one named; one that no part names is empty.
    /// </summary>
    public static Mesh Combine(string name, params ReadOnlySpan<MeshPart> parts)
    {
        if (parts.IsEmpty) throw new ArgumentException("Combining needs at least one part.", nameof(parts));
        int subMeshCount = 0;
        foreach (var part in parts)
        {
            ArgumentNullException.ThrowIfNull(part.Mesh, nameof(parts));
            ArgumentOutOfRangeException.ThrowIfNegative(part.SubMesh, nameof(parts));
            subMeshCount = Math.Max(subMeshCount, part.SubMesh + 1);
        }
        var builder = new MeshBuilder();
        for (int s = 0; s < subMeshCount; s++)
        {
            if (s > 0) builder.BeginSubMesh();
            foreach (var part in parts)
            {
                if (part.SubMesh == s) builder.AddMesh(part.Mesh, part.Transform);
            }
        }
        return builder.Build(name);
    }

    private static float Dot(Vector3 extent, Vector3 axis) => MathF.Abs(Vector3.Dot(extent, axis));

    private static void RequirePositive(float value)
    {
        if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Sizes must be greater than zero.");
    }

    private static void RequirePositive(Vector3 size)
    {
        RequirePositive(size.X);
        RequirePositive(size.Y);
        RequirePositive(size.Z);
    }
}
