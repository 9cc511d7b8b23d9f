using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Qv.Shared.Config.Archive;

/// <summary>
/// A 128-bit content hash: the first 16 bytes of a SHA-1 digest, each half read as a little-endian
/// 64-bit number. Archives store the halves big-endian, so the file holds d[7]..d[0], d[15]..d[8].
/// </summary>
public readonly record struct ContentHash(ulong High, ulong Low)
{
    public static ContentHash None => default;

    public static ContentHash ComputeFromBytes(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[20];
        SHA1.HashData(bytes, digest);
        return new ContentHash(BinaryPrimitives.ReadUInt64LittleEndian(digest), BinaryPrimitives.ReadUInt64LittleEndian(digest[8..]));
    }

    public static ContentHash operator ^(ContentHash a, ContentHash b) => new(a.High ^ b.High, a.Low ^ b.Low);

    public override string ToString() => $"{High:x16}{Low:x16}";
}
