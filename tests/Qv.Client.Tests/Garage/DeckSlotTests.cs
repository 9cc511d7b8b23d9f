/*
 * Checks what a deck slot shows for no car, an owned car, a car named by a quest and a rented car,
 * and where the podium places the car and helmet pictures. xUnit makes a new instance for each
 * test case, so each gets its own world: the constructor opens the arcade lobby and adds a canvas,
 * and Dispose tears the world down. Tests first change the player model and then call Slot, since
 * the slot reads the model during setup. Later model changes need a refresh, and checks on layout
 * or the countdown need host frames to be stepped first.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Garage;

public sealed class DeckSlotTests : IDisposable
{
    static readonly LogicCarId Car19 = LogicCarId.FromContentNumber(19);
    static readonly LogicCarId Car12 = LogicCarId.FromContentNumber(12);

    readonly ClassicWorld _world = new();
    readonly SceneObject _canvas;

    public DeckSlotTests()
    {
        // The menu scene brings the content registry, as for a lobby.
        GarageLobby.Open(_world);
        _canvas = GarageLobby.Canvas(_world);
    }

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    /// <summary>
    /// Builds the slot with number 3 and fills it for battle arena; a null car gives the empty
    /// slot. A carNumber of -1 leaves the built number in place, so a press reports 3, while a
    /// value such as 1 becomes the slot's CarNumber.
    /// </summary>
    DeckButton Slot(LogicCarId? car, int carNumber = -1, Action<int>? pressed = null)
    {
        DeckButton slot = DeckButton.Build(_canvas, "Slot", new Vector2(0.5f, 0.5f), Vector2.Zero, 3);
        slot.Setup(pressed, car, 0, LogicGameMode.BattleArena, carNumber: carNumber);
        return slot;
    }

    [Fact]
    public void An_empty_slot_shows_the_prompt_dashes_and_common_frames_and_keeps_its_authored_number()
    {
        var presses = new List<int>();
        DeckButton slot = Slot(null, -1, presses.Add);

        Assert.Equal(-1, slot.ItemId);
        Assert.True(slot._chooseText!.Object.ActiveSelf);
        Assert.Equal(["-", "-", "-"], [slot._levelTextUnderPodium!.Text, slot._healthTextUnderPodium!.Text, slot._damageTextUnderPodium!.Text]);
        Assert.False(slot._levelBadgeImage!.Object.ActiveSelf);
        Assert.False(slot._questIndicator!.Object.ActiveSelf);
        Assert.False(slot._carThumb!.Enabled);
        var frame = (RarityColors)slot._rarityBehaviours[0];
        // The expected colour is looked up in the frame's own table at the star index of the
        // common rarity, so the check holds if the palette changes.
        Assert.Equal(frame._colors[RarityHelper(LogicRarity.Common)], frame.Object.GetComponent<UIImage>()!.Color);
        Assert.Equal("-", slot._trophyBar!._currentTrophies!.Text);

        slot.OnPressButton();
        Assert.Equal([3], presses);
    }

    // Rows: the quest's mode, its restrictions, the car or rarity it names; the deck is a battle-arena deck of car 19.
    public static TheoryData<LogicGameMode, LogicGameMode[]?, bool, bool, bool> DeckQuests => new()
    {
        { LogicGameMode.None, null, true, false, true },                                       // names the car
        { LogicGameMode.BattleArena, null, true, false, true },
        { LogicGameMode.Classic1P, null, true, false, false },                                 // another mode
        { LogicGameMode.None, [LogicGameMode.Classic1P], true, false, false },                 // restricted elsewhere
        { LogicGameMode.None, [LogicGameMode.Classic1P, LogicGameMode.BattleArena], true, false, true },
        { LogicGameMode.None, null, false, true, true },                                       // the car's rarity
        { LogicGameMode.None, null, false, false, false },                                     // names no car
    };

    [Theory]
    [MemberData(nameof(DeckQuests))]
    public void The_quest_marker_follows_quests_of_the_deck_mode_that_name_the_car_or_its_rarity(
        LogicGameMode mode, LogicGameMode[]? restrictions, bool namesCar, bool namesRarity, bool marked)
    {
        // A quest the player starts with could name the car too and light the marker in rows that
        // expect it dark.
        GarageLobby.ClearQuests(Player);
        Player.Inventory.UnlockCarImmediately(Player, Car19);
        // The rarity is read from the car's own config, so a rarity row matches the car whatever
        // its rarity is; null leaves the quest without a rarity tie.
        LogicRarity? rarity = namesRarity ? Player.GameConfig.CarData[Car19].Rarity : null;
        GarageLobby.AddQuest(Player, "deck", mode, namesCar ? Car19 : null, rarity, restrictions);
        // The slot comes after the quest because the marker is worked out during setup; nothing
        // refreshes it before the check.
        DeckButton slot = Slot(Car19);

        Assert.Equal(marked, slot._questIndicator!.Object.ActiveSelf);
        // A car id the config does not hold must answer false, not throw, also in the rows where
        // the quest is tied to a rarity.
        Assert.False(slot.IsQuestItem(LogicCarId.FromString("no_such_car")!));

        // Losing the connection turns the answer to false even in the rows that have just shown
        // the marker.
        OnlineManager.Instance!.StateStatus = OnlineStatus.ConnectionLost;
        Assert.False(slot.IsQuestItem(Car19));
    }

    /// <summary>
    /// The full type name is needed because this method has the same name as the class it calls,
    /// and inside this class the short name would mean the method.
    /// </summary>
    static int RarityHelper(LogicRarity rarity) => Qv.Client.Content.RarityHelper.RarityToStars(rarity);

    [Fact]
    public void An_own_car_shows_its_level_stats_and_trophies_and_the_upgrade_hint_only_below_the_top_level()
    {
        LogicCar car = Player.Inventory.UnlockCarImmediately(Player, Car19);
        car.Level = 3;
        car.NumTrophies = 150;
        car.TrophyRank = 2;
        DeckButton slot = Slot(Car19, carNumber: 1);

        Assert.Equal(1, slot.CarNumber);
        Assert.False(slot._chooseText!.Object.ActiveSelf);
        // Only the end of the text is compared, which leaves the wording in front free. The space
        // belongs to the check: without it a level of 13 would pass as well.
        Assert.EndsWith(" 3", slot._levelTextUnderPodium!.Text);
        Assert.Equal(Math.Round(slot.Item!.FullHealth).ToString(System.Globalization.CultureInfo.InvariantCulture), slot._healthTextUnderPodium!.Text);
        // Pictures count from zero and levels from one, so level 3 uses picture 2.
        Assert.Same(slot._levelSprites[2], slot._levelBadgeImage!.Sprite);
        Assert.True(slot._upgradeIconUnderPodium!.Object.ActiveSelf);
        Assert.Equal(("150", "/200"), (slot._trophyBar!._currentTrophies!.Text, slot._trophyBar._nextRankTrophies!.Text));
        Assert.True(slot._trophyBar.Object.ActiveSelf);
        Assert.False(slot._rentACarBackground!.ActiveSelf);

        // The car object is changed in place and the slot keeps its old look until Refresh reads
        // it again. At the cap the upgrade hint goes and the badge uses its last picture.
        car.Level = Player.GameConfig.GetMaxLevelForCar(LogicRarity.Common);
        slot.Refresh();
        Assert.False(slot._upgradeIconUnderPodium.Object.ActiveSelf);
        Assert.Same(slot._levelSprites[^1], slot._levelBadgeImage.Sprite);
    }

    /// <summary>
    /// The picture index is the level minus one, held between 0 and 9: level 0 would give -1 and is
    /// raised to 0, level 4 gives 3, and level 25 would give 24 and is lowered to 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(25, 9)]
    public void The_badge_picture_follows_the_level_within_the_pictures(int level, int picture)
    {
        DeckButton slot = Slot(null);
        // Clearing the picture first makes sure the one compared was set by SetLevel and not left
        // over from setup.
        slot._levelBadgeImage!.Sprite = null;
        slot.SetLevel(level);
        Assert.Same(slot._levelSprites[picture], slot._levelBadgeImage.Sprite);
    }

    [Fact]
    public void A_rented_car_shows_the_rent_level_on_the_badge_its_own_level_below_and_one_countdown()
    {
        // The rent switch and the rental must be in place before the slot is built. Car 12 is not
        // unlocked here, so its own level reads 0 below the podium while the badge shows rent
        // level 4, which is picture 3. The rental ends 2 hours and 5 minutes, or 7,500,000 ms,
        // after the player's current time.
        EnableRent();
        Player.RentACar.RentedCar = Car12;
        Player.RentACar.RentedCarLevel = new LogicUpgradeLevel(LogicRarity.Rare, 4);
        Player.RentACar.RentPeriodEnd = Player.CurrentTime + MetaDuration.FromMilliseconds(2 * 3600_000L + 5 * 60_000L);
        DeckButton slot = Slot(Car12);
        _world.Host.StepFrame();

        Assert.True(slot._rentACarBackground!.ActiveSelf);
        Assert.Same(slot._levelSprites[3], slot._levelBadgeImage!.Sprite);
        Assert.EndsWith(" 0", slot._levelTextUnderPodium!.Text);
        Assert.False(slot._trophyBar!.Object.ActiveSelf);
        Assert.True(slot.IsRentCountdownRunning);
        Assert.NotEqual("", slot._rentACarTimerText!.Text);

        // Each wrench change may restart the countdown. Keeping the routine seen after each of
        // them and counting the distinct ones still running shows whether a restart left an older
        // one behind: six entries, one running.
        var ticks = new List<Qv.Engine.Time.Routine> { slot.RentTimerTick! };
        for (int i = 0; i < 5; i++)
        {
            slot.WrenchesChanged(1);
            ticks.Add(slot.RentTimerTick!);
        }
        _world.Host.StepFrame();
        Assert.Equal(1, ticks.Distinct().Count(t => t.IsRunning));
        Assert.True(slot.IsRentCountdownRunning);
        // No frame is stepped after hiding, so the countdown has to stop as the slot is
        // deactivated.
        slot.Object.SetActive(false);
        Assert.False(slot.IsRentCountdownRunning);
    }

    // The helmet is seated on the driver as laid out on screen, on a deck slot, on a bare podium and on the part pools'
    // cards after a battle: over the head, its bottom on the neck where the match's face meets the torso, and with the
    // car's picture inside the podium's frame. The podium once lifted the helmet by half the picture's height, over the
    // card's frame; then, a shell without a face centred on the head, it floated a few pixels above the torso. The
    // pools' podiums are narrower than a picture, which ran over both sides of their frames with the helmet over the
    // top line; on a deck slot a tall driver's helmet crossed that line too.
    [Theory]
    [InlineData(19, "slot")]
    [InlineData(12, "slot")]
    [InlineData(19, "podium")]
    [InlineData(12, "podium")]
    [InlineData(19, "pools")]
    [InlineData(12, "pools")]
    public void The_helmet_sits_on_the_drivers_head_inside_the_podiums_frame(int carNumber, string where)
    {
        LogicCarId carId = LogicCarId.FromContentNumber(carNumber);
        Player.Inventory.UnlockCarImmediately(Player, carId);
        ItemPodium podium;
        if (where == "slot")
            podium = Slot(carId)._podium!;
        else
        {
            if (where == "pools")
            {
                var pools = UIBuild.Fill(_canvas, "Pools").AddComponent<Qv.Client.Shop.EndOptions.CarPartPoolsGameState>();
                // The helmet is later required to be active in the hierarchy, which needs every
                // parent of the podium to be active.
                pools._container!.SetActive(true);
                podium = pools._carPodiums[0];
            }
            else
                podium = ItemPodium.Build(_canvas, new Vector2(200f, 180f), Vector2.Zero);
            // As the pools' screen shows a deck car.
            podium.SetThumb(carId);
            podium.Set(Player.Inventory.GetCar(Player.GameConfig, carId), 1, 1, 1f, false);
        }
        // The rectangles below are read only after the layout has had frames to place the
        // pictures.
        _world.Host.StepFrames(2);

        Rect frame = podium.Object.GetComponent<RectLayout>()!.Rect;
        Rect car = podium._carThumb!.Object.GetComponent<RectLayout>()!.Rect;
        Rect helmet = podium._helmetThumb!.Object.GetComponent<RectLayout>()!.Rect;
        Assert.True(podium._helmetThumb.Object.ActiveInHierarchy);
        SeatedHelmet.AssertOn(car, helmet, ResourceManagerMono.Instance!.GetCarContentInfo(carNumber)!, mirrored: false);
        // Y grows upwards here, so Y is the lower edge and YMax the upper. The 0.01 allows for
        // float rounding at the sides and the top, and the helmet must also stay below the top by
        // the width of the frame's line.
        Assert.True(car.X >= frame.X - 0.01f && car.XMax <= frame.XMax + 0.01f, $"the car {car} runs past the frame {frame}");
        Assert.True(car.Y > frame.Y, $"the car {car} stands in the frame {frame}");
        Assert.True(helmet.YMax <= frame.YMax - ItemPodium.FrameLine + 0.01f, $"the helmet {helmet} crosses the frame's top line {frame}");
    }

    void EnableRent() => Player.GameConfig.GeneralSettings.RentACarEnabled = true;
}
