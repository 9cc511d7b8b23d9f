/*
 * Exercises a saved daily challenge as a bare record, through its button and popup on the mode
 * select screen, and through the panel in the match HUD. xUnit creates the class anew for each
 * test case, so each runs in its own world and Dispose ends it. The menu tests go through
 * OpenModeSelect, which stores the challenge in the player data before opening mode select, and
 * then look up the button there. The HUD test loads a match instead and changes the stored
 * challenge and match settings directly.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Screens.DailyChallenge;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.UI;
using Qv.Shared.Config;
using SaveChallenge = Qv.Client.Save.DailyChallenge;
using SaveMission = Qv.Client.Save.Mission;

namespace Qv.Client.Tests.Missions;

/// <summary>The daily challenge an earlier release left in the save: its record, its button and its popup.</summary>
public sealed class DailyChallengeTests : IDisposable
{
    readonly ClassicWorld _world = new(managers: GameManagers.PlayerData);

    public void Dispose() => _world.Dispose();

    static SaveMission.Reward Reward(SaveMission.RewardType type, int value) => new() { type = type, value = value };

    [Fact]
    public void The_record_keys_itself_by_text_cars_and_arena_and_pays_only_its_coin_rewards()
    {
        // The key joins description, first car, second car and arena with percent signs, giving
        // win_x%5%19%7. The coin sum is 30 + 20 = 50; the car reward's value of 12 sits between
        // them and would make it 62 if reward types were ignored.
        SaveChallenge challenge = SaveChallenge.ChallengeWithAction(c =>
        {
            c.descriptionKey = "win_x";
            c.requiredP1CarID = 5;
            c.requiredP2CarID = 19;
            c.requiredArenaID = 7;
            c.rewards = [Reward(SaveMission.RewardType.Coins, 30), Reward(SaveMission.RewardType.Car, 12), Reward(SaveMission.RewardType.Coins, 20)];
        });
        Assert.Equal("win_x%5%19%7", challenge.IdKey());
        Assert.Equal(50, challenge.CoinRewardAmount());
        // The defaults of a new record: the computer drives the second car.
        Assert.Equal((false, true, 0), (challenge.p1AIOn, challenge.p2AIOn, challenge.status));
        // A record nobody configured has to total zero coins rather than throw.
        Assert.Equal(0, SaveChallenge.ChallengeWithAction(_ => { }).CoinRewardAmount());
    }

    // The save is read at start-up, so its challenge is given once the lobby is up.
    ModeSelectionMenu OpenModeSelect(SaveChallenge? saved = null)
    {
        GarageLobby.Open(_world);
        // Stored before the click below, so mode select opens with the challenge already held;
        // null leaves the player without one.
        PlayerDataManager.Require().PlayerData!.dailyChallenge = saved;
        var lobby = Assert.IsType<Qv.Client.Screens.Classic.ArcadeMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
        lobby.Object.GetComponentInChildren<ModeSelectionButton>()!.Object.GetComponent<Button>()!.Click();
        // The menu change spans several frames, so both the end of the transition and the new
        // menu's type are awaited before the cast below.
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: ModeSelectionMenu }), "no mode select");
        _world.Host.StepFrame();
        return (ModeSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    TopbarDailyChallenge Button()
    {
        var buttons = new List<TopbarDailyChallenge>();
        // Inactive objects are included because the button is hidden when no challenge is held,
        // and the lookup must still find it.
        _world.World.FindComponents(buttons, includeInactive: true);
        return Assert.Single(buttons);
    }

    [Fact]
    public void Without_a_challenge_the_button_stays_hidden_and_its_press_opens_nothing()
    {
        OpenModeSelect();
        TopbarDailyChallenge button = Button();
        Assert.False(button.Object.ActiveInHierarchy);
        // The handler is called directly because the button is hidden; it must itself open nothing
        // when there is no challenge.
        button.OnClick();
        Assert.Null(button.OpenedPopup);
        Assert.Null(MenuHandler.Instance!.CurrentPopup);
    }

    /// <summary>
    /// Progress of 3 out of 3 reads "3/3" with the checkmark on; 1 out of 3 reads "1/3" with it
    /// off.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(1, 3, false)]
    public void A_saved_challenge_shows_its_progress_and_prize_and_play_presets_one_player_classic(int status, int requirement, bool done)
    {
        OpenModeSelect(SaveChallenge.ChallengeWithAction(c =>
        {
            c.descriptionKey = "daily_challenge_win_1p_games";
            c.descriptionReplaceStrings = ["3"];
            c.status = status;
            c.requirement = requirement;
            c.rewards = [Reward(SaveMission.RewardType.Coins, 40)];
        }));
        TopbarDailyChallenge button = Button();
        Assert.True(button.Object.ActiveInHierarchy);
        button.Object.GetComponent<Button>()!.Click();
        _world.Host.StepFrame();
        _world.Host.StepFrame();

        Popup popup = Assert.IsType<Popup>(MenuHandler.Instance!.CurrentPopup);
        DailyChallengePopup challenge = popup.Object.GetComponent<DailyChallengePopup>()!;
        DailyChallengeItem row = Assert.IsType<DailyChallengeItem>(challenge.Item);
        Assert.Equal($"{status}/{requirement}", row._progression!.Text);
        // The prize once read as a bare number: it names its coins.
        Assert.Equal($"{40 * GameManager.Require().GetRewardMultiplier()} {UIBuild.Text("coins")}", row._prize!.Text);
        Assert.Contains("3", row._missionDescription!.Text);
        // A leftover {0} would mean the replace string "3" was never put into the description.
        Assert.DoesNotContain("{0}", row._missionDescription.Text);
        Assert.Equal(done, row._checkmark!.Enabled);

        MatchSettings settings = MatchSettings.Require();
        // Both flags are set to the opposite of what play must leave, so the check after the click
        // can't pass on values that were already there.
        settings.p2AIOn = false;
        settings.coopOn = true;
        challenge.playButton!.Click();
        Assert.Equal((false, true, false, true, "classic-1p"), (settings.p1AIOn, settings.p2AIOn, settings.coopOn, settings.randomObjectsEnabled, settings.gameModeName));
        Assert.Equal(GameMode.Classic, GameManager.Require().selectedGameMode);
        // Play closes the popup and leaves mode select as the current menu.
        Assert.False(popup.Object.ActiveSelf);
        Assert.IsType<ModeSelectionMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
    }
    // The match HUD offers the retired in-match panel only for a one-player match outside missions with a
    // challenge held, and the panel stays hidden through pause, resume and retry.
    [Fact]
    public void The_match_huds_challenge_panel_is_offered_by_its_rule_and_stays_hidden()
    {
        _world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        MatchSettings settings = _world.Settings;
        Assert.False(DailyChallengeUI.IsOffered(settings, GameMode.Classic)); // no challenge held
        PlayerDataManager.Require().PlayerData!.dailyChallenge = SaveChallenge.ChallengeWithAction(c => c.descriptionKey = "win_x");
        Assert.True(DailyChallengeUI.IsOffered(settings, GameMode.Classic));
        // From the one offered state, each check breaks a single condition: first the mode, then
        // the computer driving the second car. That flag is restored before the HUD steps below.
        Assert.False(DailyChallengeUI.IsOffered(settings, GameMode.RaidBoss));
        settings.p2AIOn = false;
        Assert.False(DailyChallengeUI.IsOffered(settings, GameMode.Classic));
        settings.p2AIOn = true;

        GameUI ui = _world.Ui;
        // The panel is fetched once, before pause and retry, so both checks look at the same
        // object.
        DailyChallengeUI panel = ui.dailyChallengeUI!;
        _world.Ui.OnTutorialButtonClick();
        _world.Host.StepFrames(2);
        ui.OnClickPause();
        _world.Host.StepFrame();
        Assert.False(panel.Object.ActiveSelf);
        ui.OnClickUnpause();
        ui.OnClickRetry();
        _world.Host.StepFrame();
        Assert.False(panel.Object.ActiveSelf);
    }
}
