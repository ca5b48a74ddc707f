using System.Collections.Concurrent;
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>The environments' own meshes: the waving floor's grid, the far ranges, clouds and star fields.</summary>
/// <remarks>
/// An environment scene is built anew at every level change; its meshes are the same each time, so each is made once and
/// kept: made again, a level change would allocate them afresh and the renderer would upload them to the GPU again.
/// </remarks>
internal static class WorldMeshes
{
    private static readonly ConcurrentDictionary<(RangeLook Look, uint Seed, float Length), Mesh> Ridges = new();
    private static readonly ConcurrentDictionary<(uint Seed, int Puffs), Mesh> Clouds = new();
    private static readonly ConcurrentDictionary<(uint Seed, int Count, float Width, float Height), Mesh> StarFields = new();

    /// <summary>
    /// A flat grid facing up, x from -220 to 220 and z from -340 to 40: three metres a cell on the stretch a camera on the lane
    /// looks down at from close by (|x| up to 18 metres, z from -36 to 0), each cell further out a fifth wider than the one
    /// before, so the waves have vertices where they can be seen and the rest costs few triangles, which a software
    /// rasteriser pays for dearly. Its far edge lies beyond every environment's fog.
    /// </summary>
    public static Mesh WaveGrid()
    {
        var xs = Axis(-220f, 220f, -18f, 18f, 3f, 1.22f);
        var zs = Axis(-340f, 40f, -36f, 0f, 3f, 1.22f);
        var positions = new Vector3[xs.Count * zs.Count];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int j = 0; j < zs.Count; j++)
        {
            for (int i = 0; i < xs.Count; i++)
            {
                int v = j * xs.Count + i;
                positions[v] = new Vector3(xs[i], 0f, zs[j]);
                normals[v] = Vector3.UnitY;
                uvs[v] = new Vector2((float)i / (xs.Count - 1), (float)j / (zs.Count - 1));
            }
        }
        var indices = new ushort[(xs.Count - 1) * (zs.Count - 1) * 6];
        int n = 0;
        for (int j = 0; j < zs.Count - 1; j++)
        {
            for (int i = 0; i < xs.Count - 1; i++)
            {
                // z grows towards the camera: counter-clockwise from above is (i, j+1), (i+1, j+1), (i+1, j), (i, j).
                int a = j * xs.Count + i;
                int b = a + 1;
                int c = a + xs.Count + 1;
                int d = a + xs.Count;
                n = Quad(indices, n, d, c, b, a);
            }
        }
        return new Mesh("WaveGrid", positions, normals, uvs, indices);
    }

    /// <summary>
    /// A ridge along x, <paramref name="length"/> metres long, its foot at y = 0: a front slope from the foot, 6 metres in
    /// front, up to a crest line whose height the look's profile sets. Sub-mesh 0 is the slope below
    /// <see cref="RangeLook.CapAbove"/>, sub-mesh 1 the cap above it. The same seed always makes the same ridge.
    /// </summary>
    public static Mesh Ridge(RangeLook look, uint seed, float length = 460f)
    {
        ArgumentNullException.ThrowIfNull(look);
        return Ridges.GetOrAdd((look, seed, length), static key => BuildRidge(key.Look, key.Seed, key.Length));
    }

    private static Mesh BuildRidge(RangeLook look, uint seed, float length)
    {
        const int Columns = 185;
        const float Depth = 6f;
        var random = new Scatter(seed);
        float a = random.Next() * 6.3f, b = random.Next() * 6.3f, c = random.Next() * 6.3f;
        var heights = new float[Columns];
        for (int i = 0; i < Columns; i++)
        {
            float x = -length / 2f + length * i / (Columns - 1);
            float wave = 0.5f + 0.5f * (0.5f * MathF.Sin(x / 23f + a) + 0.32f * MathF.Sin(x / 10.7f + b) + 0.18f * MathF.Sin(x / 4.9f + c));
            float shaped = look.Terraced ? Smooth(0.42f, 0.58f, wave) : MathF.Pow(Math.Clamp(wave, 0f, 1f), look.Sharpness);
            heights[i] = MathF.Max(look.Low + (look.High - look.Low) * shaped, 0f);
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var body = new List<ushort>();
        var cap = new List<ushort>();
        for (int part = 0; part < 2; part++)
        {
            int first = positions.Count;
            for (int i = 0; i < Columns; i++)
            {
                float x = -length / 2f + length * i / (Columns - 1);
                float h = heights[i];
                float slope = (heights[Math.Min(i + 1, Columns - 1)] - heights[Math.Max(i - 1, 0)]) / (2f * length / (Columns - 1));
                float snow = Math.Clamp(look.CapAbove / MathF.Max(h, 1e-3f), 0f, 1f);
                float from = part == 0 ? 0f : snow;
                float to = part == 0 ? snow : 1f;
                foreach (float t in (ReadOnlySpan<float>)[from, to])
                {
                    // On the slope (x, t h, Depth (1 - t)): the normal is the cross of its x and t tangents.
                    positions.Add(new Vector3(x, t * h, Depth * (1f - t)));
                    normals.Add(Vector3.Normalize(new Vector3(-t * Depth * slope, Depth, h)));
                    uvs.Add(new Vector2((float)i / (Columns - 1), 1f - t));
                }
            }
            var indices = part == 0 ? body : cap;
            for (int i = 0; i < Columns - 1; i++)
            {
                int lower = first + i * 2;
                // Lower left, lower right, upper right, upper left: counter-clockwise seen from the front (+z).
                indices.Add((ushort)lower);
                indices.Add((ushort)(lower + 2));
                indices.Add((ushort)(lower + 3));
                indices.Add((ushort)lower);
                indices.Add((ushort)(lower + 3));
                indices.Add((ushort)(lower + 1));
            }
        }
        var all = new ushort[body.Count + cap.Count];
        body.CopyTo(all);
        cap.CopyTo(all, body.Count);
        return new Mesh("Ridge", [.. positions], [.. normals], [.. uvs], all, [new SubMesh(0, body.Count), new SubMesh(body.Count, cap.Count)]);
    }

    /// <summary>A cloud of <paramref name="puffs"/> overlapping flattened balls along x, about 1 unit long; the same seed, the same cloud.</summary>
    public static Mesh Cloud(uint seed, int puffs) => Clouds.GetOrAdd((seed, puffs), static key => BuildCloud(key.Seed, key.Puffs));

    private static Mesh BuildCloud(uint seed, int puffs)
    {
        var random = new Scatter(seed);
        var ball = MeshFactory.Sphere(0.5f, 5, 8);
        var parts = new MeshPart[puffs];
        for (int i = 0; i < puffs; i++)
        {
            float along = puffs == 1 ? 0f : -0.4f + 0.8f * i / (puffs - 1);
            // The middle puffs are the biggest, so the cloud rises to a round top.
            float middle = 1f - MathF.Abs(along) * 1.6f;
            float size = 0.28f + 0.22f * middle + 0.1f * random.Next();
            var at = new Vector3(along, size * 0.25f + 0.05f * random.Next(), 0.12f * (random.Next() - 0.5f));
            parts[i] = new MeshPart(ball, Matrix4x4.CreateScale(size * 1.15f, size * 0.8f, size) * Matrix4x4.CreateTranslation(at), 0);
        }
        return MeshFactory.Combine("Cloud", parts);
    }

    /// <summary>
    /// <paramref name="count"/> small bright points scattered over a <paramref name="width"/> by <paramref name="height"/>
    /// rectangle in the xy plane, centred on the origin; the same seed, the same stars.
    /// </summary>
    public static Mesh StarField(uint seed, int count, float width, float height) =>
        StarFields.GetOrAdd((seed, count, width, height), static key => BuildStarField(key.Seed, key.Count, key.Width, key.Height));

    private static Mesh BuildStarField(uint seed, int count, float width, float height)
    {
        var random = new Scatter(seed);
        var point = MeshFactory.Sphere(0.5f, 2, 4);
        var parts = new MeshPart[count];
        for (int i = 0; i < count; i++)
        {
            float size = 0.5f + 0.9f * random.Next() * random.Next();
            var at = new Vector3((random.Next() - 0.5f) * width, (random.Next() - 0.5f) * height, 0f);
            parts[i] = new MeshPart(point, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), 0);
        }
        return MeshFactory.Combine("Stars", parts);
    }

    // Coordinates from min to max: step apart between fineMin and fineMax, and further out each gap the last one times growth.
    private static List<float> Axis(float min, float max, float fineMin, float fineMax, float step, float growth)
    {
        var below = new List<float>();
        for (float gap = step, at = fineMin - gap; at > min; gap *= growth, at -= gap) below.Add(at);
        below.Add(min);
        below.Reverse();
        int fineSteps = (int)MathF.Round((fineMax - fineMin) / step);
        for (int k = 0; k <= fineSteps; k++) below.Add(fineMin + k * step);
        for (float gap = step * growth, at = fineMax + gap; at < max; gap *= growth, at += gap) below.Add(at);
        below.Add(max);
        return below;
    }

    private static int Quad(ushort[] indices, int n, int a, int b, int c, int d)
    {
        indices[n++] = (ushort)a;
        indices[n++] = (ushort)b;
        indices[n++] = (ushort)c;
        indices[n++] = (ushort)a;
        indices[n++] = (ushort)c;
        indices[n++] = (ushort)d;
        return n;
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
