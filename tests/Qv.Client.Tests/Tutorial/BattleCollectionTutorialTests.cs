using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Modes.Battle;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Client.Screens.Battle;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Tutorial;

/// <summary>The switch hint on the car picker: on when the battle deck opens it, never for the arcade lobby.</summary>
public sealed class BattleCollectionTutorialTests : IDisposable
{
    static readonly LogicCarId RewardCar = LogicCarId.FromContentNumber(3);

    readonly ClassicWorld _game = new(seed: 3);
    readonly LogicTrophyRoadRewardInfo _firstRow;
    readonly MetaRef<RewardData>? _firstReward;

    public BattleCollectionTutorialTests()
    {
        GarageLobby.Open(_game);
        // A real start ensures the hint manager with the other tutorial managers.
        SingletonBase<BattleTutorial>.Ensure(_game.World.ActiveScene);
        // Hints refresh only once the game has finished starting.
        GameManager.Instance!.InitCompleted = true;
        PlayerModel player = _game.Player;
        // Exactly four cars in use and the switch step not done: the switch hint is due.
        MenuTutorialStepsTests.OwnCars(player, BattleTutorial.SwitchCarCount);
        player.Tutorial.MarkTutorialStepCompleted(LogicTutorialStep.UpgradeCar);
        Assert.True(player.Inventory.IsCarUnlocked(RewardCar), "the reward car is not among the four");
        // The first trophy road milestone gave car 3 and was claimed, so the hint points at car 3.
        _firstRow = player.GameConfig.TrophyRoadRewardData[LogicScoreLimitedRewardId.FromString("trophyroad01")!];
        _firstReward = _firstRow.Reward;
        RewardData newCar = player.GameConfig.RewardData[RewardId.FromString("reward_new_car")!];
        Assert.Equal([RewardCar], newCar.Cars!);
        _firstRow.Reward = MetaRef<RewardData>.FromItem(newCar);
        player.TrophyRoad.AddClaimedTrophyRoadReward(_firstRow.Id!);
        Assert.True(BattleTutorial.SwitchRequired);
    }

    public void Dispose()
    {
        _firstRow.Reward = _firstReward;
        _game.Dispose();
    }

    static AsyncMenuHandler Menus => AsyncMenuHandler.Instance!;

    BattleModeCarSelectionMenu WaitForPicker()
    {
        Assert.True(_game.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: BattleModeCarSelectionMenu }), "no picker");
        return (BattleModeCarSelectionMenu)Menus.CurrentMenu!;
    }

    static bool Dimmed(BattleCollectionTutorial hint) => hint._fader!.ActiveInHierarchy;

    static int LiftedButtons(BattleModeCarSelectionMenu picker)
    {
        var buttons = new List<ContentItemListButtonBattle>();
        picker.Object.GetComponentsInChildren(buttons, true);
        return buttons.Count(b => b.GetComponent<Canvas>() is { OverrideSorting: true });
    }

    [Fact]
    public void Opened_from_a_battle_deck_slot_the_picker_lifts_the_trophy_road_car_and_points_at_it()
    {
        Menus.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(_game.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: BattleModeMenu }), "no lobby");
        ((BattleModeMenu)Menus.CurrentMenu!).OnClickDeckButton(0);
        BattleModeCarSelectionMenu picker = WaitForPicker();
        BattleCollectionTutorial hint = picker._switchTutorial!;

        Assert.True(_game.StepUntil(() => hint.LiftedButton != null, 600), "no car was lifted");
        ContentItemListButtonBattle lifted = hint.LiftedButton!;
        Assert.Equal(LegacyId.GetFor(RewardCar), lifted.Source!.ID);
        Canvas canvas = lifted.GetComponent<Canvas>()!;
        Assert.Equal(BattleTutorialProxy.LiftedOrder, canvas.SortOrder);
        Assert.NotNull(lifted.GetComponent<CanvasRaycaster>());
        Assert.True(Dimmed(hint));
        Assert.Single(hint.TutorialArrows);
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString("tip_tap_on_ride_to_switch"),
            Assert.Single(hint.TutorialTexts).GetComponent<TutorialFloatingText>()!._text!.Text);
        // The text hangs from its lower left corner, beside the car rather than over it.
        Assert.Equal(System.Numerics.Vector2.Zero, hint.TutorialTexts[0].GetComponent<RectLayout>()!.Pivot);
        Assert.Equal(1, LiftedButtons(picker));

        // Once the switch is done the hint clears itself: no dim, the car back in the list.
        _game.Player.Tutorial.MarkTutorialStepCompleted(LogicTutorialStep.ChangeCar);
        BattleTutorial.Instance!.UpdateStates();
        Assert.Null(hint.LiftedButton);
        Assert.False(Dimmed(hint));
        Assert.Empty(hint.TutorialArrows);
        _game.Host.StepFrames(1);
        Assert.Equal(0, LiftedButtons(picker));
    }

    [Fact]
    public void Opened_from_the_arcade_lobby_the_picker_shows_no_hint_and_a_later_arcade_opening_drops_a_lift()
    {
        var arcade = (ArcadeMenu)Menus.CurrentMenu!;
        arcade.Object.Transform.Find("BlueCard/Controls/BlueCar/Open")!.Object.GetComponent<Button>()!.Click();
        BattleModeCarSelectionMenu picker = WaitForPicker();
        _game.Host.StepFrames(30);
        BattleCollectionTutorial hint = picker._switchTutorial!;
        Assert.False(hint.Object.ActiveSelf);
        Assert.Null(hint.LiftedButton);
        Assert.Equal(0, LiftedButtons(picker));

        // The same picker opened for the battle deck lifts the car; opened for the arcade again, it lets go.
        picker.SetPayload(new BattleModeCarSelectionPayload { gameMode = LogicGameMode.BattleArena });
        Assert.True(_game.StepUntil(() => hint.LiftedButton != null, 600), "no car was lifted for the battle deck");
        picker.SetPayload(new BattleModeCarSelectionPayload { gameMode = LogicGameMode.Classic1P, allowRandom = true });
        _game.Host.StepFrames(3);
        Assert.False(hint.Object.ActiveSelf);
        Assert.Null(hint.LiftedButton);
        Assert.False(Dimmed(hint));
        Assert.Equal(0, LiftedButtons(picker));
    }
}
