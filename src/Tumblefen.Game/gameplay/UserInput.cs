using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Gameplay;

/// <summary>The primary pointer as events, raised in the per-frame step in the order down, stay, up.</summary>
public sealed class UserInput : ServiceDependencyBehaviour
{
    /// <summary>Raised in a frame in which the primary pointer went down.</summary>
    public event Action? OnPointerDown;

    /// <summary>Raised in every frame in which the primary pointer is down, the frame it went down included (after <see cref="OnPointerDown"/>).</summary>
    public event Action? OnPointerStay;

    /// <summary>Raised in a frame in which the primary pointer went up.</summary>
    public event Action? OnPointerUp;

    protected override void Update()
    {
        var pointer = Host.Pointer;
        if (pointer.Down) OnPointerDown?.Invoke();
        if (pointer.Held) OnPointerStay?.Invoke();
        if (pointer.Up) OnPointerUp?.Invoke();
    }
}
