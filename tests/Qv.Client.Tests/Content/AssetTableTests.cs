/*
 * Checks the lookup rules of the small asset tables: templates and sprites by key, emblem parts by
 * index, icons and frames by name, and car traits by enum value. The tables are filled in memory,
 * with no content folder. What they share is how a miss is answered: with null, a default colour
 * or false, not an exception.
 */
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.Social.Emblems;

namespace Qv.Client.Tests.Content;

public class AssetTableTests
{
    /// <summary>
    /// Derives from the base table so that its inherited lookups can be called directly on
    /// hand-made lists.
    /// </summary>
    sealed class TestTable : AssetsScriptableBase
    {
        public static ObjectTemplate? Prefab(string? key, List<StringToTemplate> list) => GetPrefab(key, list);
        public static Sprite? Picture(string? key, List<StringToSprite> list) => GetSprite(key, list);
    }

    /// <summary>
    /// Shared instances, so that Assert.Same can tell which entry was returned and not just an
    /// equal one.
    /// </summary>
    static readonly Sprite Red = new() { Fill = new Color(1, 0, 0) };
    static readonly Sprite Blue = new() { Fill = new Color(0, 0, 1) };

    [Fact]
    public void Keys_find_the_first_exact_match_and_the_empty_key_finds_nothing()
    {
        // The list really holds an entry with an empty key, so the null below shows that such a
        // key is refused, not merely absent. The second "car" is unnamed, so "first" proves which
        // match won.
        var templates = new List<StringToTemplate> { new("", new ObjectTemplate()), new("car", new ObjectTemplate { Name = "first" }), new("car", new ObjectTemplate()) };
        Assert.Null(TestTable.Prefab("", templates));
        Assert.Null(TestTable.Prefab(null, templates));
        Assert.Equal("first", TestTable.Prefab("car", templates)!.Name);
        Assert.Null(TestTable.Prefab("Car", templates));

        var sprites = new List<StringToSprite> { new("gem", Red) };
        Assert.Same(Red, TestTable.Picture("gem", sprites));
        Assert.Null(TestTable.Picture("coin", sprites));
    }

    [Fact]
    public void Emblem_indices_outside_their_lists_give_the_defaults()
    {
        var emblems = new EmblemAssetsScriptable { _bgColors = { new Color(0.2f, 0.2f, 0.2f) }, _frames = { Red } };
        emblems._illustrationsData.Add(new EmblemAssetsScriptable.IllustrationEntry(Blue, 4));
        Assert.Equal(Color.White, emblems.GetBackgroundColor(-1));
        // With one colour the count is 1, the first index past the end; index 0 is the valid one.
        Assert.Equal(Color.White, emblems.GetBackgroundColor(emblems.BackgroundColorCount));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), emblems.GetBackgroundColor(0));
        Assert.Null(emblems.GetFrameSprite(emblems.FrameSpriteCount));
        Assert.Same(Red, emblems.GetFrameSprite(0));
        Assert.Equal(4, emblems.GetIllustration(0)!.Padding);
        Assert.Equal(new Sprite?[] { Blue }, emblems.GetIllustrationSprites());
    }

    [Fact]
    public void Icons_and_frames_go_by_exact_names_and_traits_by_their_first_entry()
    {
        var icons = new IconMap();
        icons._icons.Add(new IconMap.IconInformation { name = "ThemeZipStreakCity", icon = Red, highlightIcon = Blue });
        icons._frames.Add(new FrameInformation { name = "Winter", border = Blue, borderDecoration = Red });
        // Theme icons are stored with a "Theme" prefix before the enum name, while frames use the
        // bare name, such as "Winter".
        Assert.Same(Red, icons.GetThemeIcon(LevelTheme.ZipStreakCity));
        Assert.Same(Blue, icons.GetHighlightIcon("ThemeZipStreakCity"));
        Assert.Null(icons.GetIcon("themezipstreakcity"));
        Assert.Same(Red, icons.GetFrameDecoration(LevelTheme.Winter));
        Assert.Null(icons.GetFrame(LevelTheme.Robots));
        icons._rarityBorders.Add(new IconMap.GraphicInformation { name = "Legendary", icon = Blue });
        // Mythical is answered with the entry named Legendary; Epic has no entry and gives null.
        Assert.Same(Blue, icons.GetRarityBorder(Qv.Shared.Config.LogicRarity.Mythical));
        Assert.Null(icons.GetRarityBorder(Qv.Shared.Config.LogicRarity.Epic));

        var traits = new CarTraitInfoScriptable { _infos = { new CarTraitInfo(CarTraits.FireResistant, Red), new CarTraitInfo(CarTraits.FireResistant, Blue) } };
        Assert.True(traits.TryGetCarTraitInfo(CarTraits.FireResistant, out CarTraitInfo? info));
        Assert.Same(Red, info!.TraitIcon);
        // The key is the trait's name in lower case followed by "_name".
        Assert.Equal("fireresistant_name", info.LocalisationKey);
        Assert.False(traits.TryGetCarTraitInfo(CarTraits.Saw, out _));
    }
}
