using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// The place and size of an interface element, relative to the rectangle of its nearest ancestor that has one (the whole
/// reference canvas for the topmost). All in canvas pixels with the origin top left and y down:
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent rectangle (0,0 its top-left corner,
/// 1,1 its bottom-right); equal anchors pin a point, different ones stretch.</item>
/// <item><see cref="Pivot"/> is a fraction of this rectangle: the point that <see cref="AnchoredPosition"/> places (as an
/// offset from the anchors' reference point) and that scaling keeps in place.</item>
/// <item><see cref="SizeDelta"/> is the size beyond the anchors' span: the whole size when the anchors meet.</item>
/// <item>The scale is the object's transform's local scale (x and y), so scale tweens of transforms work on elements too;
/// it scales this element and everything under it about the pivot.</item>
/// </list>
/// <see cref="Position"/> is the pivot's world position, which for a screen overlay is its place in the window in pixels.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's canvas pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in canvas pixels.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Pins the element at a point of its parent: both anchors at <paramref name="anchor"/>, the pivot there too.</summary>
    public RectTransform Pin(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> canvas pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Width and height of the rectangle in its own canvas pixels, before any scale.</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(out _, out _, out var size);
            return size;
        }
    }

    /// <summary>The rectangle on the canvas, scaled as drawn: top-left corner and size, in canvas pixels.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            Resolve(out var origin, out var scale, out var size);
            var min = origin - size * Pivot * scale;
            return (min, size * scale);
        }
    }

    /// <summary>The pivot on the canvas, in canvas pixels.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            Resolve(out var origin, out _, out _);
            return origin;
        }
        set
        {
            ParentSpace(out var parentOrigin, out var parentScale, out var parentMin, out var parentSize);
            var reference = AnchorReference(parentMin, parentSize);
            var local = new Vector2(
                parentScale.X != 0f ? (value.X - parentOrigin.X) / parentScale.X : 0f,
                parentScale.Y != 0f ? (value.Y - parentOrigin.Y) / parentScale.Y : 0f);
            AnchoredPosition = local - reference;
        }
    }

    /// <summary>
    /// The pivot's world position: for a screen overlay, its place in the window in pixels (origin top left), z 0.
    /// Setting it moves the element there.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var window = Host.Screen.Fit.ToWindow(CanvasPosition);
            return new Vector3(window, 0f);
        }
        set => CanvasPosition = Host.Screen.Fit.ToCanvas(new Vector2(value.X, value.Y));
    }

    /// <summary>True when <paramref name="canvasPoint"/> lies inside the rectangle as drawn.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var (min, size) = CanvasRect;
        var a = Vector2.Min(min, min + size);
        var b = Vector2.Max(min, min + size);
        return canvasPoint.X >= a.X && canvasPoint.Y >= a.Y && canvasPoint.X <= b.X && canvasPoint.Y <= b.Y;
    }

    /// <summary>The rectangle of the nearest ancestor element, or the whole canvas.</summary>
    public static RectTransform? ParentOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<RectTransform>();
            if (rect is not null) return rect;
        }
        return null;
    }

    /// <summary>
    /// This element in canvas space: <paramref name="origin"/> is where its pivot lands, <paramref name="scale"/> the total
    /// scale of it and its ancestors, <paramref name="size"/> its own unscaled size.
    /// </summary>
    internal void Resolve(out Vector2 origin, out Vector2 scale, out Vector2 size)
    {
        ParentSpace(out var parentOrigin, out var parentScale, out var parentMin, out var parentSize);
        Layout(parentMin, parentSize, out var pivotInParent, out size);
        var own = Transform.LocalScale;
        origin = parentOrigin + pivotInParent * parentScale;
        scale = parentScale * new Vector2(own.X, own.Y);
    }

    /// <summary>Where the pivot sits in the parent's own space and how big the rectangle is, given the parent's rectangle there.</summary>
    internal void Layout(Vector2 parentMin, Vector2 parentSize, out Vector2 pivotInParent, out Vector2 size)
    {
        var anchorMin = parentMin + parentSize * AnchorMin;
        var anchorMax = parentMin + parentSize * AnchorMax;
        size = anchorMax - anchorMin + SizeDelta;
        pivotInParent = AnchorReference(parentMin, parentSize) + AnchoredPosition;
    }

    /// <summary>The rectangle in this element's own space, where its pivot is the origin.</summary>
    internal (Vector2 Min, Vector2 Size) LocalRect(Vector2 size) => (-size * Pivot, size);

    private Vector2 AnchorReference(Vector2 parentMin, Vector2 parentSize)
    {
        var anchorMin = parentMin + parentSize * AnchorMin;
        var anchorMax = parentMin + parentSize * AnchorMax;
        return anchorMin + (anchorMax - anchorMin) * Pivot;
    }

    private void ParentSpace(out Vector2 origin, out Vector2 scale, out Vector2 min, out Vector2 size)
    {
        var parent = ParentOf(Transform);
        if (parent is null)
        {
            origin = Vector2.Zero;
            scale = Vector2.One;
            min = Vector2.Zero;
            size = CanvasSpace.ReferenceSize;
            return;
        }
        parent.Resolve(out origin, out scale, out var parentSize);
        (min, size) = parent.LocalRect(parentSize);
    }
}
