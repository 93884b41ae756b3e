/*
 * Computes the runner's animation clips from formulas and hand-set key poses, and offers them by
 * name. The first read of All runs BuildAll, which calls the builders and indexes their clips;
 * later reads return the same dictionary. Looping builders turn a phase p into a pose through Wave
 * and CosWave, while Jump, GetUp and PushBack list timed poses. Jog and Run share Stride, and Jump
 * and Airborne share Tuck. RunnerAnimatorSetup makes a state from each clip under the clip's name,
 * so a renamed clip also renames its state.
 */
using Trilane.Platform;
using static Trilane.Platform.ClipAuthoring;

namespace Trilane;

/// <summary>
/// The runner's clips, authored in body terms (see <see cref="PoseSketch"/>). Built once and shared
/// by every animator. Cycles are sampled from phase functions so loops close without a seam; one-shots
/// are explicit keys.
/// </summary>
public static class RunnerClips
{
    /// <summary>
    /// These strings are both dictionary keys and animator state names. The hanging clip goes by
    /// "tempState", so code that plays it by name must use that string or the constant.
    /// </summary>
    public const string Idle = "Idle", Jog = "Jog", Run = "Run", Jump = "Jump", Airborne = "Airborne", Fall = "Fall",
        GetUp = "GetUp", Hanging = "tempState", PushBack = "PushBack";

    /// <summary>Win poses, for the game's win state list.</summary>
    public static IReadOnlyList<string> WinStateNames { get; } = ["Win1", "Win2", "Win3"];

    /// <summary>Lose poses, for the game's lose state list.</summary>
    public static IReadOnlyList<string> LoseStateNames { get; } = ["Lose1", "Lose2", "Lose3"];

    /// <summary>
    /// Lazy delays the building until All is first read and runs it once, even with several threads
    /// asking. The clip objects are then shared, so changing one changes it for every animator that
    /// uses it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AnimationClip>> s_all = new(BuildAll);

    /// <summary>Every clip by name.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> All => s_all.Value;

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name; the match is case-sensitive.
    /// </summary>
    public static AnimationClip Get(string name) => All[name];

