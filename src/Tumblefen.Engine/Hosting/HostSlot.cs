using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Hosting;

/// <summary>
/// A place for one piece of class-level state (a singleton's instance, a class-wide switch) that belongs to a host, not to
/// the process. Game code keeps the slot in a static readonly field and reads and writes it through <see cref="Value"/>,
/// which works on the current host of the calling thread (<see cref="GameHost.Current"/>). Each host has its own value;
/// a disposed host's values go with it, so hosts built one after another, or side by side on other threads, never see
/// each other's singletons.
/// </summary>
/// <remarks>
/// One rule for every singleton: a value that is an engine object which has been destroyed reads as absent.
/// </remarks>
public sealed class HostSlot<T> where T : class
{
    public HostSlot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Index = HostSlots.NextIndex();
    }

    /// <summary>What the slot holds, for messages.</summary>
    public string Name { get; }

    internal int Index { get; }

    /// <summary>
    /// The current host's value; null when there is no current host, nothing was stored, or the stored engine object has
    /// been destroyed. Setting it with no current host fails.
    /// </summary>
    public T? Value
    {
        get => GameHost.Current is { } host ? Get(host) : null;
        set => Set(GameHost.Current ?? throw new InvalidOperationException($"No game host is running to hold the {Name}."), value);
    }

    /// <summary>The value <paramref name="host"/> holds in this slot, under the same rule as <see cref="Value"/>.</summary>
    public T? Get(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var value = host.Slots.Read(Index) as T;
        return value is EngineObject engineObject && engineObject.IsDestroyed ? null : value;
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="host"/>'s slot.</summary>
    public void Set(GameHost host, T? value)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Slots.Write(Index, value);
    }
}
