/*
 * Checks the nickname filter with the word list from the content folder, loaded once for all
 * theory rows, and with a small list written in the test.
 */
using Qv.Client.Localization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Localization;

public class BadWordFilterTests
{
    static readonly BadWordFilter Shipped = LoadShipped();

    static BadWordFilter LoadShipped()
    {
        // The world is disposed as soon as the filter is built, so the filter must have read its
        // list by then.
        using var world = new World();
        return new BadWordFilter(new AssetStore(world, AssetStore.DefaultContentRoot));
    }

    /// <summary>
    /// The digit names have 40 and 41 characters and so mark the longest length accepted.
    /// </summary>
    [Theory]
    [InlineData("Racer Rex", false)]
    [InlineData("小红车手", false)]
    [InlineData("Torpedo Tina", false)]
    [InlineData("Spicy Wheels", false)]
    [InlineData("0123456789012345678901234567890123456789", false)]
    [InlineData("01234567890123456789012345678901234567890", true)]
    [InlineData("", true)]
    [InlineData("     ", true)]
    [InlineData("\t", true)]
    [InlineData("SuperShitDriver", true)]
    [InlineData("S h i t", true)]
    [InlineData("大傻逼", true)]
    public void Shipped_list_judges_nicknames(string name, bool bad) =>
        Assert.Equal(bad, Shipped.IsBadWord(name));

    [Fact]
    public void Entries_are_patterns_and_the_marker_takes_an_entry_out_of_the_checks()
    {
        // Case and the entry's space are ignored, and a match inside a longer name counts.
        var filter = new BadWordFilter(new[] { "Bad Word", "ab+c", "€€€nope" });
        Assert.True(filter.IsBadWord("xxBADWORDxx"));
        Assert.True(filter.IsBadWord("zabbbcz"));
        Assert.False(filter.IsBadWord("nope"));
        Assert.True(filter.IsBadWord("€€€nope"));
    }
}
