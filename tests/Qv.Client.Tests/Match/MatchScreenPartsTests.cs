using Qv.Client.Match;
using Qv.Client.Screens.Missions;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens;
using Qv.Client.Tests.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Match;

/// <summary>The match screen takes its score panel, coin choice and wheel from the parts the game registers.</summary>
public sealed class MatchScreenPartsTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    public void Dispose() => _menus.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_match_screen_has_the_modes_parts_only_when_they_are_registered(bool attached)
    {
        Assert.IsType<MatchScreenPartsOfGame>(MatchScreenParts.Current);
        if (!attached)
            MatchScreenParts.Current = null;

        GameUI ui = MatchHud.Build(_menus.Host.World);
        _menus.Host.StepFrame();

        Assert.Equal(attached, ui.panelClassicModeUI?.GetComponent<ClassicModeUI>() is { sliderPanel: not null, _gameOverOffer: not null });
        var choices = new List<ChooseMissionReward>();
        ui.Object.GetComponentsInChildren(choices, includeInactive: true);
        Assert.Equal(attached ? 1 : 0, choices.Count);
        // The whole common screen is there either way: a match can be played and left.
        Assert.NotNull(ui.panelGameOverMenu);
        Assert.NotNull(ui.panelPauseMenu);
        Assert.NotNull(ui.panelSliders);
        if (!attached)
        {
            Assert.False(ui.ShowRewardSpinner(() => { }));
            Assert.Null(ui.RewardSpinner);
        }
    }
}
