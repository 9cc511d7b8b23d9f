/*
 * Checks the rules of string ids: one instance per text and id type, the same instance after
 * decoding, ordinal order, limits on the text, and the legacy number taken from its digits. Ids
 * are made through FromString, which refuses bad text with an ArgumentException naming the id
 * type. Decoding has to give the same instances and the same messages, so the tests compare by
 * reference and by exact text.
 */
using Qv.Shared.Config;

namespace Qv.Shared.Tests.Config;

public sealed class StringIdTests
{
    [Fact]
    public void One_instance_per_text_and_type()
    {
        LogicCarId a = LogicCarId.FromString("car7")!;
        // Concatenating a number builds a new string at run time, so getting the same id shows
        // that the lookup goes by text and not by string instance.
        LogicCarId b = LogicCarId.FromString("car" + 7)!;
        Assert.Same(a, b);
        Assert.Same(a, LogicCarId.FromContentNumber(7));
        Assert.NotSame(LogicCarId.FromString("car8"), a);
        Assert.Equal("car7", a.ToString());
        // String hashes differ from one process to the next, so the expected hash is computed here
        // and not written as a number.
        Assert.Equal("car7".GetHashCode(), a.GetHashCode());
        // The same text under another id type is another id.
        Assert.False(a.Equals(LogicHelmetId.FromString("car7")));
    }

    // Decoding finds ids it met recently from their bytes; the result must be the one id of the text
    // even when many texts share the remembered slots, and failures stay those of a made id.
    [Fact]
    public void Decoded_ids_are_the_one_instance_of_their_text_and_fail_as_made_ones()
    {
        var ids = Enumerable.Range(0, 2000).Select(n => LogicCarId.FromString("decoded" + n)!).ToList();
        // The closing null checks that an absent id keeps its place in the list.
        var list = new List<LogicCarId?>(ids) { null };
        byte[] bytes = Qv.Shared.Serialization.MetaSerialization.SerializeObject(list);
        // The second round decodes ids that the first has already met.
        for (int round = 0; round < 2; round++)
        {
            List<LogicCarId?> decoded = Qv.Shared.Serialization.MetaSerialization.DeserializeObject<List<LogicCarId?>>(bytes);
            Assert.Equal(ids.Count + 1, decoded.Count);
            for (int i = 0; i < ids.Count; i++)
                Assert.Same(ids[i], decoded[i]);
            Assert.Null(decoded[^1]);
        }

        // FromString refuses this text, so it is serialized as a plain string list and read back
        // as ids to reach the check while decoding.
        byte[] nonAscii = Qv.Shared.Serialization.MetaSerialization.SerializeObject(new List<string?> { "arena竞技" });
        Assert.Equal("Invalid characters for LogicArenaId, only ASCII allowed: 'arena竞技'",
            Assert.Throws<ArgumentException>(() => Qv.Shared.Serialization.MetaSerialization.DeserializeObject<List<LogicArenaId?>>(nonAscii)).Message);
    }

    [Fact]
    public void Ordering_is_ordinal()
    {
        // By character code 'C' sorts before 'c', "car1" before the longer "car10", and "car10"
        // before "car2" because '1' is below '2'.
        var ids = new[] { "car10", "Car2", "car2", "car1" }.Select(t => LogicCarId.FromString(t)!).Order().Select(i => i.Value);
        Assert.Equal(new[] { "Car2", "car1", "car10", "car2" }, ids);
    }

    [Fact]
    public void Texts_are_checked_when_an_id_is_made()
    {
        Assert.Null(LogicArenaId.FromString(null));
        Assert.Equal("Empty string not accepted value for LogicArenaId",
            Assert.Throws<ArgumentException>(() => LogicArenaId.FromString("")).Message);
        Assert.Equal("Value for LogicArenaId is too long (length=1025, max=1024)",
            Assert.Throws<ArgumentException>(() => LogicArenaId.FromString(new string('a', 1025))).Message);
        // The limit is inclusive: 1024 characters pass, 1025 fail.
        Assert.Equal(1024, LogicArenaId.FromString(new string('a', 1024))!.Value.Length);
        Assert.Equal("Invalid characters for LogicArenaId, only ASCII allowed: 'arena竞技'",
            Assert.Throws<ArgumentException>(() => LogicArenaId.FromString("arena竞技")).Message);
    }

    /// <summary>
    /// Digits are taken up to the first other character, so "helmet5b2" gives 5 and not 52, and
    /// leading zeros drop out, so "007" gives 7.
    /// </summary>
    [Theory]
    [InlineData("car17", 17)]
    [InlineData("helmet5b2", 5)]
    [InlineData("arena12x3", 12)]
    [InlineData("007", 7)]
    public void Legacy_id_is_the_first_run_of_digits(string text, int expected)
    {
        Assert.Equal(expected, LegacyId.GetFor(LogicCarId.FromString(text)));
    }

    [Fact]
    public void Legacy_id_of_no_id_is_zero_and_of_text_without_digits_fails()
    {
        Assert.Equal(0, LegacyId.GetFor<LogicCarId>(null));
        Assert.Throws<FormatException>(() => LegacyId.GetFor(LogicCarId.FromString("carX")));
        // 99999999999 is above the largest int, 2147483647, so the digits are found but do not
        // fit.
        Assert.Throws<OverflowException>(() => LegacyId.GetFor(LogicCarId.FromString("car99999999999")));
    }
}
