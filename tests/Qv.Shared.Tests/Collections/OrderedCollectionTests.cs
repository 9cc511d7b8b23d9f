/*
 * Pins down the ordering rules of OrderedDictionary and OrderedSet: entries are walked in the
 * order they were inserted, overwriting keeps an entry's place, and removing then adding again
 * moves it to the end.
 */
namespace Qv.Shared.Tests.Collections;

using Qv.Shared.Collections;

public sealed class OrderedCollectionTests
{
    [Fact]
    public void Ordered_dictionary_enumerates_in_first_insertion_order()
    {
        // Removing and re-adding k2 puts it behind k3, while the two writes to present keys change
        // only the values, giving k1, k3, k2.
        OrderedDictionary<string, int> map = new() { { "k1", 1 }, { "k2", 2 }, { "k3", 3 } };
        map.Remove("k2");
        map.Add("k2", 22);
        map.AddOrReplace("k1", 11);
        map["k3"] = 33;
        Assert.Equal(["k1", "k3", "k2"], map.Keys.ToArray());
        Assert.Equal([11, 33, 22], map.Values.ToArray());
    }

    [Fact]
    public void Ordered_dictionary_refuses_a_present_key_with_its_message()
    {
        OrderedDictionary<string, int> map = new() { { "k1", 1 } };
        ArgumentException error = Assert.Throws<ArgumentException>(() => map.Add("k1", 2));
        Assert.Equal("a mapping already exists for key", error.Message);
        // Unlike Add, TryAdd reports a present key by returning false; neither attempt changes the
        // stored 1.
        Assert.False(map.TryAdd("k1", 3));
        Assert.Equal(1, map["k1"]);
    }

    [Fact]
    public void Ordered_dictionary_keeps_order_through_many_removals()
    {
        OrderedDictionary<int, int> map = new();
        List<int> expected = new();
        for (int i = 0; i < 200; i++)
        {
            map.Add(i, i);
            expected.Add(i);
        }
        // Removes 67 of the 200 keys, scattered from 0 to 198, with a plain list as the model. Key
        // 0 then returns at the end, not at its old place.
        for (int i = 0; i < 200; i += 3)
        {
            map.Remove(i);
            expected.Remove(i);
        }
        map.Add(0, 0);
        expected.Add(0);
        Assert.Equal(expected, map.Keys.ToList());
        Assert.All(expected, key => Assert.Equal(key, map[key]));
        Assert.Equal(expected.Count, map.Count);
    }

    [Fact]
    public void Changing_a_dictionary_while_walking_it_fails()
    {
        OrderedDictionary<string, int> map = new() { { "a", 1 }, { "b", 2 } };
        Assert.Throws<InvalidOperationException>(() =>
        {
            // With two entries, the walk still has a step to take after the first insert.
            foreach (KeyValuePair<string, int> pair in map)
                map["c"] = 3;
        });
    }

    [Fact]
    public void Ordered_set_ignores_duplicates_and_keeps_insertion_order()
    {
        OrderedSet<int> set = new();
        Assert.True(set.Add(5));
        Assert.True(set.Add(1));
        Assert.False(set.Add(5));
        Assert.True(set.Add(3));
        set.Remove(1);
        set.Add(1);
        // The refused second 5 keeps its first place, and the re-added 1 lands after 3. SetEquals
        // then ignores order.
        Assert.Equal([5, 3, 1], set.ToArray());
        Assert.True(set.SetEquals([1, 3, 5]));
    }
}
