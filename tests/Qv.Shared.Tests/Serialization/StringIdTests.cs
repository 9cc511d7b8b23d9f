/*
 * Checks that typed string ids are shared, one instance per type and text, also when they come
 * from the decoder or from several threads at once. Creation is tested through Parse and
 * FromString, decoding through ReadStringId, and refused texts through their messages.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Serialization;

public sealed partial class TestCarId : StringId<TestCarId>;

public sealed class StringIdTests
{
    [Fact]
    public void One_instance_exists_per_text()
    {
        TestCarId a = TestCarId.Parse("car7");
        // The char array round trip makes a new string object, so the same id can be found by
        // content but not by string reference.
        Assert.Same(a, TestCarId.FromString(new string("car7".ToCharArray())));
        Assert.Equal("car7", a.ToString());
        Assert.Null(TestCarId.FromString(null));
        // Ids sort as text, not by number: car10 comes before car7 because '1' is less than '7'.
        Assert.True(TestCarId.Parse("car10").CompareTo(TestCarId.Parse("car7")) < 0);
    }

    [Fact]
    public void Ids_of_two_types_with_one_text_decode_each_as_its_own_type()
    {
        // Decoding remembers recent ids of every type in one table: the same bytes must still give each type its own id.
        byte[] form = [0x08, (byte)'s', (byte)'a', (byte)'m', (byte)'e'];
        // Later rounds meet what earlier ones left in the table, with the two types taking turns
        // on the same bytes.
        for (int round = 0; round < 3; round++)
        {
            Assert.Same(TestCarId.Parse("same"), new IOReader(form).ReadStringId<TestCarId>(64));
            Assert.Same(TestQuestId.Parse("same"), new IOReader(form).ReadStringId<TestQuestId>(64));
        }
    }

    [Fact]
    public void Threads_making_the_same_new_ids_at_once_get_one_instance_per_text()
    {
        const int Threads = 8;
        string[] texts = [.. Enumerable.Range(0, 2000).Select(i => "concurrent_car_" + i)];
        var made = new TestCarId[Threads][];
        using var start = new Barrier(Threads);
        Thread[] threads = [.. Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // The barrier holds the threads until all are running; without it the first could
            // finish before the last starts.
            start.SignalAndWait();
            // Each thread walks the texts from its own place, so adds and lookups of one text meet.
            made[t] = [.. texts.Select((_, i) => TestCarId.Parse(texts[(i + t * 250) % texts.Length]))];
        }))];
        foreach (Thread thread in threads)
            thread.Start();
        foreach (Thread thread in threads)
            thread.Join();

        for (int i = 0; i < texts.Length; i++)
        {
            // Undoes the shift: text i was made by thread t at position i - t * 250. Adding
            // texts.Length * Threads keeps the index from going negative before the remainder: for
            // i = 0 and t = 7, -1,750 + 16,000 gives 250.
            TestCarId id = TestCarId.Parse(texts[i]);
            Assert.Equal(texts[i], id.Value);
            for (int t = 0; t < Threads; t++)
                Assert.Same(id, made[t][(i - t * 250 + texts.Length * Threads) % texts.Length]);
        }
    }

    /// <summary>
    /// The long text is one character over the limit of 1,024. Null is not listed because
    /// FromString returns null for it.
    /// </summary>
    public static TheoryData<string, string> RejectedTexts() => new()
    {
        { "", "Empty string not accepted value for TestCarId" },
        { new string('a', 1025), "Value for TestCarId is too long (length=1025, max=1024)" },
        { "car\u00e9", "Invalid characters for TestCarId, only ASCII allowed: 'car\u00e9'" },
    };

    [Theory]
    [MemberData(nameof(RejectedTexts))]
    public void Rejected_texts_fail_with_their_message(string text, string message)
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => TestCarId.FromString(text));
        Assert.Equal(message, error.Message);
    }
}
