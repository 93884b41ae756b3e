namespace Trilane.Platform;

/// <summary>
/// A mono sound at <see cref="SampleRate"/> Hz, kept as float PCM in [-1, 1]. Clips are shared assets:
/// many sources play the same clip, and copies of templates keep the reference.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    public const int SampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Takes ownership of <paramref name="samples"/>; non-finite values are replaced by silence.</summary>
    public AudioClip(string name, float[] samples)
    {
        Name = name ?? "";
        _samples = samples ?? [];
        int bad = 0;
        for (int i = 0; i < _samples.Length; i++)
            if (!float.IsFinite(_samples[i])) { _samples[i] = 0f; bad++; }
        if (bad > 0) Log.Error($"Audio clip '{Name}' had {bad} non-finite samples; they were silenced");
    }

    /// <summary>A clip from 16-bit signed PCM.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32768f;
        return new AudioClip(name, f);
    }

    public string Name { get; }
    public int SampleCount => _samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The samples as 16-bit PCM, clamped.</summary>
    public short[] ToPcm16()
    {
        var s = new short[_samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768f, 32767f);
        return s;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
