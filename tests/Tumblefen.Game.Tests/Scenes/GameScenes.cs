using Tumblefen.Engine.Core;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Tests.Scenes;

/// <summary>
/// The game's scene layout in miniature: a bootloader with the registry and the scene handler, a gameplay scene, a
/// user-interface scene (a wallet), three environments and two spare scenes; a test may add to the bootloader, the
/// gameplay and the interface scenes. Loading events are recorded into <see cref="Events"/>.
/// </summary>
internal sealed class GameScenes : IDisposable
{
    public static readonly string[] Environments = ["Env0", "Env1", "Env2"];

    private readonly TestHost _host = new(sceneHandlerHooks: true);

    public GameScenes(
        Func<SceneHandler.BaseSceneHandlerDefinition>? definition = null,
        Action<Scene>? ui = null,
        Action<Scene>? gameplay = null,
        Action<Scene>? boot = null)
    {
        var makeDefinition = definition ?? (() => new SceneHandler.BaseSceneHandlerDefinition("Gameplay", "UI", Environments));
        _host.Scene(SceneHandler.BootLoaderSceneName, scene =>
        {
            scene.CreateObject("Registry").AddComponent<DependencyManager>();
            var handlerObject = scene.CreateObject("SceneHandler");
            // The first loading event is raised inside the handler's creation step, so its recorder must be created first.
            handlerObject.AddComponent<LoadingRecorder>().Setup(Events, starts: true);
            handlerObject.AddComponent<SceneHandler>().definition = makeDefinition();
            handlerObject.AddComponent<LoadingRecorder>().Setup(Events, starts: false);
            boot?.Invoke(scene);
        });
        _host.Scene("Gameplay", scene =>
        {
            scene.CreateObject("GameManager").AddComponent<GameManager>();
            scene.CreateObject("LevelManager").AddComponent<ProceduralLevelManager>();
            gameplay?.Invoke(scene);
        });
        _host.Scene("UI", scene =>
        {
            scene.CreateObject("Wallet").AddComponent<ShopManager>();
            ui?.Invoke(scene);
        });
        foreach (string name in Environments) _host.Scene(name, scene => scene.CreateObject("Ground"));
        _host.Scene("Extra", scene => scene.CreateObject("Thing"));
        _host.Scene("Other", scene => scene.CreateObject("Thing"));
    }

    public List<string> Events { get; } = new();

    public TestHost Host => _host;

    public SceneHandler Handler => SceneHandler.GetInstance!;

    public string? ActiveScene => _host.Host.Scenes.ActiveScene?.Name;

    public GameManager? Manager => DependencyManager.GetDependency<GameManager>();

    public GameScenes Boot(string firstScene = SceneHandler.BootLoaderSceneName)
    {
        _host.Boot(firstScene);
        return this;
    }

    public GameScenes Settle()
    {
        _host.Settle();
        return this;
    }

    public string[] SceneNames() => _host.SceneNames();

    public Scene Scene(string name) => _host.Host.Scenes.GetSceneByName(name)!;

    public void Dispose() => _host.Dispose();

    private sealed class LoadingRecorder : Behaviour
    {
        private List<string> _events = new();
        private bool _starts;

        public void Setup(List<string> events, bool starts)
        {
            _events = events;
            _starts = starts;
        }

        protected override void OnCreate()
        {
            var handler = GetComponent<SceneHandler>()!;
            if (_starts) handler.OnLoadingStarted += () => _events.Add("Started");
            else handler.OnLoadingFinished += () => _events.Add($"Finished:{handler.GetLoadedLevelIndex}");
        }
    }
}
