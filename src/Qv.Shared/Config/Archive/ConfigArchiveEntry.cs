using System.Buffers;
using System.Globalization;
using System.IO.Compression;

namespace Qv.Shared.Config.Archive;

/// <summary>One named entry of a configuration archive: its content hash and its bytes as stored.</summary>
public sealed class ConfigArchiveEntry
{
    public ConfigArchiveEntry(string name, ContentHash hash, CompressionAlgorithm compression, byte[] rawBytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rawBytes);
        Name = name;
        Hash = hash;
        Compression = compression;
        RawBytes = rawBytes;
    }

    public string Name { get; }

    /// <summary>The hash of the unpacked content; readers keep it as stored and never check it.</summary>
    public ContentHash Hash { get; }

    public CompressionAlgorithm Compression { get; }

    public byte[] RawBytes { get; }

    /// <summary>An uncompressed entry holding <paramref name="bytes"/>, hashed.</summary>
    public static ConfigArchiveEntry FromBlob(string name, byte[] bytes) =>
        new(name, ContentHash.ComputeFromBytes(bytes), CompressionAlgorithm.None, bytes);

    /// <summary>The bound of <see cref="Uncompress()"/>: 64 MiB.</summary>
    public const long DefaultMaxContentBytes = 64L << 20;

    /// <summary>The entry's content: the stored bytes, or their raw-deflate expansion of at most <see cref="DefaultMaxContentBytes"/>.</summary>
    public byte[] Uncompress() => Uncompress(DefaultMaxContentBytes);

    /// <summary>
    /// The entry's content. A deflated entry is refused as soon as its expansion passes
    /// <paramref name="maxContentBytes"/>, so a small hostile entry cannot make the reader allocate
    /// more than the bound.
    /// </summary>
    public byte[] Uncompress(long maxContentBytes)
    {
        switch (Compression)
        {
            case CompressionAlgorithm.None:
                return RawBytes;
            case CompressionAlgorithm.Deflate:
                try
                {
                    using var input = new MemoryStream(RawBytes, writable: false);
                    using var inflater = new DeflateStream(input, CompressionMode.Decompress);
                    using var output = new MemoryStream();
                    byte[] chunk = ArrayPool<byte>.Shared.Rent(81920);
                    try
                    {
                        int read;
                        while ((read = inflater.Read(chunk, 0, chunk.Length)) > 0)
                        {
                            if (output.Length + read > maxContentBytes)
                                throw TooLarge(maxContentBytes);
                            output.Write(chunk, 0, read);
                        }
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(chunk);
                    }
                    return output.ToArray();
                }
                catch (InvalidDataException e)
                {
                    throw new ConfigArchiveException(null, Name, null, "the entry holds no valid deflate stream: " + e.Message, e);
                }
            default:
                throw new ConfigArchiveException(null, Name, null, "unsupported compression mode");
        }
    }

    private ConfigArchiveException TooLarge(long maxContentBytes) =>
        new(null, Name, null, string.Format(CultureInfo.InvariantCulture,
            "the entry unpacks to more than {0} bytes, the most an entry may hold", maxContentBytes));
}
