/*
 * Tests the end screen's state machine, in which GameStateManager walks through the GameState
 * children of its object. The default state is entered once the root becomes active, and the
 * others follow in the order they were created. Moves come from direct calls, the back key,
 * touches, or states that pass straight on, such as the interstitial and a spinner with no wheel
 * to offer. The history lists the states left behind, newest first, and is what going back uses.
 * States are built under an inactive root, so that nothing starts before all of them are in place.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match.EndScreen;

public sealed class GameStateManagerTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly List<string> _entered = [];
    readonly InputManager _input;

    /// <summary>
    /// The input manager is made before any state, because states put their back action on it when
    /// they are entered.
    /// </summary>
    public GameStateManagerTests() => _input = SingletonBase<InputManager>.Ensure(_host.World.ActiveScene);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes one state per name under an inactive root, then activates it and steps a frame so that
    /// the default state is entered. The name "Interstitial" gives a pass-through state, any other
    /// a simple one whose id comes from the name. The order of the names is the order of the moves.
    /// </summary>
    GameStateManager Build(params string[] states)
    {
        SceneObject root = _host.World.CreateObject("EndScreen");
        root.SetActive(false);
        GameStateManager manager = root.AddComponent<GameStateManager>();
        foreach (string name in states)
        {
            SceneObject o = _host.World.CreateObject(name, root.Transform);
            GameState state = name == "Interstitial" ? o.AddComponent<InterstitialGameState>() : o.AddComponent<SimpleGameState>();
            // Only the first state is kept as the default, since later ones find the field already
            // set.
            manager._defaultState ??= state;
        }
        // Subscribed before activation, so entering the default state is recorded too.
        manager.OnGameStateEnter += s => _entered.Add(s.GameStateId);
        root.SetActive(true);
        _host.StepFrame();
        return manager;
    }

    [Fact]
    public void A_pass_through_state_leads_straight_on_entering_the_next_once_and_stays_in_the_history()
    {
        GameStateManager manager = Build("StateA", "Interstitial", "StateB", "StateC");
        Assert.Equal("state_a", manager.ActiveState!.GameStateId);

        manager.MoveToNextGameState();
        Assert.Equal("state_b", manager.ActiveState!.GameStateId);
        // The interstitial is missing here but present in the history: it was passed through
        // without being announced as entered.
        Assert.Equal(["state_a", "state_b"], _entered);
        Assert.Equal(["interstitial_game_state", "state_a"], manager.History);
        Assert.Equal("state_b", _input.TopEscapeActionId);
        // Only the current state's back action is left, so state_a took its own off when it was
        // left.
        Assert.Equal(1, _input.EscapeActionCount);

        // Back moves on where there is a next state.
        _input.OnEscapeAction();
        Assert.Equal("state_c", manager.ActiveState!.GameStateId);

        // Previous re-enters without history; the interstitial then moves on again, with history.
        manager.MoveToPreviousGameState();
        Assert.Equal("state_b", manager.ActiveState!.GameStateId);
        // The history goes from interstitial, state_a to just state_a as the interstitial is
        // re-entered. It moves on to state_b at once and puts itself back on top, so state and
        // history end as they were.
        manager.MoveToPreviousGameState();
        Assert.Equal("state_b", manager.ActiveState!.GameStateId);
        Assert.Equal(["interstitial_game_state", "state_a"], manager.History);
    }

    [Fact]
    public void Back_on_the_last_state_does_nothing_and_missing_moves_are_logged()
    {
        GameStateManager manager = Build("StateA", "StateB");
        manager.MoveToNextGameState();
        // Capture starts after the valid move, so the errors belong to the calls below.
        using var log = new LogCapture();
        _input.OnEscapeAction();
        Assert.Equal("state_b", manager.ActiveState!.GameStateId);
        // Back on the last state stayed put, but an explicit move from it logs that there is no
        // transition.
        manager.MoveToNextGameState();
        manager.SetGameState("no_such_state", true);
        Assert.Equal("state_b", manager.ActiveState!.GameStateId);
        Assert.Contains("Game State Manager doesn't have transition for state_b", log.Errors);
        Assert.Contains("there's not a game state with id no_such_state", log.Errors);

        // After Terminate there is no active state, so the message below ends without an id.
        manager.Terminate();
        manager.MoveToNextGameState();
        Assert.Contains("Game State Manager doesn't have active state ", log.Errors);
        // The Try form reports an unknown id by returning false.
        Assert.False(manager.TrySettingGameState("missing", out _));
    }

    // A state that opens an overlay with its own back key while entering, as the summary opens its wheel.
    sealed class OverlayState : SimpleGameState
    {
        public int OverlayClosed;

        public override void EnterGameState()
        {
            base.EnterGameState();
            // Registered after the base call, so that this action lies above the state's own on
            // the escape stack.
            InputManager.Require().RegisterEscapeAction(new InputAction("Overlay", () =>
            {
                OverlayClosed++;
                return true;
            }));
        }
    }

    [Fact]
    public void What_a_state_opens_on_entering_takes_the_back_key_before_the_state_s_own_back()
    {
        // The tree is built by hand because Build cannot make an OverlayState as the first state.
        SceneObject root = _host.World.CreateObject("EndScreen");
        root.SetActive(false);
        GameStateManager manager = root.AddComponent<GameStateManager>();
        OverlayState first = _host.World.CreateObject("StateA", root.Transform).AddComponent<OverlayState>();
        _host.World.CreateObject("StateB", root.Transform).AddComponent<SimpleGameState>();
        manager._defaultState = first;
        root.SetActive(true);
        _host.StepFrame();
        Assert.Equal("Overlay", _input.TopEscapeActionId);

        // The first back closes the overlay only; the next is the state's own and moves on.
        _input.OnEscapeAction();
        Assert.Equal((1, "state_a", "state_a"), (first.OverlayClosed, manager.ActiveState!.GameStateId, _input.TopEscapeActionId));
        _input.OnEscapeAction();
        Assert.Equal(("state_b", 1), (manager.ActiveState!.GameStateId, first.OverlayClosed));
    }

    [Fact]
    public void A_second_state_with_one_id_is_logged_and_left_out()
    {
        // Capture has to start before Build, since the double id is reported while the states are
        // being set up.
        using var log = new LogCapture();
        GameStateManager manager = Build("StateA", "StateB", "StateB", "StateC");
        Assert.Contains(log.Errors, e => e.Contains("EndScreen") && e.Contains("state_b"));
        manager.MoveToNextGameState();
        // The second move reaches state_c only if the extra state_b was left out of the sequence.
        manager.MoveToNextGameState();
        Assert.Equal("state_c", manager.ActiveState!.GameStateId);
    }

    [Fact]
    public void A_touch_moves_a_simple_state_on()
    {
        var keys = new Qv.Engine.Input.HeadlessInputBackend();
        // The input system must be in the world before the frame that reads the press. The fake
        // backend then stands for the player's finger.
        _host.World.AddSystem(InputBindings.CreateInput(keys, _host.World.Clock));
        GameStateManager manager = Build("StateA", "StateB");
        keys.PressPointer();
        _host.StepFrame();
        Assert.Equal("state_b", manager.ActiveState!.GameStateId);
    }

    [Fact]
    public void A_touch_on_a_tip_closes_its_window_before_moving_on()
    {
        var keys = new Qv.Engine.Input.HeadlessInputBackend();
        _host.World.AddSystem(InputBindings.CreateInput(keys, _host.World.Clock));
        SceneObject root = _host.World.CreateObject("EndScreen");
        root.SetActive(false);
        GameStateManager manager = root.AddComponent<GameStateManager>();
        SceneObject tipObject = _host.World.CreateObject("Tip", root.Transform);
        TipGameState tip = tipObject.AddComponent<TipGameState>();
        tip._tipLabel = tipObject.AddComponent<Qv.Engine.UI.UIText>();
        SceneObject window = _host.World.CreateObject("Window", tipObject.Transform);
        tip._windowController = window.AddComponent<WindowController>();
        _host.World.CreateObject("StateB", root.Transform).AddComponent<SimpleGameState>();
        manager._defaultState = tip;
        root.SetActive(true);
        // Thirty frames are enough for the tip's window to finish opening, which the full scale
        // below confirms.
        _host.StepFrames(30);
        Assert.Equal("tip_game_state", manager.ActiveState!.GameStateId);
        Assert.Equal(Vector2.One, window.Transform.LocalScale);

        keys.PressPointer();
        _host.StepFrame();
        keys.ReleasePointer();
        // The touch has only started the closing, so the tip is still the active state. The move
        // comes once the window has shrunk to zero, within the next twenty frames.
        Assert.Equal("tip_game_state", manager.ActiveState!.GameStateId);
        _host.StepFrames(20);
        Assert.Equal("state_b", manager.ActiveState!.GameStateId);
        Assert.Equal(Vector2.Zero, window.Transform.LocalScale);
    }

    /// <summary>
    /// An inner capital gets an underscore before it, a leading capital does not, and a digit stays
    /// attached, so Summary2 becomes summary2.
    /// </summary>
    [Theory]
    [InlineData("BattleArenaVictory", "battle_arena_victory")]
    [InlineData("Summary2", "summary2")]
    [InlineData("tipScreen", "tip_screen")]
    public void Simple_state_ids_come_from_the_object_name(string name, string id) =>
        Assert.Equal(id, SimpleGameState.IdFromName(name));

    [Fact]
    public void A_mode_without_an_end_screen_is_logged()
    {
        // The mode has to be set before the manager is added, because the manager looks for its
        // prefab straight away: the test steps no frame before checking.
        SingletonBase<MatchSettings>.Ensure(_host.World.ActiveScene).gameMode = GameMode.Classic;
        using var log = new LogCapture();
        SceneObject o = _host.World.CreateObject("EndScreenManager");
        EndScreenManager manager = o.AddComponent<EndScreenManager>();
        Assert.Null(manager.Created);
        Assert.Contains("no end screen prefab: Classic", log.Errors);
    }

    // A wheel that opens and closes as the real one does, and is offered when the test says so.
    sealed class FakeWheel : Component, IRewardWheel
    {
        Action? _onClose;

        public bool CanActivate { get; set; }

        public int Opened { get; private set; }

        public void Setup(GameStateManager? gameStateManager)
        {
            // Counts each opening, so the tests can tell a skipped wheel (0) from one opened again
            // (2).
            Opened++;
            Object.SetActive(true);
        }

        public void SetupOnCloseAction(Action? callback) => _onClose = callback;

        // The player's close control: the wheel hides, then says so.
        public void Close()
        {
            Object.SetActive(false);
            // The callback is taken out and cleared before it runs. It therefore fires once per
            // setup, and a new callback set while it runs is not wiped afterwards.
            Action? close = _onClose;
            _onClose = null;
            close?.Invoke();
        }
    }

    (GameStateManager Manager, FakeWheel Wheel) BuildWithSpinner(bool offered)
    {
        SceneObject root = _host.World.CreateObject("EndScreen");
        root.SetActive(false);
        GameStateManager manager = root.AddComponent<GameStateManager>();
        // The wheel lives outside the end screen's root and starts active. The tests find it
        // hidden after the first frame, before its state has been entered.
        FakeWheel wheel = _host.World.CreateObject("Wheel").AddComponent<FakeWheel>();
        wheel.CanActivate = offered;
        // Results, Spinner and Summary are created in this order, so the spinner lies between a
        // state to come from and one to go on to.
        manager._defaultState = _host.World.CreateObject("Results", root.Transform).AddComponent<SimpleGameState>();
        _host.World.CreateObject("Spinner", root.Transform).AddComponent<SpinnerGameState>()._spinner = wheel;
        _host.World.CreateObject("Summary", root.Transform).AddComponent<SimpleGameState>();
        manager.OnGameStateEnter += s => _entered.Add(s.GameStateId);
        root.SetActive(true);
        _host.StepFrame();
        return (manager, wheel);
    }

    [Fact]
    public void The_spinner_state_is_skipped_unseen_when_the_wheel_cannot_be_offered()
    {
        var (manager, wheel) = BuildWithSpinner(offered: false);
        Assert.False(wheel.Object.ActiveSelf);

        manager.MoveToNextGameState();

        Assert.Equal("summary", manager.ActiveState!.GameStateId);
        Assert.Equal(0, wheel.Opened);
        // Though never announced or opened, the skipped spinner state is still in the history,
        // just like the interstitial.
        Assert.Equal(["spinner_game_state", "results"], manager.History);
    }

    [Fact]
    public void The_spinner_state_opens_the_wheel_and_its_close_moves_on_once()
    {
        var (manager, wheel) = BuildWithSpinner(offered: true);
        Assert.False(wheel.Object.ActiveSelf);

        manager.MoveToNextGameState();
        Assert.Equal("spinner_game_state", manager.ActiveState!.GameStateId);
        Assert.Equal(1, wheel.Opened);
        Assert.True(wheel.Object.ActiveSelf);

        // Closing runs the callback that the spinner state gave the wheel, and that callback makes
        // the move to the summary.
        wheel.Close();
        Assert.Equal("summary", manager.ActiveState!.GameStateId);
        Assert.Equal(["results", "spinner_game_state", "summary"], _entered);

        // Going back and leaving by back closes the wheel without a second move.
        manager.MoveToPreviousGameState();
        Assert.Equal("spinner_game_state", manager.ActiveState!.GameStateId);
        _input.OnEscapeAction();
        Assert.Equal("summary", manager.ActiveState!.GameStateId);
        Assert.False(wheel.Object.ActiveSelf);
        // Re-entering the state opened the wheel a second time, so it is set up on each entry and
        // not just once.
        Assert.Equal(2, wheel.Opened);
    }
}
