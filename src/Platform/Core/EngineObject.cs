using System.Diagnostics.CodeAnalysis;

namespace Trilane.Platform;

/// <summary>
/// Base of everything that lives in the scene and can be destroyed: scene objects and components.
/// A destroyed object stays a valid C# reference; test it with <see cref="IsDestroyed"/> or
/// <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>Unique per process, stable for the object's life.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once the object has really been torn down (not merely scheduled).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment <see cref="Destroy(EngineObject?, float)"/> was called.</summary>
    public bool IsDestroyScheduled { get; internal set; }

    /// <summary>The engine this object was made in (null for objects made without one).</summary>
    internal readonly Engine? engine = Engine.HasCurrent ? Engine.Current : null;

    /// <summary>This object's engine, checked to be used on its own thread.</summary>
    internal Engine EngineFor(string what)
    {
        var e = engine ?? Engine.Current;
        // Asked on every SetActive and Destroy: the message is only made for a call from the wrong thread.
        if (!e.OnFrameThread) e.CheckThread($"{what} on '{Name}'");
        return e;
    }

    public abstract string Name { get; set; }

    /// <summary>Schedules destruction at the end of the current engine phase, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.EngineFor("Destroy").Scenes.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.EngineFor("DestroyImmediate").Scenes.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so is null) return;
        Engine.Current.Scenes.MakePersistent(so.Transform.Root.SceneObject);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
