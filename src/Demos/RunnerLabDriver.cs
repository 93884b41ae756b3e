/*
 * Drives one lab runner by writing to its controller's input and its ragdoll each frame. Update
 * first takes its orders from the script or from the keys and finger, then fires any delayed
 * launch, writes the movement input and moves the hook. Push, Grab and Release are shared by both
 * sources and leave their state in the launch and hook fields, which later frames carry on from.
 * The first touch ends the script for good, but a hook already holding the runner stays until G
 * releases it.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>Keys and finger for the lab, or the looping script while nobody touches anything.</summary>
internal sealed class RunnerLabDriver : Behaviour
{
    public RunnerRig? Runner;
    public bool Scripted = true;
    public bool Trace;

    private float _clock;
    private int _pushes;
    private SceneObject? _hook;
    private ConfigurableJoint? _grip;
    private float _hookTime;
    private Vector3 _hookStart;
    private bool _running, _pushPending;
    /// <summary>
    /// A negative _launchIn means that no launch is waiting.
    /// </summary>
    private float _launchIn = -1f, _launchPower;

    // The script, in seconds of one loop.
    private const float SoftPushAt = 2.5f, HardPushAt = 5f, GrabAt = 10.5f, LoopLength = 17f;

    protected override void Update()
    {
        if (Runner is null) return;
        var touched = Input.Fingers.Count > 0 || Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.G) || Input.GetKeyDown(Key.K);
        if (touched) Scripted = false;

        if (Scripted) RunScript();
        else
        {
            _running = Input.Fingers.Count > 0 && (Input.Fingers[0].Set || Input.Fingers[0].Down);
            // Even counts push softly and odd ones hard. Scripted pushes count too, so after a
            // single scripted soft push the first P is a hard one.
            if (Input.GetKeyDown(Key.P)) Push(hard: _pushes % 2 == 1);
            if (Input.GetKeyDown(Key.G)) { if (_grip is null) Grab(); else Release(); }
            if (Input.GetKeyDown(Key.K))
            {
                if (Runner.Ragdoll.IsKinematicMode) Runner.Ragdoll.SwitchToActiveMode();
                else Runner.Ragdoll.SwitchToKinematicMode();
            }
        }

        // Taken by reference so that the writes below reach the controller and not a local copy.
        ref var c = ref Runner.Controller.Control;
        // The countdown runs only from zero up and ends below zero, so each push launches once.
        if (_launchIn >= 0f && (_launchIn -= Time.DeltaTime) < 0f)
        {
            // The launch follows the ball's hit a moment later.
            c.pushedBack = true;
            // Backwards and about 14 degrees upwards.
            c.pushDir = Vector3.Normalize(new Vector3(0f, 0.25f, -1f));
            c.pushBackPow = _launchPower;
            _pushPending = true;
        }
        var at = Runner.Position;
        c.move = _running ? Vector3.UnitZ : Vector3.Zero;
        c.lookPos = new Vector3(0f, at.Y, at.Z + 10f);
        // The controller launches on the flag rising; drop it once the launch is seen so the next push rises again.
        if (_pushPending && Runner.Controller.IsLaunching) { c.pushedBack = false; _pushPending = false; }
        CarryHook();
        if (Trace && Time.FrameCount % 15 == 0)
            Log.Info($"lab f{Time.FrameCount} {Runner.Ragdoll.State} hips={Runner.Ragdoll.HipBody.Position} head={Runner.Ragdoll.HeadBody.Position} ctrl={at} hit={Runner.Ragdoll.LastHitStrength:F1} anim={Runner.Animator.CurrentStateName}");
    }

    private void RunScript()
    {
        var before = _clock % LoopLength;
        _clock += Time.DeltaTime;
        var now = _clock % LoopLength;
        // True in the one frame whose step crosses t: with t = 2.5, a step from 2.49 to 2.51 fires
        // and the next does not. The second half covers a mark just after the loop wraps, when now
        // is smaller than before.
        bool Passed(float t) => before < t && now >= t || now < before && t <= now;
        // Stands still from 9 s to 15 s, which spans the grab at 10.5 s and the release at 14 s.
        _running = now < GrabAt - 1.5f || now > GrabAt + 4.5f;
        if (Passed(SoftPushAt)) Push(hard: false);
        if (Passed(HardPushAt)) Push(hard: true);
        if (Passed(GrabAt)) Grab();
        if (Passed(GrabAt + 3.5f)) Release();
    }

    /// <summary>A push-back launch of the controller and a ball thrown at the chest: soft ones make it flinch, hard ones knock it down.</summary>
    private void Push(bool hard)
    {
        _pushes++;
        var r = Runner!;
        _launchIn = 0.1f;
        _launchPower = hard ? 7f : 3f;
        var chest = r.Ragdoll.Muscle(HumanBone.Spine).Body.Position;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = chest + new Vector3(0.1f, 0.15f, 1.6f);
        ball.AddComponent<SphereCollider>().Radius = 0.22f;
        Primitives.Create(new MeshBuilder().AddSphere(0.22f, 16, 12).Build("Ball"), "Mesh", ball.Transform, new Material("Ball", Color.FromHex("#FFB703")));
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = hard ? 10f : 2f;
        // Adding the controller's velocity keeps the closing speed at 16 or 5 whether the runner
        // is running or standing.
        rb.Velocity = new Vector3(0f, 0f, hard ? -16f : -5f) + r.Controller.Body!.Velocity;
        Destroy(ball, 3f);
    }

    private void Grab()
    {
        var r = Runner!;
        if (_grip is not null || r.Ragdoll.IsKinematicMode) return;
        var head = r.Ragdoll.HeadBody;
        var top = head.Transform.TransformPoint(new Vector3(0f, HumanoidLayout.HeadRadius, 0f));
        _hook = new SceneObject("Hook");
        _hook.Transform.Position = top + new Vector3(0f, 0.12f, 0f);
        _hook.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        _hook.Layer = Layers.IgnoreRaycast;
        // Kinematic, so the hook goes where CarryHook puts it and the runner's weight cannot drag
        // it down.
        _hook.AddComponent<Rigidbody>().IsKinematic = true;
        var grey = new Material("Hook", Color.FromHex("#5A6270"));
        var claw = new MeshBuilder().AddSphere(0.13f, 14, 10).AddCylinder(0.04f, 4f, 8, MeshBuilder.Pose(new Vector3(0, 2.1f, 0))).Build("Hook");
        Primitives.Create(claw, "Mesh", _hook.Transform, grey);
        _grip = head.SceneObject.AddComponent<ConfigurableJoint>();
        _grip.Anchor = new Vector3(0f, HumanoidLayout.HeadRadius, 0f);
        _grip.ConnectedBody = _hook.GetComponent<Rigidbody>();
        // The ragdoll stays in this state until Release calls SetAlive.
        r.Ragdoll.SetState(PuppetState.Dead);
        _hookStart = _hook.Transform.Position;
        _hookTime = 0f;
    }

    private void CarryHook()
    {
        if (_hook is null) return;
        _hookTime += Time.DeltaTime;
        var lift = Mathx.SmoothStep(0f, 1.1f, _hookTime / 0.8f);
        // The carry starts when the 0.8 s lift ends and takes 2.2 s: at 1.9 s it is halfway, 1.5
        // along. Both are over by 3 s, before the script's release at 3.5 s.
        var carry = Mathx.SmoothStep(0f, 3f, (_hookTime - 0.8f) / 2.2f);
        _hook.Transform.Position = _hookStart + new Vector3(0f, lift, carry);
    }

    private void Release()
    {
        // The joint sits on the head, not on the hook, so it has to be destroyed separately.
        // Clearing both fields afterwards lets Grab work again and stops CarryHook.
        if (_grip is not null) Destroy(_grip);
        if (_hook is not null) Destroy(_hook);
        _grip = null; _hook = null;
        Runner?.Ragdoll.SetAlive();
    }
}
