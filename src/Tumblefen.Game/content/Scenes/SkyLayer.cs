using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// What drifts in an environment's sky, under one "Sky" object that follows the camera as closely as the far range: clouds,
/// dusk wisps, a volcano's smoke and ash, or stars and a moon. All of it is unlit, so none of it casts a shadow, and it
/// takes only part of the fog, or at its distance it would melt into the horizon. Each drifter starts again beyond the
/// edge of the view, where its jump back cannot be seen.
/// </summary>
internal static class SkyLayer
{
    /// <summary>The name of the sky's object: everything under it counts as sky.</summary>
    public const string ObjectName = "Sky";

    /// <summary>The clouds drift across x from here to as far the other side, in the layer's metres.</summary>
    private const float CloudSpan = 420f;

    public static void Add(Scene scene, EnvironmentLook look, uint seed)
    {
        var sky = scene.CreateObject(ObjectName);
        sky.AddComponent<BackdropFollower>().parallax = 0.96f;
        var state = new Scatter(seed ^ 0x5bd1e995u);
        switch (look.Sky)
        {
            case SkyKind.Wisps:
                AddClouds(sky, look, ref state, count: 10, puffs: 6, size: new Vector3(95f, 4.5f, 14f), speed: 0.9f);
                break;
            case SkyKind.Smoke:
                AddSmoke(sky, look);
                AddClouds(sky, look, ref state, count: 6, puffs: 5, size: new Vector3(46f, 11f, 18f), speed: 1.6f);
                break;
            case SkyKind.Stars:
                AddStars(sky, look, seed);
                AddClouds(sky, look with { CloudColor = look.FogColor, CloudShade = look.SkyTopColor }, ref state, count: 4, puffs: 6, size: new Vector3(80f, 5f, 14f), speed: 0.7f);
                break;
            default:
                AddClouds(sky, look, ref state, count: 9, puffs: 5, size: new Vector3(38f, 13f, 16f), speed: 1.4f);
                break;
        }
    }

    private static Material CloudMaterial(EnvironmentLook look, float fog) => new("Cloud", look.CloudColor)
    {
        Unlit = true,
        Fog = fog,
        Flow = new SurfaceFlow { Pattern = SurfacePattern.Shade, PatternColor = look.CloudShade },
    };

    private static void AddClouds(SceneObject sky, EnvironmentLook look, ref Scatter state, int count, int puffs, Vector3 size, float speed)
    {
        // A few shapes, each shared by several clouds.
        var shapes = new Mesh[3];
        for (int s = 0; s < shapes.Length; s++) shapes[s] = WorldMeshes.Cloud((uint)(0x9e3779b9u * (s + 1)) ^ (uint)count, puffs);
        var material = CloudMaterial(look, 0.35f);
        for (int i = 0; i < count; i++)
        {
            var cloud = sky.CreateChild("Cloud");
            float scale = 0.75f + 0.5f * state.Next();
            cloud.Transform.LocalPosition = new Vector3(-CloudSpan / 2f, 14f + 18f * state.Next(), -150f - 90f * state.Next());
            cloud.Transform.LocalScale = size * scale;
            var renderer = cloud.AddComponent<MeshRenderer>();
            renderer.Mesh = shapes[i % shapes.Length];
            renderer.Material = material;
            var drift = cloud.AddComponent<Drifter>();
            drift.velocity = new Vector3(speed * (0.8f + 0.4f * state.Next()), 0f, 0f);
            drift.distance = CloudSpan;
            drift.phase = (i + 0.6f * state.Next()) / count;
        }
    }

    // Puffs rise from the crater, swell as they go and lean with the wind, and are gone before they start again.
    private static void AddSmoke(SceneObject sky, EnvironmentLook look)
    {
        const int Puffs = 9;
        var crater = new Vector3(EnvironmentScenery.VolcanoX, EnvironmentScenes.FootHeight + EnvironmentScenery.VolcanoHeight * 0.9f, -look.Range.Distance + 25f);
        var material = CloudMaterial(look, 0.45f);
        for (int i = 0; i < Puffs; i++)
        {
            var puff = sky.CreateChild("Smoke");
            puff.Transform.LocalPosition = crater;
            puff.Transform.LocalScale = new Vector3(11f, 9f, 11f);
            var renderer = puff.AddComponent<MeshRenderer>();
            renderer.Mesh = ContentMeshes.Puff;
            renderer.Material = material;
            var drift = puff.AddComponent<Drifter>();
            drift.velocity = new Vector3(2.6f, 4.2f, 0f);
            drift.distance = 70f;
            drift.phase = (float)i / Puffs;
            drift.growth = 3.2f;
            drift.fade = 0.18f;
        }
    }

    // Three bands of stars side by side, turning slowly across the sky; the one that leaves the view on one side starts
    // again far beyond the other. A moon with a faint halo stands still.
    private static void AddStars(SceneObject sky, EnvironmentLook look, uint seed)
    {
        const float Band = 300f;
        var material = new Material("Stars", look.CloudColor) { Unlit = true, Fog = 0f };
        for (int i = 0; i < 3; i++)
        {
            var stars = sky.CreateChild("Stars");
            stars.Transform.LocalPosition = new Vector3(-650f, 34f, -270f);
            var renderer = stars.AddComponent<MeshRenderer>();
            renderer.Mesh = WorldMeshes.StarField(seed + (uint)i * 7919u, 60, Band, 52f);
            renderer.Material = material;
            var drift = stars.AddComponent<Drifter>();
            drift.velocity = new Vector3(0.5f, 0f, 0f);
            drift.distance = 3f * Band;
            drift.phase = i / 3f;
        }
        var moon = sky.CreateChild("Moon");
        // Rising behind the ridge, low enough to show under the interface along the top of the view.
        moon.Transform.LocalPosition = new Vector3(22f, 21f, -300f);
        moon.Transform.LocalScale = new Vector3(16f);
        var moonRenderer = moon.AddComponent<MeshRenderer>();
        moonRenderer.Mesh = ContentMeshes.Sphere;
        moonRenderer.Material = new Material("Moon", look.CloudShade) { Unlit = true, Fog = 0.1f };
        var halo = moon.CreateChild("Halo");
        halo.Transform.LocalScale = new Vector3(1.7f);
        var haloRenderer = halo.AddComponent<MeshRenderer>();
        haloRenderer.Mesh = ContentMeshes.Sphere;
        haloRenderer.Material = new Material("Halo", look.CloudShade.WithAlpha(0.16f)) { Unlit = true, Fog = 0.1f };
    }
}
