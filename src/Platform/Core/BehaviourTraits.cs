/*
 * Reflects over a behaviour type the first time it is asked for, then answers later requests for
 * that type from a cache of callback flags and execution order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trilane.Platform;

/// <summary>Which callbacks a behaviour type overrides, looked up once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> s_cache = new();

    /// <summary>
    /// Of hands the same cached instance to all callers asking about a type, so treat these fields
    /// as read-only once Build has filled them.
    /// </summary>
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasStart, HasPause;
    public int Order;

    public static BehaviourTraits Of(Type t) => s_cache.GetOrAdd(t, Build);

    private static BehaviourTraits Build(Type t)
    {
        static bool Overrides(Type t, string name, params Type[] args)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            // An inherited callback still names Behaviour as its declarer, so a declaration
            // anywhere between Behaviour and t counts.
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
        return new BehaviourTraits
        {
            HasUpdate = Overrides(t, nameof(Behaviour.Update)),
            HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
            HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
            HasStart = Overrides(t, nameof(Behaviour.Start)),
            HasPause = Overrides(t, "OnApplicationPause", typeof(bool)),
            Order = t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0,
        };
    }
}
