/*
 * Checks that a themed image picks the sprite whose theme matches, falls back to the entry with no
 * theme set, and reports false when it has neither.
 */
using Qv.Client.Progression;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.Progression;

public sealed class ItemCollectionEventThemedImageTests
{
    [Theory]
    [InlineData("winter", "winter")]
    [InlineData("", "Default")]      // an event without a theme
    [InlineData("lava", "Default")]  // a theme without an entry
    public void A_theme_picks_its_entry_or_the_default_one(string theme, string expected)
    {
        // Three separate sprites, so that comparing by reference tells which entry was picked.
        Sprite winter = Sprite.Circle(4f, Color.White), fallback = Sprite.Circle(4f, Color.Black), other = Sprite.Circle(4f, Color.Clear);
        var image = new ItemCollectionEventThemedImage();
        image._themedSprites.Add(new ThemedSprite { theme = "summer", sprite = other });
        // The default entry stands between the other two, so the search can neither stop at it
        // before reaching "winter" nor simply take the first entry as the default.
        image._themedSprites.Add(new ThemedSprite { sprite = fallback });
        image._themedSprites.Add(new ThemedSprite { theme = "winter", sprite = winter });

        Assert.True(image.TryFindThemeSprite(theme, out Sprite? found));
        Assert.Same(expected == "winter" ? winter : fallback, found);
    }

    [Fact]
    public void Without_a_default_entry_an_unknown_theme_finds_nothing()
    {
        var image = new ItemCollectionEventThemedImage();
        image._themedSprites.Add(new ThemedSprite { theme = "winter", sprite = Sprite.Circle(4f, Color.White) });
        Assert.False(image.TryFindThemeSprite("lava", out _));
    }
}
