/*
 * Plays one whole battle in a single test, each stage relying on the state the one before it left
 * behind. The test steps the world until a condition holds, then reads the HUD, the settings and
 * the player model. Rounds are not left to the drivers: the test reports helmet hits on car 2
 * itself. The trophies of the deck's cars, read before the start, are compared with those after
 * the return to the menu.
 */
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens.Battle.EndScreen;
using Qv.Client.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.EndScreen;
using Qv.Client.Screens;
using Qv.Client.Screens.Battle;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class BattleFlowTests
{
    // Lobby -> offline server's matchmaking -> intro -> rounds with computer drivers -> end screens -> lobby.
    [Fact]
    public void A_battle_started_from_the_lobby_plays_through_to_the_lobby_and_moves_the_deck_trophies()
    {
        using var world = new ClassicWorld(seed: 23);
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }), "no menu");
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: BattleModeMenu }), "the lobby did not open");
        var lobby = (BattleModeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        PlayerModel player = world.Player;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        Assert.Equal(deck.Select(LegacyId.GetFor), lobby.deckButtons.Select(b => b.ItemId));
        // ToArray reads the counts now; a lazy query would read them after the battle and hide the
        // gain.
        int[] before = deck.Select(c => player.Inventory.UnlockedCars[c].NumTrophies).ToArray();

        // A session opened without the start-up has no player name yet; the name lists came with the game's assembly.
        Assert.NotNull(GameManager.Require().opponentNamePool);
        SplashScreen.NameNewPlayer(UserStateManager.Require(), GameManager.Instance);
        string me = player.Avatar.Name!;
        Assert.False(string.IsNullOrEmpty(me));

        BattleModeMenu.StartBattleArena();
        Assert.True(player.IsBattleActive);
        // The test sends no driving input, so the player's side needs a computer driver too.
        world.Settings.p1AIOn = true;
        // The pattern also fails while no HUD exists, so this waits for the battle scene and the
        // opponent together. The opponent's cars and name are read only after it.
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<BattleModeUI>() is { matchMakingReady: true }),
            "no opponent came");
        Assert.True(world.Settings.GetP2Cars().Count == 3 && world.Settings.MatchmakingCarInfos.Count > 0);
        var scene = (HealthBattleScene)BaseScene.instance!;
        BattleModeUI hud = world.World.FindComponent<BattleModeUI>()!;
        // Both names on the intro: the player's own and a drawn one for the local opponent.
        string opponent = world.Settings.opponentName!;
        Assert.False(string.IsNullOrEmpty(opponent));
        Assert.NotEqual(me, opponent);
        Assert.All(hud.playerNames, t => Assert.Equal(me, t.Text));
        Assert.All(hud.opponentNames, t => Assert.Equal(opponent, t.Text));
        // The roulette landed on the battle's theme when the opponent came.
        Assert.False(hud.themeRandomizer!.IsCycling);
        Assert.NotNull(world.Settings.baThemeInfo);
        // Compares the object itself, so the roulette must show the very theme the settings hold.
        Assert.Same(world.Settings.baThemeInfo, hud.themeRandomizer.Shown);
        Assert.True(world.StepUntil(() => world.World.FindComponent<BattleModeUI>() is { intro.ActiveSelf: false }, 60 * 10), "the intro did not end");
        // Both decks are pictured as the cars they are, drawn from their templates, the player's as the opponent's.
        for (int i = 0; i < hud.blueCars.Count; i++)
        {
            // Card i is compared with car i, so the HUD must keep the order of GetP1Cars.
            var own = Qv.Client.Content.ResourceManagerMono.Instance!.GetCarContentInfo(world.Settings.GetP1Cars()[i])!;
            Assert.Same(own.Thumb, hud.blueCars[i]._thumbnail!.Sprite);
            Assert.NotNull(own.Thumb!.Texture);
        }
        Assert.All(hud.redCars, card => Assert.NotNull(card._thumbnail!.Sprite!.Texture));
        // Every card's bar filled once to its car's full health.
        Assert.All(hud.blueCars.Concat(hud.redCars), card =>
        {
            Assert.True(card.HealthBarHasRun);
            Assert.Equal(card._healthbar!.maximumHealth, card._healthbar.health);
            Assert.True(card._healthbar.health > 0);
            // The label changes only when the bar animates, not when its number is merely set.
            Assert.Equal($"{card._healthbar.health}/{card._healthbar.health}", card._healthbar.healtLabel!.Text);
        });

        // Each pass needs a running round, so the battle has to last for five hits; none is
        // reported after the fifth, and the end screen must then come.
        for (int i = 0; i < 5; i++)
        {
            // The hit below needs car 2's helmet, and between rounds a car or its helmet may be
            // missing. Waiting on each pass lets the next round set itself up first.
            Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver && scene.GetPlayerCar(2)?.Helmet != null, 900), "no round");
            scene.HelmetHit(2, true, scene.GetPlayerCar(2)!.Helmet!.Object);
            // Gives the hit a frame to take effect before the next pass tests roundOver.
            world.Host.StepFrame();
        }
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<BAGameOverGameState>() is { Listening: true }), "no end screen");
        var manager = world.World.FindComponent<BattleArenaEndScreenManager>()!;
        var gameOver = (BAGameOverGameState)manager.ActiveState!;
        Assert.Equal(me, gameOver.playerName!.Text);
        Assert.Equal(opponent, gameOver.opponentName!.Text);
        gameOver.Touched();
        gameOver.Touched();
        Assert.True(world.StepUntil(() => manager.ActiveState is BattleArenaVictoryState, 60), "the windows did not close");
        ((BattleArenaVictoryState)manager.ActiveState!).Touched();
        // No frame is stepped after the touch, so the victory state has to hand over to the
        // summary within Touched itself.
        Assert.IsType<SummaryGameState>(manager.ActiveState).ReturnToMainMenu();
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<HealthBattleScene>() == null && AsyncMenuHandler.Instance?.CurrentMenu != null),
            "the menu did not come back");

        Assert.False(player.IsBattleActive);
        int[] after = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Select(c => player.Inventory.UnlockedCars[c].NumTrophies).ToArray();
        // Only the deck's total has to rise, so it does not matter how the gain is spread over the
        // cars.
        Assert.True(after.Sum() > before.Sum(), "the won battle moved no trophies");
        Assert.Equal(1, player.Stats.BattleArenaWins);
    }
}
