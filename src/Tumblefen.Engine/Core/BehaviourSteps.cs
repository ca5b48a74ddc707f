/*
 * Finds by reflection whether a behaviour class overrides the per-frame, physics or contact steps.
 * For works this out on the first request for a type and caches it. Lifecycle reads HasUpdate and
 * HasPhysicsStep to decide which lists a behaviour joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tumblefen.Engine.Core;

/// <summary>Which lifecycle steps a behaviour class overrides, found once per class, so the host schedules only those.</summary>
internal sealed class BehaviourSteps
{
    private static readonly ConcurrentDictionary<Type, BehaviourSteps> Cache = new();

    private BehaviourSteps(Type type)
    {
        HasUpdate = Overrides(type, nameof(Behaviour.Update));
        HasPhysicsStep = Overrides(type, nameof(Behaviour.PhysicsStep));
        HasContacts = Overrides(type, nameof(Behaviour.OnContactBegin)) || Overrides(type, nameof(Behaviour.OnContactEnd))
            || Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay))
            || Overrides(type, nameof(Behaviour.OnTriggerExit));
    }

    public bool HasUpdate { get; }

    public bool HasPhysicsStep { get; }

    /// <summary>Overrides any contact or trigger step.</summary>
    public bool HasContacts { get; }

    public static BehaviourSteps For(Type type) => Cache.GetOrAdd(type, t => new BehaviourSteps(t));

    /// <summary>
    /// Climbs from the class to just below Behaviour, looking at each level's own methods, so an
    /// override inherited from a class in between counts too.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Comparing the base definition rejects a same-named method that is no override,
                // such as an overload Update(int).
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
