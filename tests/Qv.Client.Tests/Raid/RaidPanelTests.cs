/*
 * Checks the panels around the raid lobby one at a time, against an offline player whose menu the
 * constructor has already opened. Most tests build a panel under an inactive parent or take it
 * from the lobby, put the player or config into the wanted state, then step frames and read the
 * panel's public state. Hunt progress moves through actions run against the player, while dates,
 * costs and limits are edited in place on shared config and restored in finally blocks. The parent
 * must be activated after the panel is set up, because the panels read their state when they wake.
 * One test plays a real fight scene, to follow the countdown's animation.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Screens.Raid;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Raid;

/// <summary>The hunt's panels around the lobby: the fight's countdown and end box, the loot chest, the entry button, the ticket ads, and phases beyond the first two.</summary>
public sealed class RaidPanelTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public RaidPanelTests() => RaidWorld.OpenMenu(_world);

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    /// <summary>
    /// Finds the running hunt on each read and throws if there is none. Tests that move the hunt's
    /// dates keep the result in a local, because the lookup may stop finding it afterwards.
    /// </summary>
    LogicBossHuntEventInfo Hunt => Player.Events.TryGetCurrentBossHuntEvent(Player, out LogicBossHuntEventInfo? hunt) ? hunt : throw new InvalidOperationException("no hunt");

    // A parent that wakes what is built under it only when activated, as a screen does.
    SceneObject Inactive(string name)
    {
        SceneObject parent = _world.World.ActiveScene!.CreateObject(name);
        parent.SetActive(false);
        return parent;
    }

    /// <summary>
    /// Three seconds are taken off, the fraction is dropped and the result stops at 0. So 3.9
    /// leaves 0.9 and shows 0, 63.5 leaves 60.5 and shows 60, and 0 would leave -3 but shows 0.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 0)]
    [InlineData(0f, 0)]
    [InlineData(9.0f, 6)]
    [InlineData(63.5f, 60)]
    public void The_fight_countdown_runs_three_seconds_short(float left, int shown) =>
        Assert.Equal(shown, RaidBossUI.ShownSeconds(left));

    [Fact]
    public void The_fight_countdown_pops_once_a_second_in_its_last_seconds_and_settles_at_its_size()
    {
        RaidWorld.TakePeekTickets();
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        Assert.True(Player.Events.TryGetCurrentBossHuntEvent(Player, out LogicBossHuntEventInfo? hunt));
        RaidWorld.Fight(_world, lobby, hunt.GetMissionIdForStage(0));
        RaidBossUI hud = _world.World.FindComponent<RaidBossUI>()!;
        Transform label = hud._playTimeText!.Transform;
        _world.Host.StepSeconds(1.0);
        // Early in the fight the label must stay still, which also gives the pop count a known
        // start of 0.
        Assert.Equal(0, hud.TimerPops);
        Assert.Equal(Vector2.One, label.LocalScale);

        // Shown 3 s short: 10.5 s left reads 7, then 6, then 5, the first that pops.
        MissionManager.Require().SetEventTime(10.5f);
        float largest = 1f;
        // The second pop is due about 2.5 seconds in, when less than 8 seconds are left and the
        // label changes to 4. The limit of 480 frames just keeps a countdown that does not pop
        // from looping for ever.
        for (int f = 0; f < 60 * 8 && hud.TimerPops < 2; f++)
        {
            _world.Host.StepFrame();
            // Keeps the peak over the frames, since the label may already be shrinking again by
            // the time the loop ends.
            largest = Math.Max(largest, label.LocalScale.X);
        }
        Assert.Equal(2, hud.TimerPops);
        // A range and not one number, because the scale is sampled once a frame and the true peak
        // can fall between two samples. A label that did not grow would stay at the starting 1 and
        // fail.
        Assert.InRange(largest, 1.25f, 1.36f);
        // Less than the second between two pops, so the label is caught at rest before the next
        // pop starts.
        _world.Host.StepSeconds(0.4);
        Assert.Equal(Vector2.One, label.LocalScale);
    }

    [Theory]
    [InlineData(GameOverReason.BossEscaped, "boss_escaped")]
    [InlineData(GameOverReason.OutOfCars, "out_of_cars")]
    public void A_lost_fight_says_why_and_ends_the_battle(GameOverReason reason, string headline)
    {
        RaidWorld.TakePeekTickets();
        // Starts the battle on the player alone, without loading a fight, since the end box needs
        // just the battle flag to have something to end.
        UserStateManager.Require().ExecuteAction(new LogicBossHuntStartBattleAction());
        Assert.True(Player.IsBattleActive);
        int stage = Player.Events.BossHuntCurrentStage;
        // The parent stays inactive throughout, so the box has to be filled by the call to
        // GameOver and not by a frame update.
        RaidBossUI hud = RaidBossUI.Build(Inactive("Hud"));

        hud.GameOver(reason);

        Assert.Equal(Qv.Client.UI.UIBuild.Text(headline), hud._messageBox!.Headline);
        Assert.Equal(Qv.Client.UI.UIBuild.Text("almost_had_it"), hud._messageBox.Body);
        // The battle is closed but the phase stays where it was, so a lost fight can be tried
        // again at the same stage.
        Assert.False(Player.IsBattleActive);
        Assert.Equal(stage, Player.Events.BossHuntCurrentStage);
        RaidWorld.Settle(_world);
    }

    [Fact]
    public void The_loot_names_its_car_and_helmet_and_the_chest_goes_once_collected()
    {
        // The reward ids become keys with an underscore, helmet5 giving helmet_5. A car comes
        // before a helmet and the two are joined with an ampersand, while a reward of coins alone
        // names nothing.
        Assert.Equal("helmet_5", RaidBossLootPanel.UnlockText(new RewardData { Helmets = [LogicHelmetId.FromString("helmet5")!] }));
        Assert.Equal("car_12&helmet_5", RaidBossLootPanel.UnlockText(new RewardData { Cars = [LogicCarId.FromString("car12")!], Helmets = [LogicHelmetId.FromString("helmet5")!] }));
        Assert.Equal("", RaidBossLootPanel.UnlockText(new RewardData { Coins = 100 }));

        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        RaidBossLootPanel chest = lobby._lootPanel!;
        Assert.Equal(Qv.Client.UI.UIBuild.Text("defeat_all_phases_to_open"), chest.Text);
        DeveloperSetup.Run(_world.Host, new LogicBossHuntCompleteDebugAction());
        // Completing the hunt changes the player and not the panel, so the text is read after an
        // explicit refresh.
        chest.Refresh();
        Assert.Equal(Qv.Client.UI.UIBuild.Text("you_win_open_your_reward"), chest.Text);
        chest.OpenLootBox();
        Assert.True(Player.Events.HasCollectedBossHuntReward);
        _world.WaitUntil(() => !chest.Opening, 600, "the chest's opening");
        // Shown again by hand, so that the hidden state checked below is the work of Refresh and
        // not left over from the opening.
        chest.Object.SetActive(true);
        chest.Refresh();
        Assert.False(chest.Object.ActiveSelf);
        // A second opening claims nothing and shows no rewards.
        int gems = Player.Inventory.NumGems;
        chest.Object.SetActive(true);
        chest.OpenLootBox();
        Assert.Equal(gems, Player.Inventory.NumGems);
        Assert.False(chest.Opening);
    }

    // Days from now to the hunt's start and end; whether the button is live and its countdown shown.
    [Theory]
    [InlineData(5, 30, false, true, "starts_in")]
    [InlineData(11, 30, false, false, "")]
    [InlineData(-1, 30, true, true, "ends_in")]
    [InlineData(-1, 100, true, false, "")]
    [InlineData(-30, -1, false, false, "")]
    public void The_entry_button_counts_down_to_the_start_within_10_days_and_to_the_end_within_99(int startDays, int endDays, bool live, bool timer, string caption)
    {
        // Held in a local because some rows place the hunt wholly in the past or future, where
        // looking it up as the current one could fail.
        LogicBossHuntEventInfo hunt = Hunt;
        (MetaTime start, MetaTime end) = (hunt.StartDate, hunt.EndDate);
        MetaTime now = Player.CurrentTime;
        // Offsets from the player's clock place each row on one side of a limit. A start 11 days
        // away is past the 10-day window, so no timer shows. An end 100 days away is past 99, so
        // the button is live but without a countdown.
        hunt.StartDate = now + MetaDuration.FromDays(startDays);
        hunt.EndDate = now + MetaDuration.FromDays(endDays);
        try
        {
            // Built under a hidden parent, and under a shown one as the lobby builds it.
            foreach (bool shownWhenBuilt in new[] { false, true })
            {
                // The two rounds differ in when the button wakes: in the first on the activation
                // below, in the second while Build is still running. Both have to end in the same
                // state.
                SceneObject parent = Inactive("Lobby");
                parent.SetActive(shownWhenBuilt);
                EnterRaidBossButton button = EnterRaidBossButton.Build(parent, new Vector2(0.5f, 0.5f), Vector2.Zero);
                parent.SetActive(true);
                _world.Host.StepFrame();
                Assert.Equal(live, button.IsActiveButton);
                Assert.Equal(timer, button.TimerShown);
                // The event badge promises a running hunt; the grey cover says there is none.
                Assert.Equal(live, button.Transform.Find("EventBadge")!.Object.ActiveSelf);
                Assert.Equal(!live, button.Transform.Find("Disabled")!.Object.ActiveSelf);
                // The rows without a timer have no caption to compare, so the text is checked just
                // where it is shown.
                if (timer)
                    Assert.StartsWith(Qv.Client.UI.UIBuild.Text(caption), button.TimerText, StringComparison.Ordinal);
            }
        }
        finally
        {
            (hunt.StartDate, hunt.EndDate) = (start, end);
        }
    }

    [Fact]
    public void The_entry_button_turns_off_when_the_running_hunt_ends_under_it()
    {
        LogicBossHuntEventInfo hunt = Hunt;
        MetaTime end = hunt.EndDate;
        // Near enough that stepping frames can reach the end, yet far enough ahead that the button
        // is still live when first checked.
        hunt.EndDate = Player.CurrentTime + MetaDuration.FromSeconds(30);
        try
        {
            EnterRaidBossButton button = EnterRaidBossButton.Build(Inactive("Lobby"), new Vector2(0.5f, 0.5f), Vector2.Zero);
            button.Transform.Parent!.Object.SetActive(true);
            _world.Host.StepFrame();
            Assert.True(button.IsActiveButton);
            Assert.True(button.TimerShown);
            // Nothing here refreshes or rebuilds the button, so it has to notice the end by itself
            // as frames pass. The large limit bounds the wait if it does not.
            Assert.True(_world.StepUntil(() => Player.CurrentTime >= hunt.EndDate && !button.IsActiveButton, 200_000), "the button turns off at the end");
            Assert.False(button.TimerShown);
        }
        finally
        {
            hunt.EndDate = end;
        }
    }

    [Fact]
    public void Below_the_unlock_level_the_entry_button_names_the_level_and_is_off()
    {
        RemoteSettingsManager remote = SingletonBase<RemoteSettingsManager>.Ensure(_world.World.ActiveScene!);
        int unlock = remote.gameModeUnlockLevel.raidBoss;
        // One above the player's own level, so the button is locked by the smallest margin: a
        // player at level 7 would need 8. The running hunt is left alone, so the level by itself
        // must turn the button off.
        remote.gameModeUnlockLevel.raidBoss = Player.PlayerLevel + 1;
        try
        {
            EnterRaidBossButton button = EnterRaidBossButton.Build(Inactive("Lobby"), new Vector2(0.5f, 0.5f), Vector2.Zero);
            button.Transform.Parent!.Object.SetActive(true);
            _world.Host.StepFrame();
            Assert.False(button.IsActiveButton);
            Assert.False(button.TimerShown);
            Assert.Equal(string.Format(Qv.Client.UI.UIBuild.Text("opens_at_level_x"), Player.PlayerLevel + 1), button.TitleText);
        }
        finally
        {
            remote.gameModeUnlockLevel.raidBoss = unlock;
        }
    }

    [Fact]
    public void Ticket_ads_give_their_kind_and_a_kind_the_server_cannot_bound_is_not_offered()
    {
        // The plain time attack kind has no amount to give, while the special one takes its amount
        // from the game config. The currency is derived from the kind as well, so the two must
        // stay matched.
        Assert.Equal(0, TicketAd.AmountFor(TicketAdRemoteType.TimeAttack, Player));
        Assert.Equal(Player.GameConfig.ZaveVodezeSettings.TicketAdReward, TicketAd.AmountFor(TicketAdRemoteType.SpecialTimeAttack, Player));
        Assert.Equal(LogicRewardType.RiftTickets, TicketAd.CurrencyOf(TicketAdRemoteType.SpecialTimeAttack));
        Assert.Equal(LogicRewardType.MissionKeys, TicketAd.CurrencyOf(TicketAdRemoteType.MissionTickets));
        Assert.True(TicketAd.ServerGrants(TicketAdRemoteType.SpecialTimeAttack, Player));

        // A configured amount above the server's bound would be thrown away there: the button hides.
        LogicZaveVodezeSettings rift = Player.GameConfig.ZaveVodezeSettings;
        int reward = rift.TicketAdReward;
        SceneObject host = _world.World.ActiveScene!.CreateObject("TicketAd");
        // Kept asleep until the kind is set, because the component must not judge its offer by a
        // default kind.
        host.SetActive(false);
        TicketAd ad = host.AddComponent<TicketAd>();
        ad.Type = TicketAdRemoteType.MissionTickets;
        RemoteSettingsManager remote = SingletonBase<RemoteSettingsManager>.Ensure(_world.World.ActiveScene!);
        int keys = remote.MissionTicketsFromAd;
        // One more than the largest amount the grant rule accepts for this player, the smallest
        // value that must be refused: a limit of 5 would give 6. The limit is read from the rule
        // itself, so the test follows any change to it.
        remote.MissionTicketsFromAd = ClientGrantLimits.RuleFor(LogicRewardType.MissionKeys, ClientGrantLimits.RewardedAdSource)!.MaxAmount(Player) + 1;
        try
        {
            Assert.False(TicketAd.ServerGrants(TicketAdRemoteType.MissionTickets, Player));
            host.SetActive(true);
            _world.Host.StepFrame();
            _world.Host.StepFrame();
            // The host was activated just above, so the component must have hidden its own object.
            Assert.False(host.ActiveSelf);
            Assert.False(ad.IsButtonActive);
        }
        finally
        {
            remote.MissionTicketsFromAd = keys;
            rift.TicketAdReward = reward;
        }
    }

    [Fact]
    public void The_ticket_ad_waits_out_its_cooldown_and_the_count_follows_the_tickets()
    {
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        RaidTicketIndicator tickets = lobby._ticketIndicator!;
        Assert.Equal(Player.Inventory.NumBasicTickets.ToString(), tickets.CountText);
        DeveloperSetup.Run(_world.Host, new LogicBossHuntWatchTicketAdAction());
        // The watch was run on the player and not through the button, so the indicator is told to
        // read the new state.
        tickets.Refresh();
        Assert.False(tickets.AdButtonInteractable);
        // It looks off too: the grey pill, not the ready green one.
        Button adButton = tickets._adButton!;
        // Checked before the comparison below, which would also pass if both sprites were null.
        Assert.NotNull(adButton.Disabled.Sprite);
        Assert.Same(adButton.Disabled.Sprite, adButton.GetComponent<UIImage>()!.Sprite);
        Assert.NotSame(adButton.Normal.Sprite, adButton.GetComponent<UIImage>()!.Sprite);
        // The stamp holds the cooldown: a second watch is refused until it has run.
        Assert.False(UserStateManager.Require().DryExecuteAction(new LogicBossHuntWatchTicketAdAction()));

        // Read after the advert has paid, so its tickets are part of the starting count and the
        // next action alone accounts for the 3.
        int before = Player.Inventory.NumBasicTickets;
        DeveloperSetup.Run(_world.Host, new LogicGiveBasicTicketsDebugAction(3, "test"));
        // A frame and no call to Refresh: the count has to follow the player's tickets on its own.
        _world.Host.StepFrame();
        Assert.Equal((before + 3).ToString(), tickets.CountText);

        LogicBossHuntSettings settings = Player.GameConfig.BossHuntSettings;
        int cooldown = settings.TicketAdCooldownDurationMinutes;
        // Nothing but the length changes and the time of the last watch stays. That the action is
        // now accepted shows that the cooldown is read from the settings at each check and is not
        // fixed when the advert is watched.
        settings.TicketAdCooldownDurationMinutes = 0;
        try
        {
            Assert.True(UserStateManager.Require().DryExecuteAction(new LogicBossHuntWatchTicketAdAction()));
        }
        finally
        {
            settings.TicketAdCooldownDurationMinutes = cooldown;
        }
    }

    // The lead adds every boss's mission to the hunt's list: each phase must fight its own.
    [Theory]
    [InlineData(0, 9002)]
    [InlineData(1, 9001)]
    [InlineData(2, 9002)]
    [InlineData(3, 9001)]
    public void Each_phase_of_a_longer_hunt_fights_its_own_mission(int stage, int missionId)
    {
        LogicBossHuntEventInfo hunt = Hunt;
        (List<int>? ids, List<int>? healths) = (hunt.MissionIds, hunt.StageHealths);
        // Two ids alternate over four phases, so the mission has to be chosen by its position in
        // the list. The healths have the same length and are swapped together with the ids, since
        // both are read by stage.
        hunt.MissionIds = [9002, 9001, 9002, 9001];
        hunt.StageHealths = [3, 1, 1, 20];
        try
        {
            // A new player already stands at phase 0, so the first row needs no move.
            if (stage > 0)
                DeveloperSetup.Run(_world.Host, new LogicBossHuntSetStageDebugAction { Stage = stage });
            // The stored health does not follow the replaced list, so it is set to the phase's
            // full value. The last row then reads 20/20.
            DeveloperSetup.Run(_world.Host, new LogicBossHuntSetHealthDebugAction { Health = hunt.StageHealths[stage] });
            RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
            Assert.Equal(hunt.StageHealths[stage] + "/" + hunt.StageHealths[stage], lobby.HealthText);
            RaidWorld.PickTeam(lobby);

            lobby.StartMission();

            // Checked before the id, so that a refused start is reported as such and not as a
            // missing mission.
            Assert.True(lobby.LastStartLoaded);
            Assert.Equal(missionId, MissionManager.Require().Mission!.MissionID);
        }
        finally
        {
            (hunt.MissionIds, hunt.StageHealths) = (ids, healths);
        }
    }
}
