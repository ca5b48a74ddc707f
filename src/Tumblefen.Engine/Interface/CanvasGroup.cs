using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// Fades and gates a whole branch of the interface: its <see cref="Alpha"/> multiplies into every graphic of its object and
/// the descendants, and it can take the branch out of pointer hits.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1; values outside are clamped, and a value that is not a number counts as 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False lets presses pass through the branch to whatever lies under it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False keeps the branch's buttons from being pressed (they still block presses).</summary>
    public bool Interactable { get; set; } = true;
}
