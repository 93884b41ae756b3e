/*
 * Turns a method name and the shape of its argument into an invoker. Find looks the combination up
 * in a cache, and a miss goes to Resolve, which walks the class hierarchy and lets Fits judge each
 * candidate's parameters. A failed search is logged and yields null, so callers must handle a
 * missing invoker.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trilane.Platform;

/// <summary>Resolves bound method names to invokers, once per type, name and argument shape.</summary>
internal static class BoundMethods
{
    private static readonly ConcurrentDictionary<(Type type, string name, CallArgument arg, Type? objectType), MethodInvoker?> s_cache = new();

    public static MethodInvoker? Find(Type type, string name, CallArgument arg, Type? objectType) =>
        s_cache.GetOrAdd((type, name, arg, objectType), static key => Resolve(key.type, key.name, key.arg, key.objectType));

    /// <summary>
    /// The walk starts at the most derived class, so an override or hiding method wins over the
    /// base one.
    /// </summary>
    private static MethodInvoker? Resolve(Type type, string name, CallArgument arg, Type? objectType)
    {
        // Private methods of base classes are only visible on the class that declares them.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.ContainsGenericParameters && Fits(m.GetParameters(), arg, objectType))
                    return MethodInvoker.Create(m);
        Log.Error($"Bound call: {type.Name} has no method '{name}' taking {Describe(arg, objectType)}.");
        // GetOrAdd stores null as well, so later calls with the same key neither search nor log
        // again.
        return null;
    }

    private static bool Fits(ParameterInfo[] ps, CallArgument arg, Type? objectType)
    {
        if (arg == CallArgument.None) return ps.Length == 0;
        if (ps.Length != 1) return false;
        var p = ps[0].ParameterType;
        // Simple arguments need the exact type: Int does not fit a float parameter. Without an
        // objectType, value-type parameters are refused, int? included.
        return arg switch
        {
            CallArgument.Int => p == typeof(int),
            CallArgument.Float => p == typeof(float),
            CallArgument.String => p == typeof(string),
            CallArgument.Bool => p == typeof(bool),
            _ => objectType is null ? !p.IsValueType : p.IsAssignableFrom(objectType),
        };
    }

    private static string Describe(CallArgument arg, Type? objectType) => arg switch
    {
        CallArgument.None => "no arguments",
        CallArgument.Object => objectType?.Name ?? "an object",
        _ => "one " + arg.ToString().ToLowerInvariant(),
    };
}
