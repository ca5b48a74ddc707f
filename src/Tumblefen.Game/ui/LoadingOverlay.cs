using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Ui;

/// <summary>
/// A plain full-screen loading panel that shows while the scene handler's loading flag is up and fades out when loading
/// finishes. It subscribes on creation (the interface scene is created while its own load is still pending, so it starts
/// shown) and unsubscribes when destroyed.
/// </summary>
public sealed class LoadingOverlay : Behaviour
{
    /// <summary>The object shown while loading; its panel and text fade out together.</summary>
    public SceneObject? panel;

    /// <summary>Seconds the panel takes to fade out once loading has finished.</summary>
    public float fadeOutDuration = 0.45f;

    private SceneHandler? _handler;
    private ScreenPanel? _background;
    private ScreenText? _label;
    private float _opacity = 1f;
    private TweenHandle _fade;

    protected override void OnCreate()
    {
        _background = panel?.GetComponent<ScreenPanel>();
        _label = panel?.GetComponent<ScreenText>();
        _handler = SceneHandler.GetInstance;
        if (_handler is null) return;
        _handler.OnLoadingStarted += Show;
        _handler.OnLoadingFinished += Hide;
        if (_handler.IsLoading) Show();
        else panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _fade.Kill();
        if (_handler is null) return;
        _handler.OnLoadingStarted -= Show;
        _handler.OnLoadingFinished -= Hide;
    }

    private void Show()
    {
        if (!panel.IsAlive()) return;
        _fade.Kill();
        SetOpacity(1f);
        panel.SetActive(true);
    }

    private void Hide()
    {
        if (!panel.IsAlive() || !panel.ActiveSelf) return;
        _fade.Kill();
        _fade = Tweens.To(() => _opacity, SetOpacity, 0f, fadeOutDuration)
            .SetEase(Ease.InQuad)
            .SetUpdate(TweenUpdate.RealTime)
            .SetTarget(this)
            .OnComplete(() => panel.SetActive(false));
    }

    private void SetOpacity(float opacity)
    {
        if (_background is not null) _background.Color = _background.Color.WithAlpha(0.96f * opacity);
        if (_label is not null) _label.Color = _label.Color.WithAlpha(opacity);
        _opacity = opacity;
    }
}
