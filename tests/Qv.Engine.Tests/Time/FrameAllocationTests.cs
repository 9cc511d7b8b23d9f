/*
 * Checks that running frames allocates no managed memory once things have settled. A hundred
 * components, half of them on child objects, use the per-frame callbacks, two endless routines and
 * a repeating call, so those paths all take part in the measured frames.
 */
using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Time;

public sealed class FrameAllocationTests
{
    sealed class Busy : Component
    {
        public int Calls;

        protected override void Start()
        {
            // Both routines loop for ever, so their iterators are created once, here, and not
            // during the measured frames.
            StartRoutine(EveryFrame());
            StartRoutine(EveryStep());
            CallRepeating(Tick, 0f, 0.05f);
        }

        protected override void FixedUpdate() => Calls++;

        protected override void Update() => Calls++;

        protected override void LateUpdate() => Calls++;

        void Tick() => Calls++;

        IEnumerator EveryFrame()
        {
            while (true)
            {
                Calls++;
                yield return null;
            }
        }

        IEnumerator EveryStep()
        {
            while (true)
            {
                Calls++;
                yield return Wait.FixedStep;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void The_steady_state_frame_loop_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 50; i++)
        {
            SceneObject parent = host.World.CreateObject("parent" + i);
            parent.AddComponent<Busy>();
            host.World.CreateObject("child", parent.Transform).AddComponent<Busy>();
        }
        // Lets start-up work and growing buffers finish before anything is measured.
        host.StepFrames(300);

        long allocated = SteadyState.AllocatedBytes(() => host.StepFrames(300));

        Assert.Equal(0, allocated);
        // Guards against passing because nothing ran: Update and LateUpdate alone add 1200 over
        // the 600 frames.
        Assert.True(host.World.FindComponent<Busy>()!.Calls > 1000);
    }
}
