using System.Collections.Concurrent;
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Content;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// The environment scenes: each a sky, fog, a sun and a band of scenery far behind the course. Every sun stands high and
/// only a little behind the course, so a shadow falls close under what casts it: a player reads where a jump will land
/// from the character's shadow.
/// </summary>
public static class EnvironmentScenes
{
    public static readonly EnvironmentLook Meadow = new()
    {
        SkyColor = Color.FromHex(0xCDEBFF),
        SkyTopColor = Color.FromHex(0x5FA8EE),
        FogColor = Color.FromHex(0xCDEBFF),
        AmbientColor = new Color(0.46f, 0.5f, 0.58f),
        LightColor = new Color(1f, 0.96f, 0.88f),
        LightDirection = new Vector3(-0.32f, -1f, -0.22f),
        GroundColor = Color.FromHex(0x79C25F),
        SceneryColors = [Color.FromHex(0x5DAF4E), Color.FromHex(0x8ED16F), Color.FromHex(0x3F8F3A)],
        Scenery = SceneryKind.Hills,
    };

    public static readonly EnvironmentLook Sunset = new()
    {
        SkyColor = Color.FromHex(0xFFC58A),
        SkyTopColor = Color.FromHex(0x7B4E9E),
        FogColor = Color.FromHex(0xF7B38A),
        AmbientColor = new Color(0.55f, 0.42f, 0.45f),
        LightColor = new Color(1f, 0.78f, 0.55f),
        LightIntensity = 1.05f,
        LightDirection = new Vector3(-0.6f, -1f, -0.2f),
        GroundColor = Color.FromHex(0xD9895B),
        SceneryColors = [Color.FromHex(0xC4664A), Color.FromHex(0xE09060), Color.FromHex(0x7E9B4F)],
        Scenery = SceneryKind.Mesas,
        FogStart = 25f,
        FogEnd = 85f,
    };

    public static readonly EnvironmentLook Frost = new()
    {
        SkyColor = Color.FromHex(0xEAF6FF),
        SkyTopColor = Color.FromHex(0x8FB8E8),
        FogColor = Color.FromHex(0xE4F1FB),
        AmbientColor = new Color(0.58f, 0.64f, 0.74f),
        LightColor = new Color(0.9f, 0.95f, 1f),
        LightIntensity = 0.95f,
        LightDirection = new Vector3(0.3f, -1f, -0.22f),
        GroundColor = Color.FromHex(0xF4F8FC),
        SceneryColors = [Color.FromHex(0xFFFFFF), Color.FromHex(0x2F6B5A), Color.FromHex(0x9FD8F0)],
        Scenery = SceneryKind.Pines,
        FogStart = 20f,
        FogEnd = 80f,
    };

    public static readonly EnvironmentLook Volcano = new()
    {
        SkyColor = Color.FromHex(0xFF9466),
        SkyTopColor = Color.FromHex(0x4A1C3A),
        FogColor = Color.FromHex(0xE8775A),
        AmbientColor = new Color(0.55f, 0.38f, 0.38f),
        LightColor = new Color(1f, 0.72f, 0.5f),
        LightIntensity = 1.05f,
        LightDirection = new Vector3(-0.45f, -1f, -0.2f),
        GroundColor = Color.FromHex(0x5A2E2E),
        SceneryColors = [Color.FromHex(0x3B2330), Color.FromHex(0x5C3340), Color.FromHex(0xFF8A3D)],
        Scenery = SceneryKind.Spires,
        FogStart = 22f,
        FogEnd = 80f,
    };

    public static readonly EnvironmentLook Lagoon = new()
    {
        SkyColor = Color.FromHex(0xB8F3F0),
        SkyTopColor = Color.FromHex(0x2EA8D8),
        FogColor = Color.FromHex(0xB5EEF0),
        AmbientColor = new Color(0.45f, 0.55f, 0.58f),
        LightColor = new Color(1f, 0.97f, 0.9f),
        LightDirection = new Vector3(-0.25f, -1f, -0.2f),
        GroundColor = Color.FromHex(0x2CC3C9),
        SceneryColors = [Color.FromHex(0xF3D99B), Color.FromHex(0x36B36A), Color.FromHex(0x8B5E3C)],
        Scenery = SceneryKind.Palms,
    };

