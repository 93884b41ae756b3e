using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The bots' behaviour curves. A curve's value at or above 0.5 presses. Each persona fills a container
/// for every type: steady bots rarely let go, hesitant ones stutter before they commit, and cautious
/// ones wait a while at rides before they go.
/// </summary>
public static class BotBehaviourContent
{
    public enum Persona { Steady = 0, Hesitant = 1, Cautious = 2 }

    /// <summary>Held all the way.</summary>
    public static AnimationCurve Hold() => AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Let go all the way.</summary>
    public static AnimationCurve Release() => AnimationCurve.Constant(0f, 1f, 0f);

    /// <summary>Pressed, with a release between the two fractions of the duration.</summary>
    public static AnimationCurve Gap(float from, float to) => Steps((0f, 1f), (from, 0f), (to, 1f));

    /// <summary>Released until the fraction, pressed afterwards.</summary>
    public static AnimationCurve WaitThenGo(float at) => Steps((0f, 0f), (at, 1f));

    /// <summary>
    /// <paramref name="beats"/> equal beats, each let go for <paramref name="letGoShare"/> of it, then
    /// held: the drill's steering, up then down, climbing when the share is over a half.
    /// </summary>
    public static AnimationCurve Pulses(float letGoShare, int beats)
    {
        var keys = new List<(float, float)>();
        for (int i = 0; i < beats; i++)
        {
            keys.Add((i / (float)beats, 0f));
            keys.Add(((i + letGoShare) / beats, 1f));
        }
        return Steps([.. keys]);
    }

    /// <summary>A step curve: each key holds its value until the next (flat tangents, keys doubled at the edges).</summary>
    public static AnimationCurve Steps(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        for (int i = 0; i < keys.Length; i++)
        {
            var (t, v) = keys[i];
            if (i > 0) c.AddKey(new Keyframe(MathF.Max(0f, t - 0.001f), keys[i - 1].v));
            c.AddKey(new Keyframe(t, v));
        }
        c.AddKey(new Keyframe(1f, keys[^1].v));
        return c;
    }

    private static TimingBotBehaviour B(AnimationCurve curve, float duration, int weight = 1) =>
        new() { botBehaviourCurve = curve, curveDuration = duration, sameTypeChanceMultiplier = weight };

    public static List<TimingBotBehaviourContainer> Containers(Persona persona)
    {
        var list = new List<TimingBotBehaviourContainer>();
        void Add(TimingBotBehaviourType type, params TimingBotBehaviour[] behaviours) =>
            list.Add(new TimingBotBehaviourContainer { behaviourType = type, botBehaviours = behaviours.ToList() });

        switch (persona)
        {
            case Persona.Steady:
                Add(TimingBotBehaviourType.Normal, B(Hold(), 4f, 5), B(Gap(0.8f, 0.86f), 4f));
                Add(TimingBotBehaviourType.AlwaysOneInput, B(Hold(), 5f, 6), B(Gap(0.9f, 0.94f), 5f));
                Add(TimingBotBehaviourType.WaitDumbly, B(WaitThenGo(0.4f), 2f));
                Add(TimingBotBehaviourType.VehicleResizeWheel, B(WaitThenGo(0.3f), 2f));
                Add(TimingBotBehaviourType.VehicleDrill, B(Pulses(0.6f, 6), 2f));
                break;
            case Persona.Hesitant:
                Add(TimingBotBehaviourType.Normal, B(Gap(0.3f, 0.38f), 3f, 2), B(Gap(0.6f, 0.7f), 3f, 2), B(Hold(), 3f, 2));
                Add(TimingBotBehaviourType.AlwaysOneInput, B(Hold(), 4f, 4), B(Gap(0.25f, 0.32f), 3f, 2), B(Steps((0f, 1f), (0.2f, 0f), (0.25f, 1f), (0.6f, 0f), (0.65f, 1f)), 4f));
                Add(TimingBotBehaviourType.WaitDumbly, B(WaitThenGo(0.75f), 3.5f));
                Add(TimingBotBehaviourType.VehicleResizeWheel, B(WaitThenGo(0.5f), 2.5f), B(Steps((0f, 0f), (0.3f, 1f), (0.4f, 0f), (0.7f, 1f)), 3f));
                Add(TimingBotBehaviourType.VehicleDrill, B(Pulses(0.55f, 5), 2f, 2), B(Pulses(0.45f, 4), 2f));
                break;
            default:
                Add(TimingBotBehaviourType.Normal, B(Hold(), 3f, 2), B(WaitThenGo(0.15f), 3f));
                Add(TimingBotBehaviourType.AlwaysOneInput, B(Hold(), 4f, 4), B(Gap(0.5f, 0.6f), 4f));
                Add(TimingBotBehaviourType.WaitDumbly, B(WaitThenGo(0.85f), 5f, 2), B(WaitThenGo(0.6f), 4f));
                Add(TimingBotBehaviourType.VehicleResizeWheel, B(WaitThenGo(0.7f), 3f));
                Add(TimingBotBehaviourType.VehicleDrill, B(Pulses(0.7f, 4), 2f));
                break;
        }
        Add(TimingBotBehaviourType.Faster, B(Hold(), 4f));
        Add(TimingBotBehaviourType.Slower, B(Gap(0.45f, 0.6f), 3f, 2), B(Steps((0f, 1f), (0.3f, 0f), (0.45f, 1f), (0.75f, 0f), (0.85f, 1f)), 3f));
        Add(TimingBotBehaviourType.AlwaysZeroInput, B(Release(), 3f));
        return list;
    }
}