    private static IReadOnlyDictionary<string, AnimationClip> BuildAll()
    {
        // A new builder has to be listed here, or its clip gets neither a dictionary entry nor an
        // animator state.
        var clips = new[]
        {
            BuildIdle(), BuildJog(), BuildRun(), BuildJump(), BuildAirborne(), BuildFall(), BuildGetUp(), BuildHanging(),
            BuildPushBack(), BuildWin1(), BuildWin2(), BuildWin3(), BuildLose1(), BuildLose2(), BuildLose3(),
        };
        // Two clips with the same name make ToDictionary throw. The win and lose builders spell
        // their names out, so these must stay equal to WinStateNames and LoseStateNames for
        // lookups through those lists to work.
        return clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    // ---- Locomotion ----

    private static AnimationClip BuildIdle() => Cycle(Idle, 3f, 12, p =>
    {
        // Breath and sway have the same period but are shifted by a fifth of a cycle, so the chest
        // and the hips do not peak together.
        float breath = Wave(p), sway = Wave(p, 1f, 0.2f);
        // The head nod is the exact negative of the spine lean, so the head does not rock with
        // each breath: at breath 1 the lean is 3.5 and the nod -3.5. Spine side cancels hip roll
        // in the same way.
        return new PoseSketch()
            .Hips(pitch: 2, roll: 1.5f * sway)
            .Spine(lean: 2 + 1.5f * breath, side: -1.5f * sway)
            .Head(nod: -2 - 1.5f * breath, tilt: 2f * Wave(p, 1f, 0.45f), turn: 4f * Wave(p, 1f, 0.1f))
            .ArmL(swing: 4 + 2 * breath, raise: 10 + 2.5f * breath, elbow: 14 + 3 * breath)
            .ArmR(swing: 4 + 2 * breath, raise: 10 + 2.5f * breath, elbow: 14 + 3 * breath)
            .LegL(lift: 2, spread: 3, knee: 5)
            .LegR(lift: 2, spread: 3, knee: 5)
            .Offset(0.012f * sway, 0, 0)
            .Ground();
    });

    /// <summary>A two-step cycle: left foot strikes at phase 0, right at 0.5.</summary>
    private static PoseSketch Stride(float p, float thighAmp, float kneeMax, float armAmp, float lean, float bob)
    {
        // Thigh: forward at strike, back at toe-off (~0.35), most forward late in the swing.
        float legL = CosWave(p, 1f, 0.85f), legR = CosWave(p + 0.5f, 1f, 0.85f);
        // Rescales the wave from -1..1 to 0..1, so a knee bends from 12 up to 12 + kneeMax and
        // never backwards: 12 to 82 in the jog, 12 to 112 in the run.
        float kneeL = 0.5f + 0.5f * CosWave(p, 1f, 0.68f), kneeR = 0.5f + 0.5f * CosWave(p + 0.5f, 1f, 0.68f);
        // Two bounces a cycle: lowest at mid-stance, highest in flight.
        float bounce = CosWave(p, 2f, 0.4f);
        // Hips and spine split the lean 0.4 to 0.6, so a run's 16 becomes 6.4 and 9.6, and the
        // head takes back 12.8 to keep looking ahead. Each arm swings against the leg on its own
        // side, and the spine twists against the hip yaw. Ground is not called here: the height
        // comes from Offset alone, from -0.085 to 0.015 in the run, which leaves room for a flight
        // phase.
        return new PoseSketch()
            .Hips(pitch: lean * 0.4f, yaw: 6f * legL * thighAmp / 40f, roll: 3f * CosWave(p, 1f, 0.15f))
            .Spine(lean: lean * 0.6f - 2f * bounce, twist: -14f * legL * armAmp / 45f, side: -2f * CosWave(p, 1f, 0.15f))
            .Head(nod: -lean * 0.8f + 3f * bounce, tilt: 2f * CosWave(p, 1f, 0.15f))
            .ArmL(swing: 8 - armAmp * legL, raise: 14, elbow: 88 + 12 * legL)
            .ArmR(swing: 8 - armAmp * legR, raise: 14, elbow: 88 + 12 * legR)
            .LegL(lift: 10 + thighAmp * legL, spread: 3, knee: 12 + kneeMax * kneeL)
            .LegR(lift: 10 + thighAmp * legR, spread: 3, knee: 12 + kneeMax * kneeR)
            .Offset(0, -0.035f + bob * bounce, 0);
    }

    private static AnimationClip BuildJog()
    {
        // The right foot strikes at phase 0.5, which is 0.36 of the 0.72 length. If the length
        // changes, the FootR time must change with it or the event drifts off the step.
        var clip = Cycle(Jog, 0.72f, 16, p => Stride(p, 26, 70, 30, 6, 0.022f));
        return clip.AddEvent(0f, "FootL").AddEvent(0.36f, "FootR");
    }

    private static AnimationClip BuildRun()
    {
        // Same stride as the jog with wider limbs, more lean and a higher bounce in a shorter
        // cycle; FootR again sits at half the length, 0.3 of 0.6.
        var clip = Cycle(Run, 0.6f, 16, p => Stride(p, 42, 100, 52, 16, 0.05f));
        return clip.AddEvent(0f, "FootL").AddEvent(0.3f, "FootR");
    }

    // ---- Air ----

    private static PoseSketch Tuck(float kick = 0f, float wave = 0f) => new PoseSketch()
        .Hips(pitch: -4)
        .Spine(lean: -6)
        .Head(nod: -10)
        .ArmL(swing: 20 + 6 * wave, raise: 140 + 8 * wave, elbow: 25)
        .ArmR(swing: 20 - 6 * wave, raise: 140 - 8 * wave, elbow: 25)
        .LegL(lift: 55 + 10 * kick, spread: 8, knee: 95 - 12 * kick)
        .LegR(lift: 45 - 10 * kick, spread: 8, knee: 85 + 12 * kick);

    /// <summary>
    /// The last key is the plain Tuck that Airborne moves around, so the blend into that state has
    /// little to bridge. Its time must equal the clip length, 0.35. A double jump plays these keys
    /// again from the air.
    /// </summary>
    private static AnimationClip BuildJump() => Keyed(Jump, 0.35f, loop: false,
        (0f, new PoseSketch().Hips(pitch: 8).Spine(lean: 10).Head(nod: -8)
            .Arms(swing: 40, raise: 20, elbow: 40).LegL(lift: 20, spread: 3, knee: 25).LegR(lift: -15, spread: 3, knee: 10)),
        (0.14f, new PoseSketch().Hips(pitch: 0).Spine(lean: -4).Head(nod: -12)
            .Arms(swing: 100, raise: 90, elbow: 30).LegL(lift: 60, spread: 6, knee: 80).LegR(lift: 5, spread: 6, knee: 40)),
        (0.35f, Tuck()));

    /// <summary>
    /// Loops because the time in the air is open-ended. Kick and arm wave are a quarter cycle
    /// apart, so legs and arms do not reach their extremes together.
    /// </summary>
    private static AnimationClip BuildAirborne() => Cycle(Airborne, 1.0f, 8, p => Tuck(kick: Wave(p), wave: Wave(p, 1f, 0.25f)));

    /// <summary>
    /// Left and right limbs use the same waves half a cycle apart (0.1 and 0.6 for the thighs, 0.35
    /// and 0.85 for the knees), which makes them flail in turn. The wave counts are whole numbers,
    /// 1 or 2 per cycle, so the loop closes.
    /// </summary>
    private static AnimationClip BuildFall() => Cycle(Fall, 0.8f, 12, p => new PoseSketch()
        .Hips(pitch: -10, roll: 4 * Wave(p))
        .Spine(lean: -14, side: 5 * Wave(p, 1f, 0.25f))
        .Head(nod: -18 + 5 * Wave(p, 2f), tilt: 8 * Wave(p, 1f, 0.1f))
        .ArmL(swing: 80 + 75 * Wave(p), raise: 95 + 20 * CosWave(p), elbow: 30 + 20 * Wave(p, 2f))
        .ArmR(swing: 80 + 75 * Wave(p, 1f, 0.5f), raise: 95 + 20 * CosWave(p, 1f, 0.5f), elbow: 30 + 20 * Wave(p, 2f, 0.25f))
        .LegL(lift: 25 + 30 * Wave(p, 1f, 0.1f), spread: 14, knee: 45 + 30 * Wave(p, 1f, 0.35f))
        .LegR(lift: 25 + 30 * Wave(p, 1f, 0.6f), spread: 14, knee: 45 + 30 * Wave(p, 1f, 0.85f)));

    // ---- Knocked down, held, pushed ----

    private static AnimationClip BuildGetUp() => Keyed(GetUp, 1.0f, loop: false,
        // Face down, arms flat beside the head.
        (0f, new PoseSketch().Hips(pitch: 88).Spine(lean: 2).Head(nod: -30, turn: 20)
            .Arms(swing: 150, raise: 40, elbow: 30).Legs(lift: -2, spread: 6, knee: 5).Ground()),
        // Push up on the hands.
        (0.3f, new PoseSketch().Hips(pitch: 70).Spine(lean: -20).Head(nod: -25)
            .Arms(swing: 60, raise: 12, elbow: 10).Legs(lift: 20, spread: 6, knee: 70).Ground()),
        // Knees under the body.
        (0.55f, new PoseSketch().Hips(pitch: 30).Spine(lean: 10).Head(nod: -15)
            .Arms(swing: 40, raise: 15, elbow: 35).LegL(lift: 95, spread: 6, knee: 120).LegR(lift: 30, spread: 6, knee: 110).Ground()),
        // Rising, one foot planted.
        (0.8f, new PoseSketch().Hips(pitch: 12).Spine(lean: 12).Head(nod: -6)
            .Arms(swing: 20, raise: 18, elbow: 30).LegL(lift: 45, spread: 4, knee: 60).LegR(lift: 10, spread: 4, knee: 30).Ground()),
        // Standing, as the idle starts.
        (1.0f, new PoseSketch().Hips(pitch: 2).Spine(lean: 3).Head(nod: -3)
            .Arms(swing: 4, raise: 10, elbow: 14).Legs(lift: 2, spread: 3, knee: 5).Ground()));

    /// <summary>Held up by the head: limbs hang loose and swing slowly like a pendulum.</summary>
    private static AnimationClip BuildHanging() => Cycle(Hanging, 2.0f, 12, p =>
    {
        // The limbs follow the hips' wave shifted by 0.15 of a cycle, which is 0.3 s in this 2 s
        // loop; without the shift the body would swing as one stiff piece.
        float swing = Wave(p), lag = Wave(p, 1f, 0.15f);
        // Arms and legs take the lag with opposite signs left and right, and there is no Ground
        // call because the feet hang free.
        return new PoseSketch()
            .Hips(pitch: 4 * swing, roll: 2 * Wave(p, 1f, 0.3f))
            .Spine(lean: 3 + 2 * lag)
            .Head(nod: -14 - 3 * swing, tilt: 4 * Wave(p, 1f, 0.3f))
            .ArmL(swing: 6 * lag, raise: 12 + 3 * lag, elbow: 12 + 4 * lag)
            .ArmR(swing: -6 * lag, raise: 12 - 3 * lag, elbow: 12 - 4 * lag)
            .LegL(lift: -8 * lag, spread: 5, knee: 16 + 6 * lag)
            .LegR(lift: 8 * lag, spread: 5, knee: 16 - 6 * lag);
    });

    /// <summary>
    /// The backward offset peaks at -0.06 on the second key and is gone by the last one, so the
    /// pose ends where it began. The animator leaves this state only when the clip has played out
    /// and isPushing is false.
    /// </summary>
    private static AnimationClip BuildPushBack() => Keyed(PushBack, 0.5f, loop: false,
        (0f, new PoseSketch().Hips(pitch: 6).Spine(lean: 8).Arms(swing: 10, raise: 14, elbow: 60).Legs(lift: 10, spread: 3, knee: 20)),
        // Knocked back: chest thrown back, arms flung forward, a step back.
        (0.1f, new PoseSketch().Hips(pitch: -12).Spine(lean: -22).Head(nod: 18)
            .Arms(swing: 70, raise: 45, elbow: 25).LegL(lift: -25, spread: 5, knee: 35).LegR(lift: 25, spread: 5, knee: 25).Offset(0, -0.03f, -0.06f)),
        (0.28f, new PoseSketch().Hips(pitch: -4).Spine(lean: -6).Head(nod: 4)
            .Arms(swing: 35, raise: 30, elbow: 40).LegL(lift: -10, spread: 4, knee: 25).LegR(lift: 15, spread: 4, knee: 20).Offset(0, -0.02f, -0.03f)),
        (0.5f, new PoseSketch().Hips(pitch: 4).Spine(lean: 6).Arms(swing: 10, raise: 14, elbow: 55).Legs(lift: 8, spread: 3, knee: 15)));

    // ---- Wins ----

    /// <summary>Arms-up jump cheer: crouch, hop, land.</summary>
    private static AnimationClip BuildWin1() => Cycle("Win1", 0.8f, 16, p =>
    {
        // Air time in the middle of the cycle; crouched at the start.
        float hop = MathF.Max(0f, Wave(p, 1f, 0.1f));
        // Hop is cut off at zero, so for half of the loop it is 0 and crouch is a full 1. The two
        // always sum to 1, which makes the pose below a blend: at hop 0.5 the knee is 47.5,
        // halfway between 60 and 35.
        float crouch = 1f - hop;
        // Squaring hop makes the rise start and end gently: half a hop gives a height of 0.07, a
        // full one 0.28. RunnerAnimatorSetup also plays this clip as UpgradeSpeed at 1.6 times the
        // speed, so 0.8 s takes 0.5 s there.
        return new PoseSketch()
            .Hips(pitch: 6 * crouch)
            .Spine(lean: 8 * crouch - 6 * hop)
            .Head(nod: -12 * hop - 2)
            .ArmL(swing: 20 + 10 * hop, raise: 120 + 45 * hop, elbow: 35 - 25 * hop)
            .ArmR(swing: 20 + 10 * hop, raise: 120 + 45 * hop, elbow: 35 - 25 * hop)
            .Legs(lift: 30 * crouch + 20 * hop, spread: 6, knee: 60 * crouch + 35 * hop)
            .Ground(0.28f * hop * hop);
    });

    /// <summary>A little side-to-side dance with alternating arm pumps.</summary>
    private static AnimationClip BuildWin2() => Cycle("Win2", 1.2f, 16, p =>
    {
        // Bob runs from 0 to 1 twice for each full sway, so the knees dip once on each side.
        float side = Wave(p), bob = 0.5f - 0.5f * CosWave(p, 2f);
        // Spine and hips turn opposite ways, and the arms trade places: at side 1 the left swings
        // to 120 and the right to 20.
        return new PoseSketch()
            .Hips(roll: 6 * side, yaw: 10 * side)
            .Spine(side: -9 * side, twist: -12 * side, lean: 3)
            .Head(tilt: 10 * side, nod: -4 + 4 * bob)
            .ArmL(swing: 70 + 50 * side, raise: 45, elbow: 80 - 20 * side)
            .ArmR(swing: 70 - 50 * side, raise: 45, elbow: 80 + 20 * side)
            .LegL(lift: 10 + 14 * bob, spread: 8 - 4 * side, knee: 12 + 26 * bob)
            .LegR(lift: 10 + 14 * bob, spread: 8 + 4 * side, knee: 12 + 26 * bob)
            .Offset(0.07f * side, 0, 0)
            .Ground();
    });

    /// <summary>Fist pump: right fist punches the air, left fist on the hip.</summary>
    private static AnimationClip BuildWin3() => Cycle("Win3", 0.7f, 12, p =>
    {
        // Pump runs from 0, fist drawn in with the elbow at 110, to 1, arm stretched with the
        // elbow at 15.
        float pump = 0.5f + 0.5f * Wave(p, 1f, 0.25f);
        // The knees and spine use 1 - pump, so the body dips while the fist is down and
        // straightens as it goes up.
        return new PoseSketch()
            .Hips(pitch: -2, roll: -3)
            .Spine(lean: -6 + 6 * (1 - pump), side: 4)
            .Head(nod: -10 * pump, tilt: -5)
            .ArmR(swing: 120 + 45 * pump, raise: 35, elbow: 110 - 95 * pump)
            .ArmL(swing: -15, raise: 45, elbow: 110, twist: -35)
            .LegL(lift: 8, spread: 10, knee: 10 + 14 * (1 - pump))
            .LegR(lift: 8, spread: 10, knee: 10 + 14 * (1 - pump))
            .Ground();
    });

    // ---- Losses ----

    /// <summary>Slumped shoulders and slow sighs.</summary>
    private static AnimationClip BuildLose1() => Cycle("Lose1", 3f, 12, p =>
    {
        // Lean and nod grow together here, unlike in the idle, so the head sinks with the chest:
        // lean 19 to 29, nod 26 to 38.
        float sigh = Wave(p);
        return new PoseSketch()
            .Hips(pitch: 6)
            .Spine(lean: 24 + 5 * sigh)
            .Head(nod: 32 + 6 * sigh, turn: 4 * Wave(p, 1f, 0.3f))
            .Arms(swing: 16 + 4 * sigh, raise: 4, elbow: 8)
            .Legs(lift: 4, spread: 3, knee: 12)
            .Ground();
    });

    /// <summary>Head shaking no, shoulders down.</summary>
    private static AnimationClip BuildLose2() => Cycle("Lose2", 1.2f, 16, p => new PoseSketch()
        .Hips(pitch: 4)
        .Spine(lean: 14, twist: 4 * Wave(p, 2f, 0.1f))
        .Head(nod: 20, turn: 28 * Wave(p, 2f))
        .ArmL(swing: 10, raise: 6, elbow: 12)
        .ArmR(swing: 10, raise: 6, elbow: 12)
        .Legs(lift: 3, spread: 3, knee: 10)
        .Ground());

    /// <summary>Sitting on the ground hugging the knees, rocking slowly.</summary>
    private static AnimationClip BuildLose3() => Cycle("Lose3", 3f, 12, p =>
    {
        // Only the trunk and head follow the rock; arms and legs keep fixed angles, so the hug
        // holds its shape.
        float rock = Wave(p);
        // The hips tip back while the spine curls forward, which leaves a net forward lean of 20,
        // moving between 13 and 27 as it rocks.
        return new PoseSketch()
            .Hips(pitch: -25 + 4 * rock)
            .Spine(lean: 45 + 3 * rock)
            .Head(nod: 30 + 4 * rock)
            .Arms(swing: 50, raise: 22, elbow: 85)
            .Legs(lift: 100, spread: 10, knee: 110)
            .Ground();
    });
}
