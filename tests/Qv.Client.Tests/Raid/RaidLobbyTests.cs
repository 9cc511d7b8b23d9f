/*
 * Drives the boss hunt lobby through its start button and reads back its labels, the saved team,
 * the tickets and the mission that was loaded. The tests open the menu through RaidWorld, mostly
 * go on to the lobby, and then compare the player's state before and after a start. A refused
 * start must leave three things untouched: the tickets, the battle flag and the loaded flag.
 * Config values are edited in place to force a case and restored in finally blocks, while hunt
 * progress is moved with debug actions before the lobby opens.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Client.Screens.Raid;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using MissionRewardType = Qv.Client.Save.Mission.RewardType;

namespace Qv.Client.Tests.Raid;

/// <summary>The boss hunt's lobby against the offline server: the team, the start road's refusals, free play, late phases and the entry popups.</summary>
public sealed class RaidLobbyTests : IDisposable
{
    /// <summary>
    /// Built anew for each test case. The menu is not opened here, because one test needs it opened
    /// with the tutorials still unseen.
    /// </summary>
    readonly ClassicWorld _world = new();

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    /// <summary>
    /// Looked up afresh on each read, so it follows the player's current state, and it throws when
    /// no hunt is running instead of handing null to a test.
    /// </summary>
    LogicBossHuntEventInfo Hunt => Player.Events.TryGetCurrentBossHuntEvent(Player, out LogicBossHuntEventInfo? hunt) ? hunt : throw new InvalidOperationException("no hunt");

    /// <summary>
    /// The length decides, not the content. Three or five entries are replaced by the default 7, 8,
    /// 9, 11, while four entries are kept as they are, including the 0 that marks an empty slot.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 4, 5 }, new[] { 7, 8, 9, 11 })]
    [InlineData(new[] { 3, 4, 5, 6, 10 }, new[] { 7, 8, 9, 11 })]
    [InlineData(new[] { 3, 0, 5, 6 }, new[] { 3, 0, 5, 6 })]
    public void A_saved_team_of_other_than_four_reads_as_the_default_team(int[] saved, int[] read)
    {
        RaidWorld.OpenMenu(_world);
        PlayerDataManager data = PlayerDataManager.Require();
        // Written straight into the save data, since the lobby's own slots would produce a team of
        // four.
        data.PlayerData!.selectedBossCars = saved;
        Assert.Equal(read, data.GetBossCars());
    }

    [Fact]
    public void Play_with_empty_slots_blinks_only_those_and_starts_nothing()
    {
        RaidWorld.OpenMenu(_world);
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        // Fills slots 0 and 2 and empties 1 and 3, so filled and empty slots alternate and a blink
        // on the wrong slot shows up.
        lobby._carButtons[0].SetCar(Qv.Client.Content.ResourceManagerMono.Instance!.GetCarContentInfo(19), false);
        lobby._carButtons[2].SetCar(Qv.Client.Content.ResourceManagerMono.Instance!.GetCarContentInfo(1), false);
        lobby._carButtons[1].SetCar(null, false);
        lobby._carButtons[3].SetCar(null, false);
        int tickets = Player.Inventory.NumBasicTickets;

        lobby.OnClickPlay();
        // One frame is enough for the blink to switch its first highlight on, and short enough
        // that it is still on when the borders are compared.
        _world.Host.StepFrame();

        Assert.Same(lobby._carButtons[1]._highlightBorder, lobby._carButtons[1].Border);
        Assert.Same(lobby._carButtons[3]._highlightBorder, lobby._carButtons[3].Border);
        Assert.NotSame(lobby._carButtons[0]._highlightBorder, lobby._carButtons[0].Border);
        Assert.NotSame(lobby._carButtons[2]._highlightBorder, lobby._carButtons[2].Border);
        // On, off, on, off: the blink ends on the plain border.
        _world.Host.StepSeconds(1.0);
        // Counts full on and off rounds, so the four border changes make two.
        Assert.Equal(2, lobby.Blinks);
        Assert.Same(lobby._carButtons[1]._normalRarityBorder, lobby._carButtons[1].Border);
        Assert.False(lobby.LastStartLoaded);
        Assert.False(Player.IsBattleActive);
        Assert.Equal(tickets, Player.Inventory.NumBasicTickets);
        // Every slot change is saved whole.
        Assert.Equal([19, 0, 1, 0], PlayerDataManager.Require().GetBossCars());
    }

    [Fact]
    public void Too_few_tickets_open_the_pack_offer_and_change_nothing()
    {
        RaidWorld.OpenMenu(_world);
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        RaidWorld.PickTeam(lobby);
        LogicBossHuntSettings settings = Player.GameConfig.BossHuntSettings;
        int cost = settings.PlayTicketCost;
        // One more than the player holds, so the start fails by a single ticket whatever the
        // starting amount is: with 3 tickets the cost becomes 4.
        settings.PlayTicketCost = Player.Inventory.NumBasicTickets + 1;
        int tickets = Player.Inventory.NumBasicTickets;
        try
        {
            lobby.OnClickPlay();
            _world.Host.StepFrame();
        }
        finally
        {
            // The cost goes back before the checks below, which look at what the click left behind
            // and no longer need the raised price.
            settings.PlayTicketCost = cost;
        }

        Assert.Equal(tickets, Player.Inventory.NumBasicTickets);
        Assert.False(lobby.LastStartLoaded);
        Assert.False(Player.IsBattleActive);
        // No mission may be loaded either, or a later scene could pick up a fight that was not
        // paid for.
        Assert.Null(MissionManager.Require().Mission);
        // The pack's offer is on screen, its title the pack's tickets.
        Popup offer = Assert.IsType<Popup>(MenuHandler.Instance!.CurrentPopup);
        Assert.Equal("5", offer.titleObj!.GetComponent<Qv.Engine.UI.UIText>()!.Text);
    }

    [Fact]
    public void A_phase_without_its_mission_is_refused_before_the_entry_is_paid()
    {
        RaidWorld.OpenMenu(_world);
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        RaidWorld.PickTeam(lobby);
        List<int>? ids = Hunt.MissionIds;
        // The list's one entry is an id with no mission behind it, so the current phase resolves
        // to nothing. Writing through Hunt relies on each lookup returning the same event object.
        Hunt.MissionIds = [9999];
        try
        {
            int tickets = Player.Inventory.NumBasicTickets;
            // Called directly, past the play button, so the refusal has to come from the start
            // itself. The order matters: the mission must be found before the ticket is taken, or
            // the player would pay for a fight that cannot load.
            lobby.StartMission();
            Assert.False(lobby.LastStartLoaded);
            Assert.False(Player.IsBattleActive);
            Assert.Equal(tickets, Player.Inventory.NumBasicTickets);
        }
        finally
        {
            Hunt.MissionIds = ids;
        }
    }

    [Fact]
    public void A_completed_hunt_is_free_play_whose_fights_pay_100_and_200_coins()
    {
        RaidWorld.OpenMenu(_world);
        // Completes the hunt before the lobby is built, so the labels are checked as a returning
        // player first sees them.
        DeveloperSetup.Run(_world.Host, new LogicBossHuntCompleteDebugAction());
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        Assert.Equal(Qv.Client.UI.UIBuild.Text("free_play"), lobby.ReadyText);
        Assert.Equal("0", lobby.CostText);
        Assert.Equal("", lobby.RewardText);
        RaidWorld.PickTeam(lobby);
        int tickets = Player.Inventory.NumBasicTickets;

        lobby.StartMission();

        Assert.True(lobby.LastStartLoaded);
        Assert.Equal(tickets, Player.Inventory.NumBasicTickets);
        Qv.Client.Save.Mission.Reward[] rewards = MissionManager.Require().Mission!.Rewards!;
        // Compares the list in order and in length: plain coins come first, the advert variant
        // second, and a third reward would fail the test.
        Assert.Equal([(MissionRewardType.Coins, 100), (MissionRewardType.CoinsWithAdReward, 200)], rewards.Select(r => (r.type, r.value)));
    }

    [Fact]
    public void A_phase_past_the_lists_fights_the_last_mission_at_the_last_health()
    {
        RaidWorld.OpenMenu(_world);
        int last = Hunt.StageHealths!.Count - 1;
        // Three phases past the last index. A hunt of two phases has last = 1, so the stage
        // becomes 4, well beyond both lists.
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetStageDebugAction { Stage = last + 3 });
        // Health is stored apart from the stage, so it is set here to the last phase's full value.
        // The label can then be compared as full over full.
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetHealthDebugAction { Health = Hunt.StageHealths[last] });
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        Assert.Equal(Hunt.StageHealths[last] + "/" + Hunt.StageHealths[last], lobby.HealthText);
        RaidWorld.PickTeam(lobby);

        lobby.StartMission();

        // An index past the end is held to the last entry, so it neither throws nor wraps round to
        // the first mission.
        Assert.Equal(Hunt.MissionIds![^1], MissionManager.Require().Mission!.MissionID);
        Assert.True(MatchSettings.Require().useMultipleCars);
        // The order counts too: the match must get the picked cars slot by slot.
        Assert.Equal(RaidWorld.Team, MatchSettings.Require().GetP1Cars());
    }

    [Fact]
    public void The_tutorial_popups_come_on_the_first_visit_and_are_marked_seen()
    {
        // Leaves the guide items unseen, which is what makes the lobby queue its popups.
        RaidWorld.OpenMenu(_world, markTutorials: false);
        RaidWorld.OpenLobby(_world);
        _world.Host.StepSeconds(0.5);
        Assert.True(Player.Tutorial.HasSeenGuideItem(RaidBossMenu.TutorialGuide1));
        Assert.True(Player.Tutorial.HasSeenGuideItem(RaidBossMenu.TutorialGuide2));
        // Being marked as seen does not mean being closed: both popups still wait in the queue
        // while their guide items are already recorded.
        Assert.Equal(2, MenuHandler.Instance!.GetPopupQueueLength());
    }

    [Fact]
    public void The_lobby_shows_the_phase_health_cost_and_reward()
    {
        RaidWorld.OpenMenu(_world);
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        Assert.Equal(Qv.Client.UI.UIBuild.Text(Hunt.Name!), lobby.BossNameText);
        // Expected values are read from the hunt and its settings, so a change of balance in the
        // config does not break the test. A fresh hunt stands at phase 0 with full health, hence
        // the same number on both sides.
        Assert.Equal(Hunt.GetHealthForStage(0) + "/" + Hunt.GetHealthForStage(0), lobby.HealthText);
        Assert.Equal(Player.GameConfig.BossHuntSettings.PlayTicketCost.ToString(), lobby.CostText);
        Assert.Equal(Hunt.StageReward!.MaybeRef!.Coins.ToString(), lobby.RewardText);
        Assert.Equal(Qv.Client.UI.UIBuild.Text("ready_to_fight"), lobby.ReadyText);
    }
}
