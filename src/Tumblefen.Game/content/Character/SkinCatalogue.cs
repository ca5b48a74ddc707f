using System.Numerics;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Content.Sounds;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Content.Character;

/// <summary>
/// The skins the shop sells, cheapest first: each with its own body, colours, accessory, puff, jump sound and world.
/// Skin 0 is the one a new player wears. The catalogue is built once and shared; its templates make fresh copies.
/// </summary>
public static class SkinCatalogue
{
    private static readonly Lazy<IReadOnlyList<Skin>> LazySkins = new(Build);

    /// <summary>How each skin looks, in catalogue order.</summary>
    public static IReadOnlyList<SkinLook> Looks { get; } =
    [
        new("Sprout", 0, Color.FromHex(0x7BD389), Color.FromHex(0xFFD166), BodyShape.Bean, Accessory.Tuft,
            new Color(0.86f, 0.96f, 0.72f, 0.85f), GameSounds.JumpPuff, SceneNames.Meadow),
        new("Sunny", 40, Color.FromHex(0xFFD23F), Color.FromHex(0x2B2D42), BodyShape.Ball, Accessory.Shades,
            new Color(1f, 0.93f, 0.55f, 0.85f), GameSounds.JumpBoing, SceneNames.Sunset),
        new("Berry", 90, Color.FromHex(0xFF5D8F), Color.FromHex(0x4CAF50), BodyShape.Bean, Accessory.Leaf,
            new Color(1f, 0.7f, 0.8f, 0.85f), GameSounds.JumpSquelch, SceneNames.Meadow),
        new("Frosty", 160, Color.FromHex(0xBFE6FF), Color.FromHex(0xE63946), BodyShape.Block, Accessory.Beanie,
            new Color(0.92f, 0.97f, 1f, 0.9f), GameSounds.JumpChirp, SceneNames.Frost),
        new("Ember", 260, Color.FromHex(0xFF7A3D), Color.FromHex(0xFFD23F), BodyShape.Tall, Accessory.Flame,
            new Color(1f, 0.62f, 0.2f, 0.9f), GameSounds.JumpZap, SceneNames.Volcano),
        new("Bubble", 400, Color.FromHex(0x4DD8E6), Color.FromHex(0xFFFFFF), BodyShape.Ball, Accessory.Halo,
            new Color(0.75f, 0.95f, 1f, 0.75f), GameSounds.JumpPop, SceneNames.Lagoon),
        new("Cocoa", 600, Color.FromHex(0xA0694B), Color.FromHex(0xFFB5C2), BodyShape.Block, Accessory.Ears,
            new Color(0.85f, 0.72f, 0.6f, 0.85f), GameSounds.JumpThump, SceneNames.Sunset),
        new("Nova", 900, Color.FromHex(0x8E6CFF), Color.FromHex(0xFFE66D), BodyShape.Tall, Accessory.Antenna,
            new Color(0.8f, 0.7f, 1f, 0.9f), GameSounds.JumpHonk, SceneNames.Night),
    ];

    /// <summary>The catalogue, <c>Skins[i].skinID</c> = i.</summary>
    public static IReadOnlyList<Skin> Skins => LazySkins.Value;

    private static IReadOnlyList<Skin> Build()
    {
        var skins = new List<Skin>(Looks.Count);
        for (int i = 0; i < Looks.Count; i++)
        {
            var look = Looks[i];
            skins.Add(new Skin
            {
                skinID = i,
                skinPrice = look.Price,
                skinName = look.Name,
                skinIcon = SkinIcons.Paint(look),
                fartSound = look.JumpSound(),
                secondarySound = GameSounds.SecondaryBlip(),
                visualTemplate = new Template(look.Name + "Visual", visual => SkinVisuals.Build(visual, look)),
                particleTemplate = new Template(look.Name + "Puff", puff => BuildPuff(puff, look)),
                sceneName = look.Environment,
            });
        }
        return skins;
    }

    private static void BuildPuff(SceneObject root, SkinLook look)
    {
        var puff = root.AddComponent<ParticleSystem>();
        puff.BurstCount = look.Accessory == Accessory.Flame ? 18 : 14;
        puff.Speed = look.Accessory == Accessory.Flame ? 4.2f : 3.2f;
        puff.Spread = 40f;
        puff.Lifetime = 0.6f;
        puff.StartSize = 0.35f;
        puff.EndSize = look.Accessory == Accessory.Halo ? 0.6f : 0.95f;
        puff.StartColor = look.Puff;
        puff.EndColor = Color.Lerp(look.Puff, Color.White, 0.6f).WithAlpha(0f);
        puff.Gravity = look.Accessory == Accessory.Halo ? -1.2f : 1.5f;
    }
}

/// <summary>The body shapes a skin can have; all fit the character's capsule.</summary>
public enum BodyShape
{
    /// <summary>A soft bean, a little taller than wide.</summary>
    Bean = 0,

    /// <summary>Nearly round.</summary>
    Ball = 1,

    /// <summary>A chunky cube with small rounded edges.</summary>
    Block = 2,

    /// <summary>Narrower and taller.</summary>
    Tall = 3,
}

/// <summary>What a skin wears on top.</summary>
public enum Accessory
{
    Tuft = 0,
    Shades = 1,
    Leaf = 2,
    Beanie = 3,
    Flame = 4,
    Halo = 5,
    Ears = 6,
    Antenna = 7,
}

/// <summary>One skin's look, as the catalogue authors it.</summary>
public sealed record SkinLook(
    string Name,
    int Price,
    Color Body,
    Color Accent,
    BodyShape Shape,
    Accessory Accessory,
    Color Puff,
    Func<AudioClip> JumpSound,
    string Environment);
