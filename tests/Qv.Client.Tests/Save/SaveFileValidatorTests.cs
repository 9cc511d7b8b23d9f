/*
 * Runs the validator over small records with unsupported collections planted in them, and over the
 * real save graph, which must give no report. Check collects the reported lines, so the tests can
 * count them as well as read them.
 */
using Qv.Client.Save;

namespace Qv.Client.Tests.Save;

public sealed class SaveFileValidatorTests
{
    sealed class WithPlatformDictionary
    {
        public Dictionary<string, int>? counts = new() { ["a"] = 1 };
        public SerializableDictionary<string, int>? allowed = new() { ["b"] = 2 };
    }

    /// <summary>
    /// Plants two faults at different depths: a set as the argument of a list, and a plain
    /// dictionary inside a record that is reached only through a save dictionary's value.
    /// </summary>
    sealed class WithSetList
    {
        public List<HashSet<int>>? sets = [[1, 2]];
        public SerializableDictionary<int, WithPlatformDictionary>? nested = new() { [1] = new WithPlatformDictionary() };
        public WithSetList? self;
    }

    static List<string> Check(object? root)
    {
        var lines = new List<string>();
        SaveFileValidator.CheckSaveFileForUnsupportedFields(root, lines.Add);
        return lines;
    }

    [Fact]
    public void A_platform_dictionary_is_reported_once_and_the_save_dictionary_is_not()
    {
        string line = Assert.Single(Check(new WithPlatformDictionary()));
        Assert.StartsWith("SaveFileValidator: Error! Serializing unsupported type System.Collections.Generic.Dictionary`2", line, StringComparison.Ordinal);
        Assert.EndsWith(", THIS WILL BREAK SAVEFILES!!!!!", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_list_of_platform_sets_is_reported_by_its_argument_and_records_under_save_dictionaries_are_walked()
    {
        var root = new WithSetList();
        // The root refers to itself, so the walk must stop at objects it has met; the count of two
        // also shows that nothing is reported again.
        root.self = root;
        List<string> lines = Check(root);
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("System.Collections.Generic.List`1[[System.Collections.Generic.HashSet`1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Dictionary`2[[System.String", StringComparison.Ordinal));
    }

    [Fact]
    public void The_whole_save_graph_holds_nothing_unsupported()
    {
        Assert.Empty(Check(SaveFixtures.FullGraph()));
        Assert.Empty(Check(new PlayerDataObject()));
        Assert.Empty(Check(null));
    }
}
