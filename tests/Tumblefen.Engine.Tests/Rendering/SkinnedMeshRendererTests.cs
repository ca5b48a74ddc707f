/*
 * Checks blend shapes on SkinnedMeshRenderer: how weighted deltas become a deformed mesh, when
 * that mesh is rebuilt, and how the shapes are tied to the mesh they were added for. Fill supplies
 * uniform deltas, so looking at one vertex is enough to judge the arithmetic. The first test needs
 * a booted host because it also checks registration with the host's render side; the second uses a
 * bare renderer.
 */
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests
{
    [Fact]
    public void CurrentMesh_AppliesWeightedDeltasToOneReusedCopy_OnlyAfterAWeightChanged()
    {
        SkinnedMeshRenderer skin = null!;
        using var host = TestHosts.Boot(scene => skin = scene.CreateObject("Skin").AddComponent<SkinnedMeshRenderer>());
        var mesh = MeshFactory.Box(Vector3.One);
        skin.Mesh = mesh;
        var squash = Fill(mesh.VertexCount, new Vector3(0f, -0.2f, 0f));
        var bulge = Fill(mesh.VertexCount, new Vector3(0.1f, 0f, 0f));
        skin.AddBlendShape("Squash", squash, Fill(mesh.VertexCount, Vector3.Zero));
        skin.AddBlendShape("Bulge", bulge, Fill(mesh.VertexCount, new Vector3(3f, 0f, 0f)));

        // With shapes added but no weight set, the source mesh itself is returned, not a copy.
        Assert.Same(mesh, skin.CurrentMesh);
        Assert.Contains(skin, host.Render.SkinnedRenderers);

        // Weights are percentages: 50 halves the squash delta of -0.2 to -0.1, and 100 applies the
        // whole bulge delta of 0.1, giving an offset of (0.1, -0.1, 0).
        skin.SetBlendShapeWeight(0, 50f);
        skin.SetBlendShapeWeight(1, 100f);
        var deformed = skin.CurrentMesh!;
        int version = deformed.Version;

        Assert.NotSame(mesh, deformed);
        Assert.Equal(mesh.Positions[3] + new Vector3(0.1f, -0.1f, 0f), deformed.Positions[3]);
        // The normal delta of length 3 would leave the sum far from unit length, so the result has
        // to be normalized again.
        Assert.Equal(Vector3.Normalize(mesh.Normals[3] + new Vector3(3f, 0f, 0f)), deformed.Normals[3]);
        Assert.Equal(1f, deformed.Normals[3].Length(), 5);

        // Reading again without a weight change must neither rebuild the copy nor raise its
        // version.
        Assert.Same(deformed, skin.CurrentMesh);
        Assert.Equal(version, deformed.Version);
        // One changed weight costs one rebuild of the same copy. It starts again from the source
        // mesh, so the bulge vanishes fully, and the normals return exactly because squash has
        // zero normal deltas.
        skin.SetBlendShapeWeight(1, 0f);
        Assert.Same(deformed, skin.CurrentMesh);
        Assert.Equal(version + 1, deformed.Version);
        Assert.Equal(mesh.Positions[3] + new Vector3(0f, -0.1f, 0f), deformed.Positions[3]);
        Assert.Equal(mesh.Normals[3], deformed.Normals[3]);
    }

    [Fact]
    public void Shapes_NeedTheMeshFirst_MatchItsVertexCount_AndGoWithIt()
    {
        var skin = new SkinnedMeshRenderer();
        Assert.Throws<InvalidOperationException>(() => skin.AddBlendShape("Early", [], []));

        skin.Mesh = MeshFactory.Box(Vector3.One);
        Assert.Throws<ArgumentException>(() => skin.AddBlendShape("Short", new Vector3[3], new Vector3[3]));
        skin.AddBlendShape("Squash", new Vector3[skin.Mesh.VertexCount], new Vector3[skin.Mesh.VertexCount]);
        Assert.Equal(0, skin.GetBlendShapeIndex("Squash"));
        Assert.Throws<ArgumentOutOfRangeException>(() => skin.SetBlendShapeWeight(1, 10f));

        // Shapes hold one delta per vertex of the old mesh, so a new mesh drops them.
        skin.Mesh = MeshFactory.Sphere(1f);
        Assert.Equal(0, skin.BlendShapeCount);
    }

    private static Vector3[] Fill(int count, Vector3 value)
    {
        var values = new Vector3[count];
        Array.Fill(values, value);
        return values;
    }
}
