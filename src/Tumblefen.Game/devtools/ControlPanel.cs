using System.Numerics;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// The developers' sliding panel: a drawer at the bottom of the canvas with the level selector and the coin and data
/// buttons under it. It removes its own object on its first frame, selector and all, unless <see cref="keepInPlay"/> is
/// set (the developer's form of the game), so players never see it.
/// </summary>
/// <remarks>
/// The slide moves the panel's vertical place measured up from the canvas's bottom edge, in canvas pixels: 0 when open
/// (its pivot on the bottom edge) and minus its height when closed (just out of sight below it).
/// </remarks>
public sealed class ControlPanel : DependencyBehaviour
{
    /// <summary>The sliding panel.</summary>
    internal RectTransform? controlPanelRect;

    /// <summary>Seconds of the slide.</summary>
    internal float controlPanelToggleDuration = 0.5f;

    /// <summary>Keeps the panel instead of removing it on its first frame.</summary>
    public bool keepInPlay;

    /// <summary>Opens the panel if it is closed, closes it if it is open.</summary>
    public void ToggleControlPanelButton() => ToggleControlPanel();

    /// <summary>Deletes every entry of the preference store; running components keep what they have read until they read again.</summary>
    public void DeleteAllPreferencesButton() => Host.Preferences.DeleteAll();

    protected override void PostStart()
    {
        if (!keepInPlay) SceneObject.Destroy();
    }

    // While a close is sliding the panel is still active, so a toggle then slides it closed again rather than open.
    private void ToggleControlPanel(bool? activeOverride = null, float? durationOverride = null)
    {
        var rect = controlPanelRect;
        if (rect is null) return;
        var panel = rect.SceneObject;
        bool open = activeOverride ?? !panel.ActiveSelf;
        float duration = durationOverride ?? controlPanelToggleDuration;
        float target;
        if (open)
        {
            panel.SetActive(true);
            target = 0f;
        }
        else
        {
            target = -rect.Size.Y;
        }
        Host.Tweens.To(() => HeightAboveBottom(rect), value => SetHeightAboveBottom(rect, value), target, duration)
            .SetUpdate(TweenUpdate.RealTime)
            .SetTarget(rect)
            .OnComplete(() =>
            {
                if (!open) panel.SetActive(false);
            });
    }

    private static float HeightAboveBottom(RectTransform rect) => CanvasSpace.ReferenceHeight - rect.CanvasPosition.Y;

    private static void SetHeightAboveBottom(RectTransform rect, float height) =>
        rect.CanvasPosition = new Vector2(rect.CanvasPosition.X, CanvasSpace.ReferenceHeight - height);
}