    public static readonly EnvironmentLook Night = new()
    {
        SkyColor = Color.FromHex(0x3C3F8F),
        SkyTopColor = Color.FromHex(0x0E0F2E),
        FogColor = Color.FromHex(0x2E3170),
        AmbientColor = new Color(0.38f, 0.38f, 0.6f),
        LightColor = new Color(0.78f, 0.82f, 1f),
        LightIntensity = 0.95f,
        LightDirection = new Vector3(0.35f, -1f, -0.22f),
        GroundColor = Color.FromHex(0x23264F),
        SceneryColors = [Color.FromHex(0x2A2D5C), Color.FromHex(0x7FE7DC), Color.FromHex(0xFFE9A8)],
        Scenery = SceneryKind.Crystals,
        FogStart = 25f,
        FogEnd = 90f,
    };

    /// <summary>Every environment with its look, in the order the scene definition lists them.</summary>
    public static IReadOnlyList<(string Name, EnvironmentLook Look)> All { get; } =
    [
        (SceneNames.Meadow, Meadow),
        (SceneNames.Sunset, Sunset),
        (SceneNames.Frost, Frost),
        (SceneNames.Volcano, Volcano),
        (SceneNames.Lagoon, Lagoon),
        (SceneNames.Night, Night),
    ];

    public static IEnumerable<SceneDefinition> Definitions()
    {
        foreach (var (name, look) in All) yield return Create(name, look);
    }

    public static SceneDefinition Create(string name, EnvironmentLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        return new SceneDefinition(name, scene => Build(scene, look));
    }

    private static void Build(Scene scene, EnvironmentLook look)
    {
        var settings = scene.RenderSettings;
        settings.SkyColor = look.SkyColor;
        settings.SkyTopColor = look.SkyTopColor;
        settings.FogColor = look.FogColor;
        settings.FogStart = look.FogStart;
        settings.FogEnd = look.FogEnd;
        settings.AmbientColor = look.AmbientColor;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(look.LightDirection, Vector3.UnitY);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = look.LightColor;
        light.Intensity = look.LightIntensity;

        var backdrop = scene.CreateObject("Scenery");
        backdrop.AddComponent<BackdropFollower>();
        AddPiece(backdrop, "Ground", ContentMeshes.Ground, new Vector3(0f, -14f, -40f), Vector3.One, look.GroundColor);

        // A deterministic scatter: the same environment always looks the same.
        uint state = StableSeed(scene.Name);
        for (int i = 0; i < 14; i++)
        {
            float x = -60f + i * 9f + Next(ref state) * 4f;
            float z = -38f - Next(ref state) * 20f;
            var color = look.SceneryColors[i % look.SceneryColors.Length];
            AddScenery(backdrop, look.Scenery, i, new Vector3(x, -14f, z), color, look, ref state);
        }
    }

    private static uint StableSeed(string text)
    {
        uint hash = 2166136261u;
        foreach (char c in text) hash = (hash ^ c) * 16777619u;
        return hash | 1u;
    }

