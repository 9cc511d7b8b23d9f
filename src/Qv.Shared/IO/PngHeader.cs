using System.Buffers.Binary;

namespace Qv.Shared.IO;

/// <summary>What a PNG's first bytes say, read without inflating it: the game and the server both check pictures this way.</summary>
public static class PngHeader
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static ReadOnlySpan<byte> SignatureBytes => Signature;

    /// <summary>The size from the header alone; <see cref="InvalidDataException"/> when it is not a PNG.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> png, string source = "PNG data")
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException($"{source}: not a PNG file");
        if (png.Length < 24 || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{source}: the first chunk is not IHDR");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }
}
