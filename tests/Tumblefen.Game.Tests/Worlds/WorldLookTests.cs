using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Worlds;

/// <summary>What each world is made of: the course's colours against the world's, the hazard under the course, the sky's drifters.</summary>
public sealed class WorldLookTests
{
    public static TheoryData<string> Worlds()
    {
        var worlds = new TheoryData<string>();
        foreach (var (name, _) in EnvironmentScenes.All) worlds.Add(name);
        return worlds;
    }

    private static EnvironmentLook Look(string world) => EnvironmentScenes.All.Single(w => w.Name == world).Look;

    // The course's colours as the player sees them, on surfaces facing up in the world's sunlight, against the world's
    // own, which light themselves (sky, fog, the hazard) or stand far off. Distances in CIE L*a*b*: about 2 is just
    // noticeable, 30 and more reads as another colour at a glance.
    [Theory]
    [MemberData(nameof(Worlds))]
    public void CourseColours_InTheWorldsLight_StandApartFromItsSkyFogHazardAndScenery(string world)
    {
        var look = Look(world);
        Assert.Equal(PaletteSlots.Count, look.CoursePalette.Length);
        var palette = look.CoursePalette.Select(c => InSunlight(c, look)).ToArray();
        var surroundings = new List<(string What, Color Colour)>
        {
            ("sky", look.SkyColor), ("sky top", look.SkyTopColor), ("fog", look.FogColor),
            ("hazard", look.HazardColor), ("hazard pattern", look.HazardFlow.PatternColor),
        };
        var scenery = new List<(string What, Color Colour)> { ("ground", look.GroundColor), ("range", look.Range.Color), ("range cap", look.Range.CapColor) };
        foreach (var colour in look.SceneryColors) scenery.Add(("scenery", InSunlight(colour, look)));

        int[] seen = [PaletteSlots.Path, PaletteSlots.PathAlt, PaletteSlots.PathSide, PaletteSlots.Mover, PaletteSlots.Touch];
        foreach (int role in seen)
        {
            foreach (var (what, colour) in surroundings) AssertApart(palette[role], colour, 30f, $"role {role} against the {what}");
            // Scenery stands far behind the course, and some of it is small (trunks, a moon).
            foreach (var (what, colour) in scenery) AssertApart(palette[role], colour, 20f, $"role {role} against the {what}");
        }
        foreach (int ground in new[] { PaletteSlots.Path, PaletteSlots.PathAlt, PaletteSlots.PathSide })
        {
            AssertApart(palette[PaletteSlots.Mover], palette[ground], 30f, $"the movers against ground role {ground}");
            AssertApart(palette[PaletteSlots.Touch], palette[ground], 30f, $"what acts when touched against ground role {ground}");
        }
        AssertApart(palette[PaletteSlots.MoverAccent], palette[PaletteSlots.Mover], 30f, "the movers' accent against the movers");
        // Neighbouring pieces read apart, yet as one ground.
        float alternate = Distance(palette[PaletteSlots.Path], palette[PaletteSlots.PathAlt]);
        Assert.InRange(alternate, 8f, 45f);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void World_GivesTheCourseItsPalette_LaysAMovingHazardUnderIt_DriftsThingsInItsSky_AndShadowsNoneOfIt(string world)
    {
        using var test = new TestHost();
        test.Host.Scenes.Register(EnvironmentScenes.Create(world, Look(world)));
        test.Boot(world);
        var scene = test.Host.Scenes.ActiveScene!;

        Assert.Same(Look(world).CoursePalette, scene.RenderSettings.Palette);

        var hazard = scene.FindRoot("Hazard")!;
        var floor = hazard.GetComponent<MeshRenderer>()!;
        Assert.True(floor.Material!.Unlit, "the hazard casts no shadow on the course");
        Assert.NotNull(floor.Material.Flow);
        Assert.Equal(1f, hazard.GetComponent<BackdropFollower>()!.parallax);
        Assert.InRange(hazard.Transform.Position.Y, GameplayScene.DeathFloorHeight - 0.5f, GameplayScene.DeathFloorHeight);

        var sky = new List<MeshRenderer>();
        scene.FindRoot(SkyLayer.ObjectName)!.GetComponentsInChildren(sky);
        Assert.NotEmpty(sky);
        Assert.All(sky, r => Assert.True(r.Material!.Unlit && r.Material.Fog < 1f, $"{r.SceneObject.Name} lights itself and keeps out of most of the fog"));
        Assert.Contains(sky, r => r.GetComponent<Drifter>() is { velocity: var v } && v != Vector3.Zero);

        // Nothing of the world goes into the sun's shadow map, where it could darken the course.
        var all = new List<MeshRenderer>();
        for (int r = 0; r < scene.RootCount; r++) scene.GetRoot(r).GetComponentsInChildren(all, includeInactive: true);
        foreach (var renderer in all)
        {
            foreach (var material in renderer.Materials)
            {
                Assert.True(material is null || material.Unlit || !material.CastsShadows || material.Color.A < 1f, $"{renderer.SceneObject.Name} casts a shadow");
            }
        }
    }

    // What the lit shader makes of a colour on a surface facing up: ambient light plus the sun's, at most white.
    private static Color InSunlight(Color c, EnvironmentLook look)
    {
        float sun = MathF.Max(-Vector3.Normalize(look.LightDirection).Y, 0f) * look.LightIntensity;
        var a = look.AmbientColor;
        var l = look.LightColor;
        return new Color(MathF.Min(c.R * (a.R + l.R * sun), 1f), MathF.Min(c.G * (a.G + l.G * sun), 1f), MathF.Min(c.B * (a.B + l.B * sun), 1f));
    }

    private static void AssertApart(Color a, Color b, float least, string what)
    {
        float distance = Distance(a, b);
        Assert.True(distance >= least, $"{what}: {a} and {b} are only {distance:F1} apart");
    }

    private static float Distance(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));

    private static Vector3 Lab(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
