using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Content.Sounds;
using Tumblefen.Game.Devtools;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Content.Character;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// The persistent scene: the registry first (every service registers through it), the scene handler with the game's
/// scene definition, sound, the settings provider, the frame-rate set-up and the run-wide services.
/// </summary>
public static class BootLoaderScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.BootLoader, Build);

    /// <summary>The sound controller with its three sources and the game's clips, as the bootloader holds it.</summary>
    public static SoundController AddSoundController(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sound = scene.CreateObject("SoundController");
        var oneShots = sound.AddComponent<AudioSource>();
        var theme = sound.AddComponent<AudioSource>();
        theme.Clip = GameSounds.MainTheme();
        theme.Loop = true;
        theme.Volume = 0.45f;
        var pitched = sound.AddComponent<AudioSource>();
        var controller = sound.AddComponent<SoundController>();
        controller.OneShotAudioSourse = oneShots;
        controller.MainThemeAudioSourse = theme;
        controller.OneShotAudioSourcePitch = pitched;
        controller.minPitch = 0.9f;
        controller.maxPitch = 1.15f;
        controller.coinSound = GameSounds.CoinPickup();
        controller.winSound = GameSounds.WinJingle();
        controller.backgroundSound = theme.Clip;
        return controller;
    }

    private static void Build(Scene scene)
    {
        scene.CreateObject("DependencyManager").AddComponent<DependencyManager>();

        var handler = scene.CreateObject("SceneHandler").AddComponent<SceneHandler>();
        handler.definition = new TumblefenSceneHandlerDefinition(SceneNames.Gameplay, SceneNames.Interface, SceneNames.Environments);

        AddSoundController(scene);
        scene.CreateObject("SettingsProvider").AddComponent<SettingsProvider>();

        scene.CreateObject("FPSUnlock").AddComponent<FPSUnlock>().vsyncCount = 1;
        scene.CreateObject("LocalCache").AddComponent<LocalCache>();
        scene.CreateObject("UserInput").AddComponent<UserInput>();
        scene.CreateObject("SkinController").AddComponent<SkinController>().Skins.AddRange(SkinCatalogue.Skins);
    }
}
