/*
 * Tests the summary at the end of a match: which offer or tip it shows next, and where its link
 * buttons lead. Most tests build a ClassicWorld with the menu scene loaded and a SummaryGameState
 * in it, then set the player's stored progress and ask for the next step. The flow goes through
 * rows in order and falls back to a tip when an offer cannot be shown. Link tests call the button
 * methods and step the game until the target screen is open.
 */
using Qv.Client.Match.EndScreen;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using Qv.Shared.Model;
using Qv.Shared.Config;
using Qv.Client.Screens.EndScreen;

namespace Qv.Client.Tests.Match.EndScreen;

public sealed class SummaryGameStateTests
{
    /// <summary>
    /// A row that differs from others only in its ordinal and has a tip as its default.
    /// </summary>
    static LogicEndScreenFlow Row(int ordinal) => new() { Ordinal = ordinal, PrimaryDefault = LogicEndScreenFlow.Option.Tip };

    /// <summary>
    /// Progress is the ordinal last shown. 1 leads to 2 and 2 to 3, 3 wraps round to 1, and 7,
    /// which matches no row, starts again at 1.
    /// </summary>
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

    /// <summary>
    /// Sets up a game with the menu scene loaded and a summary whose links are built. Won is true
    /// for a win, false for a loss and null for neither. The caller owns the returned game and has
    /// to dispose it.
    /// </summary>
    static (ClassicWorld Game, SummaryGameState Summary) Summary(bool? won)
    {
        var game = new ClassicWorld();
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        // The menu scene gets two frames to start before the summary object is created in the
        // world.
        game.Host.StepFrames(2);
        SceneObject o = game.World.CreateObject("Summary");
        SummaryGameState summary = o.AddComponent<SummaryGameState>();
        SummaryLinks.Build(summary, o);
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
            // The spoken line begins with the character who says it, followed by the text.
            Assert.StartsWith("ch=finn ", summary.SpokenDialogue);
            Assert.Contains("竞技场", summary.SpokenDialogue);
            // The story character says it in its own bubble.
            Assert.True(game.Host.StepUntil(() => CharacterSingleton.Instance is not null && Bubble().Text.Contains("竞技场"), 600), "the character did not say the tip");
        }
    }

    /// <summary>
    /// Throws instead of returning null, so a missing bubble fails with a clear message.
    /// </summary>
    static UIRichText Bubble() => CharacterSingleton.Instance?.Canvas?.CharacterSpeechBubble?._textLabel
        ?? throw new InvalidOperationException("no story character bubble");

    [Fact]
    public void Empty_shows_nothing_and_an_offer_alone_ends_in_a_tip()
    {
        var (game, summary) = Summary(won: false);
        using (game)
        {
            // The result tells whether the option settled the step. Empty does so while showing
            // nothing; an offer that cannot be shown and a null option return false, which leaves
            // room for the next choice.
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
            // A progress of 99 lies past the story tips, so the tip is drawn by its condition
            // instead of by its place in the story.
            game.Player.Tutorial.TipProgress = 99;
            summary.ShowNextTip();
            Assert.Contains(LogicTips.TipCondition.Lose, summary.ShownTip!.Condition!);
            // The draw is random, so the button is compared with whatever link the drawn tip
            // carries.
            Assert.Equal(summary.ShownTip.Link == LogicTips.DeepLink.Shop, summary._shopLinkButton!.ActiveSelf);
        }
    }

    // Each link leaves for the screen a player reaches from the menus.
    public static TheoryData<string, string> Links => new()
    {
        { nameof(SummaryGameState.LinkToShop), "shop" },
        { nameof(SummaryGameState.LinkToRoadTrip), "road trip map" },
        { nameof(SummaryGameState.LinkTwoPlayersMode), "two-player lobby" },
        { nameof(SummaryGameState.LinkCarCollection), "collection book" },
        { nameof(SummaryGameState.LinkQVTV), "community hub" },
        { nameof(SummaryGameState.LinkPlayerProfile), "profile" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_opens_its_screen(string link, string screen)
    {
        var (game, summary) = Summary(won: true);
        using (game)
        {
            // Kept only for the failure message, to show which menu the game was in before the
            // link was followed.
            LogicMenuType before = AsyncMenuHandler.Instance?.CurrentMenuType ?? LogicMenuType.Unknown;
            // The method is looked up by name and called without arguments, so each link has to
            // stay public and parameterless.
            typeof(SummaryGameState).GetMethod(link)!.Invoke(summary, null);
            // Each arm gives a check that is run again on every step, not a result worked out now.
            // The last arm stands for the profile.
            Func<bool> reached = screen switch
            {
                "shop" => () => game.World.ActiveScene.Name == Qv.Client.Shop.KioskShopScene.Name,
                "road trip map" => () => game.World.ActiveScene.Name == AsyncMenuHandler.SagaMapSceneName
                    && GameManager.Instance?.selectedGameMode == GameMode.SagaMission,
                "two-player lobby" => () => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Arcade }
                    && Qv.Client.Match.MatchSettings.Instance is { p2AIOn: false },
                "collection book" => () => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Collection },
                "community hub" => () => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.CommunityHub },
                _ => () => Qv.Client.Social.PlayerProfileController.IsActive,
            };
            // The menu's own first lobby counts only once the link's deep link has been taken.
            bool Taken() => RuntimeSettings.Instance is { QuestGameModeDeepLink: LogicGameMode.None, MenuDeepLink: LogicMenuType.Unknown };
            Assert.True(game.StepUntilLoaded(() => Taken() && reached()), "the " + screen + " did not open; before: " + before + ", now " + AsyncMenuHandler.Instance?.CurrentMenuType);
            if (link == nameof(SummaryGameState.LinkToRoadTrip))
            {
                // Back from the map, the menu stays the menu.
                game.World.FindComponent<Qv.Client.Screens.Saga.SagaMap>()!.OnClickBack();
                Assert.True(game.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }), "the menu again");
                // Sixty more frames give a leftover request time to act, so a jump back to the map
                // would be caught.
                game.Host.StepFrames(60);
                Assert.Equal(Qv.Client.Screens.MenuScene.Name, game.World.ActiveScene.Name);
            }
            Assert.Equal(LogicGameMode.None, RuntimeSettings.Instance!.QuestGameModeDeepLink);
            // Both deep links must end up cleared, or the next visit to the menu would follow the
            // old link again.
            Assert.Equal(LogicMenuType.Unknown, RuntimeSettings.Instance.MenuDeepLink);
        }
    }

    [Fact]
    public void Road_trip_and_two_player_tips_show_only_while_their_modes_are_open_and_carry_their_link()
    {
        var (game, summary) = Summary(won: null);
        using (game)
        {
            // This skips the story tips, so that all forty draws below come from the general ones.
            game.Player.Tutorial.TipProgress = 99;
            var general = new HashSet<string?>();
            // One draw shows only one tip. Forty draws gather enough different ids to tell whether
            // the two-player tip is in the pool at all.
            for (int i = 0; i < 40; i++)
            {
                summary.ShowNextTip();
                general.Add(summary.ShownTip!.TextId);
                // Checked on every draw, so the button must also go away again when the next tip
                // has no such link.
                Assert.Equal(summary.ShownTip.Link == LogicTips.DeepLink.TwoPlayersMode, summary._2PLinkButton!.ActiveSelf);
                Assert.False(summary._QVTVLinkButton!.ActiveSelf || summary._carSelectionLinkButton!.ActiveSelf || summary._playerProfileLinkButton!.ActiveSelf);
            }
            Assert.Equal(Qv.Client.Garage.TwoPlayerEntries.IsOpen(), general.Contains("tip_two_players_1"));

            // In a road trip the road-trip tips are drawn, and only while the road trip is open.
            game.Settings.gameMode = GameMode.SagaMission;
            summary.ShowNextTip();
            // Whether the road trip is open depends on the player's state, so both outcomes are
            // covered. While it is closed, one fixed tip is expected instead of a draw.
            if (SummaryGameState.IsRoadTripOpen(game.Player))
            {
                Assert.Contains(LogicTips.TipCondition.RoadTrip, summary.ShownTip!.Condition!);
                Assert.Equal(summary.ShownTip.Link == LogicTips.DeepLink.RoadTrip, summary._roadTripLinkButton!.ActiveSelf);
            }
            else
            {
                Assert.Equal("tip_roadtrip_2", summary.ShownTip?.TextId);
            }
        }
    }
}
