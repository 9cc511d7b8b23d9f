/*
 * Converts between 16-bit PCM samples in memory and the bytes of a WAV file. Encoding writes one
 * fixed layout: a 44-byte header followed by the samples. Decoding walks the chunks in file order,
 * remembers what the format chunk says, and at the first data chunk hands its bytes to a converter
 * that brings the supported sample formats to 16 bits. Samples stay in file order, channels
 * interleaved, in both directions. Input that cannot be read ends in an InvalidDataException.
 */
using System.Buffers.Binary;

namespace Qv.Engine.Audio;

/// <summary>The RIFF/WAVE container, read into and written from 16-bit PCM.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        // The sample count covers all channels together, so 100 samples give 200 data bytes and a
        // 244-byte file whatever the channel count.
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte prefix: 44 − 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    public static void Decode(ReadOnlySpan<byte> wav, out short[] samples, out int channels, out int sampleRate)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        ushort format = 0;
        int bits = 0;
        channels = 0;
        sampleRate = 0;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= wav.Length)
        {
            ReadOnlySpan<byte> id = wav.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(offset + 4)..]);
            int body = offset + 8;
            // Compared unsigned, so a size above int.MaxValue is rejected here too; past this
            // check the casts of size to int cannot go negative.
            if (size > (uint)(wav.Length - body))
                throw new InvalidDataException($"chunk \"{System.Text.Encoding.ASCII.GetString(id)}\" at offset {offset} runs past the end of the file");
            ReadOnlySpan<byte> chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    throw new InvalidDataException($"format chunk of {chunk.Length} bytes at offset {offset}");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible format keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24. A shorter chunk keeps 0xFFFE, which
                // DecodeSamples refuses.
                if (format == FormatExtensible && chunk.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException($"data chunk at offset {offset} before the format chunk");
                samples = DecodeSamples(chunk, format, bits);
                return;
            }
            // Chunks are padded to an even length that size does not count: a 5-byte body at 20
            // puts the next chunk at 26.
            offset = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static short[] DecodeSamples(ReadOnlySpan<byte> data, ushort format, int bits)
    {
        int width = bits / 8;
        // Must run before the division below, since a bit depth under 8 makes width 0.
        bool supported = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : format == FormatFloat && bits == 32;
        if (!supported)
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        // Integer division drops an incomplete last sample: 5 bytes of 16-bit data give 2 samples.
        var samples = new short[data.Length / width];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * width, width);
            // 8-bit WAV is unsigned around 128, so 0 becomes −32768 and 255 becomes 32512. The 24-
            // and 32-bit integers keep their top 16 bits; floats are clamped first, so 1.5 gives
            // 32767 instead of overflowing.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (short)((s[0] - 128) << 8),
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (FormatPcm, 24) => (short)(s[1] | (s[2] << 8)),
                (FormatPcm, _) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                _ => (short)MathF.Round(Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f) * short.MaxValue),
            };
        }
        return samples;
    }
}
