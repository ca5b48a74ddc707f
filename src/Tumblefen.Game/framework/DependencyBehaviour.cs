using System.Collections.Concurrent;
using System.Reflection;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Framework;

/// <summary>
/// Base of every dependent. On its first frame the fields marked <see cref="DependencyAttribute"/> are filled from the
/// registry, then <see cref="PostStart"/> runs, then (for an <see cref="ILateStart"/>) <see cref="ILateStart.LateStart"/>
/// is scheduled for later in the same frame. Each filled field is filled again whenever its service is replaced.
/// </summary>
public abstract class DependencyBehaviour : Behaviour
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> MarkedFields = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> HookMethods = new();
    private static readonly ConcurrentDictionary<FieldInfo, string> HookNames = new();

    [Dependency(hook = nameof(OnReassignedGameManager))]
    protected GameManager? dGameManager;

    public GameManager? gameManager => dGameManager;

    protected sealed override void Start()
    {
        SetDependencies();
        PostStart();
        if (this is ILateStart) Invoke(nameof(ILateStart.LateStart), 0f);
    }

    /// <summary>First-frame setup of the subclass; every marked field has been filled.</summary>
    protected virtual void PostStart()
    {
    }

    /// <summary>Runs after a marked field has been filled (and its hook has run), with the service stored, possibly none.</summary>
    protected virtual void OnDependencyReassigned(IDependencyService? newService)
    {
    }

    /// <summary>Runs on the first frame and whenever a new game manager registers; the place to subscribe to its events.</summary>
    protected virtual void OnReassignedGameManager()
    {
    }

    /// <summary>Injects again; every callback is attached a second time, so each later replacement reaches this component twice.</summary>
    [Obsolete("Injection runs on the first frame; injecting again doubles the reassign callbacks.")]
    public void ReloadDependencies() => SetDependencies();

    private void SetDependencies()
    {
        foreach (var field in MarkedFields.GetOrAdd(GetType(), FindMarkedFields))
        {
            DependencyManager.ServiceCaller reassign = new FieldReassign(this, field).Invoke;
            var found = DependencyManager.GetDependencyFromType(field.FieldType, reassign);
            Reassign(field, found);
        }
    }

    private void Reassign(FieldInfo field, IDependencyService? service)
    {
        // The registry drops a destroyed dependent's callbacks only at its next registration or lookup; until then
        // the dependent is left alone.
        if (!this.IsAlive()) return;
        field.SetValue(this, service);
        InvokeReassignMethod(GetType(), field);
        OnDependencyReassigned(service);
    }

    // The reassign callback of one marked field; the registry sees whose it is and drops it when this component goes.
    private sealed class FieldReassign(DependencyBehaviour owner, FieldInfo field) : DependencyManager.IComponentBound
    {
        public EngineObject Owner => owner;

        public void Invoke(IDependencyService? service) => owner.Reassign(field, service);
    }

    private void InvokeReassignMethod(Type type, FieldInfo field)
    {
        // Read once per field: reading an attribute builds it anew every time.
        string hook = HookNames.GetOrAdd(field, static f => f.GetCustomAttribute<DependencyAttribute>()!.hook);
        if (hook.Length == 0) return;
        HookMethods.GetOrAdd((type, hook), static key => FindHook(key.Item1, key.Item2))?.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    // The class's own fields in declaration order, then each base class's non-private ones: inherited fields such as
    // dGameManager are filled after the class's own.
    private static FieldInfo[] FindMarkedFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var declared = t.GetFields(InstanceMembers);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (t != type && field.IsPrivate) continue;
                if (field.IsDefined(typeof(DependencyAttribute), inherit: false)) result.Add(field);
            }
        }
        return result.ToArray();
    }

    private static MethodInfo? FindHook(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(InstanceMembers))
            {
                if (method.Name != name || method.GetParameters().Length != 0) continue;
                if (t != type && method.IsPrivate) continue;
                return method;
            }
        }
        return null;
    }
}
