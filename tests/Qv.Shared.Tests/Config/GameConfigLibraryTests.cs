/*
 * Checks the keyed row table that holds a configuration library: sheet order, lookup by equality,
 * refusal of duplicate keys, read-only values and aliases. Tests that depend on how a library is
 * filled run twice through Build, once from a list and once from a lazy sequence.
 */
using Qv.Shared.Config;

namespace Qv.Shared.Tests.Config;

public class GameConfigLibraryTests
{
    static LogicTips Tip(string id) => new() { TextId = id };

    // Past the key table's first sizes, through both ways a library is made.
    static readonly string[] Ids = ["t5", "t1", "t9", "t3", "t7", "t2", "t8"];

    public static TheoryData<string> Builds => ["list", "sequence"];

    /// <summary>
    /// The identity Select hides the list behind an iterator, so the constructor cannot treat it as
    /// one. Any name other than "list" takes this way.
    /// </summary>
    static GameConfigLibrary<string, LogicTips> Build(string how, IEnumerable<LogicTips> rows) => how == "list"
        ? new GameConfigLibrary<string, LogicTips>(rows.ToList())
        : new GameConfigLibrary<string, LogicTips>(rows.Select(row => row));

    [Theory]
    [MemberData(nameof(Builds))]
    public void Keys_rows_and_pairs_keep_the_sheet_order(string how)
    {
        // The ids are out of alphabetical order, so a library that sorted its keys would fail the
        // checks below.
        GameConfigLibrary<string, LogicTips> library = Build(how, Ids.Select(Tip));

        Assert.Equal(Ids.Length, library.Count);
        Assert.Equal(Ids, library.Keys);
        Assert.Equal(Ids, library.Values.Select(row => row.TextId));
        var pairs = new List<(string, string?)>();
        foreach ((string key, LogicTips row) in library)
            pairs.Add((key, row.TextId));
        Assert.Equal(Ids.Select(id => (id, (string?)id)), pairs);
        Assert.All(Ids, id => Assert.Same(library[id], library.Values.Single(row => row.TextId == id)));
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_second_row_with_a_key_is_refused(string how)
    {
        var e = Assert.Throws<ArgumentException>(() => Build(how, [Tip("a"), Tip("b"), Tip("a")]));
        Assert.Contains("already contains key a", e.Message);
    }

    // Value keys have a map of their own; reference keys share one: both find by equality, not identity.
    [Fact]
    public void Value_and_reference_keys_find_rows_by_equality()
    {
        // Reversed, so that the key order checked below differs from the order in which the enum
        // lists its values.
        LogicGameMode[] modes = Enum.GetValues<LogicGameMode>().Reverse().ToArray();
        var byMode = new GameConfigLibrary<LogicGameMode, LogicGameModeInfo>(modes.Select(mode => new LogicGameModeInfo { GameMode = mode }).ToList());
        var byText = new GameConfigLibrary<string, LogicTips>([Tip("tip")]);

        Assert.Equal(modes, byMode.Keys);
        Assert.All(modes, mode => Assert.Equal(mode, byMode[mode].GameMode));
        Assert.Throws<ArgumentException>(() => new GameConfigLibrary<LogicGameMode, LogicGameModeInfo>([new() { GameMode = modes[0] }, new() { GameMode = modes[0] }]));
        // Builds a new string object with equal text. The literal itself would be the same
        // instance as the key and would pass even under a lookup by identity.
        Assert.True(byText.ContainsKey(new string("tip".ToCharArray())));
    }

    [Fact]
    public void Rows_cannot_be_changed_through_the_values()
    {
        var library = new GameConfigLibrary<string, LogicTips>([Tip("a")]);

        // A caller must not be able to cast the values back to a list and add rows behind the key
        // table's back.
        Assert.False(library.Values is List<LogicTips>);
        Assert.True(library.Values is ICollection<LogicTips> { IsReadOnly: true });
    }

    [Fact]
    public void Missing_keys_and_aliases_find_what_they_name()
    {
        var library = new GameConfigLibrary<string, LogicTips>([Tip("a"), Tip("b")]);
        // Only TryResolve follows an alias. TryGetValue and ContainsKey see real keys alone, so
        // "old-a" stays unknown to them.
        library.AddAlias("old-a", "a");

        Assert.False(library.TryGetValue("old-a", out _));
        Assert.True(library.TryResolve("old-a", out LogicTips? row));
        Assert.Same(library["a"], row);
        Assert.False(library.TryResolve("c", out _));
        Assert.False(library.ContainsKey("old-a"));
        Assert.Throws<KeyNotFoundException>(() => library["c"]);
        // An alias may not take the name of an existing row, as "b" would then stand for two rows.
        Assert.Throws<ArgumentException>(() => library.AddAlias("b", "a"));
    }
}
