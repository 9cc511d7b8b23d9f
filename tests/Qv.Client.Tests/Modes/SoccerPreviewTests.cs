/*
 * Checks when ArcadeMenu.TakeSoccerPreview grants its one offer. A single world is walked through
 * each refusal in turn, so every call relies on the state left by the calls before it.
 */
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Screens.Classic;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Modes;

public sealed class SoccerPreviewTests
{
    [Fact]
    public void The_football_preview_ends_one_match_against_the_computer_per_run_from_the_third_until_it_was_taken()
    {
        using var game = new ClassicWorld();
        game.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(game.Host.StepUntil(() => GameManager.Instance != null && MatchSettings.Instance != null, 600));
        GameManager manager = GameManager.Require();
        MatchSettings settings = game.Settings;
        (settings.p1AIOn, settings.p2AIOn) = (false, true);
        // One recorded game is too few, although the computer already plays the second side.
        game.Player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Classic1P, 1);
        Assert.False(ArcadeMenu.TakeSoccerPreview(settings, game.Player, manager));

        game.Player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Classic1P, ArcadeMenu.SoccerPreviewAfterGames);
        // With enough games recorded, only the missing computer opponent can refuse here.
        settings.p2AIOn = false;
        Assert.False(ArcadeMenu.TakeSoccerPreview(settings, game.Player, manager));
        settings.p2AIOn = true;
        Assert.True(ArcadeMenu.TakeSoccerPreview(settings, game.Player, manager));
        // The settings have not changed: the granted call itself uses up the session's offer.
        Assert.False(ArcadeMenu.TakeSoccerPreview(settings, game.Player, manager));

        // A later run offers it again, unless the player took the offer.
        manager.SoccerPreviewOfferedThisSession = false;
        // The session flag was just cleared, so this refusal comes from the guide item marked as
        // seen.
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(Qv.Client.Screens.Dialogs.SimplePopup.CrossPromoGuideItem));
        Assert.False(ArcadeMenu.TakeSoccerPreview(settings, game.Player, manager));
    }
}
