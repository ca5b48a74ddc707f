using Tumblefen.Engine.Hosting;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game;

/// <summary>The game as a whole: installs its scenes and start-up hooks into a host and reports its state.</summary>
public sealed class TumblefenGame
{
    /// <summary>The scene the host boots.</summary>
    public const string FirstSceneName = SceneNames.BootLoader;

    private readonly GameHost _host;

    private TumblefenGame(GameHost host, GameOptions options)
    {
        _host = host;
        Options = options;
    }

    public GameOptions Options { get; }

    /// <summary>Registers every scene and start-up hook of the game with <paramref name="host"/>; boot it with <see cref="FirstSceneName"/>.</summary>
    public static TumblefenGame Install(GameHost host, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var game = new TumblefenGame(host, options ?? new GameOptions());
        host.Scenes.Register(BootLoaderScene.Definition);
        host.Scenes.Register(GameplayScene.Definition);
        host.Scenes.Register(InterfaceScene.Definition);
        foreach (var environment in EnvironmentScenes.Definitions()) host.Scenes.Register(environment);
        host.AddStartupHook(StartupTiming.BeforeFirstSceneLoad, SceneHandler.BeforeLoadOnStartup);
        host.AddStartupHook(StartupTiming.AfterFirstSceneLoad, SceneHandler.AfterLoadOnStartup);
        if (game.Options.Autoplay) host.Log.Info("The built-in player is not available yet; play with a tap, a click or Space.");
        return game;
    }

    public GameStatus ReadStatus()
    {
        var manager = DependencyManager.GetGameManagerInstance;
        var wallet = DependencyManager.GetDependency<ShopManager>();
        string? environment = null;
        foreach (string name in SceneNames.Environments)
        {
            if (_host.Scenes.GetSceneByName(name) is { IsLoaded: true }) environment = name;
        }
        return new GameStatus
        {
            Loading = SceneHandler.GetInstance?.IsLoading ?? false,
            GameState = manager?.CurrentGameState.ToString(),
            Outcome = manager?.CurrentGameOutcome.ToString(),
            LevelIndex = AppData.CurrentLevelIndex,
            Coins = AppData.CurrentMoney,
            CoinsCollected = wallet?.coinsCollected ?? 0,
            Skin = AppData.SelectedCharacterSkinID,
            Sound = AppData.Sound != 0f,
            Environment = environment,
        };
    }
}
