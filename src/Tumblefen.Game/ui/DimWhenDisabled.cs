using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Shows plainly whether a button can be pressed: while it cannot, its whole element fades back (through the canvas group
/// on the same object) and an optional label takes a warning colour, such as a price the wallet cannot pay.
/// </summary>
public sealed class DimWhenDisabled : Behaviour
{
    public Button? button;

    /// <summary>Alpha of the element while the button cannot be pressed.</summary>
    public float dimmedAlpha = 0.55f;

    public Label? label;

    public Color labelColor = Color.White;

    public Color labelDisabledColor = Color.FromHex(0xFF6B6B);

    protected override void Update()
    {
        if (button is null) return;
        bool on = button.IsClickable;
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = on ? 1f : dimmedAlpha;
        if (label is not null) label.Color = on ? labelColor : labelDisabledColor;
    }
}
