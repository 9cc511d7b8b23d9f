namespace Qv.Engine.Audio;

/// <summary>
/// A mixer group: a volume in decibels that applies to every source routed to it and to every
/// group below it. The loudness a source hears is the product of the gains from its group up to the master.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The group above this one; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume, clamped to −80 (silence) .. +20 dB.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? Decibels.Silence : Math.Clamp(value, Decibels.Silence, Decibels.Max);
    }

    /// <summary>The amplitude factor of this group and all groups above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? group = this; group != null; group = group.Parent)
                gain *= Decibels.ToLinear(group._volumeDb);
            return gain;
        }
    }
}
