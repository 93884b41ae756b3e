using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Assembles one complete runner: the controller capsule with the hidden target skeleton and its
/// animator, the ragdoll that follows it, the drawn figure, a head target and the head effector.
/// Under a template root it makes a template; under a live object (or null) a live runner. The animator's
/// states, the get-up state and the tags come from the caller's <see cref="RunnerFigureSetup"/>.
/// </summary>
public static class RunnerFigureBuilder
{
    /// <summary>Mass of the controller capsule (kg).</summary>
    public const float ControllerMass = 60f;
    /// <summary>Radius and height of the controller capsule (m); it stands on its bottom.</summary>
    public const float ControllerRadius = 0.35f, ControllerHeight = 1.6f;
    /// <summary>Where the head looks by default, in the controller's space (m): head height, a few metres ahead.</summary>
    public static readonly Vector3 HeadTargetOffset = new(0f, 1.35f, 6f);
    /// <summary>Radius of the blob shadow under the hips (m).</summary>
    public const float ShadowRadius = 0.42f;

    public static RunnerRig Build(Transform? parent, bool isBot, RunnerPalette palette, RunnerFigureSetup setup)
    {
        RagdollLayers.Ensure();
        var root = parent is null ? new SceneObject(isBot ? "Bot" : "Runner") : new SceneObject(isBot ? "Bot" : "Runner", parent);

        var controllerObj = new SceneObject("Controller", root.Transform) { Layer = RagdollLayers.Character };
        var capsule = controllerObj.AddComponent<CapsuleCollider>();
        capsule.Radius = ControllerRadius; capsule.Height = ControllerHeight; capsule.Center = new Vector3(0f, ControllerHeight / 2f, 0f);
        capsule.Friction = 0f;
        var body = controllerObj.AddComponent<Rigidbody>();
        body.Mass = ControllerMass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;

        var targetObj = new SceneObject("Target", controllerObj.Transform);
        var skeleton = targetObj.AddComponent<HumanoidSkeleton>();
        skeleton.EnsureBuilt();
        var animator = targetObj.AddComponent<Animator>();
        setup.BuildAnimator(animator);
        animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;

        var headTarget = new SceneObject("HeadTarget", controllerObj.Transform);
        headTarget.Transform.LocalPosition = HeadTargetOffset;

        var puppetObj = new SceneObject("Puppet", root.Transform);
        var ragdoll = RagdollBuilder.Build(skeleton, animator, puppetObj);
        ragdoll.SetTags(isBot ? setup.Bot : setup.Player);
        ragdoll.GetUpState = setup.GetUpState;
        var figure = RunnerFigure.Dress(ragdoll, skeleton, palette);
        var shadow = ragdoll.HipBody.SceneObject.AddComponent<BlobShadow>();
        shadow.Radius = ShadowRadius;

        var anim = targetObj.AddComponent<CharacterAnimation>();
        anim.isBot = isBot;
        anim.Animator = animator;
        var controller = controllerObj.AddComponent<RunnerController>();
        controller.Body = body;
        controller.Ragdoll = ragdoll;
        controller.Animation = anim;
        anim.Controller = controller;

        var head = targetObj.AddComponent<HeadEffector>();
        head.Animator = animator;
        head.Target = headTarget.Transform;

        var rig = root.AddComponent<RunnerRig>();
        rig.Controller = controller; rig.Animation = anim; rig.Animator = animator; rig.TargetSkeleton = skeleton;
        rig.Ragdoll = ragdoll; rig.Figure = figure; rig.HeadEffector = head; rig.HeadTarget = headTarget.Transform; rig.IsBot = isBot;
        return rig;
    }
}
