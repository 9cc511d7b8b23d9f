using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// Base of the eight menu steps: the start dims the screen and lifts this phase's objects, and every later
/// phase lifts its own.
/// </summary>
public abstract class MenuTutorialStep : TutorialStepWithHighlight
{
    protected static bool OnlineWithRemoteSettings =>
        (GameManager.Instance?.HasInternetConnection ?? false) && RemoteSettingsManager.Instance is { RemoteSettingsLoaded: true };

    // Whether a step may start is a question: before a session none may.
    protected static PlayerModel? Model => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    public override void Setup()
    {
        base.Setup();
        _dimmer?.Toggle(true);
        HighlightObjectsForPhase(GetStep, _phase);
    }

    public override void NextPhase()
    {
        base.NextPhase();
        HighlightObjectsForPhase(GetStep, _phase);
    }

    protected override void OnComplete()
    {
    }

    /// <summary>The table of step classes the runner starts.</summary>
    internal static Dictionary<LogicTutorialStep, Func<ITutorialStep>> DefaultTable() => new()
    {
        [LogicTutorialStep.UseGacha] = () => new PlayPrizeMachineOne(),
        [LogicTutorialStep.CraftCar] = () => new CraftVehicle(),
        [LogicTutorialStep.PlayBattleArena] = () => new PlayBattleArena(),
        [LogicTutorialStep.UpgradeCar] = () => new UpgradeCar(),
        [LogicTutorialStep.ChangeCar] = () => new ChangeCar(),
        [LogicTutorialStep.ChangeMode] = () => new ChangeMode(),
        [LogicTutorialStep.ClaimTrophyRoadReward] = () => new ClaimTrophyRoad(),
        [LogicTutorialStep.BattlePassTutorial] = () => new BattlePassTutorial(),
    };
}

/// <summary>Open the prize machine once; a failed open ends the tutorial.</summary>
public sealed class PlayPrizeMachineOne : MenuTutorialStep
{
    public const int MaxGachaUsed = 3;

    public override LogicTutorialStep GetStep => LogicTutorialStep.UseGacha;

    public override bool CanTrigger() => Model is { } model && model.Gacha.NumGachaUsed < MaxGachaUsed;

    public override void PreviousPhase()
    {
        base.PreviousPhase();
        HighlightObjectsForPhase(GetStep, _phase);
    }
}

/// <summary>Craft a first car with bolts in the inventory; leaving the inventory ends it.</summary>
public sealed class CraftVehicle : MenuTutorialStep
{
    // In the order they are tried.
    public static readonly int[] CraftableCars = [40, 6, 158];

    public override LogicTutorialStep GetStep => LogicTutorialStep.CraftCar;

    public override bool CanTrigger()
    {
        if (Model is not { } model)
            return false;
        foreach (int car in CraftableCars)
        {
            if (LogicCarId.FromContentNumber(car) is { } id && model.Inventory.IsCarUnlocked(id))
                return false;
        }
        bool affordable = false;
        foreach (int car in CraftableCars)
            affordable |= PlayerDataManager.PlayerHasEnoughBoltsForContentItem(ItemType.Car, car);
        return affordable && !model.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.CraftCar);
    }

    public override void NextPhase()
    {
        base.NextPhase();
        _dimmer?.RestartFailsafe();
    }

    public override void PreviousPhase()
    {
        base.PreviousPhase();
        HighlightObjectsForPhase(GetStep, _phase);
        _dimmer?.RestartFailsafe();
    }
}

/// <summary>Play a first arena battle: the start picks the battle mode and opens its lobby.</summary>
public sealed class PlayBattleArena : MenuTutorialStep
{
    public const string BattleModeName = "battle";

    public override LogicTutorialStep GetStep => LogicTutorialStep.PlayBattleArena;

    public override bool CanTrigger() => OnlineWithRemoteSettings;

    // Its button is the battle lobby's: on the pass its hint would dim a screen with nothing to press.
    public override bool RunsInScene(string sceneName) => sceneName != TutorialSteps.BattlePassSceneName;

    public override void Setup()
    {
        _dimmer = HighlightDimmer.Find();
        if (GameManager.Instance is { } game)
            game.selectedGameMode = GameMode.Battle;
        if (MatchSettings.Instance is { } settings)
            settings.gameModeName = BattleModeName;
        if (AsyncMenuHandler.Instance is { } menus && menus.CurrentMenuType != LogicMenuType.BattleArena)
            menus.OpenMenu(LogicMenuType.BattleArena, null);
        _dimmer?.Toggle(true);
        HighlightObjectsForPhase(GetStep, _phase);
    }
}

/// <summary>Upgrade a deck car that can be upgraded now.</summary>
public sealed class UpgradeCar : MenuTutorialStep
{
    public override LogicTutorialStep GetStep => LogicTutorialStep.UpgradeCar;

    public override bool CanTrigger() => OnlineWithRemoteSettings && BattleTutorial.UpgradeRequired;
}

/// <summary>Put another owned car into the deck.</summary>
public sealed class ChangeCar : MenuTutorialStep
{
    public override LogicTutorialStep GetStep => LogicTutorialStep.ChangeCar;

    public override bool CanTrigger() => OnlineWithRemoteSettings && BattleTutorial.SwitchRequired;
}

/// <summary>Open the newly available game mode; the phase is that mode's value.</summary>
public sealed class ChangeMode : MenuTutorialStep
{
    public override LogicTutorialStep GetStep => LogicTutorialStep.ChangeMode;

    public override bool CanTrigger()
    {
        if (Model is not { } model)
            return false;
        int defaults = 0;
        foreach (LogicGameModeInfo info in model.GameConfig.GameModeInfos.Values)
        {
            if (info.IsDefaultGameMode)
                defaults++;
        }
        return model.GameModes.GetAvailableGameModes().Count == defaults + 1;
    }
}

/// <summary>Claim the first trophy road reward.</summary>
public sealed class ClaimTrophyRoad : MenuTutorialStep
{
    public const string FirstRewardId = "trophyroad01";

    public override LogicTutorialStep GetStep => LogicTutorialStep.ClaimTrophyRoadReward;

    public override bool CanTrigger()
    {
        if (!OnlineWithRemoteSettings || Model is not { } model)
            return false;
        return model.TrophyRoad.TryGetNextClaimableTrophyRoadReward(model, model.TrophyRoad.NumTrophiesAllTimeHigh, out LogicTrophyRoadRewardInfo? next)
            && next.Id?.ToString() == FirstRewardId;
    }
}

/// <summary>Claim the first battle pass reward that the first battle's experience reached.</summary>
public sealed class BattlePassTutorial : MenuTutorialStep
{
    public override LogicTutorialStep GetStep => LogicTutorialStep.BattlePassTutorial;

    public override bool CanTrigger()
    {
        if (!(GameManager.Instance?.HasInternetConnection ?? false) || Model is not { } model)
            return false;
        if (!model.InApps.TryGetActiveBattlePassSeason(model, out LogicBattlePassSeason? season) || season.SeasonId is null)
            return false;
        return !model.InApps.TryGetBattlePassState(season.SeasonId, out LogicBattlePassState? state) || state.ClaimedRewards is not { Count: > 0 };
    }
}
