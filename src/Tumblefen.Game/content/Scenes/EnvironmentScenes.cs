/*
 * Holds the fixed values of six environments and turns any one of them into a scene. Definitions
 * walks All and hands each pair to Create, which wraps the look in a callback; no scene object
 * exists until that callback runs Build. Build writes sky, fog, ambient light and course palette
 * into the scene's render settings, adds the sun, then has the hazard, near scenery, far range and
 * sky layer add their own objects. The looks are shared static objects that Build only reads. C#
 * runs static initialisers in textual order, so the look fields must stay above All, or it would
 * hold nulls.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// The environment scenes. Each is a world the course floats over: a sky that meets the horizon, a sun, a hazard below the
/// course (the look of the death floor: water, clouds, icy water, lava, a void) that stretches out to the fogged horizon,
/// scenery on islands behind the course, a long ridge near the horizon, things drifting in the sky, and the colours the
/// course wears there. Every sun stands high and only a little behind the course, so a shadow falls close under what casts
/// it: a player reads where a jump will land from the character's shadow.
/// </summary>
public static class EnvironmentScenes
{
    /// <summary>Height of the hazard's surface: just under the death floor's top, so what touches it has lost.</summary>
    public const float HazardHeight = -13.2f;

    /// <summary>Height the scenery stands on, a little under the hazard's surface so it rises out of it.</summary>
    public const float FootHeight = -14f;

    /// <summary>
    /// The hills branch picks SceneryColors by position: domes take the three in turn by index, and
    /// even pieces also carry a tree whose crown is the third colour. Piece 8 shows both, as 8 % 3
    /// = 2 gives its dome the same green as its crown, so reordering the array recolours hills and
    /// trees together.
    /// </summary>
    public static readonly EnvironmentLook Meadow = new()
    {
        SkyColor = Color.FromHex(0xA8D8FF),
        SkyTopColor = Color.FromHex(0x4E98EA),
        FogColor = Color.FromHex(0xD6EEFB),
        AmbientColor = new Color(0.46f, 0.5f, 0.58f),
        LightColor = new Color(1f, 0.96f, 0.88f),
        LightIntensity = 0.7f,
        LightDirection = new Vector3(-0.32f, -1f, -0.22f),
        GroundColor = Color.FromHex(0x79C25F),
        SceneryColors = [Color.FromHex(0x5DAF4E), Color.FromHex(0x8ED16F), Color.FromHex(0x3F8F3A)],
        Scenery = SceneryKind.Hills,
        HazardColor = Color.FromHex(0x2F86D6),
        HazardFlow = new SurfaceFlow
        {
            Pattern = SurfacePattern.Ripples,
            PatternColor = Color.FromHex(0xC8F1FF),
            Scroll = new Vector2(0.45f, 0.2f),
            Scale = 3.6f,
            WaveHeight = 0.3f,
            WaveLength = 12f,
            WaveSpeed = 1.2f,
        },
        Range = new RangeLook { Color = Color.FromHex(0x6FAF8C), CapColor = Color.FromHex(0x8CC79A), Low = 22f, High = 36f, Sharpness = 1.3f, CapAbove = 30f },
        Sky = SkyKind.Clouds,
        CloudColor = Color.FromHex(0xFFFFFF),
        CloudShade = Color.FromHex(0xC4DCF4),
        CoursePalette = [Color.FromHex(0xF6D365), Color.FromHex(0xF4A24C), Color.FromHex(0xB5743A), Color.FromHex(0xA06BFF), Color.FromHex(0xEBDDFF), Color.FromHex(0xE63946)],
    };

    /// <summary>
    /// This sun slants the most of the six: its direction runs 0.6 along x and 0.2 along z for 1
    /// down, so a point one metre up throws its shadow about 0.63 m away. Mesas alternate between
    /// the first two scenery colours by even and odd index, and the third goes to the cactus on
    /// pieces 0, 4, 8 and 12.
    /// </summary>
    public static readonly EnvironmentLook Sunset = new()
    {
        SkyColor = Color.FromHex(0xFF9E84),
        SkyTopColor = Color.FromHex(0x6A4A9E),
        FogColor = Color.FromHex(0xFFC9A2),
        AmbientColor = new Color(0.55f, 0.45f, 0.5f),
        LightColor = new Color(1f, 0.86f, 0.7f),
        LightIntensity = 0.7f,
        LightDirection = new Vector3(-0.6f, -1f, -0.2f),
        GroundColor = Color.FromHex(0xD9895B),
        SceneryColors = [Color.FromHex(0xC4664A), Color.FromHex(0xE09060), Color.FromHex(0x7E9B4F)],
        Scenery = SceneryKind.Mesas,
        HazardColor = Color.FromHex(0xD98AA6),
        HazardFlow = new SurfaceFlow
        {
            Pattern = SurfacePattern.Billows,
            PatternColor = Color.FromHex(0xFFE3D1),
            Scroll = new Vector2(0.7f, 0.12f),
            Scale = 9f,
            WaveHeight = 0.45f,
            WaveLength = 16f,
            WaveSpeed = 0.6f,
        },
        Range = new RangeLook { Color = Color.FromHex(0x9A5C7E), CapColor = Color.FromHex(0xC97B72), Low = 20f, High = 36f, Terraced = true, CapAbove = 31f },
        Sky = SkyKind.Wisps,
        CloudColor = Color.FromHex(0xFFD9C7),
        CloudShade = Color.FromHex(0xE48DB2),
        CoursePalette = [Color.FromHex(0x8DE6D2), Color.FromHex(0x4FC6B8), Color.FromHex(0x2A7F77), Color.FromHex(0x1E9CFF), Color.FromHex(0xDDE8FF), Color.FromHex(0xFFE14D)],
    };

    /// <summary>
    /// Pines has no case of its own in the scenery switch and is drawn by the default branch. There
    /// the mounds take GroundColor, the trees the second scenery colour, and every third piece adds
    /// a crystal in the third. A new scenery kind without a case would get these mounds and pines
    /// too.
    /// </summary>
    public static readonly EnvironmentLook Frost = new()
    {
        SkyColor = Color.FromHex(0xCBE6FF),
        SkyTopColor = Color.FromHex(0x7FAEE6),
        FogColor = Color.FromHex(0xE8F4FC),
        AmbientColor = new Color(0.48f, 0.53f, 0.62f),
        LightColor = new Color(0.9f, 0.95f, 1f),
        LightIntensity = 0.6f,
        LightDirection = new Vector3(0.3f, -1f, -0.22f),
        GroundColor = Color.FromHex(0xF4F8FC),
        SceneryColors = [Color.FromHex(0xFFFFFF), Color.FromHex(0x2F6B5A), Color.FromHex(0x9FD8F0)],
        Scenery = SceneryKind.Pines,
        HazardColor = Color.FromHex(0x3A78B4),
        HazardFlow = new SurfaceFlow
        {
            Pattern = SurfacePattern.Floes,
            PatternColor = Color.FromHex(0xEEF8FF),
            Scroll = new Vector2(0.3f, 0.06f),
            Scale = 6f,
            WaveHeight = 0.12f,
            WaveLength = 12f,
            WaveSpeed = 0.8f,
        },
        Range = new RangeLook { Color = Color.FromHex(0x8EA6C6), CapColor = Color.FromHex(0xFFFFFF), Low = 21f, High = 44f, Sharpness = 2.2f, CapAbove = 29f },
        Sky = SkyKind.Clouds,
        CloudColor = Color.FromHex(0xFAFDFF),
        CloudShade = Color.FromHex(0xC2D3E8),
        CoursePalette = [Color.FromHex(0xF9A66C), Color.FromHex(0xEE7750), Color.FromHex(0xA24E36), Color.FromHex(0x7B5CFF), Color.FromHex(0xFFD166), Color.FromHex(0x1FC7A5)],
    };

    /// <summary>
    /// Smoke does more than choose the sky layer: it also makes the far range add a cone with a
    /// glowing crater, so another Sky value here would remove the mountain. The crater and the
    /// embers both take the third scenery colour. The spires swap that colour for the first, as
    /// piece 2 does, so the bright orange stays with what glows.
    /// </summary>
    public static readonly EnvironmentLook Volcano = new()
    {
        SkyColor = Color.FromHex(0xE06A58),
        SkyTopColor = Color.FromHex(0x3E1838),
        FogColor = Color.FromHex(0xEE8A62),
        AmbientColor = new Color(0.52f, 0.42f, 0.44f),
        LightColor = new Color(1f, 0.84f, 0.68f),
        LightIntensity = 0.7f,
        LightDirection = new Vector3(-0.45f, -1f, -0.2f),
        GroundColor = Color.FromHex(0x4A2A2E),
        SceneryColors = [Color.FromHex(0x3B2330), Color.FromHex(0x5C3340), Color.FromHex(0xFF8A3D)],
        Scenery = SceneryKind.Spires,
        HazardColor = Color.FromHex(0x3A1C22),
        HazardFlow = new SurfaceFlow
        {
            Pattern = SurfacePattern.Cracks,
            PatternColor = Color.FromHex(0xFF8A26),
            Scroll = new Vector2(0.18f, 0.05f),
            Scale = 5f,
            WaveHeight = 0.12f,
            WaveLength = 14f,
            WaveSpeed = 0.4f,
        },
        Range = new RangeLook { Color = Color.FromHex(0x5A2C3A), CapColor = Color.FromHex(0x7A3C46), Low = 20f, High = 46f, Sharpness = 2.4f, CapAbove = 38f },
        Sky = SkyKind.Smoke,
        CloudColor = Color.FromHex(0x9A7A7E),
        CloudShade = Color.FromHex(0x4C3038),
        CoursePalette = [Color.FromHex(0xEDE6D6), Color.FromHex(0xBFD3E0), Color.FromHex(0x667A8A), Color.FromHex(0x52C3FF), Color.FromHex(0xFFFFFF), Color.FromHex(0x7CF06A)],
    };

    /// <summary>
    /// The palms branch takes its islets from the first scenery colour, not from GroundColor; the
    /// two hold the same sand here and must be changed together to stay matched. Trunks use the
    /// third colour and fronds the second, on odd pieces only, so 7 of the 15 islets carry a palm.
    /// </summary>
    public static readonly EnvironmentLook Lagoon = new()
    {
        SkyColor = Color.FromHex(0x9CE6F4),
        SkyTopColor = Color.FromHex(0x2AA4DA),
        FogColor = Color.FromHex(0xC8F4F2),
        AmbientColor = new Color(0.45f, 0.55f, 0.58f),
        LightColor = new Color(1f, 0.97f, 0.9f),
        LightIntensity = 0.65f,
        LightDirection = new Vector3(-0.25f, -1f, -0.2f),
        GroundColor = Color.FromHex(0xF3D99B),
        SceneryColors = [Color.FromHex(0xF3D99B), Color.FromHex(0x36B36A), Color.FromHex(0x8B5E3C)],
        Scenery = SceneryKind.Palms,
        HazardColor = Color.FromHex(0x17AFC6),
        HazardFlow = new SurfaceFlow
        {
            Pattern = SurfacePattern.Ripples,
            PatternColor = Color.FromHex(0xDAFFFA),
            Scroll = new Vector2(0.35f, 0.25f),
            Scale = 3.2f,
            WaveHeight = 0.35f,
            WaveLength = 11f,
            WaveSpeed = 1.4f,
        },
        Range = new RangeLook { Color = Color.FromHex(0x3E9C78), CapColor = Color.FromHex(0x58B585), Low = 12f, High = 28f, Sharpness = 1.6f, CapAbove = 17f },
        Sky = SkyKind.Clouds,
        CloudColor = Color.FromHex(0xFFFFFF),
        CloudShade = Color.FromHex(0xB9E4EE),
        CoursePalette = [Color.FromHex(0xFFB45E), Color.FromHex(0xFF8577), Color.FromHex(0xB8553F), Color.FromHex(0x8A62FF), Color.FromHex(0xFFFFFF), Color.FromHex(0xFF3D7F)],
    };

    /// <summary>
    /// The flow sets no wave values, so the defaults of SurfaceFlow apply. This is the one look
    /// that overrides a fog distance: fog still begins at the default 45 m but is complete at 320 m
    /// instead of 300 m. Even pieces carry a self-lit crystal in the second scenery colour, which
    /// keeps it bright against the dark hills.
    /// </summary>
    public static readonly EnvironmentLook Night = new()
    {
        SkyColor = Color.FromHex(0x2C2F7C),
        SkyTopColor = Color.FromHex(0x0B0C2A),
        FogColor = Color.FromHex(0x363982),
        AmbientColor = new Color(0.46f, 0.46f, 0.64f),
        LightColor = new Color(0.88f, 0.9f, 1f),
        LightIntensity = 0.6f,
        LightDirection = new Vector3(0.35f, -1f, -0.22f),
        GroundColor = Color.FromHex(0x2A2D5C),
        SceneryColors = [Color.FromHex(0x2A2D5C), Color.FromHex(0x7FE7DC), Color.FromHex(0xFFE9A8)],
        Scenery = SceneryKind.Crystals,
        HazardColor = Color.FromHex(0x120F30),
        HazardFlow = new SurfaceFlow
        {
            Pattern = SurfacePattern.Sparks,
            PatternColor = Color.FromHex(0x9FF3FF),
            Scroll = new Vector2(0.15f, 0.35f),
            Scale = 2.4f,
        },
        Range = new RangeLook { Color = Color.FromHex(0x2A2558), CapColor = Color.FromHex(0x443C8A), Low = 19f, High = 29f, Sharpness = 1.3f, CapAbove = 26f },
        Sky = SkyKind.Stars,
        CloudColor = Color.FromHex(0xFFF6D8),
        CloudShade = Color.FromHex(0xFFE9A8),
        CoursePalette = [Color.FromHex(0xFFD166), Color.FromHex(0xFFA552), Color.FromHex(0xB0603A), Color.FromHex(0xFF6FB5), Color.FromHex(0xFFFFFF), Color.FromHex(0x7CFF6B)],
        FogEnd = 320f,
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
        // The iterator is lazy: each definition is made as the caller reaches it, and enumerating
        // again makes new ones. Their order is that of All.
        foreach (var (name, look) in All) yield return Create(name, look);
    }

    public static SceneDefinition Create(string name, EnvironmentLook look)
    {
        // Checked here so that a missing look fails where the definition is made, not later when
        // the scene is built.
        ArgumentNullException.ThrowIfNull(look);
        // The callback captures the look, so each build of this scene reads the same object.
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
        // Colours are found by position, so each look lists its six in the same order of roles. A
        // new role needs an entry at the same index in all six looks.
        settings.Palette = look.CoursePalette;

        var sun = scene.CreateObject("Sun");
        // Each look's direction leans off the vertical. Straight down would be parallel to the up
        // vector given here and leave the rotation around the beam undefined.
        sun.Transform.Rotation = Rotations.LookRotation(look.LightDirection, Vector3.UnitY);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = look.LightColor;
        light.Intensity = look.LightIntensity;

        // The seed comes from the scene's name, so a rebuild scatters everything as before. It is
        // passed by value: a draw added in one layer cannot shift another. Within the near band it
        // does shift what follows, since each piece takes three draws: x, z and size.
        uint seed = Scatter.SeedOf(scene.Name);
        AddHazard(scene, look);
        // Needs at least three scenery colours: the band divides by the array's length to pick
        // one, and the tree, cactus, spire and pine branches read index 2 directly.
        EnvironmentScenery.AddNear(scene, look, seed);
        EnvironmentScenery.AddRange(scene, look, seed);
        SkyLayer.Add(scene, look, seed);
    }

    // The death floor's look. It lies under the camera wherever it goes along the course, and it is unlit, so it casts no
    // shadow: the course's shadow pass leaves it out. Its map is laid in world space, so following the camera moves
    // nothing the player can see but its far edges, which are lost in the fog.
    private static void AddHazard(Scene scene, EnvironmentLook look)
    {
        var hazard = scene.CreateObject("Hazard");
        // The death floor's trigger has its top at -13, so this surface lies 0.2 m below it, and
        // the scenery's foot at -14 is a further 0.8 m down.
        hazard.Transform.Position = new Vector3(0f, HazardHeight, 0f);
        // At 1 the surface keeps pace with the camera: over 100 m of course it moves 100 m, while
        // the far range at 0.96 moves 96 m and so slips slowly back in the view.
        hazard.AddComponent<BackdropFollower>().parallax = 1f;
        var renderer = hazard.AddComponent<MeshRenderer>();
        renderer.Mesh = ContentMeshes.WaveGrid;
        renderer.Material = new Material("Hazard", look.HazardColor) { Unlit = true, Flow = look.HazardFlow };
    }
}
