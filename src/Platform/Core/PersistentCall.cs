using System.Collections.Concurrent;
using System.Reflection;

namespace Trilane.Platform;

/// <summary>The kind of argument a <see cref="PersistentCall"/> passes to its method.</summary>
public enum CallArgument { None, Int, Float, String, Bool, Object }

/// <summary>
/// A method call bound by name to a component, with an optional fixed argument. The method may be public
/// or private; it is looked up once per type and name. A dead or missing target is skipped; a missing
/// method is logged once.
/// </summary>
public sealed class PersistentCall
{
    public PersistentCall() { }

    public PersistentCall(Component target, string methodName)
    {
        Target = target;
        MethodName = methodName;
    }

    public Component? Target { get; set; }
    public string MethodName { get; set; } = "";
    public CallArgument Argument { get; private set; }
    public int IntValue { get; private set; }
    public float FloatValue { get; private set; }
    public string? StringValue { get; private set; }
    public bool BoolValue { get; private set; }
    /// <summary>An engine object (remapped when copied) or an asset passed as the argument.</summary>
    public object? ObjectValue { get; private set; }

    // The argument boxed once, so invoking does not allocate.
    [field: NotCopied] private object? BoxedArgument { get; set; }

    public PersistentCall WithInt(int v) { IntValue = v; return Set(CallArgument.Int, v); }
    public PersistentCall WithFloat(float v) { FloatValue = v; return Set(CallArgument.Float, v); }
    public PersistentCall WithString(string v) { StringValue = v; return Set(CallArgument.String, v); }
    public PersistentCall WithBool(bool v) { BoolValue = v; return Set(CallArgument.Bool, v); }
    public PersistentCall WithObject(object? v) { ObjectValue = v; return Set(CallArgument.Object, v); }

    private PersistentCall Set(CallArgument kind, object? boxed)
    {
        Argument = kind;
        BoxedArgument = boxed;
        return this;
    }

    private object? ArgumentValue => Argument switch
    {
        CallArgument.None => null,
        CallArgument.Object => ObjectValue,
        _ => BoxedArgument ??= Argument switch
        {
            CallArgument.Int => IntValue,
            CallArgument.Float => FloatValue,
            CallArgument.Bool => BoolValue,
            _ => StringValue,
        },
    };

    /// <summary>Calls the method if the target is alive. Exceptions go to the engine's callback policy.</summary>
    public void Invoke()
    {
        var target = Target;
        if (!target.IsAlive()) return;
        var invoker = BoundMethods.Find(target.GetType(), MethodName, Argument, Argument == CallArgument.Object ? ObjectValue?.GetType() : null);
        if (invoker is null) return;
        try
        {
            if (Argument == CallArgument.None) invoker.Invoke(target);
            else invoker.Invoke(target, ArgumentValue);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null) { Engine.CallbackFailed(e.InnerException, target); }
        catch (Exception e) { Engine.CallbackFailed(e, target); }
    }
}
