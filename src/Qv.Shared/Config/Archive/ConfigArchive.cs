using System.Text;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config.Archive;

/// <summary>
/// The file that bundles a configuration's entries: a header with the content version and the
/// creation time, the entry headers, then the entry bodies back to back. All integers are big-endian.
/// </summary>
public sealed class ConfigArchive
{
    public const int LatestVersion = 5;
    public const int OldestVersion = 2;
    public const int MaxEntryNameBytes = 1024;

    private static readonly byte[] Magic = "ZQA!"u8.ToArray();

    private readonly List<ConfigArchiveEntry> _entries;
    private readonly Dictionary<string, ConfigArchiveEntry> _byName;

    /// <summary>An archive with a given version; entries keep the order given here.</summary>
    public ConfigArchive(ContentHash version, MetaTime createdAt, IEnumerable<ConfigArchiveEntry> entries)
    {
        Version = version;
        CreatedAt = createdAt;
        _entries = [.. entries];
        _byName = new Dictionary<string, ConfigArchiveEntry>(_entries.Count, StringComparer.Ordinal);
        foreach (ConfigArchiveEntry entry in _entries)
        {
            if (!_byName.TryAdd(entry.Name, entry))
                throw new ConfigArchiveException($"ConfigArchive has two entries named '{entry.Name}'");
        }
    }

    /// <summary>The content version over all entries (see <see cref="ComputeVersion"/>).</summary>
    public ContentHash Version { get; }

    public MetaTime CreatedAt { get; }

    public IReadOnlyList<ConfigArchiveEntry> Entries => _entries;

    /// <summary>An archive over <paramref name="entries"/> in name order, with their computed version.</summary>
    public static ConfigArchive FromEntries(MetaTime createdAt, IEnumerable<ConfigArchiveEntry> entries)
    {
        List<ConfigArchiveEntry> ordered = entries.OrderBy(e => e.Name, StringComparer.InvariantCulture).ToList();
        return new ConfigArchive(ComputeVersion(ordered), createdAt, ordered);
    }

    /// <summary>
    /// Folds every entry, in the order given, into one hash: each step multiplies the halves by 1797
    /// and 7919 (wrapping), then mixes in the hash of the entry's name and the entry's content hash.
    /// </summary>
    public static ContentHash ComputeVersion(IEnumerable<ConfigArchiveEntry> entries)
    {
        ulong high = 0;
        ulong low = 0;
        foreach (ConfigArchiveEntry entry in entries)
        {
            ContentHash nameHash = ContentHash.ComputeFromBytes(Encoding.UTF8.GetBytes(entry.Name));
            high = unchecked(high * 1797) ^ nameHash.High ^ entry.Hash.High;
            low = unchecked(low * 7919) ^ nameHash.Low ^ entry.Hash.Low;
        }
        return new ContentHash(high, low);
    }

    public bool ContainsEntryWithName(string name) => _byName.ContainsKey(name);

    public ConfigArchiveEntry GetEntryByName(string name) =>
        _byName.TryGetValue(name, out ConfigArchiveEntry? entry)
            ? entry
            : throw new ConfigArchiveException("Entry '" + name + "' not found in ConfigArchive");

    public static ConfigArchive FromFile(string path) => FromBytes(File.ReadAllBytes(path));

    /// <summary>
    /// Reads an archive of format version 2 to 5. Files of version 4 and 5 keep their stored version
    /// and entry order; older files are put in name order and their version is computed.
    /// Truncated input fails with the reader's past-end errors.
    /// </summary>
    public static ConfigArchive FromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        IOReader reader = new(bytes);

        Span<byte> magic = stackalloc byte[4];
        reader.ReadBytes(magic);
        if (!magic.SequenceEqual(Magic))
            throw new ConfigArchiveException("Invalid ConfigArchive file: unexpected magic");

