using Qv.Client.Match.EndScreen;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens.EndScreen;

namespace Qv.Client.Tests.Match.EndScreen;

public sealed class SummaryGameStateTests
{
    static LogicEndScreenFlow Row(int ordinal) => new() { Ordinal = ordinal, PrimaryDefault = LogicEndScreenFlow.Option.Tip };

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(7, 1)]
    public void The_flow_cycles_through_its_rows(int progress, int next)
    {
        LogicEndScreenFlow[] rows = [Row(1), Row(2), Row(3)];
        Assert.Equal(next, SummaryGameState.NextRow(rows, progress, _ => false)!.Ordinal);
    }

    static (ClassicWorld Game, SummaryGameState Summary) Summary(bool? won)
    {
        var game = new ClassicWorld();
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        game.Host.StepFrames(2);
        SceneObject o = game.World.CreateObject("Summary");
        SummaryGameState summary = o.AddComponent<SummaryGameState>();
        summary._tipLabel = o.AddComponent<UIText>();
        summary._linksCanvas = game.World.CreateObject("Links", o.Transform);
        summary._shopLinkButton = game.World.CreateObject("Shop", summary._linksCanvas.Transform);
        summary.Won = won;
        return (game, summary);
    }

    [Fact]
    public void Options_this_build_cannot_show_fall_through_to_a_tip()
    {
        var (game, summary) = Summary(won: true);
        using (game)
        {
            // Stored progress 1 leads to row 2: a win offer, a general offer, then a tip.
            game.Player.Tutorial.EndScreenFlowProgress = 1;
            summary.ShowNextEndScreenFlow();
            Assert.Equal("tip_story_1", summary.ShownTip?.TextId);
            Assert.False(summary.ShouldGoBackToMenu);
            Assert.True(summary._linksCanvas!.ActiveSelf);
            Assert.False(summary._shopLinkButton!.ActiveSelf);
            Assert.Contains("竞技场", summary._tipLabel!.Text);
        }
    }

    [Fact]
    public void Empty_shows_nothing_and_an_offer_alone_ends_in_a_tip()
    {
        var (game, summary) = Summary(won: false);
        using (game)
        {
            Assert.True(summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Empty));
            Assert.Null(summary.ShownTip);
            Assert.False(summary.ShowEndScreenOption(LogicEndScreenFlow.Option.LoseOffer));
            Assert.False(summary.ShowEndScreenOption(null));
        }
    }

    [Fact]
    public void After_the_story_tips_a_loss_draws_a_losing_tip()
    {
        var (game, summary) = Summary(won: false);
        using (game)
        {
            game.Player.Tutorial.TipProgress = 99;
            summary.ShowNextTip();
            Assert.Contains(LogicTips.TipCondition.Lose, summary.ShownTip!.Condition!);
            Assert.Equal(summary.ShownTip.Link == LogicTips.DeepLink.Shop, summary._shopLinkButton!.ActiveSelf);
        }
    }
}
