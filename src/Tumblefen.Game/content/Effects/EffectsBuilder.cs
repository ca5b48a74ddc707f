/*
 * Creates one Effects object with a CourseEffects component and, beneath it, a child object with
 * its own particle system for each effect. AddTo passes the burst figures to System, which copies
 * them onto a new ParticleSystem, and stores the result in the matching CourseEffects field;
 * confetti is a list with one entry per colour. It starts no burst itself.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Effects;

/// <summary>The gameplay scene's effects: sparkle, dust, confetti in three colours and a poof, all made with the level.</summary>
public static class EffectsBuilder
{
    private static readonly Color[] ConfettiColors = [Color.FromHex(0xFF5D8F), Color.FromHex(0xFFD23F), Color.FromHex(0x4DA3FF)];

    public static CourseEffects AddTo(Scene scene, Transform character)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("Effects");
        var effects = root.AddComponent<CourseEffects>();
        effects.character = character;
        effects.sparkle = System(root, "Sparkle", burst: 12, speed: 3.5f, spread: 180f, life: 0.45f, size: (0.28f, 0f), Color.FromHex(0xFFF3B0), Color.FromHex(0xFFC93C, 0f), gravity: 2f);
        effects.dust = System(root, "Dust", burst: 10, speed: 1.6f, spread: 80f, life: 0.5f, size: (0.3f, 0.75f), new Color(0.98f, 0.96f, 0.9f, 0.75f), new Color(1f, 1f, 1f, 0f), gravity: -0.6f);
        for (int i = 0; i < ConfettiColors.Length; i++)
        {
            var color = ConfettiColors[i];
            // Confetti ends at a quarter opacity, where the other effects fade to fully clear.
            var confetti = System(root, "Confetti", burst: 26, speed: 9f, spread: 40f, life: 2f, size: (0.3f, 0.26f), color, color.WithAlpha(0.25f), gravity: 6f);
            // System has no parameters for shape, drag and seed, so they are set on the system it
            // returns. The seed product wraps within 32 bits; the multipliers 2, 3 and 4 still
            // give three different values.
            confetti.Shape = ParticleShape.Flake;
            confetti.Drag = 1.6f;
            // A seed of its own per colour: with one seed the three bursts fly the same paths, one over the other, and only
            // the last colour drawn shows.
            confetti.Seed = 0x9E3779B9u * (uint)(i + 2);
            effects.confetti.Add(confetti);
        }
        effects.poof = System(root, "Poof", burst: 18, speed: 2.2f, spread: 180f, life: 0.7f, size: (0.5f, 1.3f), new Color(0.82f, 0.82f, 0.88f, 0.8f), new Color(0.9f, 0.9f, 0.95f, 0f), gravity: -1f);
        return effects;
    }

    private static ParticleSystem System(SceneObject root, string name, int burst, float speed, float spread, float life, (float Start, float End) size, Color start, Color end, float gravity)
    {
        var obj = root.CreateChild(name);
        var system = obj.AddComponent<ParticleSystem>();
        // Room for four full bursts alive together: the confetti's burst of 26 gives a capacity of
        // 104.
        system.Capacity = burst * 4;
        system.BurstCount = burst;
        system.Speed = speed;
        system.Spread = spread;
        system.Lifetime = life;
        system.StartSize = size.Start;
        system.EndSize = size.End;
        system.StartColor = start;
        system.EndColor = end;
        system.Gravity = gravity;
        return system;
    }
}
