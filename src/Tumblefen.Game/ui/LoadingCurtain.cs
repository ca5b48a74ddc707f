using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Turns a level change into a quick dip instead of a cut: the moment a loading starts, its canvas group is covered at
/// once, and when the loading finishes it fades away over a moment, showing the new level. Presses pass through it (the
/// loading panel is what holds input while loading). It starts covered, so the game opens with the same fade.
/// </summary>
public sealed class LoadingCurtain : Behaviour
{
    /// <summary>Seconds of the fade that shows the new level, in real time.</summary>
    public float fadeOutDuration = 0.35f;

    private SceneHandler? _handler;
    private CanvasGroup? _group;
    private TweenHandle _fade;

    protected override void OnCreate()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group is not null)
        {
            _group.Alpha = 1f;
            _group.BlocksRaycasts = false;
        }
        _handler = SceneHandler.GetInstance;
        if (_handler is null) return;
        _handler.OnLoadingStarted += Cover;
        _handler.OnLoadingFinished += Reveal;
        if (!_handler.IsLoading) Reveal();
    }

    protected override void OnDestroy()
    {
        _fade.Kill();
        if (!_handler.IsAlive()) return;
        _handler.OnLoadingStarted -= Cover;
        _handler.OnLoadingFinished -= Reveal;
    }

    private void Cover()
    {
        _fade.Kill();
        if (_group is not null) _group.Alpha = 1f;
    }

    private void Reveal()
    {
        if (_group is null) return;
        var group = _group;
        _fade.Kill();
        _fade = Host.Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, fadeOutDuration)
            .SetEase(Ease.InQuad)
            .SetUpdate(TweenUpdate.RealTime)
            .SetTarget(this);
    }
}
