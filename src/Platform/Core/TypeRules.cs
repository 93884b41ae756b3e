using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Trilane.Platform;

/// <summary>How a value of one runtime type is treated when copied.</summary>
internal enum CopyKind
{
    /// <summary>Used as is: immutable, unmanaged, framework objects, shared assets.</summary>
    Shared,
    /// <summary>Not carried over: delegates, running sequences, types marked not copied.</summary>
    Dropped,
    /// <summary>Scene objects and components: remapped when inside the copied hierarchy.</summary>
    Engine,
    /// <summary>A struct with reference fields: copied by value, then its references copied in turn.</summary>
    StructWithRefs,
    /// <summary>Arrays and the framework's generic collections, rebuilt by a typed cloner.</summary>
    Collection,
    /// <summary>A plain class, copied field by field.</summary>
    Plain,
}

/// <summary>The fields of one type that a copy carries over, found once per type.</summary>
internal sealed class FieldPlan
{
    /// <summary>Fields whose values are copied as they are (unmanaged structs, strings, shared types).</summary>
    public readonly FieldInfo[] Direct;
    /// <summary>Fields whose values are copied by runtime type (remapped, deep-copied or dropped).</summary>
    public readonly FieldInfo[] Deep;

    private readonly Type? _owner;
    private Action<object, object>? _copyDirect;
    private bool _copyDirectTried;

    private FieldPlan(FieldInfo[] direct, FieldInfo[] deep, Type? owner) { Direct = direct; Deep = deep; _owner = owner; }

    public static readonly FieldPlan Empty = new([], [], null);

    /// <summary>
    /// Copies every <see cref="Direct"/> field of one instance of the plan's class onto another in one
    /// compiled step (no boxing, no reflection per field); null when it cannot be made, so the caller
    /// copies field by field.
    /// </summary>
    public Action<object, object>? CopyDirect
    {
        get
        {
            if (!_copyDirectTried)
            {
                _copyDirect = _owner is { } t ? EmitCopyDirect(t, Direct) : null;
                _copyDirectTried = true;
            }
            return _copyDirect;
        }
    }

    private static Action<object, object>? EmitCopyDirect(Type type, FieldInfo[] fields)
    {
        try
        {
            var method = new DynamicMethod("CopyDirect_" + type.Name, null, [typeof(object), typeof(object)], typeof(FieldPlan).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var src = il.DeclareLocal(type);
            var dst = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, src);
            il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, dst);
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldloc, dst);
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object>>();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or InvalidProgramException or MemberAccessException)
        {
            return null;
        }
    }

    /// <summary>Instance fields of <paramref name="type"/> and its bases, stopping at the engine's own base classes.</summary>
    public static FieldPlan Build(Type type)
    {
        var direct = new List<FieldInfo>();
        var deep = new List<FieldInfo>();
        for (var t = type; t is not null && !TypeRules.IsEngineBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false) || f.IsDefined(typeof(NotCopiedAttribute), inherit: false)) continue;
                var declared = f.FieldType;
                if (typeof(Delegate).IsAssignableFrom(declared) || TypeRules.IsDroppedType(declared)) continue;
                if (TypeRules.IsShallowDeclared(declared)) direct.Add(f); else deep.Add(f);
            }
        }
        // Classes only: a boxed struct is copied whole before its deep fields.
        return new FieldPlan(direct.ToArray(), deep.ToArray(), type.IsValueType || direct.Count == 0 ? null : type);
    }
}

/// <summary>What to do with each type, decided once per type and cached.</summary>
internal sealed class TypeRules
{
    private static readonly ConcurrentDictionary<Type, TypeRules> s_cache = new();

    public CopyKind Kind { get; private init; }
    public FieldPlan Fields { get; private init; } = FieldPlan.Empty;
    /// <summary>For collections: copies the collection through the copier.</summary>
    public Func<TemplateCopier, object, object>? Cloner { get; private init; }
    /// <summary>For plain classes and components: makes a fresh instance.</summary>
    public Func<object>? Factory { get; private init; }

