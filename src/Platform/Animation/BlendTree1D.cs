namespace Trilane.Platform;

/// <summary>
/// Clips placed along one float parameter (like "Forward": idle at 0, jog at 0.5, run at 1). The two
/// clips either side of the value blend linearly; all play in step at the same normalized phase, so a
/// two-step jog and a two-step run stay on the same foot while blending.
/// </summary>
public sealed class BlendTree1D : IMotion
{
    private AnimationClip[] _clips = [];
    private float[] _thresholds = [];

    public BlendTree1D(string parameter) => Parameter = parameter;

    public string Parameter { get; }
    public int Count => _clips.Length;

    /// <summary>Loops if every child loops.</summary>
    public bool IsLooping
    {
        get
        {
            foreach (var c in _clips) if (!c.Loop) return false;
            return true;
        }
    }

    AnimationClip? IMotion.SingleClip => null;

    /// <summary>Adds a clip at a parameter value; children stay sorted by threshold.</summary>
    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var clips = new List<AnimationClip>(_clips);
        var th = new List<float>(_thresholds);
        int at = th.FindIndex(t => t > threshold);
        if (at < 0) at = th.Count;
        clips.Insert(at, clip);
        th.Insert(at, threshold);
        _clips = clips.ToArray();
        _thresholds = th.ToArray();
        return this;
    }

    /// <summary>The child weights at a parameter value, written to <paramref name="weights"/> (length ≥ <see cref="Count"/>).</summary>
    public void ComputeWeights(float value, Span<float> weights)
    {
        weights[.._clips.Length].Clear();
        Bracket(value, out int a, out int b, out float w);
        if (a < 0) return;
        weights[a] += 1f - w;
        weights[b] += w;
    }

    /// <summary>The children either side of <paramref name="value"/> and the weight of the upper one.</summary>
    private void Bracket(float value, out int a, out int b, out float w)
    {
        int n = _clips.Length;
        if (n == 0) { a = b = -1; w = 0f; return; }
        if (!float.IsFinite(value) || value <= _thresholds[0]) { a = b = 0; w = 0f; return; }
        if (value >= _thresholds[n - 1]) { a = b = n - 1; w = 0f; return; }
        int i = 0;
        while (i + 1 < n && _thresholds[i + 1] <= value) i++;
        a = i; b = i + 1;
        float span = _thresholds[b] - _thresholds[a];
        w = span > 1e-6f ? (value - _thresholds[a]) / span : 0f;
    }

    private float Value(AnimatorParameters p) => p.TryRead(Parameter, out _, out float v) ? v : 0f;

    public float CycleLength(AnimatorParameters parameters)
    {
        Bracket(Value(parameters), out int a, out int b, out float w);
        if (a < 0) return 1f;
        return Mathx.LerpUnclamped(_clips[a].Length, _clips[b].Length, w);
    }

    public void SamplePhase(float phase, AnimatorParameters parameters, AnimationPose pose)
    {
        Bracket(Value(parameters), out int a, out int b, out float w);
        if (a < 0) { pose.SetRest(); return; }
        if (a == b || w <= 0f) { _clips[a].Sample(phase * _clips[a].Length, pose); return; }
        if (w >= 1f) { _clips[b].Sample(phase * _clips[b].Length, pose); return; }
        pose.ClearForAccumulation();
        _clips[a].Accumulate(phase * _clips[a].Length, 1f - w, pose);
        _clips[b].Accumulate(phase * _clips[b].Length, w, pose);
        pose.FinishAccumulation();
    }
}
