/*
 * Tests the classic match screen from the start view to the end panel: drive buttons, keyboard
 * focus, pause, star rows, retry and the way back to the menu. A test loads a match into a
 * ClassicWorld, taps the start view away and then calls the screen, presses simulated keys or
 * scores with head hits, stepping frames so that the effects arrive. Several panels are filled
 * only when first used or read, so those tests look the empty holder up by name before they touch
 * the property that fills it. StepSeconds goes on counting while the match clock is slowed or
 * stopped, which lets delays be checked during slow motion and pauses.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Modes;

/// <summary>The match screen of a classic match: drive buttons, pause, the star rows.</summary>
public sealed class MatchScreenTests
{
    /// <summary>
    /// Reads the named axis that the screen's buttons write: -1 is left, 1 is right and 0 is no
    /// button held.
    /// </summary>
    static float P1Axis(ClassicWorld world) => world.Input.GetAxis(InputBindings.HorizontalP1);

    static float P2Axis(ClassicWorld world) => world.Input.GetAxis(InputBindings.HorizontalP2);

    [Fact]
    public void The_drive_buttons_write_the_axis_of_the_button_still_held()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrame();

        var seen = new List<float>();
        ui.OnBtnDownP1Left();
        seen.Add(P1Axis(world));
        ui.OnBtnDownP1Right();
        seen.Add(P1Axis(world));
        ui.OnBtnUpP1Right();
        seen.Add(P1Axis(world));
        ui.OnBtnUpP1Left();
        seen.Add(P1Axis(world));
        // Left down gives -1. Right pressed while left is still held wins with 1, and letting
        // right go falls back to the held left, -1. Only when left is released too does the axis
        // return to 0.
        Assert.Equal([-1f, 1f, -1f, 0f], seen);

        ui.OnBtnDownP2Right();
        Assert.Equal(1f, P2Axis(world));
        Assert.Equal(0f, P1Axis(world));
        // The button was never released, so the reset itself has to clear the axis.
        ui.ResetControls();
        Assert.Equal(0f, P2Axis(world));
    }

    // The mouse presses a drive button on the screen: held it drives, released it stops.
    [Fact]
    public void A_drive_button_held_with_the_mouse_drives_until_released()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        SceneObject left = world.Ui.panel1PControls!.Transform.Find("Left")!.Object;
        Assert.True(world.Ui.panel1PControls.ActiveSelf);
        // The layout's centre is in canvas units while the pointer moves in screen pixels, so the
        // point goes through the canvas's matrix first. Without that the press could miss the
        // button.
        Vector2 centre = left.GetComponent<RectLayout>()!.Rect.Center;
        Canvas canvas = world.Ui.Object.GetComponent<Canvas>()!;
        Vector2 pixel = Vector2.Transform(centre, canvas.CanvasToPixels);

        world.Keys.MovePointer(pixel);
        world.Keys.PressPointer();
        // The button stays down across both frames; the axis must still read -1 on the second and
        // not just pulse on the press.
        world.Host.StepFrames(2);
        Assert.Equal(-1f, P1Axis(world));
        world.Keys.ReleasePointer();
        world.Host.StepFrames(2);
        Assert.Equal(0f, P1Axis(world));
    }

    // Keyboard players see the cars, not the drive buttons over them; the mouse brings the buttons
    // back, and driving by keys again hides them.
    [Fact]
    public void The_drive_buttons_show_only_while_the_pointer_is_used()
    {
        // What the screen shows is the point here, so the frames are drawn.
        using var world = new ClassicWorld(session: false, drawing: true);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        world.Ui.OnTutorialButtonClick();
        // The "or" belongs to the pattern, so this reads as: either name, and in both cases an
        // alpha above 0. A button drawn fully transparent counts as not drawn.
        bool Drawn() => world.Screen.Draws.Any(d => d.Source is "BlueLeft" or "RedRight" && d.Color.A > 0f);
        void Tap(Key key)
        {
            world.Keys.Press(key);
            // Half a second with the key down leaves time for the buttons to fade out completely,
            // since any alpha above 0 still counts as drawn.
            world.Host.StepSeconds(0.5);
            world.Keys.Release(key);
            world.Host.StepFrame();
        }

        world.Host.StepSeconds(0.5);
        // The panel is active although nothing of it shows: the buttons are hidden by their
        // colour, not by switching the panel off.
        Assert.True(world.Ui.panel2PControls!.ActiveSelf);
        Assert.False(Drawn(), "drawn before anything was used");
        Tap(Key.D);
        Assert.False(Drawn(), "drawn while the keys drive");

        // Moving the pointer is enough to bring the buttons back; nothing is pressed.
        world.Keys.MovePointer(new Vector2(300f, 300f));
        world.Host.StepSeconds(0.5);
        Assert.True(Drawn(), "not drawn after the mouse moved");

        Tap(Key.Left);
        Assert.False(Drawn(), "still drawn after the keys drove again");
    }

    // A keyboard player: no focus while driving (the pause button and start view have keys of their
    // own), the pause menu starts on resume, and the end panel on retry, which confirm presses.
    [Fact]
    public void The_pause_menu_and_the_end_panel_are_played_with_the_keys()
    {
        using var world = new ClassicWorld(session: false);
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1); // no first-visit dialog left over the match
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        UISystem ui = world.World.GetSystem<UISystem>()!;
        // Holds the key for exactly one frame, then steps two more so that a panel opened or
        // closed by it has settled before the focus is read.
        void Tap(Key key)
        {
            world.Keys.Press(key);
            world.Host.StepFrame();
            world.Keys.Release(key);
            world.Host.StepFrames(2);
        }

        Tap(Key.Enter); // starts the match from the start view
        Assert.True(world.Ui.GameHasBeenStarted);
        // Both keys are pressed during play, and an arrow key also moves the focus in menus. The
        // null below shows that driving does not hand the focus to a button.
        Tap(Key.D);
        Tap(Key.Right);
        Assert.Null(ui.Focused);

        Tap(Key.P);
        Assert.Equal("Resume", ui.Focused?.Object.Name);
        Tap(Key.Down);
        Assert.Equal("Retry", ui.Focused?.Object.Name);
        // Goes back up to Resume, so that Enter resumes the match and does not restart it.
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.False(world.Ui.PauseMenuVisible);
        Assert.Null(ui.Focused);

        ClassicScene scene = world.Scene;
        world.HitHeadEachRound(loser: 2);
        // The end panel opens some time after the last point, so the test waits before looking for
        // it.
        world.Host.StepSeconds(3);
        Assert.True(world.Ui.panelGameOverMenu!.ActiveSelf);
        Assert.True(ui.IsFocusVisible);
        Assert.Equal("Retry", ui.Focused?.Object.Name);
        Tap(Key.Enter);
        Assert.False(world.Ui.panelGameOverMenu.ActiveSelf);
        // The scores are back at 0-0, which shows that Enter pressed the focused Retry and did not
        // merely close the panel.
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
    }

    // A drive panel gets its buttons when the match first uses it; the other stays empty until read.
    [Theory]
    [InlineData(false, true, 2, 0)]
    [InlineData(false, false, 0, 4)]
    public void Only_the_drive_panel_in_use_holds_buttons(bool p1Ai, bool p2Ai, int onePlayerButtons, int twoPlayerButtons)
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai, p2Ai);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        // Counts the children through the holder's name. Going through panel1PControls or
        // panel2PControls would fill the panel and spoil the count.
        int Buttons(string name) => ui.Object.Transform.Find(name)!.ChildCount;

        Assert.Equal((onePlayerButtons, twoPlayerButtons), (Buttons("Panel1PControls"), Buttons("Panel2PControls")));
        // Read later, the unused panel is filled with its buttons, hidden, and they drive.
        SceneObject onePlayer = ui.panel1PControls!, twoPlayers = ui.panel2PControls!;
        // Reading the two properties above filled whichever panel was still empty, so the counts
        // are now 2 and 4 in both rows.
        Assert.Equal((2, 4), (onePlayer.Transform.ChildCount, twoPlayers.Transform.ChildCount));
        // A panel that had no buttons before the read must be hidden, and one that had them must
        // show. With one player that is 2 and 0: the first panel is active, the second is not.
        Assert.Equal(onePlayerButtons == 0, !onePlayer.ActiveSelf);
        Assert.Equal(twoPlayerButtons == 0, !twoPlayers.ActiveSelf);
        // A handler on Down shows that the late-made button is wired, not just present.
        Assert.NotNull(twoPlayers.Transform.Find("RedRight")!.Object.GetComponent<DriveButton>()!.Down);
    }

    /// <summary>
    /// panel names the drive panel that must show, and blue says whether its buttons carry player
    /// 1's colour. With two computer drivers panel is null: neither panel may show, and blue is not
    /// looked at.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Panel1PControls", true)]
    [InlineData(false, false, "Panel2PControls", true)]
    [InlineData(true, false, "Panel1PControls", false)]
    [InlineData(true, true, null, true)]
    public void The_drive_panel_follows_who_drives(bool p1Ai, bool p2Ai, string? panel, bool blue)
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai, p2Ai);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);

        Assert.Equal(panel == "Panel1PControls", ui.panel1PControls!.ActiveSelf);
        Assert.Equal(panel == "Panel2PControls", ui.panel2PControls!.ActiveSelf);
        if (panel == "Panel1PControls")
        {
            ControlButton look = ui.panel1PControls.Transform.Find("Left")!.Object.GetComponent<ControlButton>()!;
            Assert.Equal(blue, look.IsBlue);
            // With only player 2 a person, the one-player buttons steer player 2.
            ui.OnBtnDownP1Left();
            // In the third row only player 2 is a person, so blue is false: the left button must
            // put -1 on player 2's axis and leave player 1's at 0.
            Assert.Equal(-1f, blue ? P1Axis(world) : P2Axis(world));
            Assert.Equal(0f, blue ? P2Axis(world) : P1Axis(world));
        }
    }

    [Fact]
    public void The_pause_menu_is_made_when_it_first_opens_with_the_buttons_the_mode_shows()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        // Found by name, so that the holder can be seen empty before the pause fills it.
        Transform menu = ui.Object.Transform.Find("PauseMenu")!;
        Assert.Equal(0, menu.ChildCount);

        ui.OnClickPause();
        world.Host.StepFrame();
        Assert.Same(menu.Object, ui.panelPauseMenu);
        Assert.True(menu.Object.ActiveInHierarchy);
        Transform box = menu.Find("Box")!;
        // Compares the children in order, so a button added or moved in the box fails here too.
        Assert.Equal(["Title", "Resume", "Retry", "Back"], Enumerable.Range(0, box.ChildCount).Select(i => box.GetChild(i).Object.Name));
        // ActiveInHierarchy also needs each parent to be on, so a visible button inside a hidden
        // box would fail.
        Assert.All(["Resume", "Retry", "Back"], name => Assert.True(menu.Find("Box/" + name)!.Object.ActiveInHierarchy, name));
        ui.OnClickUnpause();
        world.Host.StepFrame();
        Assert.False(menu.Object.ActiveSelf);
    }

    // The game-over panel holds nothing until the match ends; then it has its buttons, the retry one as the match asked.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_panel_is_made_when_the_match_ends(bool hideRetry)
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        // Set while the panel is still empty, because the panel takes it into account when the
        // match's end makes it.
        MatchSettings.Instance!.hideRetryButton = hideRetry;
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        Transform over = ui.Object.Transform.Find("GameOverMenu")!;
        Assert.Equal(0, over.ChildCount);
        // The holder lacks even the panel's component before the end, so code that looks for a
        // GameOverPanel during play finds none.
        Assert.Null(over.Object.GetComponent<GameOverPanel>());

        ClassicScene scene = world.Scene;
        world.HitHeadEachRound(loser: 2);
        world.Host.StepSeconds(3);
        Assert.Same(over.Object, ui.panelGameOverMenu);
        Assert.True(over.Object.ActiveInHierarchy);
        Assert.NotNull(over.Object.GetComponent<GameOverPanel>());
        Assert.All(["Buttons/Back", "Buttons/Setup"], name => Assert.True(over.Find(name)!.Object.ActiveInHierarchy, name));
        Assert.Same(over.Find("Buttons/Retry")!.Object, ui.retryButton);
        // The retry button exists in both rows; hideRetry only decides whether it shows.
        Assert.Equal(!hideRetry, ui.retryButton!.ActiveInHierarchy);
        // With the button hidden there is nothing to click, so the restart is checked in the other
        // row only.
        if (hideRetry)
            return;
        ui.retryButton.GetComponent<Qv.Engine.UI.Button>()!.Click();
        world.Host.StepFrame();
        Assert.False(over.Object.ActiveSelf);
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
    }

    // The reward bars are made when the match's end first asks for one, in their order, hidden until shown.
    [Fact]
    public void The_reward_bars_are_made_when_the_match_end_first_shows_them()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        SliderPanel sliders = ui.panelSliders!.GetComponent<SliderPanel>()!;
        Transform panel = ui.panelSliders.Transform;
        Assert.Equal(0, panel.ChildCount);
        Assert.False(sliders.BarsMade);
        // Hiding bars that were never made must do nothing; in particular it must not make them.
        sliders.HideBars();
        Assert.Equal(0, panel.ChildCount);

        world.World.FindComponent<ClassicModeUI>()!.ShowSliders();
        Assert.True(sliders.BarsMade);
        Assert.Equal(["ViewReplayBar", "WinPrizesBar", "ScoreBar", "WatchAdBar", "MissionCompleteBar", "BuyFromStoreBar"],
            Enumerable.Range(0, panel.ChildCount).Select(i => panel.GetChild(i).Object.Name));
        // The list has to follow the order of the children checked above, so that an index into
        // bars and a child index mean the same bar.
        Assert.Equal([sliders.viewReplayBar, sliders.winPrizesBar, sliders.scoreBar, sliders.watchAdBar, sliders.missionCompleteBar, sliders.buyFromStoreBar], sliders.bars);
        // ShowSliders makes the bars but shows none at once; the first appears during the time
        // stepped below.
        Assert.DoesNotContain(sliders.bars, bar => bar!.Object.ActiveSelf);
        world.Host.StepSeconds(1.5);
        Assert.True(sliders.winPrizesBar!.Object.ActiveInHierarchy);
        Assert.NotEqual("", sliders.winPrizesBar.contentTextObj!.GetComponent<UIText>()!.Text);
        // The replay bar's button follows the recorder as when the bars were made with the screen.
        Assert.Equal(Qv.Client.App.GameManager.Instance?.VideoRecordingManager.IsSupported() == true, sliders.viewReplayButton!.Interactable);

        // A new round has to hide the bars again; they stay made.
        world.Scene.RestartRound();
        world.Host.StepFrame();
        Assert.DoesNotContain(sliders.bars, bar => bar!.Object.ActiveSelf);
    }

    // The coin offer keeps its place on the screen, empty, until the match's end first asks for it.
    [Fact]
    public void The_coin_offer_is_made_in_its_place_when_first_asked_for_and_closes_to_what_follows()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        Transform holder = world.Ui.Object.Transform.Find("GameOverOffer")!;
        Assert.Equal(0, holder.ChildCount);
        Assert.Null(holder.Object.GetComponent<Qv.Client.Services.GameOverOffer>());

        // Reading _gameOverOffer builds the offer on the holder found above, which keeps its place
        // among the screen's children, and leaves it hidden until Show.
        Qv.Client.Services.GameOverOffer offer = world.World.FindComponent<ClassicModeUI>()!._gameOverOffer!;
        Assert.Same(holder.Object, offer.Object);
        Assert.False(holder.Object.ActiveSelf);
        bool closed = false;
        // The callback is what lets the end of the match go on after the offer, so the test ends
        // by checking that the close button runs it.
        offer.Show(() => closed = true);
        world.Host.StepSeconds(1);
        Assert.True(holder.Object.ActiveInHierarchy);
        Assert.True(offer.closeButton!.Object.ActiveInHierarchy);
        offer.closeButton.Click();
        world.Host.StepFrame();
        Assert.True(closed);
    }

    // The football preview's offer likewise: empty in its place on the score panel until read, then shown and hidden with the rounds.
    [Fact]
    public void The_football_offer_is_made_in_its_place_when_first_asked_for()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        ClassicModeUI classic = world.World.FindComponent<ClassicModeUI>()!;
        Transform place = classic.Transform.Find("TrySoccerOverOffer")!;
        Assert.Equal(0, place.ChildCount);
        // A round restarts before anyone has read the offer: the code that hides it between rounds
        // must cope with its absence and must not make it.
        world.Scene.RestartRound();
        world.Host.StepFrame();
        Assert.Equal(0, place.ChildCount);

        // This read makes the offer in its holder, still hidden.
        Qv.Client.Modes.Classic.TrySoccerOverOffer offer = classic._trySoccerOverOffer!;
        Assert.Same(place.Object, offer.Object);
        Assert.False(place.Object.ActiveSelf);
        offer.Show();
        world.Host.StepFrame();
        Assert.True(place.Find("Play")!.Object.ActiveInHierarchy);
        // The same restart as before, now with the offer made and showing, has to hide it.
        world.Scene.RestartRound();
        world.Host.StepFrame();
        Assert.False(place.Object.ActiveSelf);
    }

    // The daily challenge's panel holds nothing until a pause that offers it reads it; made, it keeps its texts, hidden.
    [Fact]
    public void The_daily_challenge_panel_is_made_when_first_read_and_stays_hidden()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        Transform place = ui.Object.Transform.Find("DailyChallengeUI")!;
        // A pause in a match without a daily challenge must not build the panel, so the holder is
        // still empty after the menu has opened and closed.
        ui.OnClickPause();
        world.Host.StepFrame();
        ui.OnClickUnpause();
        world.Host.StepFrame();
        Assert.Equal(0, place.ChildCount);

        // The first read fills the holder; the order of the texts is checked because it is also
        // the order in which they are drawn.
        DailyChallengeUI panel = ui.dailyChallengeUI!;
        Assert.Same(place.Object, panel.Object);
        Assert.Equal(["Title", "Name", "Description", "Progress", "Prize"], Enumerable.Range(0, place.ChildCount).Select(i => place.GetChild(i).Object.Name));
        Assert.Same(panel.prizeText, place.Find("Prize")!.Object.GetComponent<UIText>());
        // Pauses again now that the panel exists: it must stay hidden, since this match has no
        // challenge to offer.
        ui.OnClickPause();
        world.Host.StepFrame();
        Assert.False(place.Object.ActiveSelf);
    }

    [Fact]
    public void Pause_stops_time_from_the_button_and_the_keys_but_not_once_the_round_is_over()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        GameUI ui = world.Ui;
        // The pause key has to be ignored here, because the match has not started and there is no
        // play to stop.
        world.Keys.Press(Key.P);
        world.Host.StepFrame();
        world.Keys.Release(Key.P);
        Assert.False(ui.panelPauseMenu!.ActiveSelf); // the start view is up

        ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        ui.OnClickPause();
        // Checked without stepping a frame: the click itself has to stop the clock.
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.True(ui.panelPauseMenu.ActiveSelf);
        Assert.True(ui._hudUiScript!.pauseText!.ActiveSelf);
        Assert.False(ui.panel1PControls!.ActiveSelf);
        // The same key closes the menu it opens, and it has to work while the match clock stands
        // at 0.
        world.Keys.Press(Key.P);
        world.Host.StepFrame();
        world.Keys.Release(Key.P);
        world.Host.StepFrame();
        Assert.False(ui.panelPauseMenu.ActiveSelf);
        Assert.False(ui._hudUiScript.pauseText.ActiveSelf);
        Assert.True(world.World.Clock.TimeScale > 0f);

        // Escape is the third way into the pause, after the button and P.
        world.PressForOneFrame(Key.Escape);
        world.Host.StepFrame();
        Assert.True(ui.PauseMenuVisible);
        ui.OnClickUnpause();

        ClassicScene scene = world.Scene;
        // A hit on player 1's head ends the round. From then on the back action must not open the
        // pause menu, even though the match itself is not over.
        scene.HelmetHit(1, false, scene.GetPlayerCar(1)!.Helmet!.Object);
        world.Host.StepFrame();
        Assert.True(scene.roundOver);
        ui.OnAndroidBackButtonClick();
        Assert.False(ui.PauseMenuVisible);
    }

    // A point fills its star 2.4 real seconds later whatever the slow motion does; the red row fills
    // from its far end; a tie fills nothing.
    [Fact]
    public void Stars_fill_in_real_time_blue_from_the_left_and_red_from_the_right()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        ClassicScene scene = world.Scene;
        ClassicModeUI panel = world.Ui.panelClassicModeUI!.GetComponent<ClassicModeUI>()!;

        // The hit is on player 2's head, so the point and the star go to player 1, the blue side.
        scene.HelmetHit(2, false, scene.GetPlayerCar(2)!.Helmet!.Object);
        world.Host.StepFrame();
        Assert.True(world.World.Clock.TimeScale < 1f, "slow motion");
        // The two waits bracket the delay: at 2.2 seconds the star is still empty, and at 2.6,
        // past the 2.4, it is full. Slow motion is on meanwhile, so a delay counted in match time
        // would run late and fail.
        world.Host.StepSeconds(2.2);
        Assert.False(panel.p1ScoreStars[0].ActiveSelf);
        world.Host.StepSeconds(0.4);
        Assert.True(panel.p1ScoreStars[0].ActiveSelf);
        Assert.False(panel.p1BlancStars[0].ActiveSelf);
        Assert.True(panel.blueSpinner!.ActiveSelf);

        // The next hit needs a fresh round with both cars in place. A hit while the old round is
        // still ending would not count as a new point.
        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver, 600));
        scene.HelmetHit(1, false, scene.GetPlayerCar(1)!.Helmet!.Object);
        world.Host.StepFrame();
        world.Host.StepSeconds(2.6);
        // The red row fills from its last index down, so the first point lights [^1] and leaves
        // [0] empty.
        Assert.True(panel.p2ScoreStars[^1].ActiveSelf);
        Assert.False(panel.p2ScoreStars[0].ActiveSelf);

        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver, 600));
        // Both hits land before a frame is stepped, so the round is judged with both heads hit and
        // ends as a tie.
        scene.HelmetHit(1, false, scene.GetPlayerCar(1)!.Helmet!.Object);
        scene.HelmetHit(2, false, scene.GetPlayerCar(2)!.Helmet!.Object);
        world.Host.StepFrame();
        Assert.Equal(Qv.Client.UI.UIBuild.Text("tie"), panel.scoreText!.Text);
        world.Host.StepSeconds(2.6);
        // One star each, as before the tie.
        Assert.Equal(1, panel.p1ScoreStars.Count(s => s.ActiveSelf));
        Assert.Equal(1, panel.p2ScoreStars.Count(s => s.ActiveSelf));
    }

    // Retry after the end: scores and stars clear, the start view waits with time stopped, and play resumes from it.
    [Fact]
    public void Retry_after_the_game_over_starts_a_fresh_match_behind_the_start_view()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        world.HitHeadEachRound(loser: 2);
        world.Host.StepSeconds(3);
        ClassicModeUI panel = ui.panelClassicModeUI!.GetComponent<ClassicModeUI>()!;
        Assert.True(ui.panelGameOverMenu!.ActiveSelf);
        // Five points win the match, so player 1's whole row is full and the retry has something
        // to clear.
        Assert.Equal(5, panel.p1ScoreStars.Count(s => s.ActiveSelf));

        ui.OnClickRetry();
        world.Host.StepFrame();
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
        Assert.Equal(0, panel.p1ScoreStars.Count(s => s.ActiveSelf));
        Assert.False(ui.panelGameOverMenu.ActiveSelf);
        Assert.True(ui.tutorialView!.ActiveSelf);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        // Exactly two cars: the ended match's cars are gone and one new pair stands ready behind
        // the start view.
        Assert.Equal(2, scene.cars.Count);

        ui.OnTutorialButtonClick();
        world.Host.StepFrame();
        Assert.Equal(1f, world.World.Clock.TimeScale);
        // The drive buttons come back with the tap; both sides are people here, so it is the
        // two-player panel.
        Assert.True(ui.panel2PControls!.ActiveSelf);
    }

    // The start and every retry count a play of player 1's car; leaving for the menu writes the save first.
    [Fact]
    public void Plays_of_the_chosen_car_are_counted_at_the_start_and_on_retry_and_the_way_back_saves()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        Qv.Client.Save.Statistics statistics = PlayerDataManager.Instance!.PlayerData!.statistics!;
        // Emptied so that the counts below start from nothing, whatever the save held for car 19.
        statistics.favoriteCarDict!.Clear();
        // Checked at once: a head hit in a later frame counts a play of its own.
        world.Ui.OnTutorialButtonClick();
        Assert.Equal(1, statistics.favoriteCarDict[19]);
        // Called in the same frame as the first count, so the step from 1 to 2 belongs to the
        // retry alone.
        world.Scene.Retry();
        Assert.Equal(2, statistics.favoriteCarDict[19]);

        string save = PlayerDataManager.Instance.SavePath;
        // Saves are written on the file's own thread: none may still be queued when the file goes.
        Assert.True(PlayerDataManager.Instance.WaitForSaves());
        // With the file deleted and no save waiting, a file found after LoadMenu can only have
        // been written on the way out.
        File.Delete(save);
        world.Scene.LoadMenu();
        Assert.True(PlayerDataManager.Instance.SaveFileExists(), "leaving the match did not save");
    }

    // With a random arena the retry loads a new arena; the new match still waits for the tap.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Retry_on_a_random_arena_waits_for_the_tap_with_no_star_and_no_sudden_death(int arena)
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false, arena: arena);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        world.HitHeadEachRound(loser: 2);
        // The player taps retry as soon as the panel shows.
        Assert.True(world.StepUntil(() => ui.panelGameOverMenu!.ActiveSelf, 600), "no game-over panel");
        ClassicModeUI panel = ui.panelClassicModeUI!.GetComponent<ClassicModeUI>()!;

        ui.OnClickRetry();
        // Four seconds is longer than the 2.4 a star takes to fill, so a star still due from the
        // ended match's last point would show up here.
        world.Host.StepSeconds(4);
        Assert.True(ui.tutorialView!.ActiveSelf, "the start view is not shown");
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
        Assert.Equal(0, panel.p1ScoreStars.Count(s => s.ActiveSelf) + panel.p2ScoreStars.Count(s => s.ActiveSelf));

        ui.OnTutorialButtonClick();
        // Lets the new round run past the star delay as well: no late star, no point and no sudden
        // death may carry over from the match before.
        world.Host.StepSeconds(3);
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
        Assert.Equal(0, panel.p1ScoreStars.Count(s => s.ActiveSelf) + panel.p2ScoreStars.Count(s => s.ActiveSelf));
        Assert.False(scene.IsSuddenDeathActive, "the first round opened in sudden death");
        Assert.Equal(2, scene.cars.Count);
    }

    // Back on the start view and on the game-over panel leaves the match; in the match it pauses.
    [Fact]
    public void Escape_pauses_the_match_and_leaves_it_from_the_start_view_and_the_game_over_panel()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        // The start view is still up, so Escape has to leave the match for the menu and not pause
        // it.
        world.PressForOneFrame(Key.Escape);
        Assert.True(world.StepUntil(() => world.World.ActiveScene.Name == MenuScene.Name, 60), "back on the start view stayed in the match");

        // The first part ended in the menu, so a new match is loaded. The screen is read from the
        // world after that, because the old one went with its scene.
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        world.Host.StepFrame();
        world.PressForOneFrame(Key.Escape);
        Assert.True(ui.panelPauseMenu!.ActiveSelf);
        // The pause has to be closed before the head hits, which need running time to bring on the
        // next rounds.
        ui.OnClickUnpause();
        ClassicScene scene = world.Scene;
        world.HitHeadEachRound(loser: 2);
        Assert.True(world.StepUntil(() => ui.panelGameOverMenu!.ActiveSelf, 600), "no game-over panel");
        world.PressForOneFrame(Key.Escape);
        Assert.True(world.StepUntil(() => world.World.ActiveScene.Name == MenuScene.Name, 60), "back on the game-over panel stayed in the match");
    }

    // A scene with no menus asks whether to quit with the menus' own popup.
    [Fact]
    public void Escape_with_nothing_to_close_asks_to_quit_in_a_scene_without_menus()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        // The premise of the test: no menus exist in the match scene, so the popup has to bring
        // its own handler.
        Assert.Null(MenuHandler.Instance);
        // Takes the match screen's own back action away. While it is registered Escape has
        // something to do, and the question about quitting is not reached.
        InputManager.Instance!.UnregisterEscapeAction(GameUI.BackActionId);
        InputManager.Instance.OnEscapeAction();
        Assert.NotNull(MenuHandler.Instance?.CurrentPopup);
    }

    // Both sides may drive the same car: each carries an arrow of its side's colour over its head.
    [Fact]
    public void Each_car_carries_a_marker_of_its_sides_colour_over_its_head()
    {
        using var world = new ClassicWorld(session: false);
        // Both sides get car 5, so only the markers tell them apart.
        world.LoadMatch(5, 5, p1Ai: true, p2Ai: true);
        world.Host.StepFrame();
        var markers = new List<Qv.Client.Car.SideMarker>();
        world.World.FindComponents(markers);
        Assert.Equal(2, markers.Count);
        foreach (int player in new[] { 1, 2 })
        {
            Qv.Client.Car.CarBehavior car = world.Scene.GetPlayerCar(player)!;
            // Single asks for exactly one marker within half a unit of the point above this car's
            // helmet. None there fails, and so do two markers stacked over the same car.
            Qv.Client.Car.SideMarker marker = Assert.Single(markers,
                m => Vector2.Distance(m.Transform.Position, car.Helmet!.Position + new Vector2(0f, Qv.Client.Car.SideMarker.Height)) < 0.5f);
            Assert.Equal(Qv.Client.Car.SideMarker.ColorOf(player), marker.GetComponent<Qv.Engine.Rendering.TextRenderer>()!.Color);
        }
        // Without this check the test would pass even if both sides were given the same colour.
        Assert.NotEqual(Qv.Client.Car.SideMarker.ColorOf(1), Qv.Client.Car.SideMarker.ColorOf(2));
    }

    // The splash of small stars bursts on the very star the point fills, blue from the left, red from the right.
    [Fact]
    public void The_score_splash_bursts_on_the_star_the_point_fills()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        GameUI ui = world.Ui;
        ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        ClassicModeUI panel = ui.panelClassicModeUI!.GetComponent<ClassicModeUI>()!;
        // The two splashes are found by name in the whole world, once, and their positions are
        // read anew after each point.
        SceneObject blue = world.World.FindObject("BlueSplash")!;
        SceneObject red = world.World.FindObject("RedSplash")!;

        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver, 600));
        scene.HelmetHit(2, false, scene.GetPlayerCar(2)!.Helmet!.Object);
        // One second is well before the 2.4 at which the star fills, so the splash is compared
        // with the blank star that is still showing in that place.
        world.Host.StepSeconds(1);
        Assert.True(Vector2.Distance(panel.p1BlancStars[0].GetComponent<RectLayout>()!.Rect.Center, blue.GetComponent<RectLayout>()!.Rect.Center) < 1f);

        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver, 600));
        scene.HelmetHit(1, false, scene.GetPlayerCar(1)!.Helmet!.Object);
        world.Host.StepSeconds(1);
        // Red's first point belongs to the last star of its row, so the splash has to burst at
        // [^1] and not at [0].
        Assert.True(Vector2.Distance(panel.p2BlancStars[^1].GetComponent<RectLayout>()!.Rect.Center, red.GetComponent<RectLayout>()!.Rect.Center) < 1f);
    }
}
