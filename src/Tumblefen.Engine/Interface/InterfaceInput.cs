using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// Hands the pointer to the interface first, each frame right after input is polled: a press that lands on a raycast-target
/// graphic (topmost first: canvases by sort order, then the element tree from its last-drawn end) is the interface's, and
/// the game never sees it; a release over the button the press started on clicks it. Buttons under a pointer that hovers
/// (one the device places, or a press) show their hover look. Allocates nothing per frame.
/// </summary>
internal sealed class InterfaceInput
{
    private readonly GameHost _host;
    private Canvas[] _order = new Canvas[8];
    private Button? _hovered;
    private Button? _pressed;

    public InterfaceInput(GameHost host) => _host = host;

    /// <summary>
    /// Routes this frame's pointer. <paramref name="pointerPlaced"/> says whether the device put the pointer somewhere this
    /// frame (a mouse always does; a headless run never does, its taps are simulated): without that, and with no press under
    /// way and no button showing the pointer's look, nothing can be hovered or pressed, and the interface is not searched.
    /// </summary>
    public void Route(PointerInput pointer, RenderWorld world, bool pointerPlaced = true)
    {
        if (!pointerPlaced && !pointer.DeviceDown && !pointer.DeviceHeld && !pointer.DeviceUp && _hovered is null && _pressed is null) return;
        Graphic? hit = world.Canvases.Count == 0 ? null : Raycast(world, pointer.Position);
        var hovered = hit is null ? null : ButtonOf(hit);

        if (pointer.DeviceDown && !pointer.IsCapturedByInterface && hit is not null)
        {
            pointer.CaptureByInterface();
            _pressed = hovered is { IsClickable: true } ? hovered : null;
        }

        Button? clicked = null;
        if (pointer.DeviceUp && pointer.IsCapturedByInterface)
        {
            if (_pressed is not null && ReferenceEquals(hovered, _pressed) && _pressed.IsClickable) clicked = _pressed;
            _pressed = null;
            pointer.ReleaseFromInterface();
        }

        UpdateLooks(hovered, pointer);
        if (clicked is null) return;
        try
        {
            clicked.Click();
        }
        catch (Exception e)
        {
            _host.ReportException(e, $"the click handler of button '{clicked.SceneObject.Name}'");
        }
    }

    /// <summary>The topmost raycast-target graphic under <paramref name="canvasPoint"/>, or null.</summary>
    public Graphic? Raycast(RenderWorld world, Vector2 canvasPoint)
    {
        int count = InterfaceOrder.Sort(world.Canvases, ref _order);
        for (int i = count - 1; i >= 0; i--)
        {
            var canvas = _order[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastTree(canvas.Transform, canvasPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Children are drawn after their parent and later siblings after earlier ones, so the topmost is found by walking the
    // tree backwards: last child first, the node itself after its children.
    private static Graphic? RaycastTree(Transform node, Vector2 point)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf) return null;
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(node.GetChild(i), point);
            if (hit is not null) return hit;
        }
        for (int i = obj.ComponentCount - 1; i >= 0; i--)
        {
            if (obj.GetComponentAt(i) is not Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic) continue;
            if (graphic.Rect is { } rect && rect.Contains(point)) return graphic;
        }
        return null;
    }

    // A press goes to the nearest button on the hit object or above it.
    private static Button? ButtonOf(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } button) return button;
        }
        return null;
    }

    private void UpdateLooks(Button? hovered, PointerInput pointer)
    {
        if (_hovered is not null && !ReferenceEquals(_hovered, hovered) && !ReferenceEquals(_hovered, _pressed) && _hovered.IsAlive())
        {
            _hovered.SetPointerState(hovered: false, pressed: false);
        }
        _hovered = hovered;
        if (_pressed is not null && !_pressed.IsAlive()) _pressed = null;
        // While a press is held the pressed button keeps its look only while the pointer is over it.
        if (_pressed is not null) _pressed.SetPointerState(hovered: ReferenceEquals(hovered, _pressed), pressed: ReferenceEquals(hovered, _pressed) && pointer.DeviceHeld);
        if (hovered is not null && !ReferenceEquals(hovered, _pressed) && hovered.IsAlive()) hovered.SetPointerState(hovered: true, pressed: false);
    }
}
