using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Shows plainly whether a button can be pressed: while it cannot, a veil laid over the element's picture shows (or,
/// without a veil, the whole element fades back through the canvas group on the same object) and an optional label takes
/// a warning colour, such as a price the wallet cannot pay. A veil keeps the element solid, so nothing behind it shows
/// through.
/// </summary>
public sealed class DimWhenDisabled : Behaviour
{
    public Button? button;

    /// <summary>Shown while the button cannot be pressed; when set, the element does not fade.</summary>
    public SceneObject? veil;

    /// <summary>Alpha of the element while the button cannot be pressed, when it has no veil.</summary>
    public float dimmedAlpha = 0.55f;

    public Label? label;

    public Color labelColor = Color.White;

    public Color labelDisabledColor = Color.FromHex(0xFF6B6B);

    private CanvasGroup? _group;

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (button is null) return;
        bool on = button.IsClickable;
        if (veil is not null)
        {
            if (veil.ActiveSelf == on) veil.SetActive(!on);
        }
        else if (_group is not null)
        {
            _group.Alpha = on ? 1f : dimmedAlpha;
        }
        if (label is not null) label.Color = on ? labelColor : labelDisabledColor;
    }
}
