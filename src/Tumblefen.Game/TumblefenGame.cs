using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Game.Devtools;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Content.Settings;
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

    private static readonly HostSlot<GameOptions> OptionsSlot = new("game options");

    private readonly GameHost _host;

    private TumblefenGame(GameHost host, GameOptions options)
    {
        _host = host;
        Options = options;
    }

    public GameOptions Options { get; }

    /// <summary>The options the game was installed with in <paramref name="host"/>; the defaults when it was not installed there.</summary>
    public static GameOptions OptionsOf(GameHost host) => OptionsSlot.Get(host) ?? new GameOptions();

    /// <summary>Starts building the game's sounds, pictures and meshes on worker threads (see <see cref="Content.ContentAhead"/>);
    /// call as early as possible (before opening the window), so that they are ready, or nearly, when the game boots.</summary>
    public static void BuildAssetsAhead() => Content.ContentAhead.Start();

    /// <summary>Registers every scene and start-up hook of the game with <paramref name="host"/>; boot it with <see cref="FirstSceneName"/>.</summary>
    public static TumblefenGame Install(GameHost host, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var game = new TumblefenGame(host, options ?? new GameOptions());
        OptionsSlot.Set(host, game.Options);
        host.Scenes.Register(BootLoaderScene.Definition);
        host.Scenes.Register(GameplayScene.Definition);
        host.Scenes.Register(InterfaceScene.Definition);
        foreach (var environment in EnvironmentScenes.Definitions()) host.Scenes.Register(environment);
        ResourceFolders.Add(host, SettingsProvider.ResourcesFolder, SettingsAssets.Load);
        host.AddStartupHook(StartupTiming.BeforeFirstSceneLoad, SceneHandler.BeforeLoadOnStartup);
        host.AddStartupHook(StartupTiming.AfterFirstSceneLoad, SceneHandler.AfterLoadOnStartup);
        host.AddStartupHook(StartupTiming.AfterFirstSceneLoad, game.AddRunTools);
        return game;
    }

    private ResultCounter? _results;

    // Tools that live for the whole run, outside every scene: the result counter and, when asked for, the built-in player.
    private void AddRunTools()
    {
        var tools = new SceneObject("RunTools", _host.Scenes.PersistentScene);
        _results = tools.AddComponent<ResultCounter>();
        if (Options.Autoplay) tools.AddComponent<AutoPlayer>();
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
            CoinsCollected = wallet?.GetCoinsCollected ?? 0,
            CoinsEarned = wallet?.CoinsEarned ?? 0,
            BonusesPaid = wallet?.BonusesPaid ?? 0,
            Skin = AppData.SelectedCharacterSkinID,
            SkinsBought = _results?.SkinsBought ?? 0,
            EnvironmentsVisited = _results is null ? [] : [.. SceneNames.Environments.Where(_results.EnvironmentsVisited.Contains)],
            Sound = AppData.Sound != 0f,
            Environment = environment,
            Wins = _results?.Wins ?? 0,
            Losses = _results?.Losses ?? 0,
            LostLevels = _results?.LostLevels.ToArray() ?? [],
            BestWinStreak = _results?.BestWinStreak ?? 0,
        };
    }
}
