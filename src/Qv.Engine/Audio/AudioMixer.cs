namespace Qv.Engine.Audio;

/// <summary>
/// The mixer: a master group with named groups below it, and exposed parameters, names under
/// which a group's decibel volume can be set (as the game's audio settings do).
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroup = "Master";

    /// <summary>Music.</summary>
    public const string AmbientGroup = "Ambient";

    /// <summary>Sound effects.</summary>
    public const string FxGroup = "FX";

    /// <summary>The car engine's sound, an effect with its own level.</summary>
    public const string CarEngineGroup = "CarEngine";

    public const string AmbientVolumeParameter = "ambientVol";
    public const string FxVolumeParameter = "fxVol";
    public const string CarEngineVolumeParameter = "carEngineVol";

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = new AudioMixerGroup(MasterGroup, null);
        _groups.Add(MasterGroup, Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>
    /// The game's mixer: Master, with Ambient (music, "ambientVol") and FX (effects, "fxVol") below it,
    /// and CarEngine ("carEngineVol") below FX.
    /// </summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter(AmbientVolumeParameter, mixer.AddGroup(AmbientGroup, mixer.Master));
        AudioMixerGroup fx = mixer.AddGroup(FxGroup, mixer.Master);
        mixer.ExposeParameter(FxVolumeParameter, fx);
        mixer.ExposeParameter(CarEngineVolumeParameter, mixer.AddGroup(CarEngineGroup, fx));
        return mixer;
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parent);
        if (!_groups.TryGetValue(parent.Name, out AudioMixerGroup? known) || !ReferenceEquals(known, parent))
            throw new ArgumentException($"#AudioMixer - Group \"{parent.Name}\" belongs to another mixer", nameof(parent));
        if (_groups.ContainsKey(name))
            throw new ArgumentException($"#AudioMixer - A group named \"{name}\" exists already", nameof(name));
        var group = new AudioMixerGroup(name, parent);
        _groups.Add(name, group);
        return group;
    }

    /// <summary>The group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    public void ExposeParameter(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (!_parameters.TryAdd(parameter, group))
            throw new ArgumentException($"#AudioMixer - Parameter \"{parameter}\" is exposed already", nameof(parameter));
    }

    /// <summary>Sets the decibel volume behind <paramref name="parameter"/>; false when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_parameters.TryGetValue(parameter, out AudioMixerGroup? group))
            return false;
        group.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (_parameters.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            db = group.VolumeDb;
            return true;
        }
        db = 0f;
        return false;
    }
}
