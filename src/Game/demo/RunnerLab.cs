using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// One runner on a long straight track to try the active ragdoll. Hold the finger to run, P pushes it back
/// (alternately a soft flinch and a knock-down), G lets a hook grab its head and carry it, K toggles
/// kinematic and active modes. Untouched, it plays a script on a loop: run, soft push, knock-down, get up,
/// grab and carry, release. TRILANE_RUNNER_LAB=manual turns the script off; TRILANE_RUNNER_LAB_TRACE=1 logs
/// the runner's state four times a second. With the script, screenshots at about frame 240 show it running,
/// 330 fallen and 700 hanging from the hook.
/// </summary>
internal static class RunnerLab
{
    [DemoScene("runner-lab", Description = "One active-ragdoll runner on a straight track: hold to run, P push back, G grab by the head, K kinematic/active")]
    public static IEnumerable<float> Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#3E9BFF");
        RenderSettings.SkyHorizonColor = Color.FromHex("#CDEEFF");
        RenderSettings.FogColor = Color.FromHex("#CDEEFF");
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 110f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(55f, -25f, 0f);
        sun.AddComponent<Light>().Intensity = 0.75f;
        yield return 0.2f;

        BuildTrack();
        yield return 0.5f;

        var rig = RunnerFigures.Build(null, isBot: false, RunnerPalette.Default);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>().FieldOfView = 60f;
        var follow = camObj.AddComponent<LabCamera>();
        follow.Runner = rig;
        follow.Snap();

        var driver = new SceneObject("Lab").AddComponent<RunnerLabDriver>();
        driver.Runner = rig;
        driver.Scripted = !string.Equals(Environment.GetEnvironmentVariable("TRILANE_RUNNER_LAB"), "manual", StringComparison.OrdinalIgnoreCase);
        yield return 1f;
    }

    private static void BuildTrack()
    {
        var grass = new Material("Grass", Color.FromHex("#7BD36A"));
        var track = new Material("Track", Color.FromHex("#F6E7CF"));
        var stripe = new Material("Stripe", Color.White);
        var edge = new Material("Edge", Color.FromHex("#FF8A5B"));
        var ground = Primitives.Create(PrimitiveShape.Plane, "Grass", null, grass);
        ground.Transform.LocalScale = new Vector3(10f, 1f, 50f);
        ground.Transform.Position = new Vector3(0f, -0.02f, 200f);

        // The running surface: one static box collider, drawn as a rounded slab.
        var floor = new SceneObject("Track");
        floor.Transform.Position = new Vector3(0f, -0.5f, 195f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(7f, 1f, 420f);
        var slab = new MeshBuilder().AddRoundedBox(new Vector3(7f, 0.4f, 420f), 0.15f, 2).Build("Track");
        Primitives.Create(slab, "Slab", null, track).Transform.Position = new Vector3(0f, -0.2f, 195f);
        var dash = new MeshBuilder().AddBox(new Vector3(0.12f, 0.02f, 1.6f)).Build("Dash");
        var rail = new MeshBuilder().AddRoundedBox(new Vector3(0.35f, 0.3f, 420f), 0.12f, 2).Build("Rail");
        foreach (var side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 100; i++)
                Primitives.Create(dash, "Dash", null, stripe).Transform.Position = new Vector3(side * 1.17f, 0.005f, -10f + i * 4f);
            Primitives.Create(rail, "Rail", null, edge).Transform.Position = new Vector3(side * 3.6f, 0.1f, 195f);
        }
        // Posts beside the track give a sense of speed.
        var post = new MeshBuilder().AddCylinder(0.18f, 1.4f, 10).AddSphere(0.3f, 12, 10, MeshBuilder.Pose(new Vector3(0, 0.9f, 0))).Build("Post");
        string[] colours = ["#FFD23F", "#3BCEAC", "#EE4266", "#540D6E"];
        for (int i = 0; i < 40; i++)
        {
            var m = new Material("Post", Color.FromHex(colours[i % colours.Length]));
            var side = i % 2 == 0 ? -1f : 1f;
            Primitives.Create(post, "Post", null, m).Transform.Position = new Vector3(side * 4.6f, 0.7f, -5f + i * 8f);
        }
    }
}

/// <summary>Sits behind and above the runner and follows it, eased.</summary>
internal sealed class LabCamera : Behaviour
{
    public RunnerRig? Runner;
    public Vector3 Offset = new(0f, 3.3f, -5.2f);
    public Vector3 LookAhead = new(0f, 0.9f, 2.5f);
    private Vector3 _focus;

