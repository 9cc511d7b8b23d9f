/*
 * Drives the rarity widgets and the regional button look inside the world of a headless host. Each
 * test builds its scene objects by hand, writes the widget's fields directly where a template
 * would normally fill them, calls the widget's methods and reads the result back from the scene.
 * The host is made anew for each test case and disposed after it, so no scene object carries over.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI;

public sealed class RarityWidgetTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(LogicRarity.Epic, 4)]
    [InlineData(LogicRarity.Mythical, 1)]
    [InlineData(LogicRarity.Legendary, 5)]
    public void Stars_show_the_rarity_count(LogicRarity rarity, int shown)
    {
        SceneObject row = _host.World.CreateObject("Stars");
        var stars = row.AddComponent<RarityStars>();
        // Handing over five plain objects in index order lets the test count the active ones
        // afterwards: Epic leaves four on, Mythical one, Legendary five.
        stars._stars = Enumerable.Range(0, 5).Select(i => _host.World.CreateObject("Star" + i, row.Transform)).ToArray();

        stars.SetRarity(rarity);

        Assert.Equal(shown, stars._stars.Count(star => star!.ActiveSelf));
        // The count alone would not tell which star stays lit for Mythical, so the first one is
        // checked by itself.
        Assert.True(stars._stars[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData(5, "#0000FF")]
    [InlineData(0, "#FF0000")]
    [InlineData(2, "#00FF00")]
    public void Colours_clamp_the_star_count_to_their_table(int stars, string expected)
    {
        SceneObject badge = _host.World.CreateObject("Badge");
        badge.AddComponent<UIImage>();
        var colours = badge.AddComponent<RarityColors>();
        // The star count is one-based and clamped to these three entries: 2 takes index 1, green;
        // 5 would take index 4 and ends on blue; 0 would take -1 and ends on red.
        colours._colors = [Color.Parse("#FF0000"), Color.Parse("#00FF00"), Color.Parse("#0000FF")];

        colours.SetRarity(stars);
        // The colour already chosen has to survive this call.
        colours.SetAsRandom();

        Assert.Equal(Color.Parse(expected), badge.GetComponent<UIImage>()!.Color);
    }

    [Fact]
    public void The_random_sprite_shows_only_on_the_sprite_display()
    {
        SceneObject badge = _host.World.CreateObject("Badge");
        UIImage image = badge.AddComponent<UIImage>();
        var sprites = badge.AddComponent<RaritySprites>();
        Sprite common = Sprite.Circle(0.5f, Color.White), random = Sprite.Circle(0.5f, Color.Black);
        // One entry is enough, because Epic has to resolve to the only sprite there is instead of
        // running past the table.
        sprites._sprites = [common];
        sprites._randomSprite = random;

        sprites.SetRarity(LogicRarity.Epic);
        Assert.Same(common, image.Sprite);
        sprites.SetAsRandom();
        Assert.Same(random, image.Sprite);
    }

    [Fact]
    public void The_region_look_moves_the_picture_once_from_where_it_started_and_hides_it_elsewhere()
    {
        SceneObject buttonObject = _host.World.CreateObject("Shop");
        var rect = buttonObject.AddComponent<RectLayout>();
        rect.AnchoredPosition = new Vector2(10f, 20f);
        UIImage image = buttonObject.AddComponent<UIImage>();
        Sprite original = Sprite.Rectangle(64f, 32f, Color.White);
        image.Sprite = original;
        Button button = buttonObject.AddComponent<Button>();
        var region = buttonObject.AddComponent<ButtonChinaSprites>();
        region.target = button;
        region.offset = new Vector2(5f, -5f);
        region.visibleChinaOnly = true;
        region.img = Sprite.Rectangle(40f, 40f, Color.Black);
        // The component needs a frame to apply its starting look, which hides the button and
        // leaves its position alone.
        _host.StepFrame();

        Assert.False(buttonObject.ActiveSelf);
        Assert.Equal(new Vector2(10f, 20f), rect.AnchoredPosition);

        // Enabling twice must add the offset once: (10, 20) plus (5, -5) is (15, 15), while a
        // second addition would give (20, 10). The size comes from the 40 by 40 regional sprite.
        region.enableChina(true);
        region.enableChina(true);
        Assert.True(buttonObject.ActiveSelf);
        Assert.Equal((new Vector2(15f, 15f), new Vector2(40f, 40f)), (rect.AnchoredPosition, rect.SizeDelta));

        region.enableChina(false);
        Assert.Same(original, image.Sprite);
        Assert.Equal(new Vector2(10f, 20f), rect.AnchoredPosition);

        // With no target and no sprite set, the call only has to return without throwing.
        var lonely = _host.World.CreateObject("Lonely").AddComponent<ButtonChinaSprites>();
        _host.StepFrame();
        lonely.enableChina(true);
    }
}
