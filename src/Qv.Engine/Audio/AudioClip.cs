namespace Qv.Engine.Audio;

/// <summary>
/// A sound held in memory as 16-bit PCM, interleaved by channel. Made from samples the game
/// synthesizes (<see cref="FromSamples(string, ReadOnlySpan{float}, int, int)"/>) or read from a WAV file.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples, channel-interleaved.</summary>
    public ReadOnlyMemory<short> Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>The length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A clip from samples in −1 .. 1 (values beyond are clipped).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        Validate(name, samples.Length, channels, sampleRate);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return new AudioClip(name, pcm, channels, sampleRate);
    }

    /// <summary>A clip from 16-bit samples; the array is copied.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        Validate(name, samples.Length, channels, sampleRate);
        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    /// <summary>Reads a WAV file (PCM 8, 16, 24 or 32 bit, or 32-bit float).</summary>
    public static AudioClip FromWavFile(string name, string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            return FromWav(name, bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"#AudioClip - {path}: {e.Message}", e);
        }
    }

    /// <summary>Reads WAV file contents (PCM 8, 16, 24 or 32 bit, or 32-bit float).</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        WavFile.Decode(wav, out short[] samples, out int channels, out int sampleRate);
        Validate(name, samples.Length, channels, sampleRate);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavFile.Encode(Samples.Span, Channels, SampleRate);

    private static void Validate(string name, int sampleCount, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"#AudioClip - {name}: clips are mono or stereo");
        if (sampleRate is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"#AudioClip - {name}: sample rate out of range");
        if (sampleCount == 0 || sampleCount % channels != 0)
            throw new ArgumentException($"#AudioClip - {name}: {sampleCount} samples do not make whole frames of {channels} channels");
    }
}
