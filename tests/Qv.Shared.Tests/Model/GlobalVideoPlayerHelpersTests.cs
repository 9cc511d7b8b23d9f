/*
 * Checks how GlobalVideoPlayerHelpers picks the video row to offer for a place in the game, and
 * when it refuses one. The theory sends one main menu row at a time through TryGetActiveVideoInfo;
 * Rows supplies a change to a valid base row and the expected answer. The fact fills one config
 * with rows for several places, calls the three lookups in turn and collects what they log. In
 * both tests the rows go into the config before the player is made from it.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class GlobalVideoPlayerHelpersTests
{
    private static readonly MetaTime Now = TestConfigs.Start;

    /// <summary>
    /// The change runs after the defaults, so it can override them; without one the row is enabled,
    /// has no dates and is valid as it stands.
    /// </summary>
    private static LogicGlobalVideoPlayerInfo Video(string id, Action<LogicGlobalVideoPlayerInfo>? change = null)
    {
        var row = new LogicGlobalVideoPlayerInfo
        {
            Id = LogicGlobalVideoPlayerInfoId.FromString(id),
            Enabled = true,
            IconLocation = IconLocation.MainMenu,
            IconClickResult = IconClickResult.TakeToTV,
        };
        change?.Invoke(row);
        return row;
    }

    /// <summary>
    /// One millisecond outside either bound refuses the row, while a start equal to the end still
    /// admits that instant. The last case leaves EndDate unset, and then even a start a day ahead
    /// does not hold the row back.
    /// </summary>
    public static TheoryData<string, Action<LogicGlobalVideoPlayerInfo>, bool> Rows() => new()
    {
        { "enabled without dates", _ => { }, true },
        { "disabled", v => v.Enabled = false, false },
        { "popup without an address", v => v.IconClickResult = IconClickResult.VideoPopup, false },
        { "popup with an address", v => { v.IconClickResult = IconClickResult.VideoPopup; v.URL = "https://example.org/v"; }, true },
        { "within its dates, ends included", v => { v.StartDate = Now; v.EndDate = Now; }, true },
        { "before its start", v => { v.StartDate = Now + MetaDuration.FromMilliseconds(1); v.EndDate = Now + MetaDuration.FromDays(1); }, false },
        { "after its end", v => { v.StartDate = Now - MetaDuration.FromDays(1); v.EndDate = Now - MetaDuration.FromMilliseconds(1); }, false },
        { "an epoch end leaves it open", v => v.StartDate = Now + MetaDuration.FromDays(1), true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_main_menu_video_is_offered_only_while_valid_by_game_time(string name, Action<LogicGlobalVideoPlayerInfo> change, bool offered)
    {
        // The name labels the case in the test output; the discard keeps the parameter used.
        _ = name;
        SharedGameConfig config = TestConfigs.Create();
        config.GlobalVideoPlayerInfos.Add(Video("v1", change));
        PlayerModel player = TestConfigs.NewPlayer(config);
        Assert.Equal(offered, GlobalVideoPlayerHelpers.TryGetActiveVideoInfo(player, IconLocation.MainMenu, out LogicGlobalVideoPlayerInfo? info));
        Assert.Equal(offered, info != null);
    }

    [Fact]
    public void Each_place_finds_its_first_row_and_an_invalid_first_row_hides_the_rest()
    {
        SharedGameConfig config = TestConfigs.Create();
        LogicSagaMissionId mission = LogicSagaMissionId.FromString("m1")!;
        config.GlobalVideoPlayerInfos.Add(Video("quest_off", v => { v.IconLocation = IconLocation.QuestScene; v.Enabled = false; }));
        config.GlobalVideoPlayerInfos.Add(Video("quest_on", v => v.IconLocation = IconLocation.QuestScene));
        config.GlobalVideoPlayerInfos.Add(Video("saga", v => { v.IconLocation = IconLocation.SagaMapMissionScreen; v.SagaMapMissionId = mission; }));
        config.GlobalVideoPlayerInfos.Add(Video("car", v => { v.IconLocation = IconLocation.CarUpgradeMenu; v.CarIdUpgradeMenu = TestConfigs.Car(2); }));
        PlayerModel player = TestConfigs.NewPlayer(config);
        var lines = new List<string>();
        // Attached after the player is made, so the list holds just what the lookups below log.
        player.Log.Sink = (_, _, line) => lines.Add(line);

        // The search stops at quest_off, the first row for this place, so the enabled quest_on is
        // not reached.
        Assert.False(GlobalVideoPlayerHelpers.TryGetActiveVideoInfo(player, IconLocation.QuestScene, out _));
        Assert.False(GlobalVideoPlayerHelpers.TryGetActiveVideoInfo(player, IconLocation.SagaMapMissionScreen, out _));
        Assert.True(GlobalVideoPlayerHelpers.TryGetSagaMapVideoInfo(player, IconLocation.SagaMapMissionScreen, mission, out LogicGlobalVideoPlayerInfo? saga));
        Assert.Equal("saga", saga.Id!.ToString());
        Assert.False(GlobalVideoPlayerHelpers.TryGetSagaMapVideoInfo(player, IconLocation.SagaMapMissionScreen, null, out _));
        Assert.False(GlobalVideoPlayerHelpers.TryGetSagaMapVideoInfo(player, IconLocation.MainMenu, mission, out _));
        // The row is found by its car: the place passed here is MainMenu, while the row's own is
        // CarUpgradeMenu.
        Assert.True(GlobalVideoPlayerHelpers.TryGetCarUpgradeVideoInfo(player, IconLocation.MainMenu, TestConfigs.Car(2), out LogicGlobalVideoPlayerInfo? car));
        Assert.Equal("car", car.Id!.ToString());
        Assert.False(GlobalVideoPlayerHelpers.TryGetCarUpgradeVideoInfo(player, IconLocation.CarUpgradeMenu, null, out _));

        // Four refused calls log one line each, in call order; the hidden quest row and the two
        // successful lookups log nothing.
        Assert.Equal(
        [
            "Use TryGetSagaMapVideoInfo to get SagaMap videos!",
            "SagaMapEndScreen videos need to have a specified MissionId!",
            "Use TryGetActiveVideoInfo to get videos outside of SagaMap!",
            "CarId is null!",
        ], lines);
    }
}
