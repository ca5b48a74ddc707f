using System.Collections.Concurrent;
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// The scenery of an environment: a band of islands behind the course with the world's own shapes on them, and the long
/// ridge near the horizon. Both follow the camera along the course at a fraction of its speed (parallax), the ridge more
/// closely, as it is further away. The scatter is deterministic: the same environment always looks the same. Every sun
/// shines away from the camera, so nothing here could shadow the course, and none of it goes into the shadow map.
/// </summary>
internal static class EnvironmentScenery
{
    /// <summary>How many pieces the near band holds, and how far apart along x they stand, in metres.</summary>
    private const int NearCount = 15;
    private const float NearSpacing = 9f;

    public static void AddNear(Scene scene, EnvironmentLook look, uint seed)
    {
        var backdrop = scene.CreateObject("Scenery");
        backdrop.AddComponent<BackdropFollower>();
        var state = new Scatter(seed);
        for (int i = 0; i < NearCount; i++)
        {
            float x = -(NearCount - 1) * NearSpacing / 2f + i * NearSpacing + state.Next() * 4f;
            float z = -52f - state.Next() * 22f;
            var color = look.SceneryColors[i % look.SceneryColors.Length];
            AddPiece(backdrop, look, i, new Vector3(x, EnvironmentScenes.FootHeight, z), color, ref state);
        }
    }

    public static void AddRange(Scene scene, EnvironmentLook look, uint seed)
    {
        var far = scene.CreateObject("FarRange");
        far.AddComponent<BackdropFollower>().parallax = 0.96f;
        var ridge = far.CreateChild("Ridge");
        ridge.Transform.LocalPosition = new Vector3(0f, EnvironmentScenes.FootHeight, -look.Range.Distance);
        var renderer = ridge.AddComponent<MeshRenderer>();
        renderer.Mesh = WorldMeshes.Ridge(look.Range, seed);
        renderer.SetMaterials(
            new Material("Ridge", look.Range.Color) { Shininess = 0f, CastsShadows = false },
            new Material("RidgeCap", look.Range.CapColor) { Shininess = 0f, CastsShadows = false });
        if (look.Sky == SkyKind.Smoke) AddVolcano(far, look);
    }

    // A big cone in front of the ridge with a glowing crater; the smoke that rises from it drifts in the sky layer.
    private static void AddVolcano(SceneObject far, EnvironmentLook look)
    {
        var foot = new Vector3(VolcanoX, EnvironmentScenes.FootHeight, -look.Range.Distance + 25f);
        AddPiece(far, "Volcano", ContentMeshes.Cone, foot + new Vector3(0f, VolcanoHeight / 2f, 0f), new Vector3(80f, VolcanoHeight, 44f), look.Range.Color);
        AddGlow(far, "Crater", ContentMeshes.Dome, foot + new Vector3(0f, VolcanoHeight * 0.86f, 0f), new Vector3(15f, 4f, 9f), look.SceneryColors[2]);
    }

    /// <summary>Where the volcano of a smoky world stands along x in its layer, and its height, in metres.</summary>
    internal const float VolcanoX = -14f;
    internal const float VolcanoHeight = 40f;

