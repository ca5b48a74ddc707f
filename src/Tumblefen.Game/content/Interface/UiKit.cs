using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Interface;

/// <summary>
/// Building blocks for the interface scenes, as an editor would lay them out: elements with their rectangles, images,
/// labels and buttons in the game's look (bold white text with a dark edge, rounded shapes with soft shadows).
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex(0x2B2D42);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.32f);
    public static readonly Color Pill = new(0.08f, 0.1f, 0.2f, 0.42f);
    public static readonly Color Primary = Color.FromHex(0x3DDC84);
    public static readonly Color PrimaryEdge = Color.FromHex(0x1E9E5A);
    public static readonly Color Secondary = Color.FromHex(0x4DA3FF);
    public static readonly Color SecondaryEdge = Color.FromHex(0x2467C9);
    public static readonly Color Warm = Color.FromHex(0xFF6B6B);
    public static readonly Color Gold = Color.FromHex(0xFFC93C);
    public static readonly Color Card = Color.FromHex(0xFFFFFF, 0.96f);

    public static Vector2 TopLeft => Vector2.Zero;

    public static Vector2 Top => new(0.5f, 0f);

    public static Vector2 TopRight => new(1f, 0f);

    public static Vector2 Centre => new(0.5f, 0.5f);

    public static Vector2 Bottom => new(0.5f, 1f);

    /// <summary>A canvas object at the root of the scene.</summary>
    public static SceneObject Canvas(Engine.Scenes.Scene scene, string name, int sortOrder)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An empty element pinned at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        return obj.AddComponent<RectTransform>().Pin(anchor, position, size);
    }

    /// <summary>An element stretched over its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name, float inset = 0f)
    {
        var obj = parent.CreateChild(name);
        return obj.AddComponent<RectTransform>().Stretch(inset);
    }

    /// <summary>A plain rounded shape.</summary>
    public static Image Panel(RectTransform rect, Color color, float cornerRadius, bool shadow = true)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        if (shadow) image.ShadowColor = Shade;
        return image;
    }

    /// <summary>A picture that keeps its proportions.</summary>
    public static Image Icon(RectTransform rect, Sprite sprite, Color? color = null)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Bold white text with a dark edge.</summary>
    public static Label Text(RectTransform rect, string text, float size, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.OutlineColor = Ink.WithAlpha(0.85f);
        label.OutlineWidth = MathF.Max(3f, size * 0.06f);
        label.ShadowColor = Shade;
        label.ShadowOffset = new Vector2(0f, size * 0.07f);
        return label;
    }

    /// <summary>
    /// A big rounded button: a darker edge below a bright face, a caption and an icon. Returns the button; its object is
    /// the one to show and hide.
    /// </summary>
    public static Button BigButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color edge, string caption, Sprite? icon)
    {
        var root = Element(parent, name, anchor, position, size);
        var edgeImage = Panel(root, edge, size.Y * 0.3f);
        edgeImage.ShadowOffset = new Vector2(0f, 16f);
        var faceRect = Element(root.SceneObject, "Face", Top, Vector2.Zero, new Vector2(size.X, size.Y - 14f));
        var faceImage = Panel(faceRect, face, size.Y * 0.3f, shadow: false);
        faceImage.RaycastTarget = false;
        float iconSize = size.Y * 0.5f;
        var captionRect = Element(faceRect.SceneObject, "Caption", Centre, new Vector2(icon is null ? 0f : -iconSize * 0.35f, 0f), new Vector2(size.X - 40f, size.Y));
        Text(captionRect, caption, size.Y * 0.36f);
        if (icon is not null)
        {
            var iconRect = Element(faceRect.SceneObject, "Icon", new Vector2(1f, 0.5f), new Vector2(-size.Y * 0.35f, 0f), new Vector2(iconSize, iconSize));
            iconRect.Pivot = Centre;
            Icon(iconRect, icon);
        }
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        return button;
    }

    /// <summary>A round button showing one of two icons.</summary>
    public static Button RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float diameter, Color face)
    {
        var root = Element(parent, name, anchor, position, new Vector2(diameter));
        Panel(root, face, diameter / 2f);
        return root.SceneObject.AddComponent<Button>();
    }
}
