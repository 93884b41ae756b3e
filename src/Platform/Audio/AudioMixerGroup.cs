namespace Trilane.Platform;

/// <summary>A mixer bus. Its gain multiplies with its parent's, up to the master.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent, string? exposedParameter)
    {
        Name = name; Parent = parent; ExposedParameter = exposedParameter;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>The name <see cref="AudioMixer.SetFloat"/> reaches this group's volume by, if any.</summary>
    public string? ExposedParameter { get; }
    /// <summary>This group's own volume in decibels; at or below <see cref="AudioMixer.SilentDb"/> it is silent.</summary>
    public float VolumeDb { get; set; }

    /// <summary>Linear gain of this group times every ancestor's.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.Parent) g *= AudioMixer.DbToGain(x.VolumeDb);
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup '{Name}'";
}
