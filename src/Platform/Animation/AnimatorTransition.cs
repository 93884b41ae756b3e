namespace Trilane.Platform;

public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>Int equal to the threshold.</summary>
    Equals,
    NotEqual,
}

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    internal bool Holds(AnimatorParameters p)
    {
        if (!p.TryRead(Parameter, out _, out float v)) return false;
        return Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > Threshold,
            ConditionMode.Less => v < Threshold,
            ConditionMode.Equals => v == Threshold,
            _ => v != Threshold,
        };
    }
}

/// <summary>
/// A move from one state (or from any state) to another, blended over <see cref="Duration"/> seconds.
/// It fires when all conditions hold and, with an exit time, once the source state's normalized time
/// has reached it. Triggers it tests are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new(2);

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination, float duration)
    {
        Source = source;
        Destination = destination;
        Duration = duration;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    /// <summary>Blend time in seconds.</summary>
    public float Duration { get; set; }
    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }
    public bool HasExitTime { get; private set; }
    /// <summary>Normalized time of the source state from which the transition may fire.</summary>
    public float ExitTime { get; private set; } = 1f;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Bool true or trigger set.</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 1f;
        return this;
    }

    internal bool CanFire(AnimatorParameters p, float sourceNormalizedTime)
    {
        if (HasExitTime && sourceNormalizedTime < ExitTime) return false;
        // With neither conditions nor exit time a transition would fire every frame: treat it as "at the end".
        if (_conditions.Count == 0 && !HasExitTime) return sourceNormalizedTime >= 1f;
        for (int i = 0; i < _conditions.Count; i++)
            if (!_conditions[i].Holds(p)) return false;
        return true;
    }

    internal void ConsumeTriggers(AnimatorParameters p)
    {
        for (int i = 0; i < _conditions.Count; i++)
            if (_conditions[i].Mode == ConditionMode.If) p.Consume(_conditions[i].Parameter);
    }
}
