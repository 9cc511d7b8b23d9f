/*
 * Plays battles to their end and checks the screens that follow: the victory and defeat
 * animations, the result windows, quest progress, the retry and the after-match car cards.
 * DecideBattle takes most tests to the game over state by knocking one side out; the slow-motion
 * test lands the last hit itself. From there the tests step frames until the animation or the
 * Listening flag is ready, then call Touched to move on, because a touch before that is ignored.
 * The opponent's deck is fixed in two arrays, while the player's is read from the world's
 * settings.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens.Battle.EndScreen;
using Qv.Client.Progression;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.EndScreen;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class BattleEndScreenTests
{
    /// <summary>
    /// The opponent's deck in slot order. It pairs by index with OpponentLevels, so car 7 has level
    /// 2, car 19 level 3 and car 12 level 4; both must match the battle that LoadBattle sets up.
    /// </summary>
    static readonly int[] OpponentCars = [7, 19, 12];
    static readonly int[] OpponentLevels = [2, 3, 4];

    /// <summary>
    /// Loads a battle, knocks the loser out until it is decided and waits for the game over state.
    /// The loser is a player number: 2 gives the victory screen, 1 the defeat screen.
    /// </summary>
    static (BattleArenaEndScreenManager Manager, BAGameOverGameState GameOver) DecideBattle(ClassicWorld world, int loser, LogicEmblemData? opponentEmblem = null)
    {
        HealthBattleScene scene = BattleSceneTests.LoadBattle(world);
        // Set after the battle has loaded and before the end screen opens, which is where it is
        // read. Null stands for an opponent without an emblem.
        world.Settings.OpponentEmblem = opponentEmblem;
        // Five knockouts decide the battle; after four there is still a round to play, as the
        // slow-motion test relies on.
        for (int i = 0; i < 5; i++)
            BattleSceneTests.KnockOut(world, scene, loser);
        // Waits for the active state and not just the manager, since the cast below needs the game
        // over state to be running.
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<BattleArenaEndScreenManager>()?.ActiveState is BAGameOverGameState), "the end screen did not open");
        var manager = world.World.FindComponent<BattleArenaEndScreenManager>()!;
        return (manager, (BAGameOverGameState)manager.ActiveState!);
    }

    /// <summary>
    /// Copies the deck into an array, so the expected cars stay put while the test goes on.
    /// </summary>
    static int[] DeckCars(ClassicWorld world) => [.. world.Settings.GetP1Cars()];

    /// <summary>
    /// Gives the car id on each of the three podium places, or null for an empty place, so a
    /// missing car shows up as a difference and not as a crash.
    /// </summary>
    static int?[] RigCars(PodiumCarsCameraBehaviour rig) =>
        [.. Enumerable.Range(0, 3).Select(i => rig.CarOn(i)?.GetComponent<CarBehavior>()?.id)];

    /// <summary>
    /// Looks up the level in the player's inventory. The car must be unlocked, or the dictionary
    /// lookup throws.
    /// </summary>
    static int Level(PlayerModel player, int car) => player.Inventory.UnlockedCars[LogicCarId.FromContentNumber(car)].Level;

    // Won: the winners on the rig, the beaten deck as red thumbnails; a touch in the wait does nothing,
    // the end of the animation after the results opened shows them again from 0, and leaving hides all.
    [Fact]
    public void The_victory_films_the_winners_and_replays_the_results_when_it_ends()
    {
        using var world = new ClassicWorld(seed: 31);
        (BattleArenaEndScreenManager manager, BAGameOverGameState gameOver) = DecideBattle(world, loser: 2);
        BattleEndScreenBehaviour victory = gameOver.victoryAnimation!;
        Assert.True(world.StepUntil(() => victory.IsPlaying, 600), "the victory did not play");
        Assert.False(gameOver.defeatAnimation!.Object.ActiveSelf);
        // Matchmade without an emblem: the opponent shows none.
        Assert.False(gameOver.opponentEmblem!.Object.ActiveSelf);
        // A player without an emblem is expected to show a default one, whereas an opponent
        // without one has the emblem hidden.
        Assert.Equal(world.Player.Social.PlayerEmblem ?? new LogicEmblemData(), gameOver.playerEmblem!.GetEmblemData());
        Assert.False(gameOver.Listening);
        // Listening is still false, so this touch must be dropped and the state must stay at
        // Intro.
        gameOver.Touched();
        Assert.Equal(BAGameOverState.Intro, gameOver.gameOverState);

        ResourceManagerMono resources = ResourceManagerMono.Instance!;
        int[] deck = DeckCars(world);
        // The rig is compared slot by slot, so the winners must stand in deck order as well as be
        // the right cars.
        Assert.Equal(deck.Select(c => (int?)c), RigCars(victory.PodiumCamera!));
        Assert.All(victory.winningCarCameraTextures, image => Assert.NotNull(image.Sprite));
        Assert.Equal(deck.Select(c => victory.BadgeOf(Level(world.Player, c))), victory.winningCarLevels.Select(i => i.Sprite));
        Assert.Equal(OpponentCars.Select(resources.GetRedCarThumb), victory.losingCars.Select(i => i.Sprite));
        Assert.All(victory.enemyHelmetSprites, image => Assert.Same(resources.GetRedHelmetThumb(2), image.Sprite));
        Assert.Equal(OpponentLevels.Select(victory.BadgeOf), victory.losingCarLevels.Select(i => i.Sprite));
        // Levels outside the badge list take the nearest badge.
        Assert.Equal([victory.badges[0], victory.badges[0], victory.badges[^1]], new[] { 0, -3, 99 }.Select(victory.BadgeOf));
        // The badges already have their sprites but stay hidden until the animation reveals them,
        // which the wait below looks for.
        Assert.False(victory.BadgesShown);
        Assert.All(victory.losingCarLevels, badge => Assert.False(badge.Object.ActiveSelf));
        // Both conditions are awaited together: the badges have to be out, and the screen has to
        // accept the touch that follows.
        Assert.True(world.StepUntil(() => victory.BadgesShown && gameOver.Listening, 600));
        Assert.All(victory.winningCarLevels.Concat(victory.losingCarLevels), badge => Assert.True(badge.Object.ActiveSelf));

        // Slow counters with large gains, so that a restart from 0 shows.
        gameOver.trophyCountersWin.ForEach(c => c._counterLabel!.Text = "");
        gameOver.trophyCounterDelay = 10f;
        // Replaces the gains of the battle with one per car. The list is cleared first because
        // AddRange appends, which would leave the old gains in front.
        world.Settings.BATrophyGains.Clear();
        world.Settings.BATrophyGains.AddRange([300, 300, -300]);
        gameOver.Touched();
        Assert.Equal(BAGameOverState.Summary, gameOver.gameOverState);
        Assert.True(gameOver.resultWindow!.ActiveSelf);
        // The counters wait until the result window has opened.
        Assert.Equal("", gameOver.trophyCountersWin[0]._counterLabel!.Text);
        // The label was blanked above, so the text "+300" can only come from a counter that has
        // run.
        Assert.True(world.StepUntil(() => gameOver.trophyCountersWin[0]._counterLabel!.Text == "+300", 60), "the counters did not start once the window opened");
        // The animation must still be running here, because the point of the steps below is what
        // its end does to results that are already open.
        Assert.False(victory.IsFinished);
        world.Host.StepFrames(30);
        // The second counter is the one to watch, as it is still on its way up when the first has
        // reached its total. Parsing accepts the leading plus sign.
        int counted = int.Parse(gameOver.trophyCountersWin[1]._counterLabel!.Text, CultureInfo.InvariantCulture);
        Assert.True(counted > 0, "the second counter did not count");
        // A tap on the victory itself sets off the crash, and the click plane goes away with it,
        // so it takes no second tap.
        victory.ScreenTapped();
        Assert.True(victory.Crashed);
        Assert.False(victory.clickPlane!.ActiveSelf);
        Assert.True(world.StepUntil(() => victory.IsFinished, 600), "the victory did not end");
        // The beaten cards are knocked out of the picture, frames and all.
        Assert.All(victory.losingCars, car => Assert.Equal(0f, car.Object.Transform.Parent!.Object.GetComponent<Qv.Engine.UI.CanvasGroup>()?.Alpha ?? 1f));
        // The result window opens again and, once open, counts from 0 again.
        Assert.True(world.StepUntil(() => int.Parse(gameOver.trophyCountersWin[1]._counterLabel!.Text, CultureInfo.InvariantCulture) < counted, 60), "the counters did not start again");
        Assert.Equal("+300", gameOver.trophyCountersWin[0]._counterLabel!.Text);
        // The replay reopens the window without changing state, so the next touch still leaves the
        // summary.
        Assert.Equal(BAGameOverState.Summary, gameOver.gameOverState);

        // The first touch only starts the windows closing, so the state and the result window are
        // unchanged right after it. The second arrives while they close and must not skip a
        // screen: the next state is still the victory state.
        gameOver.Touched();
        // Both windows close before the next screen comes.
        Assert.Equal(BAGameOverGameState.Id, manager.ActiveState!.GameStateId);
        Assert.True(gameOver.resultWindow.ActiveSelf);
        gameOver.Touched();
        Assert.True(world.StepUntil(() => manager.ActiveState?.GameStateId == BattleArenaVictoryState.Id, 60), "the windows did not close");
        Assert.False(gameOver.playerInfoWindow!.ActiveSelf);
        Assert.False(victory.Object.ActiveSelf);
        Assert.False(gameOver.resultWindow.ActiveSelf);
        // The animation lets go of its rig at once, but the rig is looked for in the world only
        // after one more frame, when its removal has taken effect.
        Assert.Null(victory.PodiumCamera);
        world.Host.StepFrame();
        Assert.Null(world.World.FindComponent<PodiumCarsCameraBehaviour>());
    }

    // The live winners once stood small on a wide floor while the beaten deck's thumbnails filled
    // their cards: both sides now show their cars at one share of their slots, the driver in view.
    [Fact]
    public void The_live_winners_and_the_beaten_thumbnails_fill_their_slots_alike()
    {
        using var world = new ClassicWorld(seed: 31);
        (_, BAGameOverGameState gameOver) = DecideBattle(world, loser: 2);
        BattleEndScreenBehaviour victory = gameOver.victoryAnimation!;
        Assert.True(world.StepUntil(() => victory.IsPlaying, 600), "the victory did not play");
        // Half a second or so of frames lets the cars settle on the podium before they are
        // measured.
        world.Host.StepFrames(30);
        PodiumCarsCameraBehaviour rig = victory.PodiumCamera!;
        var live = new List<float>();
        var renderers = new List<Qv.Engine.Rendering.SpriteRenderer>();
        for (int i = 0; i < 3; i++)
        {
            Qv.Engine.UI.UIImage picture = victory.winningCarCameraTextures[i];
            // The part of the camera's view that the picture shows, in fractions of the view from
            // its top left corner.
            Qv.Engine.Rendering.Rect frame = picture.UvRect;
            Qv.Engine.Rendering.Camera camera = rig._carCameras[i]!;
            RenderTextureSize(camera, out float viewWidth, out float viewHeight);
            // The frame in world units: u across the view, v down from its top.
            Vector2 viewTopLeft = camera.Transform.Position + new Vector2(-viewWidth / 2f, viewHeight / 2f);
            // With a view 20 wide centred on 0, a frame starting at 0.25 and 0.5 wide runs from
            // -10 + 5 = -5 to -5 + 10 = 5.
            float left = viewTopLeft.X + frame.X * viewWidth, right = left + frame.Width * viewWidth;
            // World y grows upward while v grows downward, hence the subtractions: a view top of 5
            // and height of 10 with v 0.2 and height 0.6 gives a top of 3 and a bottom of -3.
            float top = viewTopLeft.Y - frame.Y * viewHeight, bottom = top - frame.Height * viewHeight;
            renderers.Clear();
            rig.CarOn(i)!.GetComponentsInChildren(renderers);
            // Joins the bounds of all the car's visible sprites into one box. Disabled renderers
            // and those without a sprite are left out, as they would stretch the box; a car with
            // nothing visible makes Aggregate throw.
            Qv.Engine.Rendering.Rect car = renderers.Where(r => r.Enabled && r.Sprite != null).Select(r => r.Bounds)
                .Aggregate((a, b) => Qv.Engine.Rendering.Rect.Bounds([a.Min, a.Max, b.Min, b.Max]));
            // One world unit of overhang is tolerated on each side.
            Assert.True(car.X >= left - 1f && car.XMax <= right + 1f && car.Y >= bottom - 1f && car.YMax <= top + 1f,
                $"podium car {i} {car} runs out of its picture's frame ({left}, {bottom}) to ({right}, {top})");
            // Stored as a share of the frame's width, because world units here and layout units
            // for the thumbnails cannot be compared directly.
            live.Add(car.Width / (right - left));
        }
        // The first winner's picture gives the slot width for all thumbnails, so both sides are
        // measured against the same slot.
        float slot = victory.winningCarCameraTextures[0].Object.GetComponent<RectLayout>()!.SizeDelta.X;
        float[] thumbs = [.. victory.losingCars.Select(c => c.Object.GetComponent<RectLayout>()!.SizeDelta.X / slot)];
        foreach (float share in live.Concat(thumbs))
            Assert.InRange(share, 0.45f, 0.95f);
        // The range above bounds each car alone; this keeps the two sides' averages within a fifth
        // of a slot of each other.
        Assert.True(MathF.Abs(live.Average() - thumbs.Average()) < 0.2f, $"live cars take {live.Average()} of their slots, thumbnails {thumbs.Average()}");
    }

    /// <summary>
    /// Gives the size of the camera's view in world units. The orthographic size is half the
    /// height, and the width follows the target texture's proportions: size 5 with a 512 by 256
    /// texture gives 20 by 10. The camera must have a target texture.
    /// </summary>
    static void RenderTextureSize(Qv.Engine.Rendering.Camera camera, out float width, out float height)
    {
        height = 2f * camera.OrthographicSize;
        width = height * camera.TargetTexture!.Width / camera.TargetTexture.Height;
    }

    // The deciding knockout slows the match down; on a machine that draws few frames a second the end
    // screen still listens after its two waits (1 s of game time), not after many times as long.
    [Fact]
    public void The_end_screen_takes_touches_after_its_waits_even_on_slow_frames_after_the_slow_motion()
    {
        using var world = new ClassicWorld(seed: 31);
        HealthBattleScene scene = BattleSceneTests.LoadBattle(world);
        // Stops one knockout short of the end, so that the deciding hit is made below and its slow
        // motion is still in effect when the end screen opens.
        for (int i = 0; i < 4; i++)
            BattleSceneTests.KnockOut(world, scene, 2);
        // The next round has to be under way with both cars, and player 2's helmet must exist,
        // because the next line hits it.
        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver && scene.GetPlayerCar(2)?.Helmet != null, 900), "no last round");
        scene.HelmetHit(2, true, scene.GetPlayerCar(2)!.Helmet!.Object);
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<BAGameOverGameState>() is { } state && state.Object.ActiveInHierarchy),
            "the end screen did not open");
        BAGameOverGameState gameOver = world.World.FindComponent<BAGameOverGameState>()!;
        // Slow frames are switched on only once the end screen is open, so loading is unaffected.
        // At 0.15 s a frame, the 40 frames allowed below come to 6 s.
        world.Host.FrameSeconds = 0.15;
        double opened = world.World.Clock.RealTimeSinceStartup;
        Assert.True(world.StepUntil(() => gameOver.Listening, 40), "the end screen never listened");
        double waited = world.World.Clock.RealTimeSinceStartup - opened;
        // The allowance is wider than one frame, since each of the two waits can only end on a
        // frame boundary. For waits adding up to 1 s, anything from 0.7 to 1.5 s passes.
        Assert.InRange(waited, gameOver.loadDelay + gameOver.enableInputAfter - 0.3, gameOver.loadDelay + gameOver.enableInputAfter + 0.5);
        // Both the time scale and the physics step must be back to normal, or whatever runs next
        // would inherit the slow motion.
        Assert.Equal(1f, world.World.Clock.TimeScale);
        Assert.Equal(Qv.Engine.Time.Clock.DefaultFixedDeltaTime, world.World.Clock.FixedDeltaTime);
    }

    // Lost: the player's cars as blue thumbnails with helmets seated, the opponent's on the rig; then
    // defeat -> quests the battle moved -> summary -> retry starts the next battle.
    [Fact]
    public void The_defeat_shows_the_player_deck_then_the_quest_progress_and_a_retry_starts_the_next_battle()
    {
        using var world = new ClassicWorld(seed: 37);
        // Distinct values, so that an emblem left at its defaults would not compare equal.
        var emblem = new LogicEmblemData { BackgroundColor = 2, Pattern = 1, Illustration = 2 };
        (BattleArenaEndScreenManager manager, BAGameOverGameState gameOver) = DecideBattle(world, loser: 1, emblem);
        Assert.False(gameOver.isVictory);
        Assert.True(gameOver.opponentEmblem!.Object.ActiveSelf);
        Assert.Equal(emblem, gameOver.opponentEmblem.GetEmblemData());
        BattleEndScreenDefeatBehaviour defeat = gameOver.defeatAnimation!;
        Assert.True(world.StepUntil(() => defeat.IsPlaying, 600), "the defeat did not play");
        Assert.False(gameOver.victoryAnimation!.Object.ActiveSelf);

        ResourceManagerMono resources = ResourceManagerMono.Instance!;
        int[] deck = DeckCars(world);
        Assert.Equal(deck.Select(resources.GetBlueCarThumb), defeat.cars.Select(i => i.Sprite));
        Assert.Equal(deck.Select(c => defeat.BadgeOf(Level(world.Player, c))), defeat.levelSprites.Select(i => i.Sprite));
        // The discs carry no number of their own: each badge writes its car's level.
        Assert.Equal(deck.Select(c => Level(world.Player, c).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            defeat.levelSprites.Select(i => i.Object.GetComponent<BattleBadgeCounter>()!.LevelShown));
        Assert.All(defeat.helmetSprites, image => Assert.Same(resources.GetBlueHelmetThumb(1), image.Sprite));
        for (int i = 0; i < deck.Length; i++)
        {
            // The helmet sits where the thumbnail's driver sits (on the neck), whatever size the thumbnail is shown at.
            CarContentInfoScriptable info = resources.GetCarContentInfo(deck[i])!;
            Vector2 helmetSize = CarContentInfoScriptable.ThumbHelmetSize(resources.GetBlueHelmetThumb(1)!);
            // The seat is worked out at the thumbnail's own size and divided by it, giving a
            // fraction that holds at any display size. A seat 20 from the middle of a 200 wide
            // thumbnail is 0.1, and so is 30 on one shown 300 wide.
            Vector2 seat = info.ThumbHelmetSeatFromMiddle(info.Thumb!.Size, false, helmetSize) / info.Thumb.Size;
            Vector2 shown = defeat.helmetContainers[i].AnchoredPosition / defeat.cars[i].Object.GetComponent<RectLayout>()!.SizeDelta;
            Assert.Equal(seat.X, shown.X, 3);
            Assert.Equal(seat.Y, shown.Y, 3);
            // A driver's size on the thumbnail as shown, not the helmet icon's own (which hid the car).
            float scale = defeat.cars[i].Object.GetComponent<RectLayout>()!.SizeDelta.X / info.Thumb.Size.X;
            Vector2 size = defeat.helmetSprites[i].Object.GetComponent<RectLayout>()!.SizeDelta;
            Assert.Equal(CarContentInfoScriptable.ThumbHelmetSide * scale, MathF.Max(size.X, size.Y), 2);
        }
        Assert.Equal(OpponentCars.Select(c => (int?)c), RigCars(defeat.PodiumCamera!));
        // The cars on the rig must belong to player 2, as the same ids alone would not tell whose
        // side they were built for.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(2, defeat.PodiumCamera!.CarOn(i)!.GetComponent<CarBehavior>()!.Player));
        Assert.Equal(OpponentLevels.Select(defeat.BadgeOf), defeat.winnerLevelSprites.Select(i => i.Sprite));

        Assert.True(world.StepUntil(() => gameOver.Listening, 600));
        // The first touch moves from the intro to the summary and the second closes the windows,
        // without waiting for the animation to end.
        gameOver.Touched();
        gameOver.Touched();
        Assert.True(world.StepUntil(() => manager.ActiveState is BattleArenaDefeatState, 60), "the windows did not close");
        var lost = Assert.IsType<BattleArenaDefeatState>(manager.ActiveState);
        Assert.Equal(deck.Select(resources.GetBlueCarThumb), manager.Cars.Select(c => c.carThumb!.Sprite));

        // One quest moved on during the battle (an offline player has none of their own).
        PlayerModel player = world.Player;
        // The quest stands at 3 completions, and the report below says that 2 of them came from
        // this battle, which is the "+ 2" the card must end with.
        var quest = new LogicBattlePassQuest(QuestType.BattlePassDaily, null, null, LogicGameMode.BattleArena, null, null, null, 5, null, "battle", false, false)
        {
            CurrentCompletions = 3,
        };
        // Must come before the touch that leaves the defeat state, because the progress screen
        // fills its cards from what has been recorded by then.
        StuntProgressRecorder.Instance!.Report(quest, 2);
        lost.Touched();
        var stunts = Assert.IsType<StuntProgressGameState>(manager.ActiveState);
        Assert.True(stunts._stuntProgressUI!.ActiveSelf && stunts._windowController!.ActiveSelf && stunts._bottomBar!.ActiveSelf);
        // Exactly one normal card may be active; spare cards can exist as long as they are hidden.
        QuestEntry card = Assert.Single(stunts.NormalCards, c => c.Object.ActiveSelf);
        Assert.Same(quest, card.Quest);
        Assert.EndsWith("+ 2", card.ProgressText, StringComparison.Ordinal);
        Assert.DoesNotContain(stunts.ProCards, c => c.Object.ActiveSelf);

        stunts.MoveToNextGameState();
        var summary = Assert.IsType<SummaryGameState>(manager.ActiveState);
        Assert.False(stunts._stuntProgressUI.ActiveSelf);
        // The battle counts as over by the time the summary is reached, and the retry has to make
        // it active again.
        Assert.False(player.IsBattleActive);
        BattleArenaEndScreenState resolve = world.World.FindComponent<BattleArenaEndScreenState>()!;
        resolve.RetryBattleArena();
        Assert.True(player.IsBattleActive);
        // The new battle scene must be up and the end screen gone; either alone could hold while
        // the change is still under way.
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is HealthBattleScene && world.World.FindComponent<BattleArenaEndScreenManager>() == null),
            "the next battle did not load");
    }

    // Red cards name the car only with stats and mirror the helmet; blue cards count trophies.
    [Fact]
    public void After_match_cards_show_each_side_with_its_thumbnail_and_helmet()
    {
        using var world = new ClassicWorld(seed: 41);
        (BattleArenaEndScreenManager manager, _) = DecideBattle(world, loser: 2);
        ResourceManagerMono resources = ResourceManagerMono.Instance!;
        BattleModeGameOverCar card = manager.Cars[0];
        CarContentInfoScriptable info = resources.GetCarContentInfo(OpponentCars[0])!;
        RectLayout helmet = card.helmet!.Object.GetComponent<RectLayout>()!;
        // Each row gives the side, whether stats are shown and whether the helmet's seat is
        // expected to be mirrored. Only a red card without stats mirrors the seat.
        foreach ((bool blue, bool stats, bool mirrored) in new[] { (false, false, true), (false, true, false), (true, true, false) })
        {
            // The same card is filled three times in a row, so each call must also overwrite what
            // the one before it left, such as the name from the red card with stats.
            card.SetAfterMatchInfo(info, blue, null, 2, stats, true);
            Assert.Same(blue ? info.Thumb : info.ThumbRed, card.carThumb!.Sprite);
            Assert.Same(blue ? resources.GetBlueHelmetThumb(2) : resources.GetRedHelmetThumb(2), card.helmet.Sprite);
            // The seat is computed from the blue thumbnail's size even for red cards, with the
            // mirrored flag moving it to the other side.
            Assert.Equal(info.ThumbHelmetSeatFromMiddle(info.Thumb!.Size, mirrored, helmet.SizeDelta), helmet.AnchoredPosition);
            Assert.Equal(CarContentInfoScriptable.ThumbHelmetSide, MathF.Max(helmet.SizeDelta.X, helmet.SizeDelta.Y), 3);
            // Red helmets are flipped by a negative x scale with or without stats, which is
            // separate from the mirrored seat above.
            Assert.Equal(blue ? 1f : -1f, MathF.Sign(card.helmet.Transform.LocalScale.X));
            Assert.Equal(blue, card.trophyContainer!.ActiveSelf);
            Assert.Equal(!blue && stats ? info.LocalizedName : "", card.carName!.Text);
            // An opponent car has no gain on record: blue shows "+0", red nothing.
            Assert.Equal(blue ? "+0" : "", card.trophiesGained!.Text);
        }
    }
}