    public void Snap()
    {
        if (Runner is null) return;
        _focus = Focus();
        Place();
    }

    private Vector3 Focus()
    {
        var r = Runner!;
        // Follow the body when it is down or carried, the controller otherwise.
        var at = r.Ragdoll.State == PuppetState.Puppet ? r.Position : r.Ragdoll.HipBody.Position;
        return new Vector3(0f, 0f, at.Z) + new Vector3(at.X * 0.6f, 0f, 0f);
    }

    private void Place()
    {
        Transform.Position = _focus + Offset;
        Transform.LookAt(_focus + LookAhead);
    }

    protected override void LateUpdate()
    {
        if (Runner is null) return;
        _focus = Vector3.Lerp(_focus, Focus(), 1f - MathF.Exp(-6f * Time.DeltaTime));
        Place();
    }
}

/// <summary>Keys and finger for the lab, or the looping script while nobody touches anything.</summary>
internal sealed class RunnerLabDriver : Behaviour
{
    public RunnerRig? Runner;
    public bool Scripted = true;

    private float _clock;
    private int _pushes;
    private SceneObject? _hook;
    private ConfigurableJoint? _grip;
    private float _hookTime;
    private Vector3 _hookStart;
    private bool _running, _pushPending;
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
            if (Input.GetKeyDown(Key.P)) Push(hard: _pushes % 2 == 1);
            if (Input.GetKeyDown(Key.G)) { if (_grip is null) Grab(); else Release(); }
            if (Input.GetKeyDown(Key.K))
            {
                if (Runner.Ragdoll.IsKinematicMode) Runner.Ragdoll.SwitchToActiveMode();
                else Runner.Ragdoll.SwitchToKinematicMode();
            }
        }

        ref var c = ref Runner.Controller.Control;
        if (_launchIn >= 0f && (_launchIn -= Time.DeltaTime) < 0f)
        {
            // The launch follows the ball's hit a moment later.
            c.pushedBack = true;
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
        if (s_trace && Time.FrameCount % 15 == 0)
            Log.Info($"lab f{Time.FrameCount} {Runner.Ragdoll.State} hips={Runner.Ragdoll.HipBody.Position} head={Runner.Ragdoll.HeadBody.Position} ctrl={at} hit={Runner.Ragdoll.LastHitStrength:F1} anim={Runner.Animator.CurrentStateName}");
    }

    private static readonly bool s_trace = Environment.GetEnvironmentVariable("TRILANE_RUNNER_LAB_TRACE") == "1";

    private void RunScript()
    {
        var before = _clock % LoopLength;
        _clock += Time.DeltaTime;
        var now = _clock % LoopLength;
        bool Passed(float t) => before < t && now >= t || now < before && t <= now;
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
        _hook.AddComponent<Rigidbody>().IsKinematic = true;
        var grey = new Material("Hook", Color.FromHex("#5A6270"));
        var claw = new MeshBuilder().AddSphere(0.13f, 14, 10).AddCylinder(0.04f, 4f, 8, MeshBuilder.Pose(new Vector3(0, 2.1f, 0))).Build("Hook");
        Primitives.Create(claw, "Mesh", _hook.Transform, grey);
        _grip = head.SceneObject.AddComponent<ConfigurableJoint>();
        _grip.Anchor = new Vector3(0f, HumanoidLayout.HeadRadius, 0f);
        _grip.ConnectedBody = _hook.GetComponent<Rigidbody>();
        r.Ragdoll.SetState(PuppetState.Dead);
        _hookStart = _hook.Transform.Position;
        _hookTime = 0f;
    }

    private void CarryHook()
    {
        if (_hook is null) return;
        _hookTime += Time.DeltaTime;
        var lift = Mathx.SmoothStep(0f, 1.1f, _hookTime / 0.8f);
        var carry = Mathx.SmoothStep(0f, 3f, (_hookTime - 0.8f) / 2.2f);
        _hook.Transform.Position = _hookStart + new Vector3(0f, lift, carry);
    }

    private void Release()
    {
        if (_grip is not null) Destroy(_grip);
        if (_hook is not null) Destroy(_hook);
        _grip = null; _hook = null;
        Runner?.Ragdoll.SetAlive();
    }
}