    public static TypeRules Of(Type t) => s_cache.GetOrAdd(t, Build);

    /// <summary>Engine base classes whose fields are runtime state, never copied field by field.</summary>
    internal static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component)
        || t == typeof(Behaviour) || t == typeof(Transform);

    internal static bool IsDroppedType(Type t) =>
        t == typeof(Coroutine) || t.IsDefined(typeof(NotCopiedAttribute), inherit: true);

    /// <summary>True when any value a field of this declared type can hold is copied as is.</summary>
    internal static bool IsShallowDeclared(Type declared)
    {
        if (declared.IsValueType) return !ContainsReferences(declared);
        return declared == typeof(string) || (declared.IsSealed && Classify(declared) == CopyKind.Shared);
    }

    private static readonly ConcurrentDictionary<Type, bool> s_containsReferences = new();

    private static bool ContainsReferences(Type valueType) => s_containsReferences.GetOrAdd(valueType, static t =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);

    private static TypeRules Build(Type t) => Classify(t) switch
    {
        CopyKind.Engine => new TypeRules { Kind = CopyKind.Engine, Fields = FieldPlan.Build(t), Factory = FactoryFor(t) },
        CopyKind.StructWithRefs => new TypeRules { Kind = CopyKind.StructWithRefs, Fields = FieldPlan.Build(t) },
        CopyKind.Collection => new TypeRules { Kind = CopyKind.Collection, Cloner = CollectionCloners.For(t) },
        CopyKind.Plain => new TypeRules { Kind = CopyKind.Plain, Fields = FieldPlan.Build(t), Factory = FactoryFor(t) },
        var kind => new TypeRules { Kind = kind },
    };

    /// <summary>The kind alone, without building plans (plans of self-referencing types ask for it).</summary>
    private static CopyKind Classify(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return CopyKind.Engine;
        if (typeof(Delegate).IsAssignableFrom(t) || IsDroppedType(t)) return CopyKind.Dropped;
        if (t.IsValueType) return ContainsReferences(t) ? CopyKind.StructWithRefs : CopyKind.Shared;
        if (t == typeof(string) || typeof(ISharedAsset).IsAssignableFrom(t) || t == typeof(Scene) || t == typeof(Engine)) return CopyKind.Shared;
        if (CollectionCloners.Handles(t)) return CopyKind.Collection;
        return IsFrameworkType(t) ? CopyKind.Shared : CopyKind.Plain;
    }

    /// <summary>Framework reference types (other than the collections above) are treated as immutable services.</summary>
    private static bool IsFrameworkType(Type t)
    {
        var ns = t.Namespace ?? "";
        if (ns.StartsWith("System.Collections.Generic", StringComparison.Ordinal) || ns.StartsWith("System.Collections.ObjectModel", StringComparison.Ordinal))
            return IsComparer(t);
        return t.Assembly == typeof(object).Assembly || ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal);
    }

    private static bool IsComparer(Type t) =>
        t.GetInterfaces().Any(i => i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IEqualityComparer<>) || i.GetGenericTypeDefinition() == typeof(IComparer<>)));

    /// <summary>
    /// The parameterless constructor (public or not) when there is one. Otherwise a plain object is made
    /// uninitialised (its fields are all copied anyway); an engine object cannot be, as its base must run.
    /// </summary>
    private static Func<object> FactoryFor(Type t)
    {
        if (t.IsAbstract) return () => throw new InvalidOperationException($"{t.Name} is abstract");
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null) return () => Activator.CreateInstance(t, nonPublic: true)!;
        if (typeof(EngineObject).IsAssignableFrom(t)) return () => throw new InvalidOperationException($"{t.Name} has no parameterless constructor");
        return () => RuntimeHelpers.GetUninitializedObject(t);
    }
}
