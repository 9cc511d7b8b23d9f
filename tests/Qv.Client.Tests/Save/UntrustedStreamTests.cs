/*
 * Feeds damaged and hostile byte streams to ZorvBinaryFormatter and checks how the read ends and
 * how much it allocates. The truncation and mutation tests start from a valid full save and pass
 * each variant to ReadOrFail, which accepts a result or one of ReaderErrors within 64 MB. The
 * other stream tests build their bytes with NrbfBuilder to aim at one limit each: nesting depth,
 * claimed sizes, and the set of types a stream may name.
 */
using System.Diagnostics;
using System.Runtime.Serialization;
using Qv.Client.Save;
using Qv.Client.Save.Binary;
using static Qv.Client.Tests.Save.NrbfBuilder;

namespace Qv.Client.Tests.Save;

/// <summary>A save file is outside input: whatever its bytes, a read ends with a result or one of the reader's errors.</summary>
public class UntrustedStreamTests
{
    // The format error, the stream's end, and the argument and conversion errors the reader names.
    private static readonly Type[] ReaderErrors =
    [
        typeof(SerializationException), typeof(EndOfStreamException), typeof(ArgumentException), typeof(InvalidCastException),
    ];

    /// <summary>
    /// Reads the bytes and fails the test on an unlisted exception or on too much allocation. The
    /// text in what names the variant, since one test runs thousands of them.
    /// </summary>
    private static void ReadOrFail(byte[] bytes, string what)
    {
        // Counts what this thread allocates in total, so a garbage collection in between does not
        // lower the figure. The input array already exists and is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            // A successful read is fine too, because some damage merely changes a stored value.
            new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(new MemoryStream(bytes));
        }
        catch (Exception error) when (ReaderErrors.Any(t => t.IsInstanceOfType(error)))
        {
        }
        catch (Exception error)
        {
            Assert.Fail($"{what}: {error}");
        }
        // The bound is 64 * 1,048,576 = 67,108,864 bytes and applies whether the read succeeded or
        // failed.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64L << 20, $"{what}: allocated {allocated} bytes");
    }

    [Fact]
    public void Every_truncation_of_a_full_save_fails_cleanly()
    {
        // Cutting at each length from 0 to one byte short of the end places the break inside every
        // kind of record the full graph contains.
        byte[] bytes = SaveFixtures.Write(SaveFixtures.FullGraph());
        for (int length = 0; length < bytes.Length; length++)
            ReadOrFail(bytes[..length], $"first {length} bytes");
    }

    [Fact]
    public void Mutated_saves_never_crash_hang_or_exhaust_memory()
    {
        byte[] original = SaveFixtures.Write(SaveFixtures.FullGraph());
        // The fixed seed makes a failing run number repeatable. Adding or reordering calls to
        // random changes the mutations of all later runs.
        var random = new Random(20261226);
        var clock = Stopwatch.StartNew();
        // Whichever comes first ends the loop: 3000 runs or 20 seconds, so a slow machine covers
        // fewer variants.
        for (int run = 0; run < 3000 && clock.Elapsed < TimeSpan.FromSeconds(20); run++)
        {
            // Each run starts from the intact save, so damage does not pile up; a run has one to
            // three edits, as the upper bound of Next is exclusive.
            byte[] bytes = (byte[])original.Clone();
            int edits = random.Next(1, 4);
            for (int e = 0; e < edits; e++)
            {
                int at = random.Next(bytes.Length);
                switch (random.Next(4))
                {
                    case 0:
                        bytes[at] = (byte)random.Next(256);
                        break;
                    case 1:
                        bytes[at] ^= (byte)(1 << random.Next(8));
                        break;
                    case 2:
                        // Extreme counts and lengths where an int32 may sit.
                        int[] extremes = [int.MaxValue, int.MinValue, -1, 0x00FFFFFF, 1 << 20];
                        // Moves a position near the end back so that four bytes fit: in 1000
                        // bytes, 998 becomes 996. Without this, TryWriteBytes would return false
                        // and the edit would do nothing.
                        BitConverter.TryWriteBytes(bytes.AsSpan(Math.Min(at, bytes.Length - 4)), extremes[random.Next(extremes.Length)]);
                        break;
                    default:
                        // Values 0 to 22 stay below 23, which the reader rejects as a record byte,
                        // so this edit more often turns one record into another and gets further
                        // than a random byte.
                        bytes[at] = (byte)random.Next(23);
                        break;
                }
            }
            ReadOrFail(bytes, $"run {run}");
        }
    }

    [Fact]
    public void Records_nested_without_end_are_refused()
    {
        // Each mission's only member is the next mission, written inline, so the reader goes one
        // level deeper per record. The stream stops after 200 without an end record; a reader
        // without a depth limit would hit the end of the stream and raise a different exception
        // type.
        var builder = new NrbfBuilder().Header().Library(2);
        for (int i = 1; i <= 200; i++)
            builder.Class(i, "Serializer.Mission", 2, Member.Class("hardcoreVersion", "Serializer.Mission", 2));

        var error = Assert.Throws<SerializationException>(() =>
            new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(new MemoryStream(builder.ToArray())));

        Assert.Contains("nest deeper", error.Message);
    }

    [Theory]
    [InlineData("string claiming 2 GB")]
    [InlineData("array claiming 2 G elements")]
    [InlineData("null run over a huge array")]
    [InlineData("member count of 2 G")]
    [InlineData("rank 1000")]
    public void Claimed_sizes_are_checked_before_anything_is_allocated(string name)
    {
        // Each stream is a few bytes long but claims something huge. The string length is stored
        // seven bits per byte, and FF FF FF FF 07 gives 2,147,483,647. An array of 1 << 28
        // references would take about 2 GB in a 64-bit process. The last arm serves "rank 1000",
        // so a new case needs an arm of its own above it.
        byte[] bytes = name switch
        {
            "string claiming 2 GB" => new NrbfBuilder().Header().Element(BinaryElement.String).Int(1)
                .Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).End().ToArray(),
            "array claiming 2 G elements" => new NrbfBuilder().Header().Element(BinaryElement.ArrayOfObject).Int(1).Int(int.MaxValue).End().ToArray(),
            "null run over a huge array" => new NrbfBuilder().Header().Element(BinaryElement.ArrayOfObject).Int(1).Int(1 << 28)
                .Element(BinaryElement.ArrayFiller32b).Int(1 << 28).End().ToArray(),
            "member count of 2 G" => new NrbfBuilder().Header().Library(2).Element(BinaryElement.ExternalObject).Int(1)
                .Text("Serializer.SaleIAP").Int(int.MaxValue).End().ToArray(),
            _ => new NrbfBuilder().Header().Element(BinaryElement.GenericArray).Int(1).Byte(2).Int(1000).End().ToArray(),
        };

        // Non-seekable as well: the limits hold without knowing the stream's length.
        foreach (Stream stream in new Stream[] { new MemoryStream(bytes), new ForwardOnlyStream(bytes) })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The kind of error does not matter here; the allocation bound below is the real
            // check.
            Assert.ThrowsAny<Exception>(() => new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(stream));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16L << 20);
        }
    }

    [Fact]
    public void A_stream_naming_a_type_outside_the_save_classes_builds_nothing()
    {
        // A class the platform could build, named both as a library class and as a member type.
        byte[] asRecord = new NrbfBuilder().Header().Library(2, "System.IO.FileSystem, Version=4.0.0.0")
            .Class(1, "System.IO.FileInfo", 2, Member.Text("OriginalPath")).String(2, "/tmp/x").End().ToArray();
        // The value of this member is null, so the refusal must come from resolving the declared
        // type name, not from building an object.
        byte[] asMember = new NrbfBuilder().Header().Library(2)
            .Class(1, "Serializer.SaleIAP", 2, Member.System("bought", "System.Diagnostics.Process")).Null().End().ToArray();

        Assert.Throws<SerializationException>(() => SaveFixtures.Read(asRecord));
        var error = Assert.Throws<SerializationException>(() => SaveFixtures.Read(asMember));
        Assert.Equal("Could not find type 'System.Diagnostics.Process'.", error.Message);
    }

    [Fact]
    public void The_save_classes_cannot_be_extended_at_run_time()
    {
        // Registering a further type after start-up would widen what a stream can create, so the
        // shared registry refuses it.
        Assert.Throws<InvalidOperationException>(() => SaveClasses.Registry.AddRecord<System.IO.FileInfo>("System.IO.FileInfo"));
    }

    /// <summary>
    /// Wraps the bytes as a stream that can only be read forwards. Length and Position throw, as on
    /// a network stream, so a size check cannot lean on them.
    /// </summary>
    private sealed class ForwardOnlyStream(byte[] bytes) : Stream
    {
        private readonly MemoryStream _inner = new(bytes);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
