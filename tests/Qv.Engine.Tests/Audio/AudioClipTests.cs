/*
 * Checks that AudioClip keeps samples as 16-bit values whichever way they arrive. Float samples go
 * through FromSamples, out through ToWav and back through FromWav; other WAV layouts are built by
 * the Wav helper and given straight to FromWav. The last test covers input that has to be refused,
 * and the exception type tells bad file data from bad arguments.
 */
using System.Buffers.Binary;
using Qv.Engine.Audio;

namespace Qv.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Generated_samples_round_trip_through_a_wav_file()
    {
        // Six interleaved samples over 2 channels make 3 frames. The final 2f is beyond full scale
        // on purpose: it has to clamp to short.MaxValue, not wrap round.
        AudioClip clip = AudioClip.FromSamples("chord", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f }, channels: 2, sampleRate: 44100);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(3f / 44100f, clip.Length);

        AudioClip again = AudioClip.FromWav("chord", clip.ToWav());

        Assert.Equal(clip.Samples.ToArray(), again.Samples.ToArray());
        Assert.Equal(2, again.Channels);
        Assert.Equal(44100, again.SampleRate);
        Assert.Equal(short.MaxValue, again.Samples.Span[5]);
    }

    [Fact]
    public void Eight_bit_and_float_wav_files_read_as_16_bit()
    {
        // 8-bit WAV data is unsigned with its middle at 128, so 255 becomes (255 - 128) * 256 =
        // 32512 and 0 becomes -32768.
        Assert.Equal(new short[] { -32768, 0, 32512 }, AudioClip.FromWav("a", Wav(1, 8, new byte[] { 0, 128, 255 })).Samples.ToArray());

        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 1f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -0.5f);
        Assert.Equal(new short[] { 32767, -16384 }, AudioClip.FromWav("b", Wav(3, 32, floats)).Samples.ToArray());
    }

    [Fact]
    public void Broken_wav_files_fail_with_a_reason()
    {
        byte[] good = AudioClip.FromSamples("x", new float[] { 0.1f, 0.2f }, 1, 8000).ToWav();
        // Dropping the last byte leaves a data chunk whose stated size is one more than what
        // remains.
        Assert.Contains("runs past the end", Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", good[..^1])).Message);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", "OggS not a wav"u8));
        // Three samples cannot be split into whole two-channel frames.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[] { 0.1f, 0.2f, 0.3f }, 2, 8000));
    }

    /// <summary>
    /// Writes a mono 8000 Hz file with the plain 44-byte header. FromSamples takes floats and the
    /// clips hold 16-bit values, so other encodings need building by hand.
    /// </summary>
    private static byte[] Wav(ushort format, ushort bits, byte[] data)
    {
        var bytes = new byte[44 + data.Length];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte preamble: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], 8000);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], 8000 * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return bytes;
    }
}
