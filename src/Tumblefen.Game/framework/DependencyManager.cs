using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Framework;

/// <summary>
/// The registry of services. Services register on creation; a new instance of a registered concrete class takes the old
/// one's place and every reassign callback attached to that place runs with it. Entries are never removed, so lookups
/// are linear scans in registration order and answer with the first match (callbacks of destroyed components are dropped).
/// </summary>
public sealed class DependencyManager : Behaviour
{
    private static readonly ServiceCaller NoOp = static _ => { };
    private static readonly HostSlot<DependencyManager> Slot = new("service registry");

    private readonly List<IDependencyService> services = new();
    private readonly List<ServiceCaller> callers = new();
    private GameManager? _gameManagerInstance;

    /// <summary>A reassign callback: receives the service that now holds the entry.</summary>
    public delegate void ServiceCaller(IDependencyService service);

    /// <summary>The registry in charge: the first one created in the current host, while it lives.</summary>
    public static DependencyManager? instance => Slot.Value;

    public IReadOnlyList<IDependencyService> GetServices => services;

    /// <summary>The cached game manager, refreshed only once the cached one has been destroyed.</summary>
    public static GameManager? GetGameManagerInstance
    {
        get
        {
            var registry = instance;
            if (registry is null) return null;
            if (!registry._gameManagerInstance.IsAlive()) registry._gameManagerInstance = GetDependency<GameManager>();
            return registry._gameManagerInstance;
        }
    }

    protected override void OnCreate()
    {
        if (Slot.Get(Host) is not null)
        {
            Host.Log.Info($"More than one instance of {GetType().Name} has been detected!", SceneObject);
            Enabled = false;
            return;
        }
        Slot.Set(Host, this);
    }

    /// <summary>Registers a service, or puts it in the place of the registered one of the same concrete class and runs that place's callbacks.</summary>
    public static void SetDependency(IDependencyService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var registry = RegistryFor(service);
        if (registry is null) return;
        registry.DropCallbacksOfDestroyed();
        if (registry.ContainsDependency(service, out int atIndex))
        {
            registry.services[atIndex] = service;
            registry.CallAll(registry.callers[atIndex], service);
            return;
        }
        registry.services.Add(service);
        registry.callers.Add(NoOp);
    }

    /// <summary>The first registered live service that is a <typeparamref name="T"/>, without attaching any callback.</summary>
    public static T? GetDependency<T>() where T : class
    {
        var registry = instance;
        if (registry is null) return null;
        foreach (var service in registry.services)
        {
            if (service is T match && IsLive(service)) return match;
        }
        return null;
    }

    /// <summary>The lookup behind injection: the first live service that is a <paramref name="requestedType"/> (the cached one for the game manager), with <paramref name="reassignAction"/> attached to its entry.</summary>
    public static IDependencyService? GetDependencyFromType(Type requestedType, ServiceCaller reassignAction)
    {
        ArgumentNullException.ThrowIfNull(requestedType);
        ArgumentNullException.ThrowIfNull(reassignAction);
        var registry = instance;
        if (registry is null) return null;
        IDependencyService? candidate = null;
        if (requestedType == typeof(GameManager))
        {
            candidate = GetGameManagerInstance;
        }
        else
        {
            foreach (var service in registry.services)
            {
                if (requestedType.IsInstanceOfType(service) && IsLive(service))
                {
                    candidate = service;
                    break;
                }
            }
        }
        if (candidate is null) return null;
        registry.DropCallbacksOfDestroyed();
        // A cached game manager whose entry has already been taken by a newer one has no entry to attach to.
        for (int i = 0; i < registry.services.Count; i++)
        {
            if (ReferenceEquals(registry.services[i], candidate))
            {
                registry.callers[i] += reassignAction;
                break;
            }
        }
        return candidate;
    }

    /// <summary>Does nothing: a service stays registered until one of its class takes its place.</summary>
    public static void ClearDependency(IDependencyService service)
    {
    }

    private bool ContainsDependency(IDependencyService service, out int atIndex)
    {
        var type = service.GetType();
        for (atIndex = 0; atIndex < services.Count; atIndex++)
        {
            if (services[atIndex].GetType() == type) return true;
        }
        atIndex = -1;
        return false;
    }

    // A callback bound to a destroyed component would keep that component, and through it its whole level, reachable
    // for the life of the registry. Services register and dependents inject right after a level is unloaded, so
    // dropping them here lets each old level go as soon as the next one arrives.
    private void DropCallbacksOfDestroyed()
    {
        for (int i = 0; i < callers.Count; i++)
        {
            ServiceCaller kept = callers[i];
            foreach (ServiceCaller callback in Delegate.EnumerateInvocationList(callers[i]))
            {
                if (IsBoundToDestroyed(callback)) kept = (ServiceCaller?)Delegate.Remove(kept, callback) ?? NoOp;
            }
            callers[i] = kept;
        }
    }

    private static bool IsBoundToDestroyed(ServiceCaller callback) => callback.Target switch
    {
        EngineObject owner => !owner.IsAlive(),
        IComponentBound bound => !bound.Owner.IsAlive(),
        _ => false,
    };

    /// <summary>A callback object working for one component: the registry drops it once that component is destroyed.</summary>
    internal interface IComponentBound
    {
        EngineObject Owner { get; }
    }

    // Each callback runs on its own, so one failing dependent does not keep the rest from the new service.
    private void CallAll(ServiceCaller callbacks, IDependencyService service)
    {
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((ServiceCaller)callback)(service);
            }
            catch (Exception e)
            {
                Host.ReportException(e, $"reassign callback for {service}");
            }
        }
    }

    private static DependencyManager? RegistryFor(IDependencyService service)
    {
        var registry = instance;
        if (registry is null) GameHost.Current?.Log.Error($"No {nameof(DependencyManager)} is running; {service} is not registered.", service);
        return registry;
    }

    private static bool IsLive(IDependencyService service) => service is not EngineObject engineObject || engineObject.IsAlive();
}