    private static void AddScenery(SceneObject parent, SceneryKind kind, int index, Vector3 foot, Color color, EnvironmentLook look, ref uint state)
    {
        float size = 0.8f + Next(ref state) * 0.7f;
        switch (kind)
        {
            case SceneryKind.Hills:
                AddPiece(parent, "Hill", ContentMeshes.Dome, foot, new Vector3(16f, 9f, 10f) * size, color);
                if (index % 2 == 0)
                {
                    var trunk = foot + new Vector3(3f, 7f * size, 4f);
                    AddPiece(parent, "Trunk", ContentMeshes.Trunk, trunk, new Vector3(1f, 1.6f, 1f) * size, Color.FromHex(0x8B5A3C));
                    AddPiece(parent, "Crown", ContentMeshes.Ball, trunk + new Vector3(0f, 2.6f * size, 0f), new Vector3(2.4f) * size, look.SceneryColors[2]);
                }
                break;
            case SceneryKind.Mesas:
                AddPiece(parent, "Mesa", ContentMeshes.Mesa, foot + new Vector3(0f, 6f * size, 0f), new Vector3(12f, 12f, 8f) * size, color);
                if (index % 3 == 1)
                {
                    var cactus = foot + new Vector3(5f, 16f * size, 6f);
                    AddPiece(parent, "Cactus", ContentMeshes.Trunk, cactus, new Vector3(0.9f, 3f, 0.9f) * size, look.SceneryColors[2]);
                }
                break;
            case SceneryKind.Spires:
                AddPiece(parent, "Spire", ContentMeshes.Pine, foot + new Vector3(0f, 9f * size, 0f), new Vector3(7f, 18f, 6f) * size, color == look.SceneryColors[2] ? look.SceneryColors[0] : color);
                if (index % 2 == 0)
                {
                    AddGlow(parent, "Ember", ContentMeshes.Dome, foot + new Vector3(5f, 0.5f, 6f), new Vector3(8f, 2f, 5f) * size, look.SceneryColors[2]);
                }
                break;
            case SceneryKind.Palms:
                AddPiece(parent, "Islet", ContentMeshes.Dome, foot + new Vector3(0f, 0.5f, 0f), new Vector3(14f, 3.5f, 9f) * size, look.SceneryColors[0]);
                if (index % 2 == 1)
                {
                    var palm = foot + new Vector3(1f, 5f * size, 2f);
                    AddPiece(parent, "Trunk", ContentMeshes.Trunk, palm, new Vector3(0.8f, 8f, 0.8f) * size, look.SceneryColors[2]);
                    AddPiece(parent, "Fronds", ContentMeshes.Dome, palm + new Vector3(0f, 4.2f * size, 0f), new Vector3(6f, 1.6f, 6f) * size, look.SceneryColors[1]);
                }
                break;
            case SceneryKind.Crystals:
                AddPiece(parent, "Hill", ContentMeshes.Dome, foot, new Vector3(16f, 8f, 10f) * size, look.SceneryColors[0]);
                if (index % 2 == 0)
                {
                    AddGlow(parent, "Crystal", ContentMeshes.Crystal, foot + new Vector3(-3f, 8f * size, 5f), new Vector3(1.8f, 4.4f, 1.8f) * size, look.SceneryColors[1]);
                }
                if (index == 9)
                {
                    AddGlow(parent, "Moon", ContentMeshes.Sphere, foot + new Vector3(0f, 44f, -30f), new Vector3(14f), look.SceneryColors[2]);
                }
                break;
            default:
                AddPiece(parent, "Mound", ContentMeshes.Dome, foot, new Vector3(14f, 6f, 9f) * size, look.SceneryColors[0]);
                AddPiece(parent, "Pine", ContentMeshes.Pine, foot + new Vector3(2f, 9f * size, 3f), new Vector3(3f, 7f, 3f) * size, look.SceneryColors[1]);
                if (index % 3 == 0)
                {
                    AddPiece(parent, "Crystal", ContentMeshes.Crystal, foot + new Vector3(-4f, 7f * size, 5f), new Vector3(1.4f, 3.4f, 1.4f) * size, look.SceneryColors[2]);
                }
                break;
        }
    }

    // An environment is built anew at every level: its scenery's materials are made once for each name, colour and kind,
    // and shared, as the course's are.
    private static readonly ConcurrentDictionary<(string Name, Color Color, bool Glows), Material> SceneryMaterials = new();

    private static Material SceneryMaterial(string name, Color color, bool glows) =>
        SceneryMaterials.GetOrAdd((name, color, glows), static key => key.Glows
            ? new Material(key.Name, key.Color) { Unlit = true }
            : new Material(key.Name, key.Color) { Shininess = 0.05f });

    private static void AddPiece(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color)
    {
        var piece = parent.CreateChild(name);
        piece.Transform.LocalPosition = localPosition;
        piece.Transform.LocalScale = scale;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = SceneryMaterial(name, color, glows: false);
    }

    // Lit by itself, so it glows through the dusk and the fog's first stretch.
    private static void AddGlow(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color)
    {
        var piece = parent.CreateChild(name);
        piece.Transform.LocalPosition = localPosition;
        piece.Transform.LocalScale = scale;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = SceneryMaterial(name, color, glows: true);
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
