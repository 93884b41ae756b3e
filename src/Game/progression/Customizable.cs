using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A runner's skin and trail holder: a head object fixed to the head, or a body mesh on the
/// runner's costume renderer, and the trail object behind it.
/// </summary>
public sealed class Customizable : Behaviour
{
    public bool isBot;
    /// <summary>The swappable body mesh; hidden while a head object is worn.</summary>
    public MeshRenderer? secondaryMeshRenderer;
    public Transform? headTransform;
    public SceneObject? spawnedCustomizationObject;
    public Transform? trailInstanceParent;
    public SceneObject? currentEquippedTrailInstance;
    /// <summary>Head objects are made for a head of radius 1; this is the runner's head radius.</summary>
    public float headScale = 1f;

    /// <summary>The skin worn now, for the tests and the preview.</summary>
    public CustomizationContainer? Worn { get; private set; }

    /// <summary>Sets the holder up on a runner figure: its head slot, a costume renderer over the shirt, the hips for trails.</summary>
    public static Customizable Attach(RunnerRig rig)
    {
        var c = rig.Figure.SceneObject.AddComponent<Customizable>();
        c.isBot = rig.IsBot;
        c.headTransform = rig.Figure.HeadSlot;
        c.trailInstanceParent = rig.Ragdoll.HipBody.Transform;
        if (rig.Ragdoll.HeadBody.Transform.Find("Head")?.GetComponent<MeshRenderer>()?.Mesh is { } head)
            c.headScale = head.Bounds.Extents.X;
        if (rig.Figure.SecondaryRenderers.FirstOrDefault() is { Mesh: { } shirtMesh } shirt)
        {
            var costume = new SceneObject("Costume", shirt.Transform.Parent);
            costume.Layer = shirt.SceneObject.Layer;
            var b = shirtMesh.Bounds;
            costume.Transform.LocalPosition = b.Center;
            costume.Transform.LocalScale = b.Extents / SkinShapes.TorsoExtents;
            c.secondaryMeshRenderer = costume.AddComponent<MeshRenderer>();
            costume.AddComponent<MeshFilter>();
            costume.SetActive(false);
        }
        return c;
    }

    public void SetCustomization(CustomizationContainer container)
    {
        if (spawnedCustomizationObject is not null)
        {
            EngineObject.Destroy(spawnedCustomizationObject);
            spawnedCustomizationObject = null;
        }
        Worn = container;
        if (container.isCustomizationObject)
        {
            if (container.customizationObject is { } template && headTransform is { } head)
            {
                var obj = Templates.Instantiate(template, head.Position, head.Rotation, head);
                obj.Transform.LocalScale = new Vector3(headScale);
                StoreContent.SetLayer(obj, SceneObject.Layer);
                spawnedCustomizationObject = obj;
            }
            secondaryMeshRenderer?.SceneObject.SetActive(false);
        }
        else if (secondaryMeshRenderer is { } r)
        {
            r.SceneObject.SetActive(true);
            if (r.GetComponent<MeshFilter>() is { } filter) filter.SharedMesh = container.customizationMesh;
            r.SharedMaterials = container.addedMeshMaterials.ToArray<Material?>();
        }
    }

    /// <summary>
    /// Puts a copy of <paramref name="trailPrefab"/> on the hips in place of the worn one. A switched-off copy
    /// made beforehand (<paramref name="prepared"/>) is moved there and switched on instead of a new copy.
    /// </summary>
    public void EquipTrail(SceneObject? trailPrefab, SceneObject? prepared = null)
    {
        if (currentEquippedTrailInstance is not null)
        {
            EngineObject.Destroy(currentEquippedTrailInstance);
            currentEquippedTrailInstance = null;
        }
        if (trailPrefab is null || trailInstanceParent is not { } parent) return;
        if (prepared is { IsDestroyed: false, ActiveSelf: false })
        {
            prepared.Transform.SetParent(parent, worldPositionStays: false);
            prepared.Transform.SetPositionAndRotation(parent.Position, Quaternion.Identity);
            prepared.SetActive(true);
            currentEquippedTrailInstance = prepared;
        }
        else currentEquippedTrailInstance = Templates.Instantiate(trailPrefab, parent.Position, Quaternion.Identity, parent);
    }

    public void EquipRandomTrail() => EquipTrail(TrailManager.I?.GetRandomTrail());
}
