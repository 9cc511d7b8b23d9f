/*
 * Checks the panel that shows the play reward of the selected game mode. Show selects the mode,
 * builds the panel on a canvas of its own and steps one frame, after which the tests read the
 * panel's texts, colours and icons. The tests differ in what they set up before that call, such as
 * the connection state, and in the mode, which decides the kind of reward. One test also collects
 * the reward and waits for the panel to refresh itself.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

public sealed class WideRewardDisplayTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public WideRewardDisplayTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Expected texts come from the same lookup the client's UI uses, so the tests do not depend on
    /// the wording of a language.
    /// </summary>
    static string Text(string key) => Qv.Client.UI.UIBuild.Text(key);

    WideRewardDisplay Show(string modeName)
    {
        // The mode is set before the panel is built, and the frame after Build lets the panel
        // settle before anything is read.
        _world.Settings.gameModeName = modeName;
        SceneObject canvas = GarageLobby.Canvas(_world, "RewardCanvas");
        WideRewardDisplay display = WideRewardDisplay.Build(canvas, new Vector2(0.5f, 0.5f), new Vector2(150f, 290f), Vector2.Zero);
        _world.Host.StepFrame();
        return display;
    }

    [Fact]
    public void The_koth_reward_asks_for_its_helmet_clashes_then_turns_to_its_wait_on_the_next_tick_once_collected()
    {
        WideRewardDisplay display = Show("KOTH");
        Assert.True(display.CanCollect);
        Assert.Equal(Text("daily_reward"), display._header!.Text);
        Assert.Contains("5", display._mission!.Text, StringComparison.Ordinal); // the row's threshold
        Assert.Equal(display._missionDefaultColor, display._mission.Color);
        Assert.Equal("40", display._rewardChestLabel!.Text);
        Assert.True(display._rewardChestIcon!.ActiveSelf);
        Assert.False(display._spinnerIcon!.ActiveSelf);
        Assert.All(display._tintedGraphics, g => Assert.Equal(display._defaultColor, g.Color));
        Assert.Equal(1f, display._canvasGroup!.Alpha);

        // The manager is added only if the lobby has not brought one, so there are never two of
        // them.
        if (RechargeManager.Instance == null)
            _world.World.CreateObject("Recharge").AddComponent<RechargeManager>();
        // Collected: the one-second tick turns the panel to its wait on its own.
        UserStateManager.Instance!.ExecuteAction(new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.KOTH));
        // Nothing here tells the panel to refresh. Up to 180 steps are allowed, which leaves the
        // one-second tick room to come round.
        Assert.True(_world.StepUntil(() => !display.CanCollect, 60 * 3), "the panel did not refresh");
        Assert.Equal(Text("come_play_later"), display._header.Text);
        // Only the beginning is compared, because the remaining time that follows it keeps
        // changing.
        Assert.StartsWith(Text("next_reward_in") + " ", display._mission.Text, StringComparison.Ordinal);
        Assert.Equal(display._missionCooldownColor, display._mission.Color);
        Assert.All(display._tintedGraphics, g => Assert.Equal(display._cooldownColor, g.Color));
    }

    [Fact]
    public void Offline_the_panel_is_hidden_and_idle_but_its_texts_still_update()
    {
        // The connection state is set before Show, so the panel is already offline when it is
        // built.
        OnlineManager.Instance!.StateStatus = OnlineStatus.ConnectionLost;
        WideRewardDisplay display = Show("classic-1p");
        // The panel is hidden through its canvas group, by zero opacity and no interaction, so its
        // texts can still be filled.
        Assert.Equal(0f, display._canvasGroup!.Alpha);
        Assert.False(display._canvasGroup.Interactable);
        Assert.Equal(Text("win_a_game_to_receive"), display._mission!.Text);
    }

    [Fact]
    public void A_gold_rush_before_two_two_player_games_hides_the_panel_its_icon_and_its_mission()
    {
        WideRewardDisplay display = Show("classic-2p");
        Assert.Equal(LogicGameModePlayRewardType.GoldRush, display._currentRewardType);
        // The reward counts as collectable and the panel is hidden all the same, so visibility
        // cannot be derived from CanCollect alone.
        Assert.True(display.CanCollect);
        Assert.Equal(0f, display._canvasGroup!.Alpha);
        Assert.False(display._goldRushIcon!.ActiveSelf);
        Assert.False(display._rewardChestIcon!.ActiveSelf);
        Assert.Equal("", display._mission!.Text);
    }

    [Fact]
    public void A_mode_without_a_play_reward_row_shows_a_chest_with_no_prize()
    {
        WideRewardDisplay display = Show("battle");
        // Chest is the type used when the mode has no row; the empty label shows that no amount
        // was found.
        Assert.Equal(LogicGameModePlayRewardType.Chest, display._currentRewardType);
        Assert.True(display._rewardChestIcon!.ActiveSelf);
        Assert.Equal("", display._rewardChestLabel!.Text);
    }
}
