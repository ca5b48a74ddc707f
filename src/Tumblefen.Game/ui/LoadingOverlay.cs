using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Ui;

/// <summary>
/// A plain full-screen loading panel that shows while the scene handler's loading flag is up. It subscribes on creation
/// (the interface scene is created while its own load is still pending, so it starts shown) and unsubscribes when destroyed.
/// </summary>
public sealed class LoadingOverlay : Behaviour
{
    /// <summary>The object shown while loading.</summary>
    public SceneObject? panel;

    private SceneHandler? _handler;

    protected override void OnCreate()
    {
        _handler = SceneHandler.GetInstance;
        if (_handler is null) return;
        _handler.OnLoadingStarted += Show;
        _handler.OnLoadingFinished += Hide;
        panel?.SetActive(_handler.IsLoading);
    }

    protected override void OnDestroy()
    {
        if (_handler is null) return;
        _handler.OnLoadingStarted -= Show;
        _handler.OnLoadingFinished -= Hide;
    }

    private void Show()
    {
        if (panel.IsAlive()) panel.SetActive(true);
    }

    private void Hide()
    {
        if (panel.IsAlive()) panel.SetActive(false);
    }
}
