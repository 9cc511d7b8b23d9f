/*
 * Pins down the country code list of FlagSpriteUtility and the sprites it hands out. The first
 * test reads only the list and its order. The second loads the sprites, samples pixels of a few
 * flags and compares sprite references, because a code without a flag must give back the very same
 * neutral sprite. The log capture opens before the load, so the warnings can be compared as a
 * complete list.
 */
using Qv.Client.Social.Leaderboards;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.Social;

public sealed class FlagSpriteUtilityTests
{
    [Fact]
    public void The_table_holds_the_neutral_flag_first_then_256_distinct_codes_with_the_extras_where_they_belong()
    {
        IReadOnlyList<string> codes = FlagSpriteUtility.CountryCodes;
        Assert.Equal(257, codes.Count);
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal("null", codes[0]);
        Assert.All(codes.Skip(1), code => Assert.Matches("^[a-z]{2}(-[a-z]{3})?$", code));
        int gb = IndexOf("gb");
        // The four longer codes stand directly before "gb", so they fill the indexes gb - 4 to gb
        // - 1.
        Assert.Equal(["gb-eng", "gb-nir", "gb-sct", "gb-wls"], codes.Skip(gb - 4).Take(4));
        Assert.Equal(IndexOf("ws") - 1, IndexOf("xk"));
        // "xk" is left out because it sits just before "ws", where ordinal order would not put it.
        string[] ordinary = codes.Skip(1).Where(c => c.Length == 2 && c != "xk").ToArray();
        Assert.Equal(ordinary.Order(StringComparer.Ordinal), ordinary);

        static int IndexOf(string code) => FlagSpriteUtility.CountryCodes.ToList().IndexOf(code);
    }

    [Fact]
    public void Flags_are_drawn_once_from_their_stripes_and_other_codes_get_the_neutral_flag_with_a_warning()
    {
        using var log = new LogCapture();
        FlagSpriteUtility.LoadFlagSprites();
        Assert.True(FlagSpriteUtility.FlagSpritesLoaded);

        Sprite neutral = FlagSpriteUtility.GetFlagSprite("null")!;
        Sprite germany = FlagSpriteUtility.GetFlagSprite(FlagSpriteUtility.CodeFor("DE"))!;
        Assert.Empty(log.Warnings);
        Image stripes = germany.Texture!.Source!;
        // One column is read at three heights, one in each horizontal stripe from top to bottom.
        Assert.Equal(Color.Parse("000000"), stripes.GetPixel(15, 3));
        Assert.Equal(Color.Parse("DD0000"), stripes.GetPixel(15, 10));
        Assert.Equal(Color.Parse("FFCE00"), stripes.GetPixel(15, 16));
        Assert.NotSame(neutral, FlagSpriteUtility.GetFlagSprite("gb-sct"));
        // China: a red field with a yellow star near the hoist.
        Image china = FlagSpriteUtility.GetFlagSprite("cn")!.Texture!.Source!;
        Assert.Equal(Color.Parse("FFDE00"), china.GetPixel(7, 6));
        Assert.Equal(Color.Parse("DE2910"), china.GetPixel(22, 14));
        Assert.Equal(Color.Parse("DE2910"), china.GetPixel(2, 2));

        Assert.Same(neutral, FlagSpriteUtility.GetFlagSprite("xx"));
        // The lookup is case-sensitive: CodeFor("DE") gave a code that was found above, while the
        // raw "DE" falls back and warns.
        Assert.Same(neutral, FlagSpriteUtility.GetFlagSprite("DE"));
        Assert.Equal(["Could not get flag sprite: xx", "Could not get flag sprite: DE"], log.Warnings);
        Assert.Equal("null", FlagSpriteUtility.CodeFor(""));
        Assert.Equal("null", FlagSpriteUtility.CodeFor(null));
    }
}