    private static void AddPiece(SceneObject parent, EnvironmentLook look, int index, Vector3 foot, Color color, ref Scatter state)
    {
        float size = 0.8f + state.Next() * 0.7f;
        switch (look.Scenery)
        {
            case SceneryKind.Hills:
                AddPiece(parent, "Hill", ContentMeshes.Dome, foot, new Vector3(17f, 11f, 11f) * size, color);
                if (index % 2 == 0)
                {
                    var trunk = foot + new Vector3(3f, 5.5f * size + 0.8f, 3.5f);
                    AddPiece(parent, "Trunk", ContentMeshes.Trunk, trunk, new Vector3(1f, 2f, 1f) * size, Color.FromHex(0x8B5A3C));
                    AddPiece(parent, "Crown", ContentMeshes.Ball, trunk + new Vector3(0f, 2.8f * size, 0f), new Vector3(3.2f) * size, look.SceneryColors[2]);
                }
                break;
            case SceneryKind.Mesas:
                // Broad low mesas and tall thin buttes in turn.
                var mesa = index % 2 == 0 ? new Vector3(10f, 8f, 7f) : new Vector3(4.5f, 13f, 4.5f);
                AddPiece(parent, "Mesa", ContentMeshes.Mesa, foot + new Vector3(0f, mesa.Y / 2f * size, 0f), mesa * size, look.SceneryColors[index % 2]);
                if (index % 4 == 0)
                {
                    var cactus = foot + new Vector3(3f, 9.5f * size, 2f);
                    AddPiece(parent, "Cactus", ContentMeshes.Trunk, cactus, new Vector3(0.8f, 3f, 0.8f) * size, look.SceneryColors[2]);
                }
                break;
            case SceneryKind.Spires:
                AddPiece(parent, "Rock", ContentMeshes.Dome, foot, new Vector3(14f, 6f, 10f) * size, look.GroundColor);
                AddPiece(parent, "Spire", ContentMeshes.Pine, foot + new Vector3(0f, 9f * size, 0f), new Vector3(7f, 18f, 6f) * size, color == look.SceneryColors[2] ? look.SceneryColors[0] : color);
                if (index % 2 == 0)
                {
                    AddGlow(parent, "Ember", ContentMeshes.Dome, foot + new Vector3(5f, 2.2f * size, 4f), new Vector3(5f, 1.6f, 3.5f) * size, look.SceneryColors[2]);
                }
                break;
            case SceneryKind.Palms:
                AddPiece(parent, "Islet", ContentMeshes.Dome, foot, new Vector3(15f, 4.5f, 10f) * size, look.SceneryColors[0]);
                if (index % 2 == 1)
                {
                    var palm = foot + new Vector3(1f, 5.5f * size, 2f);
                    AddPiece(parent, "Trunk", ContentMeshes.Trunk, palm, new Vector3(0.8f, 8f, 0.8f) * size, look.SceneryColors[2]);
                    AddPiece(parent, "Fronds", ContentMeshes.Dome, palm + new Vector3(0f, 4.2f * size, 0f), new Vector3(6f, 1.6f, 6f) * size, look.SceneryColors[1]);
                }
                break;
            case SceneryKind.Crystals:
                AddPiece(parent, "Hill", ContentMeshes.Dome, foot, new Vector3(18f, 11f, 11f) * size, look.SceneryColors[0]);
                if (index % 2 == 0)
                {
                    AddGlow(parent, "Crystal", ContentMeshes.Crystal, foot + new Vector3(-3f, 7.5f * size, 4f), new Vector3(1.8f, 4.4f, 1.8f) * size, look.SceneryColors[1]);
                }
                break;
            default:
                AddPiece(parent, "Mound", ContentMeshes.Dome, foot, new Vector3(15f, 7f, 10f) * size, look.GroundColor);
                AddPiece(parent, "Pine", ContentMeshes.Pine, foot + new Vector3(2f, 8f * size, 2f), new Vector3(3.4f, 8f, 3.4f) * size, look.SceneryColors[1]);
                if (index % 3 == 0)
                {
                    AddPiece(parent, "Crystal", ContentMeshes.Crystal, foot + new Vector3(-4f, 5f * size, 3f), new Vector3(1.4f, 3.4f, 1.4f) * size, look.SceneryColors[2]);
                }
                break;
        }
    }

    private static void AddPiece(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color) =>
        AddRenderer(parent, name, mesh, localPosition, scale, SceneryMaterial(name, color, glows: false));

    // Lit by itself, so it glows through the dusk and the fog's first stretch.
    private static void AddGlow(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color) =>
        AddRenderer(parent, name, mesh, localPosition, scale, SceneryMaterial(name, color, glows: true));

    private static void AddRenderer(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Material material)
    {
        var piece = parent.CreateChild(name);
        piece.Transform.LocalPosition = localPosition;
        piece.Transform.LocalScale = scale;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    // An environment is built anew at every level change: its scenery's materials are made once for each name, colour and
    // kind, and shared, as the course's are.
    private static readonly ConcurrentDictionary<(string Name, Color Color, bool Glows), Material> SceneryMaterials = new();

    private static Material SceneryMaterial(string name, Color color, bool glows) =>
        SceneryMaterials.GetOrAdd((name, color, glows), static key => key.Glows
            ? new Material(key.Name, key.Color) { Unlit = true }
            : new Material(key.Name, key.Color) { Shininess = 0.05f, CastsShadows = false });
}
