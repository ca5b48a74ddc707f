using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// Makes an element pressable. A press that starts on the element (on any raycast-target graphic of its object or its
/// descendants) and is released over it again is a click: <see cref="OnClick"/> runs, in the interface phase at the start
/// of the frame of the release. While <see cref="Interactable"/> is false the button still catches presses but never
/// clicks. The look of each state tints <see cref="TargetGraphic"/> (the image on the same object unless set), and a press
/// shrinks the element a little for as long as it is held.
/// </summary>
public sealed class Button : Behaviour
{
    private Graphic? _target;
    private float _pressScale = 1f;

    /// <summary>Whether the button can be clicked; a disabled one shows <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the first graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target.IsAlive() ? _target : _target = GetComponent<Graphic>();
        set => _target = value;
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightedTint { get; set; } = new(1f, 1f, 1f, 1f);

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);

    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.6f);

    /// <summary>Scale of the element while it is held down (1 for no press animation).</summary>
    public float PressedScale { get; set; } = 0.93f;

    /// <summary>The current look.</summary>
    public ButtonState State { get; private set; }

    /// <summary>Raised for each click, after the release.</summary>
    public event Action? OnClick;

    /// <summary>Clicks the button from code, as a release over it would, if it is interactable.</summary>
    public void Click()
    {
        if (IsClickable) OnClick?.Invoke();
    }

    /// <summary>Interactable, active, enabled, and not inside a group that says otherwise.</summary>
    public bool IsClickable => Interactable && IsActiveAndEnabled && GroupsAllowInteraction();

    /// <summary>A button's look follows the pointer during a pause too: the pause overlay's buttons are pressed then.</summary>
    public override bool RunsWhilePaused => true;

    protected internal override void Update() => ApplyLook();

    protected internal override void OnDisable()
    {
        State = ButtonState.Normal;
        SetPressScale(1f);
    }

    /// <summary>Set by the interface's pointer handling each frame before the per-frame steps.</summary>
    internal void SetPointerState(bool hovered, bool pressed)
    {
        State = !IsClickable ? ButtonState.Disabled : pressed ? ButtonState.Pressed : hovered ? ButtonState.Highlighted : ButtonState.Normal;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (!IsClickable) State = ButtonState.Disabled;
        else if (State == ButtonState.Disabled) State = ButtonState.Normal;
        if (TargetGraphic is { } graphic)
        {
            graphic.StateTint = State switch
            {
                ButtonState.Highlighted => HighlightedTint,
                ButtonState.Pressed => PressedTint,
                ButtonState.Disabled => DisabledTint,
                _ => NormalTint,
            };
        }
        float target = State == ButtonState.Pressed ? PressedScale : 1f;
        // Ease towards the press scale over a few frames: quick enough to feel instant, soft enough to read as a press.
        float step = 1f - MathF.Exp(-Host.Time.PauseExemptDeltaTime * 30f);
        SetPressScale(_pressScale + (target - _pressScale) * step);
    }

    // The press scale multiplies the authored scale, so a scale tween on the same element is not fought over.
    private void SetPressScale(float value)
    {
        if (MathF.Abs(value - _pressScale) < 1e-5f) return;
        var scale = Transform.LocalScale;
        float ratio = _pressScale != 0f ? value / _pressScale : 1f;
        Transform.LocalScale = new Vector3(scale.X * ratio, scale.Y * ratio, scale.Z);
        _pressScale = value;
    }

    private bool GroupsAllowInteraction()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
