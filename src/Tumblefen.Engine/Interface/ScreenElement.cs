using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// Something drawn over the 3D view in canvas units: the portrait reference canvas of
/// <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> pixels, origin top left, letterboxed into the window.
/// </summary>
public abstract class ScreenElement : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Higher draws later (on top); ties keep the enable order.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
