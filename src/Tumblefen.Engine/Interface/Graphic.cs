using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// Something an interface element shows (an image, a label) inside its object's <see cref="RectTransform"/>, drawn while
/// its object is active in a canvas. <see cref="Color"/> is the authored colour, alpha included; a button on the element
/// adds its state look through <see cref="StateTint"/>, which multiplies in without touching the authored colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a pointer press on this graphic stops there (and is taken by the interface).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look a button gives its target graphic for its state (normal, hover, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The element's rectangle: the <see cref="RectTransform"/> on the same object, null when there is none.</summary>
    public RectTransform? Rect => _rect.IsAlive() ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>The colour drawn: the authored colour times the state tint.</summary>
    public Color DrawnColor => Color * StateTint;
}