        int formatVersion = reader.ReadInt32();
        if (formatVersion > LatestVersion)
            throw new ConfigArchiveException(string.Format("ConfigArchive version ({0}) is too new, latest supported is version {1}", formatVersion, LatestVersion));
        if (formatVersion < OldestVersion)
            throw new ConfigArchiveException(string.Format("Unsupported ConfigArchive version {0}, oldest supported version is {1}", formatVersion, OldestVersion));

        ContentHash version = formatVersion >= 4 ? ReadHash(reader) : ContentHash.None;
        MetaTime createdAt = formatVersion >= 3 ? MetaTime.FromMillisecondsSinceEpoch(reader.ReadInt64()) : MetaTime.Epoch;

        int count = reader.ReadInt32();
        if (count < 0)
            throw new ConfigArchiveException($"Invalid ConfigArchive entry count {count}");
        // Each header takes at least 25 bytes, so a count the input cannot hold reserves no more.
        var headers = new List<(string Name, ContentHash Hash, CompressionAlgorithm Compression, int Size)>(Math.Min(count, reader.Remaining / 25));
        for (int i = 0; i < count; i++)
        {
            int offset = reader.Offset;
            string name = reader.ReadString(MaxEntryNameBytes)
                ?? throw new ConfigArchiveException($"ConfigArchive entry {i} has no name (at offset {offset})");
            ContentHash hash = ReadHash(reader);
            CompressionAlgorithm compression = CompressionAlgorithm.None;
            if (formatVersion >= 5)
            {
                uint stored = reader.ReadUInt32();
                if (stored >= 2)
                    throw new ConfigArchiveException(string.Format("Unsupported compression format {0}", stored));
                compression = (CompressionAlgorithm)stored;
            }
            else
            {
                reader.ReadInt32(); // older files carry a field here that never meant anything
            }
            int size = reader.ReadInt32();
            if (size < 0)
                throw new ConfigArchiveException($"ConfigArchive entry '{name}' has invalid size {size}");
            headers.Add((name, hash, compression, size));
        }

        var entries = new List<ConfigArchiveEntry>(headers.Count);
        foreach ((string name, ContentHash hash, CompressionAlgorithm compression, int size) in headers)
            entries.Add(new ConfigArchiveEntry(name, hash, compression, reader.ReadBytes(size)));

        return formatVersion >= 4 ? new ConfigArchive(version, createdAt, entries) : FromEntries(createdAt, entries);
    }

    /// <summary>The file form, always format version 5, entries in this archive's order.</summary>
    public byte[] ToBytes()
    {
        IOWriter writer = new(64 + _entries.Sum(e => e.RawBytes.Length + e.Name.Length + 32));
        writer.WriteBytes(Magic);
        writer.WriteInt32(LatestVersion);
        WriteHash(writer, Version);
        writer.WriteInt64(CreatedAt.MillisecondsSinceEpoch);
        writer.WriteInt32(_entries.Count);
        foreach (ConfigArchiveEntry entry in _entries)
        {
            if (Encoding.UTF8.GetByteCount(entry.Name) > MaxEntryNameBytes)
                throw new ConfigArchiveException($"ConfigArchive entry name '{entry.Name}' is longer than {MaxEntryNameBytes} bytes");
            writer.WriteString(entry.Name);
            WriteHash(writer, entry.Hash);
            writer.WriteUInt32((uint)entry.Compression);
            writer.WriteInt32(entry.RawBytes.Length);
        }
        foreach (ConfigArchiveEntry entry in _entries)
            writer.WriteBytes(entry.RawBytes);
        return writer.ToArray();
    }

    private static ContentHash ReadHash(IOReader reader)
    {
        ulong high = reader.ReadUInt64();
        ulong low = reader.ReadUInt64();
        return new ContentHash(high, low);
    }

    private static void WriteHash(IOWriter writer, ContentHash hash)
    {
        writer.WriteUInt64(hash.High);
        writer.WriteUInt64(hash.Low);
    }
}
