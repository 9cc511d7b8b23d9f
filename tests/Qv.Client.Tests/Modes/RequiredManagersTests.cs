/*
 * Builds a world with input, rendering, audio, physics and scenes switched off and no manager
 * added, then calls menu code directly in it. One test runs handlers that need a manager and
 * expects an exception naming it; the other runs display code and expects plain defaults. The test
 * class is constructed anew for each case, so every case gets its own host, assembled in the
 * constructor and disposed afterwards.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Composition;
using Qv.Client.Modes.Battle;
using Qv.Client.Modes.Battle.Leagues;
using Qv.Client.Save;
using Qv.Client.Screens.Battle;
using Qv.Client.Screens.Missions;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Modes;

/// <summary>
/// A game assembled without its managers: what the player taps in the modes says which manager is
/// missing instead of doing nothing, while what only shows the player's state still shows without them.
/// </summary>
public sealed class RequiredManagersTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public RequiredManagersTests() => GameAssembly.Assemble(_host.World, new GameOptions
    {
        Input = false,
        Render = false,
        Audio = false,
        Physics = false,
        Scenes = false,
    });

    public void Dispose() => _host.Dispose();

    World World => _host.World;

    /// <summary>
    /// Puts the component on a fresh object of its own, named after its type.
    /// </summary>
    T Add<T>() where T : Component, new() => World.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Turns a readable case name into the handler to call. Components are added while the arm is
    /// evaluated, so only the handler itself is left for the returned action.
    /// </summary>
    Action Tap(string handler) => handler switch
    {
        "battle start" => BattleModeMenu.StartBattleArena,
        "matchmaking" => BattleModeMenu.SetupMatch,
        "collection pick" => () => BattleModeMenu.CarSelected(null, 0, 1),
        "refill buy" => Add<RiftTicketsRefillDialog>().OnBuyButtonPressed,
        "mission reward" => Add<ChooseMissionReward>().OnClickNormalReward,
        "battle give up save" => Add<BattleScene>().LoadMenuScene,
        _ => throw new ArgumentOutOfRangeException(nameof(handler), handler, null),
    };

    [Theory]
    [InlineData("battle start", "UserStateManager")]
    [InlineData("matchmaking", "MatchmakingManager")]
    [InlineData("collection pick", "AsyncMenuHandler")]
    [InlineData("refill buy", "UserStateManager")]
    [InlineData("mission reward", "UserStateManager")]
    [InlineData("battle give up save", "PlayerDataManager")]
    public void A_tap_without_its_manager_names_the_missing_manager(string handler, string manager)
    {
        // Built outside the Throws below, so an exception from adding a component fails the test
        // instead of passing for the expected one.
        Action tap = Tap(handler);

        // Throws accepts exactly this exception type, not a derived one.
        var error = Assert.Throws<InvalidOperationException>(tap);

        // For "matchmaking" the message must begin "#MatchmakingManager - No MatchmakingManager is
        // running"; whatever follows is free.
        Assert.StartsWith($"#{manager} - No {manager} is running", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void What_only_shows_the_players_state_runs_without_the_managers()
    {
        SceneObject labelObject = World.CreateObject("EventName");
        UIText text = labelObject.AddComponent<UIText>();
        // A text set beforehand shows that Refresh leaves the label alone, which an empty one
        // could not.
        text.Text = "kept";
        labelObject.AddComponent<BattleArenaEventNameLabel>().Refresh();
        Assert.Equal("kept", text.Text);

        // With no player data the first league is the current one, not the one that requires 10
        // trophies.
        var leagues = new LeagueCollection { Leagues = [new League(), new League { RequiredTrophyCount = 10 }] };
        Assert.Same(leagues.Leagues[0], leagues.CurrentLeague);

        RiftTicketsRefillDialog dialog = Add<RiftTicketsRefillDialog>();
        dialog.Setup(true, null);
        Assert.Equal("", dialog.PriceText);

        Assert.False(PlayerDataObject.HasSeenGuideItem(BattleModeMenu.StartBadgeGuideItem));
        Assert.False(Add<MissionManager>().IsMissionCompleted(LogicMissionId.FromString("m1")!));
        // The label, dialog and mission manager are still in the world, so one whole frame must
        // also pass without throwing.
        _host.StepFrame();
    }
}
