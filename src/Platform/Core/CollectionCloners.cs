/*
 * Copies collections for a TemplateCopier, which supplies the cloning of the individual elements.
 * For picks a routine by collection type, and Make closes the matching generic method over the
 * element types, so reflection is paid when the delegate is made and not on each copy. Routines
 * that clone element by element first pass the empty or shallow copy to Remember, so the copier
 * knows it before descending into elements that may lead back to the same collection.
 */
using System.Reflection;

namespace Trilane.Platform;

/// <summary>
/// Typed copiers for arrays, lists, dictionaries and hash sets. Dictionaries and sets are rebuilt
/// rather than copied field by field, because remapped keys hash differently from the originals.
/// </summary>
internal static class CollectionCloners
{
    /// <summary>
    /// Make finds cloners by name with these flags: a public one would be missed, and an overload
    /// would make the lookup ambiguous.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.NonPublic;

    /// <summary>
    /// Keep in step with For, which must return a copier for each type accepted here. Only the
    /// exact generic definitions match, so a class derived from List&lt;T&gt; does not.
    /// </summary>
    public static bool Handles(Type t)
    {
        if (t.IsArray) return true;
        if (!t.IsGenericType) return false;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(Dictionary<,>) || def == typeof(HashSet<>);
    }

    public static Func<TemplateCopier, object, object>? For(Type t)
    {
        // The MakeArrayType comparison singles out ordinary T[] arrays. A one-dimensional array
        // type that allows a non-zero lower bound also has rank 1 but cannot be cast to T[], so it
        // takes the CloneMultiArray path.
        if (t.IsArray)
            return t.GetArrayRank() == 1 && t == t.GetElementType()!.MakeArrayType()
                ? Make(nameof(CloneArray), t.GetElementType()!)
                : CloneMultiArray;
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        if (def == typeof(List<>)) return Make(nameof(CloneList), args);
        if (def == typeof(Dictionary<,>)) return Make(nameof(CloneDictionary), args);
        if (def == typeof(HashSet<>)) return Make(nameof(CloneSet), args);
        return null;
    }

    private static Func<TemplateCopier, object, object> Make(string method, params Type[] args) =>
        typeof(CollectionCloners).GetMethod(method, Statics)!.MakeGenericMethod(args)
            .CreateDelegate<Func<TemplateCopier, object, object>>();

    private static object CloneArray<T>(TemplateCopier copier, object source)
    {
        var src = (T[])source;
        if (Shallow<T>.Value) return copier.Remember(src, src.Clone());
        var dst = new T[src.Length];
        copier.Remember(src, dst);
        for (int i = 0; i < src.Length; i++) dst[i] = copier.Clone(src[i]);
        return dst;
    }

    private static object CloneMultiArray(TemplateCopier copier, object source)
    {
        var src = (Array)source;
        // Array.Clone keeps rank, lengths and lower bounds; for shallow elements the copy is then
        // already complete.
        var dst = (Array)src.Clone();
        copier.Remember(src, dst);
        if (TypeRules.IsShallowDeclared(src.GetType().GetElementType()!)) return dst;
        var index = new int[src.Rank];
        for (int flat = 0; flat < src.Length; flat++)
        {
            // Unpacks the flat counter into one index per dimension, last dimension fastest. For a
            // zero-based 2 by 3 array, flat 4 gives 4 % 3 = 1, then 4 / 3 = 1, so the index is [1,
            // 1].
            for (int d = src.Rank - 1, rest = flat; d >= 0; d--)
            {
                var len = src.GetLength(d);
                index[d] = src.GetLowerBound(d) + rest % len;
                rest /= len;
            }
            dst.SetValue(copier.CloneValue(src.GetValue(index)), index);
        }
        return dst;
    }

    private static object CloneList<T>(TemplateCopier copier, object source)
    {
        var src = (List<T>)source;
        if (Shallow<T>.Value) return copier.Remember(src, new List<T>(src));
        var dst = new List<T>(src.Count);
        copier.Remember(src, dst);
        foreach (var item in src) dst.Add(copier.Clone(item));
        return dst;
    }

    private static object CloneDictionary<TKey, TValue>(TemplateCopier copier, object source) where TKey : notnull
    {
        var src = (Dictionary<TKey, TValue>)source;
        var dst = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        copier.Remember(src, dst);
        // The indexer lets a later entry overwrite an earlier one if two keys clone to equal keys,
        // where Add would throw.
        foreach (var (k, v) in src) dst[copier.Clone(k)] = copier.Clone(v);
        return dst;
    }

    private static object CloneSet<T>(TemplateCopier copier, object source)
    {
        var src = (HashSet<T>)source;
        var dst = new HashSet<T>(src.Count, src.Comparer);
        copier.Remember(src, dst);
        foreach (var item in src) dst.Add(copier.Clone(item));
        return dst;
    }

    /// <summary>Whether elements of type T are copied as they are, worked out once per element type.</summary>
    private static class Shallow<T>
    {
        public static readonly bool Value = TypeRules.IsShallowDeclared(typeof(T));
    }
}
