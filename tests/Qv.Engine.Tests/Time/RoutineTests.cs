/*
 * Checks routines, timed calls and work posted back to the thread that runs the frames. Most tests
 * start a routine on a component, step a headless host by frames of 0.02 seconds, and compare a
 * shared log of ids and frame numbers with the exact expected order. A routine runs up to its
 * first yield inside StartRoutine, and the frame count is still 0 during the first frame; the
 * expected numbers rest on both. Tests that provoke errors swap the process-wide log sink for the
 * length of the test and put it back afterwards.
 */
using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Time;

/// <summary>
/// The log sink is static, so test classes that replace it share a collection, which keeps xUnit
/// from running them side by side.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new(0.02);
    readonly List<string> _log = new();

    World World => _host.World;

    public void Dispose() => _host.Dispose();

    sealed class Host : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    Host CreateHost(string name = "host") => World.CreateObject(name).AddComponent<Host>();

    /// <summary>
    /// Logs once on starting and once after each wait, so n waits leave n + 1 entries. The entry
    /// shows the frame in which the routine was resumed.
    /// </summary>
    IEnumerator Record(IEnumerable<object?> waits, string id)
    {
        _log.Add($"{id}@{World.Clock.FrameCount}");
        foreach (object? wait in waits)
        {
            yield return wait;
            _log.Add($"{id}@{World.Clock.FrameCount}");
        }
    }

    [Fact]
    public void Frame_waits_resume_in_later_frames_and_game_seconds_stop_while_paused()
    {
        Host host = CreateHost();
        host.StartRoutine(Record([null, null], "a"));
        host.StartRoutine(Record([Wait.Seconds(0.1f)], "b"));
        // Five frames make 0.1 seconds, and counting starts at frame 0, so this one resumes in
        // frame 4. The game-time wait above loses the ten paused frames and resumes in frame 14.
        host.StartRoutine(Record([Wait.RealSeconds(0.1f)], "c"));
        World.Clock.TimeScale = 0f;

        _host.StepFrames(10);
        World.Clock.TimeScale = 1f;
        _host.StepFrames(10);

        // Paused, one-frame waits and real-time waits still advance; game-time waits do not.
        Assert.Equal(["a@0", "b@0", "c@0", "a@0", "a@1", "c@4", "b@14"], _log);
    }

    // A host that plays match after match starts game time again; what waits on game time keeps
    // what it had left, and real time goes on.
    [Fact]
    public void Restarting_game_time_keeps_the_time_left_on_waits_and_timed_calls()
    {
        Host host = CreateHost();
        _host.StepFrames(100);
        host.StartRoutine(Record([Wait.Seconds(0.5f)], "a"));
        host.CallLater(() => _log.Add($"call@{World.Clock.FrameCount}"), 0.3f);
        _host.StepFrames(10);

        // Ten frames have used 0.2 seconds, so 0.3 of the wait and 0.1 of the call are left. They
        // end in frames 124 and 114, just as they would have without the restart.
        World.RestartGameTime();

        Assert.Equal(0f, World.Clock.Time);
        // Real time counts all 110 frames of 0.02 and is not reset.
        Assert.Equal(2.2, World.Clock.RealTimeSinceStartup, 6);
        _host.StepFrames(30);
        Assert.Equal(["a@100", "call@114", "a@124"], _log);
        // Restarting is allowed between frames only. The call runs inside the frame, and its
        // exception comes out of StepFrame.
        Assert.Throws<InvalidOperationException>(() =>
        {
            host.CallLater(() => World.RestartGameTime(), 0f);
            _host.StepFrame();
        });
    }

    // Whole-second waits are shared between callers; each routine still keeps its own resume time.
    [Fact]
    public void Shared_whole_second_waits_resume_each_routine_at_its_own_time()
    {
        Host host = CreateHost();
        host.StartRoutine(Record([Wait.Seconds(1f), Wait.Seconds(1f)], "a"));
        _host.StepFrames(25);
        // Starts halfway through the first wait of a. If the shared wait held the resume time
        // itself, the two routines would disturb each other; instead b resumes 50 frames after its
        // own start, in frame 74.
        host.StartRoutine(Record([Wait.Seconds(1f)], "b"));
        host.StartRoutine(Record([Wait.RealSeconds(2f)], "c"));
        _host.StepFrames(200);

        Assert.Equal(["a@0", "b@25", "c@25", "a@49", "b@74", "a@99", "c@124"], _log);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Waits_of_no_finite_length_are_refused(float seconds)
    {
        // The call that makes the wait throws, so a bad length shows up where it is written and
        // not later, when a routine yields it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.RealSeconds(seconds));
    }

    [Fact]
    public void Until_while_end_of_frame_and_fixed_step_waits()
    {
        Host host = CreateHost();
        bool flag = false;
        var phases = new List<string>();
        World.AddSystem(new PhaseRecorder(phases));
        host.StartRoutine(Record([Wait.Until(() => flag)], "until"));
        host.StartRoutine(Record([Wait.While(() => !flag)], "while"));
        host.StartRoutine(PhaseRoutine(phases));
        _host.StepFrames(3);
        // Frames 0 to 2 have run, so both conditions are first met in frame 3. Until and While are
        // given opposite conditions and must resume together.
        flag = true;
        _host.StepFrame();

        Assert.Equal(["until@0", "while@0", "until@3", "while@3"], _log);
        // The first four entries are frame 0 and the next four frame 1. The end-of-frame wait
        // resumes after drawing but before the systems' EndFrame, and the fixed-step wait right
        // after the physics of the next frame.
        Assert.Equal(["physics", "draw", "end-of-frame", "end", "physics", "fixed-step", "draw", "end"], phases.Take(8));
    }

    IEnumerator PhaseRoutine(List<string> phases)
    {
        yield return Wait.EndOfFrame;
        phases.Add("end-of-frame");
        yield return Wait.FixedStep;
        phases.Add("fixed-step");
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        Host host = CreateHost();
        Routine inner = host.StartRoutine(Record([null, null, null], "inner"));
        host.StartRoutine(Outer(inner));
        _host.StepFrames(6);

        // The nested iterator starts at once, inside the outer routine, and ends in frame 0. The
        // outer one then waits for the separately started routine, whose third wait ends in frame
        // 2, and goes on in that same frame.
        Assert.Equal(["inner@0", "outer@0", "nested@0", "inner@0", "nested@0", "inner@1", "inner@2", "outer@2", "outer-end@3"], _log);
    }

    IEnumerator Outer(Routine inner)
    {
        _log.Add($"outer@{World.Clock.FrameCount}");
        // Yielding an iterator runs it as part of this routine; yielding a Routine, as below,
        // waits for one that is already running by itself.
        yield return Record([null], "nested");
        yield return inner;
        _log.Add($"outer@{World.Clock.FrameCount}");
        yield return null;
        _log.Add($"outer-end@{World.Clock.FrameCount}");
    }

    [Fact]
    public void Routines_end_with_their_object_and_stop_when_it_is_deactivated()
    {
        Host a = CreateHost("a");
        Host b = CreateHost("b");
        Host c = CreateHost("c");
        Routine ra = a.StartRoutine(Forever("a"));
        Routine rb = b.StartRoutine(Forever("b"));
        Routine rc = c.StartRoutine(Forever("c"));
        // Two entries per id now: one from StartRoutine and one from this frame.
        _host.StepFrame();
        a.Object.Destroy();
        b.Object.SetActive(false);
        c.StopRoutine(rc);
        _host.StepFrames(2);

        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.False(rc.IsRunning);
        // A destroyed object lives to the end of its frame; a deactivated one stops at once.
        Assert.Equal(3, _log.Count(e => e == "a"));
        Assert.Equal(2, _log.Count(e => e == "b"));
        // An inactive object refuses new routines with an exception rather than dropping them
        // silently.
        Assert.Throws<InvalidOperationException>(() => b.StartRoutine(Forever("b")));
    }

    public enum Ending { Stopped, StoppedItself, Deactivated, Destroyed, StoppedAll, Threw }

    // What a routine holds (a slowed clock, a pooled list, a busy flag) is given back in its finally
    // blocks, innermost first, however it ends, and once.
    [Theory]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.StoppedItself)]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.StoppedAll)]
    [InlineData(Ending.Threw)]
    public void A_routine_that_ends_early_runs_its_finally_blocks_innermost_first_once(Ending ending)
    {
        Host host = CreateHost();
        Routine? self = null;
        IEnumerator Inner()
        {
            try
            {
                // The routine starts inside StartRoutine, before its result is assigned. This
                // yield puts off the use of self to the next frame, when it is set.
                yield return null;
                if (ending == Ending.StoppedItself)
                {
                    // A running iterator cannot be unwound from within, so it continues to its
                    // next yield, and only then do the finally blocks run. That explains the extra
                    // log entry in this case.
                    host.StopRoutine(self);
                    _log.Add("inner went on to its yield");
                }
                if (ending == Ending.Threw)
                    throw new InvalidOperationException("boom");
                yield return null;
                // Never ends by itself, so nothing but the ending under test can bring the finally
                // blocks into play.
                while (true)
                    yield return null;
            }
            finally
            {
                _log.Add("inner finally");
            }
        }
        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
                _log.Add("outer went on");
            }
            finally
            {
                _log.Add("outer finally");
            }
        }
        using var errors = new LoggedErrors(World);
        self = host.StartRoutine(Outer());
        _host.StepFrame();
        // StoppedItself and Threw have no case here because they already ended during the frame
        // above.
        switch (ending)
        {
            case Ending.Stopped: host.StopRoutine(self); break;
            case Ending.Deactivated: host.Object.SetActive(false); break;
            case Ending.Destroyed: host.Object.Destroy(); break;
            case Ending.StoppedAll: host.StopAllRoutines(); break;
        }
        _host.StepFrames(3);
        // Stopping a routine that has ended must do nothing; a second run of the finally blocks
        // would add entries to the log.
        host.StopRoutine(self);

        Assert.False(self.IsRunning);
        string[] expected = ending == Ending.StoppedItself
            ? ["inner went on to its yield", "inner finally", "outer finally"]
            : ["inner finally", "outer finally"];
        Assert.Equal(expected, _log);
        // Only a thrown exception counts as an error. Stopping, deactivating and destroying must
        // leave no such line.
        Assert.Equal(ending == Ending.Threw ? 1 : 0, errors.Lines.Count(l => l.Contains("#World - routine") && l.Contains("boom")));
    }

    [Fact]
    public void A_finally_block_that_throws_on_a_stop_is_reported_and_the_caller_goes_on()
    {
        Host host = CreateHost();
        IEnumerator Throwing()
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                throw new InvalidOperationException("from finally");
            }
        }
        using var errors = new LoggedErrors(World);
        Routine routine = host.StartRoutine(Throwing());
        _host.StepFrame();

        host.StopRoutine(routine);
        _host.StepFrames(2);

        Assert.False(routine.IsRunning);
        // StopRoutine returned normally above, so the exception went to the log, and exactly once
        // even after two more frames.
        Assert.Contains("from finally", Assert.Single(errors.Lines));
    }

    /// <summary>The world logs what fails instead of throwing it, as in the game; this thread's log lines are kept.</summary>
    sealed class LoggedErrors : IDisposable
    {
        readonly World _world;
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the sink that was in
        /// place before the replacement.
        /// </summary>
        readonly Action<string> _previous = Qv.Engine.Log.Sink;
        readonly int _thread = Environment.CurrentManagedThreadId;

        public LoggedErrors(World world)
        {
            _world = world;
            world.RethrowErrors = false;
            // Other test classes log in parallel; only this thread's lines are ours.
            Qv.Engine.Log.Sink = line =>
            {
                if (Environment.CurrentManagedThreadId == _thread)
                    Lines.Add(line);
                else
                    _previous(line);
            };
        }

        public List<string> Lines { get; } = new();

        public void Dispose()
        {
            // Without this, later tests would go on writing into the list of a finished one.
            Qv.Engine.Log.Sink = _previous;
            _world.RethrowErrors = true;
        }
    }

    IEnumerator Forever(string id)
    {
        while (true)
        {
            _log.Add(id);
            yield return null;
        }
    }

    [Fact]
    public void Timed_calls_run_on_game_time_repeat_and_cancel_by_name()
    {
        var caller = World.CreateObject("caller").AddComponent<Caller>();
        caller.CallLater(caller.Once, 0.1f);
        caller.CallRepeating(caller.Tick, 0f, 0.1f);
        Assert.True(caller.IsCalling(nameof(Caller.Once)));

        // Four frames are 0.08 seconds, just short of the 0.1 delay; the fifth frame reaches it.
        _host.StepFrames(4);
        Assert.Equal(0, caller.OnceCount);
        _host.StepFrames(1);
        Assert.Equal(1, caller.OnceCount);
        Assert.False(caller.IsCalling(nameof(Caller.Once)));
        _host.StepFrames(10);
        // At game times 0.02, 0.1, 0.2 and 0.3.
        Assert.Equal(4, caller.TickCount);

        caller.CancelCalls(nameof(Caller.Tick));
        _host.StepFrames(20);
        Assert.Equal(4, caller.TickCount);

        caller.CallLater(caller.Once, 0.1f);
        // Destroying the object drops its pending call, so the count stays at 1 although its time
        // passes.
        caller.Object.Destroy();
        _host.StepFrames(20);
        Assert.Equal(1, caller.OnceCount);
    }

    sealed class Caller : Component
    {
        public int OnceCount;
        public int TickCount;

        public void Once() => OnceCount++;

        public void Tick() => TickCount++;
    }

    [Fact]
    public void Await_continues_on_the_thread_that_runs_the_frames_when_the_frame_pumps()
    {
        var awaiter = World.CreateObject("awaiter").AddComponent<Awaiter>();
        _host.StepFrame();
        Task<int> work = awaiter.Work!;
        // The continuation runs only when a frame pumps, so blocking on the task here would never
        // finish. The loop gives the worker time and steps frames, for 400 rounds at most.
        for (int i = 0; i < 400 && !work.IsCompleted; i++)
        {
            Thread.Sleep(5);
            _host.StepFrame();
        }

        Assert.True(work.IsCompleted);
        Assert.Equal(Environment.CurrentManagedThreadId, awaiter.ContinuedOn);
        Assert.True(awaiter.ContinuedInFrame);
    }

    sealed class Awaiter : Component
    {
        public Task<int>? Work;
        public int ContinuedOn;
        public bool ContinuedInFrame;

        protected override void Start() => Work = RunAsync();

        async Task<int> RunAsync()
        {
            // The sleep makes it near certain that the task is unfinished when awaited, so the
            // rest really has to come back through the captured context.
            await Task.Run(() => Thread.Sleep(1));
            ContinuedOn = Environment.CurrentManagedThreadId;
            ContinuedInFrame = SynchronizationContext.Current is MainThreadContext;
            return 1;
        }
    }

    // A worker that reports during a frame lands before or after that frame's pump depending on its speed;
    // held back to the next frame, it lands in the same frame however fast it was.
    [Fact]
    public void Work_another_thread_posts_during_a_frame_runs_in_the_next_frame_and_the_frames_own_in_this_one()
    {
        var poster = World.CreateObject("poster").AddComponent<Poster>();
        // Posted from the test's own thread before any frame has run, so it is handled in frame 0.
        World.MainThread.Post(_ => poster.Ran.Add($"between@{World.Clock.FrameCount}"), null);
        _host.StepFrames(3);

        Assert.Equal(["between@0", "own@1", "worker@2"], poster.Ran);
    }

    sealed class Poster : Component
    {
        public readonly List<string> Ran = new();

        protected override void Update()
        {
            // Acts in the second frame only, which makes the expected frame numbers 1 and 2.
            if (Clock.FrameCount != 1)
                return;
            SynchronizationContext context = World.MainThread;
            // Joined before the pump: the worker's post is surely in before it.
            var worker = new Thread(() => context.Post(_ => Ran.Add($"worker@{Clock.FrameCount}"), null));
            worker.Start();
            worker.Join();
            // Queued after the worker's post and yet run before it: what decides is the posting
            // thread, not the order in the queue.
            context.Post(_ => Ran.Add($"own@{Clock.FrameCount}"), null);
        }
    }

    /// <summary>
    /// Marks fixed points of the frame in the shared list, so that a routine's own entries can be
    /// placed between them.
    /// </summary>
    sealed class PhaseRecorder(List<string> log) : IEngineSystem
    {
        public void AfterFixedUpdate() => log.Add("physics");

        public void AfterLateUpdate() => log.Add("draw");

        public void EndFrame() => log.Add("end");
    }
}
