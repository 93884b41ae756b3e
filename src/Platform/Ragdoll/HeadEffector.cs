using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Turns the spine and the head (whose joint is the neck) toward <see cref="Target"/>, shared out by the
/// per-bone weights and eased. It registers its solver on the animator 0.01 s after it starts; switching it
/// off (<see cref="Behaviour.Enabled"/>) eases the look back to the animation.
/// </summary>
public sealed class HeadEffector : Behaviour
{
    public Transform? Target;
    public Animator? Animator;
    /// <summary>How much of the look is applied, 0..1. Default value: 1.</summary>
    public float Weight = 1f;
    /// <summary>Shares of the look turned by the spine and by the head (the neck joint). Default values: 0.3 and 0.7.</summary>
    public float SpineWeight = 0.3f, HeadWeight = 0.7f;
    /// <summary>Largest look to either side and up or down (degrees). Default values: 70 and 35.</summary>
    public float MaxYaw = 70f, MaxPitch = 35f;
    /// <summary>Easing rate (1/s) of the look angles; 0 follows at once. Default value: 8.</summary>
    public float Smoothing = 8f;

    /// <summary>Seconds after start before the solver joins the animator (after the animator's own set-up).</summary>
    public const float RegisterDelay = 0.01f;

    private HeadLookSolver? _solver;

    public bool IsRegistered => _solver is not null;
    /// <summary>Current eased yaw and pitch of the look, in degrees.</summary>
    public Vector2 Look => _solver?.Angles ?? Vector2.Zero;

    protected internal override void Start() => UtilityRoutines.Instance.DelayedCall(RegisterDelay, Register);

    private void Register()
    {
        if (IsDestroyed || _solver is not null) return;
        if (Animator is null) { Log.Error($"HeadEffector on '{Name}' has no animator; it does nothing."); return; }
        _solver = new HeadLookSolver(this);
        Animator.Modifiers.Add(_solver);
    }

    protected internal override void OnDestroy()
    {
        if (_solver is not null) Animator?.Modifiers.Remove(_solver);
        _solver = null;
    }

    /// <summary>The pose modifier doing the turning.</summary>
    private sealed class HeadLookSolver(HeadEffector effector) : IPoseModifier
    {
        private Vector2 _angles;
        public Vector2 Angles => _angles;

        public void Modify(Animator animator, AnimationPose pose, float deltaTime)
        {
            var want = Vector2.Zero;
            if (effector.IsActiveAndEnabled && effector.Target is { IsDestroyed: false } target && animator.Skeleton is { } skeleton)
            {
                var head = skeleton.Bone(HumanBone.Head).Position;
                var d = animator.Transform.InverseTransformDirection(target.Position - head);
                var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (flat + MathF.Abs(d.Y) > 1e-4f)
                {
                    var w = Mathx.Clamp01(effector.Weight);
                    want = new Vector2(
                        Math.Clamp(MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg, -effector.MaxYaw, effector.MaxYaw) * w,
                        Math.Clamp(-MathF.Atan2(d.Y, flat) * Mathx.Rad2Deg, -effector.MaxPitch, effector.MaxPitch) * w);
                }
            }
            var k = effector.Smoothing > 0f ? 1f - MathF.Exp(-effector.Smoothing * MathF.Abs(deltaTime)) : 1f;
            _angles += (want - _angles) * k;
            if (MathF.Abs(_angles.X) + MathF.Abs(_angles.Y) < 1e-3f) return;
            Turn(pose, HumanBone.Spine, effector.SpineWeight);
            Turn(pose, HumanBone.Head, effector.HeadWeight);
        }

        private void Turn(AnimationPose pose, HumanBone bone, float share)
        {
            if (share <= 0f) return;
            var look = Mathx.Euler(_angles.Y * share, _angles.X * share, 0f);
            pose[bone] = Quaternion.Normalize(look * pose[bone]);
        }
    }
}
