/*
 * Exercises the archive format from both ends: building an archive from entries, writing it to
 * bytes, and reading it back or failing with a ConfigArchiveException. Most checks start from
 * Sample(), a small two-entry archive whose byte layout is fixed, so failure offsets can be worked
 * out by hand from HeaderSize and the name lengths. ConfigArchiveWriter at the end writes files
 * field by field for format versions 2 to 5, which supplies the older layouts and the malformed
 * files that the tests feed to ConfigArchive.FromBytes. Deflated supplies packed bodies for the
 * test of the unpacking bound.
 */
using System.IO.Compression;
using System.Text;
using Qv.Shared.Config.Archive;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Config.Archive;

public class ConfigArchiveTests
{
    // Header of a version-5 file: magic, version, archive version, created at, entry count.
    private const int HeaderSize = 4 + 4 + 16 + 8 + 4;

    /// <summary>
    /// The entries are listed in reverse name order on purpose: FromEntries sorts them, so
    /// Alpha.zqc comes first in the file and the corruption offsets count from it. Changing a name
    /// or a body length here moves those offsets, and changing names or contents also changes the
    /// expected version hash.
    /// </summary>
    private static ConfigArchive Sample() => ConfigArchive.FromEntries(MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_123),
    [
        ConfigArchiveEntry.FromBlob("Beta.csv", "yz"u8.ToArray()),
        ConfigArchiveEntry.FromBlob("Alpha.zqc", "x"u8.ToArray()),
    ]);

    [Fact]
    public void Hash_keeps_the_first_sixteen_digest_bytes_and_the_file_stores_each_half_big_endian()
    {
        // SHA-1("abc") = a9993e36 4706816a ba3e2571 7850c26c 9cd0d89d
        ContentHash hash = ContentHash.ComputeFromBytes("abc"u8);
        // The digest bytes a9 99 3e 36 47 06 81 6a are read as a little-endian number, which gives
        // 0x6a810647363e99a9. The last four bytes of the 20-byte digest, 9cd0d89d, are dropped.
        Assert.Equal(0x6a810647363e99a9UL, hash.High);
        Assert.Equal(0x6cc2507871253ebaUL, hash.Low);

        // With no entries the archive is only its header, and the archive version sits at bytes 8
        // to 23, after the magic and the format version. Writing a little-endian half as
        // big-endian reverses its eight bytes, so the file does not show the digest in its usual
        // order.
        byte[] file = new ConfigArchive(hash, MetaTime.Epoch, []).ToBytes();
        Assert.Equal(Convert.FromHexString("6a810647363e99a96cc2507871253eba"), file[8..24]);
    }

    [Fact]
    public void Archive_version_folds_the_entries_in_name_order()
    {
        ConfigArchive archive = Sample();
        Assert.Equal(["Alpha.zqc", "Beta.csv"], archive.Entries.Select(e => e.Name));
        // A literal rather than a recomputed value, so a change to the fold, the entry hash or the
        // sort order shows up here even if writer and reader still agree with each other.
        Assert.Equal(new ContentHash(0x88c7fe54face5376UL, 0xee74b6a30015b3bcUL), archive.Version);
    }

    [Fact]
    public void Archive_version_orders_names_as_the_invariant_culture_does_not_as_ordinal()
    {
        // Ordinal order is TipsB, Tips_b, tips ('B' < '_' < 'a'..'z'); the culture-invariant one weighs
        // punctuation before letters and case only after the letters themselves.
        ConfigArchive archive = ConfigArchive.FromEntries(MetaTime.Epoch,
        [
            ConfigArchiveEntry.FromBlob("TipsB.zqc", [1]),
            ConfigArchiveEntry.FromBlob("tips.zqc", [2]),
            ConfigArchiveEntry.FromBlob("Tips_b.zqc", [3]),
        ]);
        // The names first differ in weight at their fifth character, where '_' sorts before '.'
        // and both sort before the letter B. The capital T of Tips_b.zqc plays no part, because
        // case counts only between names that are otherwise equal.
        Assert.Equal(["Tips_b.zqc", "tips.zqc", "TipsB.zqc"], archive.Entries.Select(e => e.Name));
        Assert.Equal(ConfigArchive.ComputeVersion(archive.Entries), archive.Version);
        // ComputeVersion folds the entries in the order it is handed and does not sort them, so
        // the same three entries in ordinal order give another hash. A caller must therefore sort
        // first.
        Assert.NotEqual(ConfigArchive.ComputeVersion(archive.Entries.OrderBy(e => e.Name, StringComparer.Ordinal)), archive.Version);
    }

    // Pairs as the platform's invariant culture compares them with culture data.
    [Theory]
    [InlineData("a_b", "aB", -1)]
    [InlineData("ab", "AB", -1)]
    [InlineData("aB", "Ab", -1)]
    [InlineData("aB-", "Ab", 1)]
    [InlineData("a-b", "a_b", 1)]
    [InlineData("a-c", "ab", -1)]
    [InlineData("a1", "A1", -1)]
    [InlineData("A1", "ab", -1)]
    [InlineData("a\tb", "a b", -1)]
    [InlineData("a\u0001b", "ab", 0)]
    [InlineData("$", "0", -1)]
    [InlineData("~", "$", -1)]
    [InlineData("CarData.AliasTable.zqc", "cardata.zqc", -1)]
    [InlineData("Car_Data.zqc", "CarData.AliasTable.zqc", -1)]
    [InlineData("", "\u0001", 0)]
    public void The_invariant_order_weighs_characters_first_and_case_last(string x, string y, int expected)
    {
        Assert.Equal(expected, Math.Sign(CultureInvariantComparer.Instance.Compare(x, y)));
        // Swapping the arguments must flip the sign, or a sort could give an order that depends on
        // how the entries were listed.
        Assert.Equal(-expected, Math.Sign(CultureInvariantComparer.Instance.Compare(y, x)));
    }

    [Fact]
    public void Write_read_write_gives_identical_bytes_and_keeps_stored_order()
    {
        // An archive in an order other than name order keeps it: a version-5 file is never re-sorted.
        ConfigArchive unordered = new(new ContentHash(1, 2), MetaTime.FromMillisecondsSinceEpoch(-5),
            [ConfigArchiveEntry.FromBlob("Z.zqc", [1, 2, 3]), ConfigArchiveEntry.FromBlob("A.zqc", [])]);
        // The second archive covers what Sample() cannot: a version (1, 2) that is not computed
        // from its entries, a creation time before the epoch, and an empty body. Reading must take
        // the stored version as it is, since recomputing it would change the bytes.
        foreach (ConfigArchive archive in new[] { Sample(), unordered })
        {
            byte[] first = archive.ToBytes();
            ConfigArchive read = ConfigArchive.FromBytes(first);
            Assert.Equal(first, read.ToBytes());
            Assert.Equal(archive.Version, read.Version);
            Assert.Equal(archive.CreatedAt, read.CreatedAt);
            Assert.Equal(archive.Entries.Select(e => e.Name), read.Entries.Select(e => e.Name));
        }
    }

    [Fact]
    public void Deflated_entries_unpack_and_a_bad_stream_fails_only_when_unpacked()
    {
        byte[] content = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("赛车 car ", 200)));
        using var packed = new MemoryStream();
        // The inner using closes the deflater before packed.ToArray() runs, because the last
        // deflate block is written only on dispose. leaveOpen keeps the memory stream usable
        // afterwards.
        using (var deflater = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            deflater.Write(content);
        // The hash of Good.zqc is taken over the unpacked content, not the deflated bytes. The
        // body of Bad.zqc cannot be a deflate stream: its first byte, 0xff, selects the reserved
        // block type 3.
        ConfigArchive archive = ConfigArchive.FromEntries(MetaTime.Epoch,
        [
            new ConfigArchiveEntry("Good.zqc", ContentHash.ComputeFromBytes(content), CompressionAlgorithm.Deflate, packed.ToArray()),
            new ConfigArchiveEntry("Bad.zqc", ContentHash.None, CompressionAlgorithm.Deflate, [0xff, 0xff, 0xff, 0xff]),
        ]);

        // Reading takes the bodies as raw bytes and does not inflate them, so this call succeeds
        // although one entry is broken. The failure surfaces only in Uncompress, and Good.zqc
        // stays readable.
        ConfigArchive read = ConfigArchive.FromBytes(archive.ToBytes());
        Assert.Equal(content, read.GetEntryByName("Good.zqc").Uncompress());
        var error = Assert.Throws<ConfigArchiveException>(() => read.GetEntryByName("Bad.zqc").Uncompress());
        Assert.Contains("Bad.zqc", error.Message);
    }

    [Fact]
    public void A_wrong_entry_hash_is_not_checked()
    {
        ConfigArchive archive = new(ContentHash.None, MetaTime.Epoch, [new ConfigArchiveEntry("X.zqc", new ContentHash(7, 7), CompressionAlgorithm.None, [9])]);
        Assert.Equal([9], ConfigArchive.FromBytes(archive.ToBytes()).GetEntryByName("X.zqc").Uncompress());
    }

    [Fact]
    public void A_missing_entry_is_named()
    {
        // GetEntryByName throws for an absent name, while ContainsEntryWithName answers false, so
        // callers with optional entries ask the latter first.
        var error = Assert.Throws<ConfigArchiveException>(() => Sample().GetEntryByName("Tips.zqc"));
        Assert.Equal("Entry 'Tips.zqc' not found in ConfigArchive", error.Message);
        Assert.False(Sample().ContainsEntryWithName("Tips.zqc"));
        Assert.True(Sample().ContainsEntryWithName("Beta.csv"));
    }

    // Offsets: the header is 36 bytes; Alpha.zqc's header is 34 bytes and Beta.csv's 33, then the bodies (1 and 2 bytes).
    public static TheoryData<string, string?, int?, string> Corruptions() => new()
    {
        { "magic", null, 0, "Invalid ConfigArchive file: unexpected magic" },
        { "version 6", null, 4, "ConfigArchive version (6) is too new, latest supported is version 5" },
        { "version 1", null, 4, "Unsupported ConfigArchive version 1, oldest supported version is 2" },
        { "compression 2", "Alpha.zqc", 62, "Unsupported compression format 2" },
        { "truncated body", "Beta.csv", 104, "ReadAll(): reading past end-of-buffer" },
        { "truncated header", "Alpha.zqc", 46, "ReadAll(): reading past end-of-buffer" },
        { "empty", null, 0, "ReadAll(): reading past end-of-buffer" },
        { "cut name", "#0", 37, "String size larger than remaining input: size=9, remaining=4)" },
        { "absent name", "#0", 36, "the entry has no name" },
        { "name not UTF-8", "#0", 37, "the entry name is not UTF-8 text" },
        { "long name", "#0", 38, "String size too large: 1025 (max=1024)" },
        { "duplicate name", "Alpha.zqc", null, "ConfigArchive has two entries named 'Alpha.zqc'" },
    };

    /// <summary>
    /// The entry column is null when the failure lies in the file header, "#0" when the entry's
    /// name could not be read and only its index is known, and the name itself after that. The
    /// offset is that of the field or body being read, not of the exact byte where the input ran
    /// out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupted_file_fails_with_one_error_that_says_where_and_what_is_wrong(string corruption, string? entry, int? offset, string problem)
    {
        byte[] bytes = Sample().ToBytes();
        int firstName = HeaderSize;
        // Skips the one-byte length prefix, the nine name bytes and the 16-byte hash: 36 + 1 + 9 +
        // 16 = 62. The compression field is a big-endian Int32, so its value is changed through
        // its last byte, at 65.
        int firstCompression = firstName + 1 + "Alpha.zqc".Length + 16;
        // "truncated body" leaves 105 of 106 bytes, so Beta.csv's two-byte body at 104 has one
        // byte left. "cut name" keeps four of the nine name bytes. In "absent name" the length
        // byte 0x01 marks a missing name, not a length of 1. In "name not UTF-8", 0xC3 opens a
        // two-byte sequence that 0x28 cannot continue. The last two cases use ConfigArchiveWriter,
        // which does not check names itself; a length of 1025 takes two prefix bytes, hence offset
        // 38.
        bytes = corruption switch
        {
            "magic" => [(byte)'Z', (byte)'Q', (byte)'A', (byte)'?', .. bytes[4..]],
            "version 6" => [.. bytes[..4], 0, 0, 0, 6, .. bytes[8..]],
            "version 1" => [.. bytes[..4], 0, 0, 0, 1, .. bytes[8..]],
            "compression 2" => [.. bytes[..(firstCompression + 3)], 2, .. bytes[(firstCompression + 4)..]],
            "truncated body" => bytes[..^1],
            "truncated header" => bytes[..(firstName + 1 + "Alpha.zqc".Length + 3)],
            "empty" => [],
            "cut name" => bytes[..(firstName + 5)],
            "absent name" => [.. bytes[..firstName], 0x01, .. bytes[(firstName + 1 + "Alpha.zqc".Length)..]],
            "name not UTF-8" => [.. bytes[..(firstName + 1)], 0xC3, 0x28, .. bytes[(firstName + 3)..]],
            "long name" => new ConfigArchiveWriter(5).Entry(new string('n', 1025), 0, [1]).ToBytes(),
            "duplicate name" => new ConfigArchiveWriter(5).Entry("Alpha.zqc", 0, [1]).Entry("Alpha.zqc", 0, [2]).ToBytes(),
            _ => throw new ArgumentException(corruption),
        };

        var error = Assert.Throws<ConfigArchiveException>(() => ConfigArchive.FromBytes(bytes, "SharedGameConfig.zqa"));
        Assert.Equal(problem, error.Problem);
        Assert.Equal("SharedGameConfig.zqa", error.File);
        Assert.Equal(entry, error.Entry);
        Assert.Equal(offset, error.Offset);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_file_names_itself_in_its_failures_and_one_that_cannot_be_read_fails_the_same_way()
    {
        string folder = Directory.CreateTempSubdirectory("qv-archive-").FullName;
        try
        {
            string path = Path.Combine(folder, "SharedGameConfig.zqa");
            // Dropping the last byte repeats the "truncated body" case, this time through a real
            // file, so that the path takes the place of the name passed to FromBytes.
            File.WriteAllBytes(path, Sample().ToBytes()[..^1]);
            var cut = Assert.Throws<ConfigArchiveException>(() => ConfigArchive.FromFile(path));
            Assert.Equal(path + ", entry 'Beta.csv', offset 104: ReadAll(): reading past end-of-buffer", cut.Message);

            var missing = Assert.Throws<ConfigArchiveException>(() => ConfigArchive.FromFile(Path.Combine(folder, "none.zqa")));
            Assert.Equal(Path.Combine(folder, "none.zqa"), missing.File);
            // The I/O error is wrapped instead of escaping as it is, so a caller needs to catch
            // only one exception type and can still find the cause inside.
            Assert.IsType<FileNotFoundException>(missing.InnerException);
        }
        finally
        {
            // Runs when an assertion fails as well, so a failing run leaves no temporary folder
            // behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives a raw deflate stream without a zlib or gzip header, as DeflateStream produces it. The
    /// array is taken only after the deflater is closed, so the final block is included.
    /// </summary>
    private static byte[] Deflated(byte[] content)
    {
        using var packed = new MemoryStream();
        using (var deflater = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflater.Write(content);
        return packed.ToArray();
    }

    [Fact]
    public void An_entry_that_unpacks_past_the_bound_is_refused_while_it_unpacks()
    {
        // 64 MiB of zeros deflate to a few dozen kilobytes.
        byte[] bomb = Deflated(new byte[64 << 20]);
        ConfigArchive archive = ConfigArchive.FromBytes(new ConfigArchive(ContentHash.None, MetaTime.Epoch,
        [
            new ConfigArchiveEntry("Bomb.zqc", ContentHash.None, CompressionAlgorithm.Deflate, bomb),
            new ConfigArchiveEntry("Fits.zqc", ContentHash.None, CompressionAlgorithm.Deflate, Deflated(new byte[1 << 20])),
        ]).ToBytes());
        // The bound belongs to the archive object and is not stored in the file, so it is set
        // after reading. ReadEntryContent applies it to the unpacked size, here 1048576 bytes.
        archive.MaxEntryContentBytes = 1 << 20;

        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<ConfigArchiveException>(() => archive.ReadEntryContent("Bomb.zqc"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("Bomb.zqc", error.Entry);
        Assert.Contains("more than 1048576 bytes", error.Problem);
        // The 8 MiB limit leaves room for buffers that grow up to the 1 MiB bound, but not for
        // unpacking the 64 MiB first and measuring it afterwards.
        Assert.True(allocated < 8L << 20, $"allocated {allocated} bytes before refusing");

        // Content of exactly the bound is read whole.
        Assert.Equal(1 << 20, archive.ReadEntryContent("Fits.zqc").Length);
        Assert.Equal(64L << 20, ConfigArchiveEntry.DefaultMaxContentBytes);
    }

    [Fact]
    public void Older_formats_read_with_their_missing_fields_filled_in()
    {
        // Version 4: the field after the hash is ignored, whatever it holds, and entries count as uncompressed.
        ConfigArchive v4 = ConfigArchive.FromBytes(new ConfigArchiveWriter(4, new ContentHash(3, 4), 99).Entry("Z.zqc", 1, [5]).Entry("A.zqc", -7, [6]).ToBytes());
        Assert.Equal(new ContentHash(3, 4), v4.Version);
        Assert.Equal(MetaTime.FromMillisecondsSinceEpoch(99), v4.CreatedAt);
        Assert.Equal(["Z.zqc", "A.zqc"], v4.Entries.Select(e => e.Name));
        // The two entries were written with 1 and -7 in that field, values that a version-5 reader
        // would interpret as a compression format.
        Assert.All(v4.Entries, e => Assert.Equal(CompressionAlgorithm.None, e.Compression));
        Assert.Equal([5], v4.GetEntryByName("Z.zqc").Uncompress());

        // Version 3 has no archive version: it is computed, over the entries in name order.
        ConfigArchive v3 = ConfigArchive.FromBytes(new ConfigArchiveWriter(3, createdAt: 42).Blob("Beta.csv", "yz"u8.ToArray()).Blob("Alpha.zqc", "x"u8.ToArray()).ToBytes());
        // The entries were written Beta first and with another creation time than Sample() has,
        // yet the versions match: the hash depends on the sorted entries and not on the time.
        Assert.Equal(Sample().Version, v3.Version);
        Assert.Equal(["Alpha.zqc", "Beta.csv"], v3.Entries.Select(e => e.Name));
        Assert.Equal(MetaTime.FromMillisecondsSinceEpoch(42), v3.CreatedAt);

        // Version 2 has no creation time either: it is the epoch.
        ConfigArchive v2 = ConfigArchive.FromBytes(new ConfigArchiveWriter(2).Blob("Alpha.zqc", "x"u8.ToArray()).ToBytes());
        Assert.Equal(MetaTime.Epoch, v2.CreatedAt);
        Assert.Equal("x"u8.ToArray(), v2.GetEntryByName("Alpha.zqc").Uncompress());
    }

    [Fact]
    public void Bytes_after_the_last_body_are_not_read()
    {
        // The reader finds the bodies through the lengths in the entry headers and stops after the
        // last one, so it does not compare the total with the file size.
        byte[] bytes = [.. Sample().ToBytes(), 1, 2, 3];
        Assert.Equal(2, ConfigArchive.FromBytes(bytes).Entries.Count);
    }

    /// <summary>Writes archive files of any format version, field by field, as older builds wrote them.</summary>
    private sealed class ConfigArchiveWriter(int formatVersion, ContentHash version = default, long createdAt = 0)
    {
        /// <summary>
        /// Kept in the order of the calls and never sorted or checked for duplicates, which is what
        /// lets the tests write unordered and repeated names.
        /// </summary>
        private readonly List<(string Name, ContentHash Hash, int Field, byte[] Bytes)> _entries = [];

        /// <summary>
        /// The compression field is written exactly as given, whatever the format version. The hash
        /// is taken over the stored bytes, so it matches the content only for entries that are not
        /// packed.
        /// </summary>
        public ConfigArchiveWriter Entry(string name, int compressionField, byte[] bytes)
        {
            _entries.Add((name, ContentHash.ComputeFromBytes(bytes), compressionField, bytes));
            return this;
        }

        public ConfigArchiveWriter Blob(string name, byte[] bytes) => Entry(name, 0, bytes);

        public byte[] ToBytes()
        {
            IOWriter writer = new();
            writer.WriteBytes("ZQA!"u8);
            writer.WriteInt32(formatVersion);
            // Version 4 introduced the archive version and version 3 the creation time, so the
            // count starts at byte 8 in version 2, 16 in version 3 and 32 from version 4 on.
            if (formatVersion >= 4)
            {
                writer.WriteUInt64(version.High);
                writer.WriteUInt64(version.Low);
            }
            if (formatVersion >= 3)
                writer.WriteInt64(createdAt);
            writer.WriteInt32(_entries.Count);
            // The entry headers come first, then the bodies in the same order. No body offset is
            // stored, so a reader has to add up the lengths, and the two loops must walk the list
            // alike.
            foreach ((string name, ContentHash hash, int field, byte[] bytes) in _entries)
            {
                writer.WriteString(name);
                writer.WriteUInt64(hash.High);
                writer.WriteUInt64(hash.Low);
                writer.WriteInt32(field);
                writer.WriteInt32(bytes.Length);
            }
            foreach ((_, _, _, byte[] bytes) in _entries)
                writer.WriteBytes(bytes);
            return writer.ToArray();
        }
    }
}
