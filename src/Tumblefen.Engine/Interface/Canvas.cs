using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// The root of an interface drawn over the 3D view: a screen-space overlay on the reference canvas (<see cref="CanvasSpace"/>).
/// Its object and every descendant with a <see cref="RectTransform"/> are drawn in hierarchy order (parents before
/// children, siblings in order), so later siblings draw on top; pointer presses are tested the other way round, topmost
/// first. Canvases draw in <see cref="SortOrder"/>, ties in the order they were enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher draws later, on top, and is hit first.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
