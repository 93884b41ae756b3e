using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Makes live copies of templates (see <see cref="SceneObject.CreateTemplate"/>) or of live objects.
/// The whole copy is built and filled while dormant; only then is it placed in a scene and woken
/// (awake and enable in hierarchy order), so no callback ever sees a half-built copy.
/// <para>What a copy carries over:</para>
/// <list type="bullet">
/// <item>Per object: the name (the root gets "(Clone)" appended), tag, layer, active-self, the local pose
///   (and the rectangle of a <see cref="RectTransform"/>), children in order and every component in order.</item>
/// <item>Per component: every instance field, public or private, declared below the engine's base classes;
///   of the engine's own state only a behaviour's <see cref="Behaviour.Enabled"/>. Lifecycle state starts fresh.</item>
/// <item>A reference to an object or component inside the copied hierarchy points at its copy; one outside
///   is kept. This holds in fields, arrays, lists, dictionaries, sets, structs and nested plain objects.</item>
/// <item>Plain objects (classes that are not engine objects, such as curves or lists of records) are deep-copied,
///   one copy per original, so shared references and cycles keep their shape.</item>
/// <item>Shared as is: strings, unmanaged structs (copied by value), <see cref="ISharedAsset"/> assets,
///   scenes and framework objects other than the generic collections.</item>
/// <item>Left at the new component's constructed value: delegates and events, running sequences, and fields
///   marked <see cref="NonSerializedAttribute"/> or <see cref="NotCopiedAttribute"/>. Method bindings in
///   <see cref="GameEvent"/> are stored as target and name, so they are copied and remapped like any field.</item>
/// </list>
/// Reflection is done once per type. A field that cannot be copied is logged and left at its default.
/// </summary>
public static class Templates
{
    private enum Placement { OwnWorldPose, LocalPose, GivenWorldPose }

    /// <summary>A root copy at the original's world pose.</summary>
    public static SceneObject Instantiate(SceneObject original) =>
        Copy(original, null, Placement.OwnWorldPose, default, default, null).root;

    /// <summary>A copy under <paramref name="parent"/> that keeps the original's local pose.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent) =>
        Instantiate(original, parent, worldPositionStays: false);

    /// <summary>A copy under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> it keeps the original's world pose instead.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) =>
        Copy(original, parent, worldPositionStays || parent is null ? Placement.OwnWorldPose : Placement.LocalPose, default, default, null).root;

    /// <summary>A copy at a world position and rotation, optionally under <paramref name="parent"/>; the local scale is kept.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(original, parent, Placement.GivenWorldPose, position, rotation, null).root;

    /// <summary>
    /// A copy under <paramref name="parent"/> at the original's local pose, switched off: nothing in it wakes
    /// until it is first activated, so a copy made ahead of its use behaves as one made at that moment.
    /// </summary>
    public static SceneObject InstantiateInactive(SceneObject original, Transform? parent) =>
        Copy(original, parent, parent is null ? Placement.OwnWorldPose : Placement.LocalPose, default, default, null, inactive: true).root;

    /// <summary>Copies the component's object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original) where T : Component =>
        Match(original, Copy(Owner(original), null, Placement.OwnWorldPose, default, default, original));

    public static T Instantiate<T>(T original, Transform? parent) where T : Component =>
        Instantiate(original, parent, worldPositionStays: false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Component =>
        Match(original, Copy(Owner(original), parent, worldPositionStays || parent is null ? Placement.OwnWorldPose : Placement.LocalPose, default, default, original));

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Match(original, Copy(Owner(original), parent, Placement.GivenWorldPose, position, rotation, original));

    private static SceneObject Owner(Component original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAttached) throw new ArgumentException($"{original.GetType().Name} is not attached to an object", nameof(original));
        return original.SceneObject;
    }

    private static T Match<T>(T original, (SceneObject root, Component? match) result) where T : Component =>
        result.match as T ?? throw new InvalidOperationException($"The copy of '{original.Name}' has no matching {typeof(T).Name}");

    private static (SceneObject root, Component? match) Copy(SceneObject original, Transform? parent, Placement placement,
        Vector3 position, Quaternion rotation, Component? wanted, bool inactive = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate '{original.Name}': it was destroyed", nameof(original));
        if (parent is not null && (parent.IsDestroyed || parent.SceneObject.IsDestroyed))
        {
            Log.Error($"Instantiate of '{original.Name}': the parent '{parent.Name}' was destroyed; the copy is placed as a root.");
            parent = null;
        }

        var copier = TemplateCopier.Rent();
        try
        {
            var root = copier.CopyHierarchy(original);
            root.Name = original.Name + "(Clone)";
            Place(root.Transform, original.Transform, parent, placement, position, rotation);
            var match = wanted is null ? null : copier.CopyOf(wanted) as Component;
            if (inactive) root.activeSelf = false;
            var scenes = Engine.Current.Scenes;
            scenes.Adopt(root, parent?.SceneObject.scene ?? scenes.CreationScene);
            return (root, match);
        }
        finally { copier.Release(); }
    }

    private static void Place(Transform copy, Transform original, Transform? parent, Placement placement, Vector3 position, Quaternion rotation)
    {
        if (placement == Placement.OwnWorldPose) { position = original.Position; rotation = original.Rotation; }
        var worldScale = original.LossyScale;
        if (parent is not null) copy.AttachToParentSilently(parent);
        switch (placement)
        {
            case Placement.OwnWorldPose:
                copy.SetPositionAndRotation(position, rotation);
                var ps = parent?.LossyScale ?? Vector3.One;
                copy.LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
                break;
            case Placement.GivenWorldPose:
                copy.SetPositionAndRotation(position, rotation);
                break;
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
