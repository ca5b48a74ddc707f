/*
 * Builds an in-memory skin catalogue from a list of prices and passes scene-building callbacks to
 * GameScenes, which does the loading. Construction and Boot are separate steps, so a test can
 * write saved values to AppData in between and have the boot read them. The properties then look
 * up the live objects, and Dispose hands over to GameScenes.
 */
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Tests.Scenes;

namespace Tumblefen.Game.Tests.Shop;

/// <summary>
/// The game's scenes in miniature with a catalogue of small skins (a skinned mesh and a puff each, a clip, an environment)
/// and a character dressed by a skin manager; the interface scene gets whatever the test adds.
/// </summary>
internal sealed class SkinFixture : IDisposable
{
    /// <summary>
    /// The arrays run in parallel: environments, when given, needs an entry for each price. Without
    /// it, all skins share the first environment.
    /// </summary>
    public SkinFixture(int[] prices, string[]? environments = null, Action<Scene>? ui = null)
    {
        var skins = new List<Skin>();
        for (int i = 0; i < prices.Length; i++)
        {
            // The position in prices becomes the skinID and is part of each name, so "Visual2" or
            // "Jump2" tells a test which skin is on.
            int id = i;
            skins.Add(new Skin
            {
                skinID = id,
                skinPrice = prices[i],
                skinName = "Skin" + id,
                fartSound = new AudioClip("Jump" + id, new float[10], 44100),
                secondarySound = new AudioClip("Second" + id, new float[10], 44100),
                visualTemplate = new Template("Visual" + id, o => o.AddComponent<SkinnedMeshRenderer>()),
                particleTemplate = new Template("Puff" + id, o => o.AddComponent<ParticleSystem>()),
                sceneName = environments?[i] ?? GameScenes.Environments[0],
            });
        }
        Scenes = new GameScenes(
            () => new TumblefenSceneHandlerDefinition("Gameplay", "UI", GameScenes.Environments),
            ui,
            gameplay: scene =>
            {
                var player = scene.CreateObject("Player");
                var controller = player.AddComponent<PlayerController>();
                var manager = player.AddComponent<PlayerSkinManager>();
                manager.playerController = controller;
                manager.visuals = player.CreateChild("Visual").Transform;
                manager.particles = player.CreateChild("Puff").Transform;
            },
            boot: scene => scene.CreateObject("Skins").AddComponent<SkinController>().Skins.AddRange(skins));
    }

    public GameScenes Scenes { get; }

    /// <summary>
    /// Searched for at each use, because a restart replaces the player. A test that needs the old
    /// manager has to keep it in a variable.
    /// </summary>
    public PlayerSkinManager Manager => Scenes.Scene("Gameplay").FindRoot("Player")!.GetComponent<PlayerSkinManager>()!;

    public PlayerController Player => Manager.playerController!;

    public GameManager Game => Scenes.Manager!;

    public SkinFixture Boot()
    {
        Scenes.Boot().Settle();
        return this;
    }

    public void Dispose() => Scenes.Dispose();
}
