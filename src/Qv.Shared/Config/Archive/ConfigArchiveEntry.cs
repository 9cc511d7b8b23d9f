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

    /// <summary>The entry's content: the stored bytes, or their raw-deflate expansion.</summary>
    public byte[] Uncompress()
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
                    inflater.CopyTo(output);
                    return output.ToArray();
                }
                catch (InvalidDataException e)
                {
                    throw new ConfigArchiveException($"ConfigArchive entry '{Name}' holds no valid deflate stream: {e.Message}", e);
                }
            default:
                throw new ConfigArchiveException("unsupported compression mode");
        }
    }
}
