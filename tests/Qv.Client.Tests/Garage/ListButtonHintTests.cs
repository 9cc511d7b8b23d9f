/*
 * Checks the car card of the garage list: its trophy bar, upgrade highlight, rarity stars, and the
 * room its parts leave each other. Show builds a new card from the player's current state, so a
 * test changes the player first and builds again to see the effect. The layout tests step two
 * frames after building and then compare rectangles through RectOf and Apart. Each case runs in
 * its own ClassicWorld, opened on the garage lobby.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Engine.Rendering;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Garage;

public sealed class ListButtonHintTests : IDisposable
{
    static readonly LogicCarId Car19 = LogicCarId.FromContentNumber(19); // Common: level 2 costs 50 coins and 10 parts

    readonly ClassicWorld _world = new();

    public ListButtonHintTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a card of 190 by 130 on a list canvas and fills it once through SetupButton. A null
    /// car stands for content number 19, the car the upgrade test prepares. The rarity is handed
    /// over separately, so the star test can show one car under four rarities.
    /// </summary>
    ContentItemListButtonBattle Show(bool showStats, CarContentInfoScriptable? car = null, LogicRarity rarity = LogicRarity.Common)
    {
        ContentItemListButtonBattle view = ContentItemListButtonBattle.Create(GarageLobby.Canvas(_world, "ListCanvas"), new Vector2(190f, 130f));
        car ??= ResourceManagerMono.Instance!.GetCarContentInfo(19)!;
        view.SetupButton(car, rarity, false, () => { }, showStats, 1, -1, 1f, null, true, null, _ => false);
        return view;
    }

    // A car below its trophy rank is flagged only while its next level cannot be paid.
    [Fact]
    public void An_owned_car_below_its_rank_gets_the_highlight_until_the_player_can_pay_its_next_level()
    {
        LogicCar car = _world.Player.Inventory.GetCar(_world.Player.GameConfig, Car19);
        Assert.True(_world.Player.Inventory.IsCarUnlocked(Car19));
        car.TrophyRank = car.Level + 2; // won trophies beyond its level
        // This is a precondition: with 50 coins or more the next level could be paid and the
        // highlight checked below would not be due.
        Assert.True(_world.Player.Inventory.NumCoins < 50);

        ContentItemListButtonBattle view = Show(showStats: true);
        Assert.True(view._trophyBar!.Object.ActiveSelf);
        Assert.Equal(view._upgradeButtonColorHighlight, view._upgradeButton!.Color);

        // The 500 coins cover the 50 that level 2 costs. The card is then built anew, as the first
        // one was filled from the old balance.
        DeveloperSetup.Run(_world.Host, new LogicGiveCoinsDebugAction(500, "test"));
        view = Show(showStats: true);
        Assert.Equal(view._upgradeButtonColorNormal, view._upgradeButton!.Color);
    }

    [Fact]
    public void Without_stats_or_for_a_car_not_owned_there_is_no_trophy_bar_or_upgrade_hint()
    {
        CarContentInfoScriptable notOwned = ResourceManagerMono.Instance!.CarContentInfo.Values.First(c => !c.IsOwned);
        ContentItemListButtonBattle locked = Show(showStats: true, notOwned);
        Assert.False(locked._trophyBar!.Object.ActiveSelf);
        Assert.False(locked._upgradeButton!.Object.ActiveSelf);

        ContentItemListButtonBattle plain = Show(showStats: false);
        Assert.False(plain._trophyBar!.Object.ActiveSelf);
        Assert.False(plain._upgradeButton!.Object.ActiveSelf);
    }

    // The card counts its rarity in stars over its name, which takes the rarity's colour.
    [Theory]
    [InlineData(LogicRarity.Common, 1, "#FFFFFF")]
    [InlineData(LogicRarity.Rare, 3, "#90CAF9")]
    [InlineData(LogicRarity.Epic, 4, "#CE93D8")]
    [InlineData(LogicRarity.Legendary, 5, "#FFD54F")]
    public void A_card_shows_its_rarity_as_stars_and_as_the_colour_of_its_name(LogicRarity rarity, int stars, string nameColor)
    {
        ContentItemListButtonBattle view = Show(showStats: false, rarity: rarity);
        // The row and name rectangles are read from the layout, so frames have to run first.
        _world.Host.StepFrames(2);

        Assert.Equal(stars, view._rarityStars!._stars.Count(star => star!.ActiveSelf));
        Assert.Equal(Color.Parse(nameColor), view._nameText!.Color);
        Rect row = RectOf(view._rarityStars.Object);
        Assert.True(Apart(row, RectOf(view._nameText.Object)), "the stars cover the name");
        // The shown stars stand side by side around the card's middle.
        Rect card = RectOf(view.Object);
        Rect[] shown = [.. view._rarityStars._stars.Where(star => star!.ActiveSelf).Select(star => RectOf(star!))];
        // The stars' middle is taken from the left edge of the first shown star and the right edge
        // of the last, which works for odd and even counts alike. On a card from 0 to 190, stars
        // from 65 to 125 give (65 + 125) / 2 = 95, the card's middle. One pixel of difference is
        // allowed.
        Assert.Equal(card.X + card.Width / 2f, (shown[0].X + shown[^1].X + shown[^1].Width) / 2f, 1f);
    }

    static Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<RectLayout>()!.Rect;

    /// <summary>
    /// Two rectangles are apart when they are separated on at least one axis, with half a pixel of
    /// overlap forgiven for rounding. If a ends at 10 and b starts at 9.6, 10 &lt;= 10.1 holds; if
    /// b starts at 9, 10 &lt;= 9.5 fails.
    /// </summary>
    static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    // The trophy gauge and the unlock text once covered the driver and the top of the car.
    [Fact]
    public void The_car_picture_stands_clear_of_the_trophy_gauge_the_level_and_the_unlock_text()
    {
        ContentItemListButtonBattle owned = Show(showStats: true);
        _world.Host.StepFrames(2);
        // The gauge and the level must really be showing, or the distance checks below would pass
        // without proving anything.
        Assert.True(owned._trophyBar!.Object.ActiveInHierarchy && owned._levelText!.Text.Length > 0, "the owned car shows its gauge and level");
        Rect car = RectOf(owned._thumb!.Object);
        // A picture without a laid-out size could pass as clear of everything, so a real height is
        // required first.
        Assert.True(car.Height > 20f, $"the car picture is laid out: {car}");
        Assert.True(Apart(car, RectOf(owned._trophyBar.Object)), $"the car {car} runs under the trophy gauge {RectOf(owned._trophyBar.Object)}");
        Assert.True(Apart(car, RectOf(owned._levelText.Object)), $"the car {car} runs under the level {RectOf(owned._levelText.Object)}");

        CarContentInfoScriptable notOwned = ResourceManagerMono.Instance!.CarContentInfo.Values.First(c => !c.IsOwned);
        ContentItemListButtonBattle locked = Show(showStats: true, notOwned);
        _world.Host.StepFrames(2);
        Assert.True(locked._lockText!.Object.ActiveInHierarchy && locked._lockText.Text.Length > 0, "the locked car says how to get it");
        car = RectOf(locked._thumb!.Object);
        Assert.True(Apart(car, RectOf(locked._lockText.Object)), $"the car {car} runs under the unlock text {RectOf(locked._lockText.Object)}");
    }
}
