/*
 * Sends one object with a field for each supported kind of value through the writer, then compares
 * what our reader and the platform decoder make of the bytes. The registry knows just that class,
 * and each test creates its own formatter. Two further tests cover decimal, which is text as a
 * class member but goes through a separate path inside a primitive array.
 */
using System.Formats.Nrbf;
using Qv.Client.Save.Binary;
using static Qv.Client.Tests.Save.NrbfBuilder;

namespace Qv.Client.Tests.Save;

/// <summary>Every primitive of the format, through our writer, our reader and the platform decoder.</summary>
public class PrimitiveValueTests
{
    /// <summary>
    /// The field names are the member names in the stream, so renaming money also breaks the
    /// hand-built stream below.
    /// </summary>
    [Serializable]
    internal sealed class AllPrimitives
    {
        public bool flag;
        public byte u8;
        public sbyte s8;
        public char letter;
        public short s16;
        public ushort u16;
        public int s32;
        public uint u32;
        public long s64;
        public ulong u64;
        public float f32;
        public double f64;
        public decimal money;
        public TimeSpan span;
        public DateTime date;
        public string? text;
        public object? boxed;
        public object?[]? objects;
        public char[]? letters;
        public byte[]? bytes;
        public double[]? doubles;
        public TimeSpan[]? spans;
        public bool[]? flags;
        public string?[]? texts;
    }

    private static readonly ClassRegistry Registry = MakeRegistry();

    /// <summary>
    /// The name given here is the one the hand-built stream uses; the two must stay equal.
    /// </summary>
    private static ClassRegistry MakeRegistry()
    {
        var registry = new ClassRegistry();
        registry.AddRecord<AllPrimitives>("Tests.AllPrimitives");
        return registry;
    }

    /// <summary>
    /// Values sit at the edges of their types or need several bytes: '车' takes three in UTF-8 and
    /// 'é' two. The objects hold a run of two nulls and a single one, since the format has separate
    /// records for those, and texts repeats "x", which can be stored as a reference.
    /// </summary>
    private static AllPrimitives Sample() => new()
    {
        flag = true,
        u8 = 200,
        s8 = -100,
        letter = '车',
        s16 = short.MinValue,
        u16 = ushort.MaxValue,
        s32 = -123456,
        u32 = uint.MaxValue,
        s64 = long.MinValue,
        u64 = ulong.MaxValue,
        f32 = float.NaN,
        f64 = -0.5,
        money = 1.5m,
        span = TimeSpan.FromMinutes(-90),
        date = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        text = "头盔 helmet",
        boxed = 7L,
        objects = [1, "two", null, null, 3.5, null],
        letters = ['a', 'é', '车'],
        bytes = [0, 1, 255, 3],
        doubles = [1.25, double.MaxValue, -0.0],
        spans = [TimeSpan.Zero, TimeSpan.MaxValue],
        flags = [true, false, true],
        texts = ["x", null, "x"],
    };

    private static ZorvBinaryFormatter Reader() => new() { Registry = Registry, Diagnostics = TextWriter.Null };

    [Fact]
    public void Every_primitive_round_trips_and_the_platform_decoder_agrees()
    {
        AllPrimitives written = Sample();
        byte[] bytes = new NrbfSaveWriter(Registry).Serialize(written);

        object? read = Reader().Deserialize(new MemoryStream(bytes));

        SaveGraphAssert.Equal(written, read, Registry);
        // The decoder is compared with the object just read, not the one written; as the line
        // above ties those two together, all three agree.
        new NrbfCrossCheckTests.Agreement(Registry).Check(NrbfDecoder.Decode(new MemoryStream(bytes)), read, "root");
    }

    [Fact]
    public void A_decimal_member_is_text_read_with_invariant_number_rules()
    {
        // The stream names one member only. Its text has outer spaces, a leading sign and a group
        // separator, which must be accepted whatever the machine's culture: " -1,234.5 " gives
        // -1234.5.
        byte[] bytes = new NrbfBuilder().Header().Library(2)
            .Class(1, "Tests.AllPrimitives", 2, Member.Primitive("money", BinaryTypeCode.Decimal)).Text(" -1,234.5 ").End().ToArray();

        var read = Assert.IsType<AllPrimitives>(Reader().Deserialize(new MemoryStream(bytes)));

        Assert.Equal(-1234.5m, read.money);
    }

    [Fact]
    public void Decimals_inside_primitive_arrays_are_binary()
    {
        // The second value is decimal.MinValue, which fills the whole 96-bit number, and the third
        // has a scale of 7.
        decimal[] values = [1.5m, -79228162514264337593543950335m, 0.0000001m];
        // An empty registry is enough, because a primitive array names no class.
        var registry = new ClassRegistry();
        byte[] bytes = new NrbfSaveWriter(registry).Serialize(values);

        Assert.Equal(values, new ZorvBinaryFormatter { Registry = registry }.Deserialize(new MemoryStream(bytes)));
    }
}
