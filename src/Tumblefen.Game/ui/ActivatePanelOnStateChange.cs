using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Shows its own object only while the game is in <see cref="activatePanelOnState"/>, through the UI manager's state relay.
/// It must be active when its scene starts, so that it subscribes; hidden, it still hears the relay. It leaves the relay
/// when destroyed.
/// </summary>
public sealed class ActivatePanelOnStateChange : DependencyBehaviour
{
    [Dependency]
    public UiManager? dUiManager;

    public GameState activatePanelOnState;

    private UiManager? _relay;

    protected override void PostStart()
    {
        _relay = dUiManager;
        if (_relay is not null) _relay.OnGameManagerGameStateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        _relay?.LeaveRelay(OnStateChanged);
        _relay = null;
    }

    private void OnStateChanged(GameState newState)
    {
        bool wanted = newState == activatePanelOnState;
        if (wanted != SceneObject.ActiveSelf) SceneObject.SetActive(wanted);
    }
}
