/*
 * Runs EnumNameConverterFactory and the serializer's JsonStringEnumConverter on the same input and
 * requires equal results, so the comparisons need no hand-written expectations. Values() pairs a
 * Holder member with a JSON fragment, the reading test wraps the pair in an object, and Outcome
 * turns the read, good or failed, into one string. Writing is checked on a filled Holder, whose
 * JSON is then read back through both option sets.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Scenes;

namespace Qv.Engine.Tests.Scenes;

/// <summary>Enums read and written through the factory exactly as the serializer's own by-name converter does, failures included.</summary>
public class EnumNameConverterFactoryTests
{
    public enum Plain { Zero, One, Two, Ten = 10 }

    public enum Tiny : byte { Low = 1, High = 200 }

    /// <summary>
    /// Big is 1099511627776, which does not fit in an int, so a converter that narrows to 32 bits
    /// would show here.
    /// </summary>
    public enum Wide : long { Minus = -5, Big = 1L << 40 }

    // Names that differ only in case, and two names of one value.
    public enum Cased { Red, RED, Green, Olive = Green, DARK = 9, Dark = 8 }

    /// <summary>
    /// AB is 3, a name for a combination; AB together with C gives 7, and 8 is the first bit
    /// without a name.
    /// </summary>
    [Flags]
    public enum Bits : ushort { None = 0, A = 1, B = 2, C = 4, AB = A | B }

    public sealed class Holder
    {
        public Plain Plain { get; set; }
        public Tiny Tiny { get; set; }
        public Wide Wide { get; set; }
        public Cased Cased { get; set; }
        public Bits Bits { get; set; }
        public Plain? Maybe { get; set; }
        public List<Plain> Many { get; set; } = new();
        public Dictionary<Plain, int> ByPlain { get; set; } = new();
        public Dictionary<Bits, int> ByBits { get; set; } = new();
    }

    /// <summary>
    /// The two option sets differ in the converter alone, so a difference in outcome comes from the
    /// factory.
    /// </summary>
    static readonly JsonSerializerOptions s_theirs = new() { Converters = { new JsonStringEnumConverter() } };
    static readonly JsonSerializerOptions s_ours = new() { Converters = { new EnumNameConverterFactory() } };

    // Each member with each kind of value an author may write: exact and case-blind names, names that
    // differ only in case, joined names, integers as numbers and in strings, white space, values out of
    // range, and values that are no enum at all.
    public static TheoryData<string, string> Values()
    {
        // These are raw JSON tokens, quotes included. The escaped form of "Ten" checks that names
        // are compared after JSON unescaping, and 4294967296 is one more than 32 bits can hold.
        string[] plain = ["\"One\"", "\"one\"", "\"ONE\"", "\" Two \"", "\"\\u0054en\"", "\"One, Two\"", "\"One,two\"", "\"One,\"", "\"One, \"", "\"One,,\"", "\",One\"", "\",\"",
            "\"Three\"", "\"\"", "\" \"", "2", "7", "-1", "2.0", "1e1", "\"2\"", "\" +3 \"", "\"-1\"", "\"1.5\"", "\"0x1\"", "\"1 2\"",
            "null", "true", "{}", "[]", "4294967296", "\"One\\u0000\""];
        var cases = new TheoryData<string, string>();
        foreach (string value in plain)
        {
            cases.Add("Plain", value);
            // The nullable member takes the same values because null is where the two part: Maybe
            // can hold it, Plain cannot.
            cases.Add("Maybe", value);
        }
        // Tiny is a byte, so 200 and 255 fit while 256, 300 and -1 fall outside its range.
        foreach (string value in (string[])["\"High\"", "\"high\"", "200", "256", "-1", "\"-1\"", "\"255\"", "\"300\""])
            cases.Add("Tiny", value);
        // The last number is one above the largest long, and the quoted one before it is the
        // smallest long.
        foreach (string value in (string[])["\"Minus\"", "\"big\"", "-5", "1099511627776", "\"-9223372036854775808\"", "9223372036854775808"])
            cases.Add("Wide", value);
        foreach (string value in (string[])["\"Red\"", "\"RED\"", "\"red\"", "\"rEd\"", "\"Olive\"", "\"olive\"", "\"GREEN\"", "\"Red, Green\"", "\"dark\"", "\"Dark\"", "\"DARK\"", "\"dArK, red\""])
            cases.Add("Cased", value);
        // 7 is A, B and C together; 12 is C plus the unnamed bit 8, so it has no full spelling in
        // names.
        foreach (string value in (string[])["\"A, B\"", "\"a,c\"", "\"AB, C\"", "\"None\"", "\"A, , B\"", "\"A ,\\tB\"", "7", "\"12\"", "\"A, 2\""])
            cases.Add("Bits", value);
        foreach (string value in (string[])["[\"One\", 2, \"two\"]", "[\"One\", \"Nine\"]", "[null]"])
            cases.Add("Many", value);
        foreach (string value in (string[])["{ \"One\": 1, \"two\": 2 }", "{ \"7\": 1 }", "{ \"Nine\": 1 }", "{ \" One \": 1 }", "{ \"One, Two\": 3 }", "{ \"-1\": 1 }"])
            cases.Add("ByPlain", value);
        foreach (string value in (string[])["{ \"A, B\": 1, \"c\": 2 }", "{ \"9\": 1 }"])
            cases.Add("ByBits", value);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_member_reads_as_the_serializers_own_converter_reads_it(string member, string value)
    {
        string json = "{ \"" + member + "\": " + value + " }";
        Assert.Equal(Outcome(json, s_theirs), Outcome(json, s_ours));
    }

    [Fact]
    public void Values_are_written_as_the_serializers_own_converter_writes_them()
    {
        // Values without a name, such as (Plain)7 and (Bits)8, sit beside named and combined ones,
        // both as values and as dictionary keys.
        var holder = new Holder
        {
            Plain = (Plain)7,
            Tiny = Tiny.High,
            Wide = Wide.Minus,
            Cased = Cased.Green,
            Bits = Bits.AB | Bits.C,
            Maybe = Plain.Ten,
            Many = [Plain.Zero, (Plain)(-3), Plain.Two],
            ByPlain = new() { [Plain.One] = 1, [(Plain)9] = 9 },
            ByBits = new() { [Bits.A | Bits.C] = 5, [(Bits)8] = 8, [Bits.None] = 0 },
        };
        string theirs = JsonSerializer.Serialize(holder, s_theirs);
        Assert.Equal(theirs, JsonSerializer.Serialize(holder, s_ours));
        Assert.Equal(Outcome(theirs, s_theirs), Outcome(theirs, s_ours));
    }

    [Fact]
    public void A_long_name_read_from_a_pooled_buffer_still_matches()
    {
        // 603 characters in all, of which just the middle three are the name, so the padding must
        // be trimmed before matching.
        string name = new string(' ', 300) + "Ten" + new string(' ', 300);
        Assert.Equal(Plain.Ten, JsonSerializer.Deserialize<Plain>("\"" + name + "\"", s_ours));
        Assert.Equal(Plain.Ten, JsonSerializer.Deserialize<Plain>("\"" + name + "\"", s_theirs));
    }

    // What a read gives: every member written back by a plain writer, or the failure and its message.
    static string Outcome(string json, JsonSerializerOptions options)
    {
        try
        {
            Holder holder = JsonSerializer.Deserialize<Holder>(json, options)!;
            // Cased is compared as a number because Green and Olive share the value 2 and its text
            // could be either name.
            return string.Join(";", holder.Plain, holder.Tiny, holder.Wide, (int)holder.Cased, holder.Bits, holder.Maybe?.ToString() ?? "null",
                string.Join(",", holder.Many), string.Join(",", holder.ByPlain), string.Join(",", holder.ByBits));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // The message is part of the result, so both converters must fail with the same
            // wording and not just the same exception type.
            return "failed: " + e.GetType().Name + " " + e.Message;
        }
    }
}
