/*
 * Pins down the order in which a World runs component callbacks and engine systems, and when
 * creation, activation, destruction and clock changes take effect. Most tests add Recorders
 * through Add, step frames on the headless host and compare the shared _log with the expected
 * sequence of "id.event" entries. The log is often cleared between steps so that a check covers
 * one frame alone. Fixed steps last 0.02 s, and tests that need a known number of them per frame
 * set the frame length themselves.
 */
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Scenes;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because a test below
/// swaps the process-wide Log.Sink.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the world, its clock and the log
    /// start fresh.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();

    World World => _host.World;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes its id and the callback's name to a shared list. The optional hooks run after the
    /// entry is written, so a hook that throws or destroys something still leaves its callback in
    /// the log.
    /// </summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set before the first callback runs, since each callback writes to it; Add sees
        /// to that by keeping the object inactive meanwhile.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        public Action<Recorder>? OnUpdateDo;
        public Action<Recorder>? OnCreateDo;
        public Action<Recorder>? OnStartDo;
        public Action<Recorder>? OnDestroyDo;

        protected override void OnCreate()
        {
            Log.Add(Id + ".create");
            OnCreateDo?.Invoke(this);
        }

        protected override void OnEnable() => Log.Add(Id + ".enable");

        protected override void OnDisable() => Log.Add(Id + ".disable");

        protected override void Start()
        {
            Log.Add(Id + ".start");
            OnStartDo?.Invoke(this);
        }

        protected override void FixedUpdate() => Log.Add(Id + ".fixed");

        protected override void Update()
        {
            Log.Add(Id + ".update");
            OnUpdateDo?.Invoke(this);
        }

        protected override void LateUpdate() => Log.Add(Id + ".late");

        protected override void OnDestroy()
        {
            Log.Add(Id + ".destroy");
            OnDestroyDo?.Invoke(this);
        }
    }

    /// <summary>
    /// Counts callbacks in a plain field instead of logging them, so that it adds no allocations of
    /// its own to the measurement.
    /// </summary>
    sealed class Ticker : Component
    {
        public int Ticks;

        protected override void FixedUpdate() => Ticks++;

        protected override void Update() => Ticks++;

        protected override void LateUpdate() => Ticks++;
    }

    // A pool's copies are made inactive while a level loads and first start one by one in play.
    [Fact]
    public void Copies_made_inactive_start_one_a_frame_without_growing_the_update_lists()
    {
        _host.StepFrames(2);
        var copies = new List<Ticker>();
        for (int i = 0; i < 100; i++)
        {
            SceneObject copy = World.CreateObject("Copy" + i);
            // Deactivating before AddComponent puts off the component's creation and start until
            // the object is switched on.
            copy.SetActive(false);
            copies.Add(copy.AddComponent<Ticker>());
        }
        // The first start of all gives the queue of starts its room.
        copies[0].Object.SetActive(true);
        _host.StepFrame();

        var allocating = new List<string>();
        for (int i = 1; i < copies.Count; i++)
        {
            // The counter covers this thread alone, so tests running in parallel do not disturb
            // it. The measured span holds both the activation and the frame in which the copy
            // starts.
            long before = GC.GetAllocatedBytesForCurrentThread();
            copies[i].Object.SetActive(true);
            _host.StepFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
                allocating.Add($"copy {i}: {bytes} B");
        }

        Assert.Empty(allocating);
        // The last copy lives through one frame, the 102nd, and needs a fixed step, an Update and
        // a LateUpdate in it. At 60 frames a second that frame ends at 1.7 s, just when the 85th
        // step of 0.02 s falls due.
        Assert.All(copies, c => Assert.True(c.Ticks >= 3));
    }

    /// <summary>Adds a recorder; the fields are set before the object is active, like a template's fields.</summary>
    Recorder Add(SceneObject target, string id, Action<Recorder>? configure = null)
    {
        // The earlier state is put back at the end, so an object that was inactive stays so and
        // its recorder is not created yet.
        bool wasActive = target.ActiveSelf;
        target.SetActive(false);
        var recorder = target.AddComponent<Recorder>();
        recorder.Log = _log;
        recorder.Id = id;
        configure?.Invoke(recorder);
        target.SetActive(wasActive);
        return recorder;
    }

    [Fact]
    public void A_frame_runs_create_enable_start_fixed_update_late_in_order()
    {
        // 0.02 s frames: exactly one fixed step each.
        _host.FrameSeconds = 0.02;
        Add(World.CreateObject("a"), "a");
        Add(World.CreateObject("b"), "b");
        // Creation and enabling happen while Add runs, before any frame; Start waits for the next
        // frame.
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable"], _log);
        _log.Clear();

        _host.StepFrame();

        // Each phase goes through both objects before the next phase begins, so b starts before a
        // gets its fixed step.
        Assert.Equal(["a.start", "b.start", "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late"], _log);
    }

    [Fact]
    public void A_disabled_component_is_created_but_starts_only_once_enabled()
    {
        Recorder r = Add(World.CreateObject("a"), "a", r => r.Enabled = false);
        _host.StepFrame();
        Assert.Equal(["a.create"], _log);

        r.Enabled = true;
        _host.StepFrame();
        // Switching off and on between frames logs both changes at once, but Start has already run
        // and must not run again.
        r.Enabled = false;
        r.Enabled = true;
        _host.StepFrame();

        // Fixed entries are left out because a default frame of 1/60 s is shorter than a step, so
        // some frames have none.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late", "a.disable", "a.enable", "a.update", "a.late"], _log.Where(e => !e.EndsWith(".fixed")));
    }

    [Fact]
    public void Components_of_an_inactive_object_are_created_when_it_first_becomes_active()
    {
        SceneObject parent = World.CreateObject("parent");
        parent.SetActive(false);
        SceneObject child = World.CreateObject("child", parent.Transform);
        Add(child, "c");
        _host.StepFrame();
        Assert.Empty(_log);
        // The child was never switched off itself; its parent alone keeps it inactive.
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], _log);
        parent.SetActive(false);
        Assert.Equal("c.disable", _log[^1]);
        // The child still exists, but a search by name passes over it while its parent is
        // inactive.
        Assert.False(World.FindObject("child") != null);
    }

    [Fact]
    public void An_object_created_during_update_starts_next_frame_and_one_destroyed_goes_at_end_of_frame()
    {
        _host.FrameSeconds = 0.02;
        SceneObject victim = World.CreateObject("victim");
        Add(victim, "v");
        Add(World.CreateObject("spawner"), "s", s => s.OnUpdateDo = self =>
        {
            // The count is 0 during the first frame, so this acts in the second one, after the log
            // has been cleared.
            if (self.Clock.FrameCount == 1)
            {
                Add(World.CreateObject("spawned"), "n");
                victim.Destroy();
            }
        });
        _host.StepFrame();
        _log.Clear();

        _host.StepFrame();
        // The spawned object is created and enabled inside Update but gets no LateUpdate in this
        // frame. The victim still gets its LateUpdate and is disabled and destroyed after it.
        Assert.Equal(
            ["v.fixed", "s.fixed", "v.update", "s.update", "n.create", "n.enable", "v.late", "s.late", "v.disable", "v.destroy"],
            _log);
        Assert.True(victim.IsDestroyed);
        Assert.Null(World.FindObject("victim"));
        _log.Clear();

        _host.StepFrame();
        // The newcomer starts ahead of the fixed step, so it has been started before any of its
        // update callbacks runs.
        Assert.Equal(["n.start", "s.fixed", "n.fixed", "s.update", "n.update", "s.late", "n.late"], _log);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_destroy_callbacks_may_destroy_more()
    {
        SceneObject parent = World.CreateObject("parent");
        SceneObject child = World.CreateObject("child", parent.Transform);
        SceneObject other = World.CreateObject("other");
        // other is destroyed from inside a destroy callback, while the world is already working
        // through its destructions; it must still go in the same frame.
        Add(parent, "p", p => p.OnDestroyDo = _ => other.Destroy());
        Add(child, "c");
        Add(other, "o");
        _host.StepFrame();
        _log.Clear();

        parent.Destroy();
        // A second call on an object already marked must add nothing: the log below holds one
        // disable and one destroy for each.
        parent.Destroy();
        _host.StepFrame();

        Assert.Equal(["p.disable", "p.destroy", "c.disable", "c.destroy", "o.disable", "o.destroy"], _log.Where(e => e.Contains("dis") || e.Contains("destroy")));
        Assert.True(child.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Equal(0, World.ActiveScene.RootCount);
    }

    [Fact]
    public void A_component_removed_at_run_time_stops_updating_and_its_object_stays()
    {
        SceneObject target = World.CreateObject("target");
        Recorder r = Add(target, "r");
        _host.StepFrame();
        r.Destroy();
        // Destroy only marks the component, so it can still be found until the frame ends.
        Assert.Same(r, target.GetComponent<Recorder>());
        _host.StepFrame();
        // Drops what the removal frame logged, so the empty log below speaks for the frame after
        // it.
        _log.Clear();
        _host.StepFrame();

        Assert.Empty(_log);
        Assert.Null(target.GetComponent<Recorder>());
        Assert.False(target.IsDestroyed);
    }

    [Fact]
    public void A_component_that_destroys_its_object_in_create_never_starts()
    {
        Add(World.CreateObject("a"), "a", r => r.OnCreateDo = self => self.Object.Destroy());
        _host.StepFrames(2);
        // Destruction is put off to the end of the frame, so OnEnable still follows OnCreate, but
        // Start is skipped. The second frame shows that nothing more arrives.
        Assert.Equal(["a.create", "a.enable", "a.disable", "a.destroy"], _log);
    }

    [Fact]
    public void Deactivating_in_start_keeps_the_component_out_of_updates()
    {
        Add(World.CreateObject("a"), "a", r => r.OnStartDo = self => self.Object.SetActive(false));
        _host.StepFrames(3);
        // Start runs before the fixed steps and updates, so switching the object off there keeps
        // it out of them even in its first frame.
        Assert.Equal(["a.create", "a.enable", "a.start", "a.disable"], _log);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 25)]
    [InlineData(1f, 50)]
    public void Fixed_steps_follow_game_time(float timeScale, int expectedSteps)
    {
        World.Clock.TimeScale = timeScale;
        var counter = World.CreateObject("counter").AddComponent<FixedCounter>();
        // Sixty default frames make one real second. At half speed that is 0.5 s of game time, or
        // 25 steps of 0.02 s; at scale 0 no step runs, though frames and real time still count up.
        _host.StepFrames(60);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(60, World.Clock.FrameCount);
        Assert.Equal(1.0, World.Clock.RealTimeSinceStartup, 9);
        Assert.Equal(timeScale, World.Clock.Time, 4);
    }

    [Fact]
    public void A_long_frame_runs_a_capped_number_of_fixed_steps()
    {
        var counter = World.CreateObject("counter").AddComponent<FixedCounter>();
        // The frame below is cut to a third of a second, which would hold 16 whole steps; the cap
        // lets 5 of them run.
        World.Clock.MaxFixedStepsPerFrame = 5;
        _host.FrameSeconds = 1.0;
        _host.StepFrame();
        Assert.Equal(5, counter.Steps);
        // A frame counts as at most a third of a second, and what the capped steps leave out is dropped.
        Assert.InRange(World.Clock.Time - World.Clock.FixedTime, 0f, World.Clock.FixedDeltaTime);
        Assert.Equal(World.Clock.Time, World.Clock.DeltaTime, 5);
        _host.FrameSeconds = 0.02;
        _host.StepFrame();
        // Just one step is added, so the steps cut from the long frame are not caught up later.
        Assert.Equal(6, counter.Steps);
    }

    [Fact]
    public void An_engine_system_is_called_at_its_points_of_the_frame()
    {
        // Two fixed steps fit in this frame, which shows that the physics hook comes after each
        // step and not once a frame.
        _host.FrameSeconds = 0.04;
        World.AddSystem(new HookRecorder(_log));
        Add(World.CreateObject("a"), "a");
        _log.Clear();
        _host.StepFrame();

        Assert.Equal(
            ["begin", "a.start", "a.fixed", "physics", "a.fixed", "physics", "a.update", "a.late", "draw", "end"],
            _log);
    }

    [Fact]
    public void A_failing_callback_reaches_the_test_and_the_game_logs_it_and_goes_on()
    {
        Add(World.CreateObject("a"), "a", r => r.OnUpdateDo = _ => throw new InvalidOperationException("boom"));
        // The headless host lets a callback's exception out of StepFrame, so a failing component
        // fails its test. The bare World below logs the exception instead.
        Assert.Throws<InvalidOperationException>(() => _host.StepFrame());

        var lines = new List<string>();
        // The sink is shared by the whole process, so it is kept here and put back in the finally
        // block even when an assertion fails.
        Action<string> previous = Qv.Engine.Log.Sink;
        using var world = new World();
        int thread = Environment.CurrentManagedThreadId;
        // Other test classes log in parallel; only this thread's lines are ours.
        Qv.Engine.Log.Sink = line =>
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                lines.Add(line);
            }
            else
            {
                previous(line);
            }
        };
        try
        {
            var log = new List<string>();
            SceneObject obj = world.CreateObject("b");
            var r = obj.AddComponent<Recorder>();
            r.Log = log;
            r.Id = "b";
            r.OnUpdateDo = _ => throw new InvalidOperationException("boom");
            world.RunFrame(0.02);
            // LateUpdate still runs on the component whose Update has just thrown.
            Assert.Contains("b.late", log);
        }
        finally
        {
            Qv.Engine.Log.Sink = previous;
        }
        Assert.Contains(lines, l => l.Contains("#World - Update of Recorder on 'b' failed") && l.Contains("boom"));
    }

    // A pause tapped during a frame (the input comes first) once let that frame's counted fixed steps
    // run on: one step of play behind the pause, enough for a pick-up or a goal of a round just set up.
    [Fact]
    public void A_frame_whose_input_stops_the_clock_runs_none_of_its_counted_fixed_steps()
    {
        using var world = new World();
        var counter = world.CreateObject("counter").AddComponent<FixedCounter>();
        var pause = new PausingSystem(world.Clock);
        world.AddSystem(pause);
        // 0.06 s holds three fixed steps, so the count rises by 3 in a running frame and by 0 in
        // the paused one.
        world.RunFrame(0.06);
        Assert.Equal(3, counter.Steps);

        pause.PauseNext = true;
        world.RunFrame(0.06);
        Assert.Equal(3, counter.Steps);
        world.Clock.TimeScale = 1f;
        world.RunFrame(0.06);
        // 3 + 3: the steps dropped in the paused frame are not made up once the clock runs again.
        Assert.Equal(6, counter.Steps);
    }

    /// <summary>
    /// Stops the clock at the start of one frame, standing in for a pause tapped by the player.
    /// BeginFrame is the sole hook it needs; the interface supplies the others.
    /// </summary>
    sealed class PausingSystem(Qv.Engine.Time.Clock clock) : IEngineSystem
    {
        public bool PauseNext;

        public void BeginFrame()
        {
            if (!PauseNext)
                return;
            // Cleared at once, so a request stops the clock once and the test can set TimeScale
            // back without it being stopped again.
            PauseNext = false;
            clock.TimeScale = 0f;
        }
    }

    sealed class FixedCounter : Component
    {
        public int Steps;

        protected override void FixedUpdate()
        {
            Assert.True(Clock.InFixedStep);
            Assert.Equal(Clock.FixedDeltaTime, Clock.DeltaTime);
            // Counted after the assertions, so a failed one leaves the count short even in a world
            // that logs exceptions instead of passing them on.
            Steps++;
        }
    }

    /// <summary>
    /// Writes to the same list as the recorders, so hooks and component callbacks appear in one
    /// common order.
    /// </summary>
    sealed class HookRecorder(List<string> log) : IEngineSystem
    {
        public void BeginFrame() => log.Add("begin");

        public void AfterFixedUpdate() => log.Add("physics");

        public void AfterLateUpdate() => log.Add("draw");

        public void EndFrame() => log.Add("end");
    }
}
