using Qv.Client.App;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens.Sidebar;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Screens.DailyChallenge;
using Qv.Client.Screens;
using SaveChallenge = Qv.Client.Save.DailyChallenge;
using SaveMission = Qv.Client.Save.Mission;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scene of the daily challenge: a save from an earlier release that holds one, the lobby's
/// mode button pressed, the mode select's challenge button pressed, the popup up.
/// </summary>
public static class DailyChallengeShowcase
{
    public const string SceneName = "DailyChallengeDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, scene =>
        {
            PartyModeInfoSeen.MarkIn(scene);
            MenuScene.Build(scene);
            scene.CreateObject("DailyChallengeShowcaseDriver").AddComponent<DailyChallengeShowcaseDriver>();
        });
    }

    /// <summary>A challenge as an earlier release left it in the save: three one-player wins, all done.</summary>
    public static SaveChallenge EarlierReleaseChallenge() => SaveChallenge.ChallengeWithAction(c =>
    {
        c.descriptionKey = "daily_challenge_win_1p_games";
        c.descriptionReplaceStrings = ["3"];
        c.requirement = 3;
        c.status = 3;
        c.deadline = DateTime.UtcNow.Date.AddDays(1);
        c.rewards = [new SaveMission.Reward { type = SaveMission.RewardType.Coins, value = 40 }];
    });
}

/// <summary>Gives the save its challenge once the lobby is up, then presses the top-bar button.</summary>
public sealed class DailyChallengeShowcaseDriver : Component
{
    int _step;
    float _wait = 0.5f;

    protected override void Update()
    {
        _wait -= Clock.UnscaledDeltaTime;
        if (_wait > 0f || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false } menus
            || UserStateManager.Instance?.IsStateInitialized() != true || PlayerDataManager.Instance?.PlayerData is not { } save)
            return;
        if (_step == 0 && menus.CurrentMenu is ArcadeMenu lobby)
        {
            save.dailyChallenge ??= DailyChallengeShowcase.EarlierReleaseChallenge();
            lobby.Object.GetComponentInChildren<Garage.ModeSelectionButton>()?.Object.GetComponent<Engine.UI.Button>()?.Click();
            _step = 1;
            _wait = 0.8f;
            return;
        }
        if (_step == 1 && menus.CurrentMenuType == Qv.Shared.Config.LogicMenuType.ModeSelection)
        {
            World.FindComponent<TopbarDailyChallenge>()?.Object.GetComponent<Engine.UI.Button>()?.Click();
            Enabled = false;
        }
    }
}
