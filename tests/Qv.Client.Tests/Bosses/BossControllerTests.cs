/*
 * Drives a boss's controller through action lists, hits, immunity, escapes and death, using a bare
 * boss head in a world without a floor. A test either hands a list straight to ActionLoop or fills
 * the boss's own lists before the head is activated, then steps the world and looks at the
 * controller. Marker components note the time of each activation, so a marker placed after another
 * action shows when that action let the list go on. The probe also records the durations it was
 * handed and its activations and deactivations. Where a countdown or a kill matters, a mission
 * manager is added before the boss.
 */
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Save;
using Qv.Client.Tests.Car;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Bosses;

public sealed class BossControllerTests
{
    /// <summary>
    /// One step of the world in seconds, used for the bounds of a run that ends after a single
    /// frame.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Builds the head inactive and runs the set-up before activating it, so health, lists and
    /// extra components are in place when the controller wakes. Callers step the world before
    /// relying on anything the controller does at its start.
    /// </summary>
    static (BossController Boss, SceneObject Head) NewBoss(CarWorld world, Action<BossController>? setUp = null)
    {
        SceneObject head = world.World.CreateObject("BossHead");
        head.SetActive(false);
        head.AddComponent<BossSounds>();
        head.AddComponent<BossHelmet>();
        BossController boss = head.AddComponent<BossController>();
        setUp?.Invoke(boss);
        head.SetActive(true);
        return (boss, head);
    }

    /// <summary>
    /// Shortens the lists below. The default of 3 s goes to actions whose duration has no effect on
    /// the test, such as starting a marker indefinitely.
    /// </summary>
    static BossAction Act(BossActionType type, BossComponent? component = null, float duration = 3f) => new(type, component, duration);

    /// <summary>
    /// A duration of zero or less reaches the component as -1, meaning no override, and the probe
    /// then ends by itself after 1 s. An action that needs a component but has none is passed over
    /// at once: the fifth row asks for 2 s and waits 0. StartComponentAndContinue hands over its 2
    /// s without waiting for them, and the indefinite start hands over -1 whatever duration was
    /// given and counts as an activation.
    /// </summary>
    public static TheoryData<BossActionType, float, bool, float[], float, int, int, bool> ActionTable() => new()
    {
        // type, duration, has component, overrides handed to the run, seconds until the next action, activations, deactivations, immune after
        { BossActionType.None, 0.5f, false, [], 0.5f, 0, 0, false },
        { BossActionType.StartComponentAndWaitItToFinish, 2f, true, [2f], 2f, 0, 0, false },
        { BossActionType.StartComponentAndWaitItToFinish, 0f, true, [-1f], 1f, 0, 0, false },
        { BossActionType.StartComponentAndWaitItToFinish, -1f, true, [-1f], 1f, 0, 0, false },
        { BossActionType.StartComponentAndWaitItToFinish, 2f, false, [], 0f, 0, 0, false },
        { BossActionType.StartComponentAndContinue, 2f, true, [2f], 0f, 0, 0, false },
        { BossActionType.StartComponentAndRunInDefinately, 2f, true, [-1f], 0f, 1, 0, false },
        { BossActionType.StopComponent, 2f, true, [], 0f, 0, 1, false },
        { BossActionType.StopComponent, 2f, false, [], 0f, 0, 0, false },
        { BossActionType.ActivateImmunity, 0.5f, false, [], 0.5f, 0, 0, true },
        { BossActionType.DeactivateImmunity, 0.5f, false, [], 0.5f, 0, 0, false },
        { BossActionType.Wait, 0.5f, false, [], 0.5f, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(ActionTable))]
    public void Each_action_type_drives_its_component_and_waits_as_its_kind_says(
        BossActionType type, float duration, bool hasComponent, float[] overrides, float nextAfter, int activations, int deactivations, bool immune)
    {
        using var world = new CarWorld(withFloor: false);
        var (boss, head) = NewBoss(world);
        ProbeComponent probe = head.AddComponent<ProbeComponent>();
        MarkerComponent next = head.AddComponent<MarkerComponent>();
        // The second entry takes no time itself, so the moment its marker fires is the moment the
        // tested action released the list.
        BossAction[] list = [Act(type, hasComponent ? probe : null, duration), Act(BossActionType.StartComponentAndRunInDefinately, next)];
        world.Step();
        float start = world.World.Clock.Time;

        boss.StartRoutine(boss.ActionLoop(list, false, false));
        // Longer than the longest wait in the table, 2 s, so the second action has fired in each
        // case.
        world.StepSeconds(2.5);

        Assert.Equal(overrides, probe.Overrides);
        // Assert.Single also proves that the list ran through once without looping. The tolerance
        // of 0.05 s is three frames.
        Assert.Equal(nextAfter, Assert.Single(next.Times) - start, 0.05f);
        Assert.Equal((activations, deactivations, immune), (probe.Activations, probe.Deactivations, boss.IsImmune));
    }

    // The continuous run waits in a long action; a shorter stoppable run started after the request finishes
    // its first action first, takes the flag and ends, while the old run goes on.
    [Fact]
    public void The_interrupt_is_taken_by_the_first_stoppable_run_to_finish_an_action()
    {
        using var world = new CarWorld(withFloor: false);
        var (boss, head) = NewBoss(world);
        MarkerComponent oldRunMarker = head.AddComponent<MarkerComponent>();
        MarkerComponent newRunMarker = head.AddComponent<MarkerComponent>();
        Routine oldRun = boss.StartRoutine(boss.ActionLoop([Act(BossActionType.Wait, null, 2f), Act(BossActionType.StartComponentAndRunInDefinately, oldRunMarker)], true, false));
        world.StepSeconds(0.5);

        // Raised at 0.5 s, while the old run still waits until 2 s. The new run's wait ends at 0.7
        // s, where it finds the flag, clears it and stops before its marker; the checks follow at
        // 0.9 s.
        boss.InterruptContinuousLoop = true;
        Routine newRun = boss.StartRoutine(boss.ActionLoop([Act(BossActionType.Wait, null, 0.2f), Act(BossActionType.StartComponentAndRunInDefinately, newRunMarker)], true, false));
        world.StepSeconds(0.4);
        Assert.False(newRun.IsRunning);
        Assert.Empty(newRunMarker.Times);
        Assert.False(boss.InterruptContinuousLoop);
        Assert.True(oldRun.IsRunning);

        // Now at 2.4 s, past the old run's wait. The flag was already cleared, so the old run goes
        // on to its marker.
        world.StepSeconds(1.5);
        Assert.Single(oldRunMarker.Times);
    }

    [Fact]
    public void A_non_stoppable_run_never_looks_at_the_interrupt()
    {
        using var world = new CarWorld(withFloor: false);
        var (boss, head) = NewBoss(world);
        MarkerComponent marker = head.AddComponent<MarkerComponent>();
        boss.InterruptContinuousLoop = true;
        boss.StartRoutine(boss.ActionLoop([Act(BossActionType.Wait, null, 0.1f), Act(BossActionType.StartComponentAndRunInDefinately, marker)], false, false));
        world.StepSeconds(0.3);
        // The marker fires after the 0.1 s wait although the flag was up from the start, and the
        // flag stays up: a run that is not stoppable neither obeys nor clears it.
        Assert.Single(marker.Times);
        Assert.True(boss.InterruptContinuousLoop);
    }

    // Hits 1 to 7: which run the escape list and which the after-hit list.
    [Theory]
    [InlineData(3, new[] { 3, 6 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(0, new int[0])]
    public void The_boss_escapes_every_few_hits_and_the_count_restarts_at_each_escape(int hitsBetween, int[] escapeHits)
    {
        using var world = new CarWorld(withFloor: false);
        // The markers are made inside the set-up because the lists must refer to them before the
        // boss wakes. The compiler cannot see that the callback assigns them, hence the
        // null-forgiving marks further down.
        MarkerComponent? escape = null, afterHit = null;
        var (boss, head) = NewBoss(world, b =>
        {
            escape = b.Object.AddComponent<MarkerComponent>();
            afterHit = b.Object.AddComponent<MarkerComponent>();
            b.HitsBetweenEscapes = hitsBetween;
            // Well above seven, so that none of the hits kills and starts the death list instead.
            b.Health = 100;
            b.EscapeActions = [Act(BossActionType.StartComponentAndRunInDefinately, escape)];
            b.AfterHitActions = [Act(BossActionType.StartComponentAndRunInDefinately, afterHit)];
        });
        world.Step();
        var escapedOn = new List<int>();
        for (int hit = 1; hit <= 7; hit++)
        {
            int before = escape!.Times.Count;
            boss.TakeHit(0f, false);
            // The two steps give the list started by this hit time to reach its marker before the
            // next hit.
            world.Step(2);
            if (escape.Times.Count > before)
                escapedOn.Add(hit);
        }
        // With three hits between escapes, hits 3 and 6 escape and the other five run the
        // after-hit list. A value of 0 turns escapes off, so all seven run the after-hit list.
        // Each hit costs one health: 100 becomes 93.
        Assert.Equal(escapeHits, escapedOn);
        Assert.Equal(7 - escapeHits.Length, afterHit!.Times.Count);
        Assert.Equal(93, boss.Health);
    }

    [Fact]
    public void The_killing_hit_starts_the_death_even_on_an_escape_hit_and_reports_the_kill()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        var kill = new EndCondition { type = EndConditionType.KillBoss, amountRequired = 1 };
        missions.SetUp(new RuntimeMission { WinTime = 90f, EndConditions = [kill] });
        MarkerComponent? escape = null, death = null;
        var (boss, _) = NewBoss(world, b =>
        {
            escape = b.Object.AddComponent<MarkerComponent>();
            death = b.Object.AddComponent<MarkerComponent>();
            // Makes the third hit the killing one; it must start the death list and leave the
            // escape list alone.
            b.Health = 3;
            b.EscapeActions = [Act(BossActionType.StartComponentAndRunInDefinately, escape)];
            b.DeathActions = [Act(BossActionType.Wait, null, 0.5f), Act(BossActionType.StartComponentAndRunInDefinately, death)];
        });
        world.Step();
        boss.TakeHit(0f, false);
        boss.TakeHit(0f, false);
        Assert.False(missions.IsCurrentlyComplete());
        boss.TakeHit(0f, false);
        // Still inside the death list's 0.5 s wait: the countdown has already stopped, but the
        // mission ends and the kill is counted once the list is through.
        world.StepSeconds(0.3);
        Assert.Empty(escape!.Times);
        Assert.True(boss.DeathRunning);
        Assert.False(boss.MissionEnded);
        Assert.False(missions.IsEventRunning);

        // At 0.8 s the list has passed its wait and fired its marker.
        world.StepSeconds(0.5);
        Assert.Single(death!.Times);
        Assert.True(boss.MissionEnded);
        Assert.Equal(1, kill.amountComplete);
        Assert.True(missions.IsCurrentlyComplete());
        // Dead, the boss stays immune: a further hit costs nothing.
        boss.TakeHit(0f, false);
        Assert.Equal(0, boss.Health);
        Assert.True(boss.IsImmune);
    }

    [Fact]
    public void A_hit_while_immune_costs_nothing_and_a_head_kill_is_a_hit()
    {
        using var world = new CarWorld(withFloor: false);
        var (boss, head) = NewBoss(world, b => b.Health = 5);
        world.Step();
        boss.SetImmunity(true, true);
        boss.TakeHit(0f, false);
        // A blocked hit changes neither the health nor the count of hits taken.
        Assert.Equal((5, 0), (boss.Health, boss.HitsTaken));

        boss.SetImmunity(false, true);
        // Killing the boss's head does not end the boss: it passes through the controller as one
        // hit, from 5 health to 4.
        head.GetComponent<BossHelmet>()!.KillPlayer();
        Assert.Equal((4, 1), (boss.Health, boss.HitsTaken));
    }

    // Without a mission the countdown is 60 s; the final escape comes under 3 s left, once, even when its
    // own list ends the immunity that would otherwise hold it off.
    [Fact]
    public void Without_a_mission_the_final_escape_starts_near_60_s_and_only_once()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        MarkerComponent? marker = null;
        var (boss, _) = NewBoss(world, b =>
        {
            marker = b.Object.AddComponent<MarkerComponent>();
            // Lifting the immunity first removes what would otherwise hold off a second final
            // escape, so the single marker time shows that the escape itself is remembered as
            // started.
            b.FinalEscapeActions = [Act(BossActionType.DeactivateImmunity, null, 0f), Act(BossActionType.StartComponentAndRunInDefinately, marker)];
        });
        world.Step();
        Assert.Equal(60f, missions.EventTime, 0.1f);
        Assert.True(missions.IsEventRunning);

        // About 3.2 s remain here, just above the 3 s limit; the next 0.4 s leave about 2.8 s and
        // cross it.
        world.StepSeconds(56.8);
        Assert.False(boss.FinalEscapeStarted);
        world.StepSeconds(0.4);
        Assert.True(boss.FinalEscapeStarted);
        world.StepSeconds(2);
        Assert.Single(marker!.Times);
        Assert.False(boss.IsImmune);
    }

    [Fact]
    public void Immunity_holds_off_the_final_escape_until_it_ends()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        var (boss, _) = NewBoss(world);
        world.Step();
        boss.SetImmunity(true, true);
        // One second left is under the 3 s limit, so immunity is what keeps the escape from
        // starting. Once it is lifted, the next step starts the escape, so it is put off and not
        // lost.
        missions.SetEventTime(1f);
        world.Step(3);
        Assert.False(boss.FinalEscapeStarted);
        boss.SetImmunity(false, true);
        world.Step(1);
        Assert.True(boss.FinalEscapeStarted);
    }

    [Fact]
    public void An_empty_entrance_starts_the_continuous_list_at_once_and_an_escape_restarts_it()
    {
        using var world = new CarWorld(withFloor: false);
        MissionManager missions = world.AddManager<MissionManager>();
        MarkerComponent? loop = null;
        var (boss, _) = NewBoss(world, b =>
        {
            loop = b.Object.AddComponent<MarkerComponent>();
            b.HitsBetweenEscapes = 1;
            // The marker fires at 0 s and again after the 1 s wait, which makes two times by 1.5 s
            // and shows that this list repeats.
            b.ContinuousActions = [Act(BossActionType.StartComponentAndRunInDefinately, loop), Act(BossActionType.Wait, null, 1f)];
            b.EscapeActions = [Act(BossActionType.Wait, null, 2f)];
        });
        world.Step();
        Assert.True(boss.ContinuousRunning);
        world.StepSeconds(1.5);
        Assert.Equal(2, loop!.Times.Count);

        // The first hit escapes because HitsBetweenEscapes is 1. The countdown stops in the same
        // call, but the continuous run still has about half a second of its second wait to finish
        // before it can take the interrupt.
        boss.TakeHit(0f, false);
        Assert.False(missions.IsEventRunning);
        world.StepSeconds(0.7);
        // The continuous run took the interrupt after its wait.
        Assert.False(boss.ContinuousRunning);
        // About 2.2 s after the hit, past the escape's 2 s wait: the countdown and the continuous
        // list are both running again.
        world.StepSeconds(1.5);
        Assert.True(missions.IsEventRunning);
        Assert.True(boss.ContinuousRunning);
    }

    [Fact]
    public void A_component_that_replaces_only_its_activation_ends_a_timed_run_in_one_frame_having_done_nothing()
    {
        using var world = new CarWorld(withFloor: false);
        var (boss, head) = NewBoss(world);
        MarkerComponent onlyActivate = head.AddComponent<MarkerComponent>();
        MarkerComponent next = head.AddComponent<MarkerComponent>();
        world.Step();
        float start = world.World.Clock.Time;
        boss.StartRoutine(boss.ActionLoop([Act(BossActionType.StartComponentAndWaitItToFinish, onlyActivate, 5f), Act(BossActionType.StartComponentAndRunInDefinately, next)], false, false));
        world.Step(3);
        // A timed start goes through the component's run and not through its activation, so a
        // component that replaces just the activation records nothing.
        Assert.Empty(onlyActivate.Times);
        // The base run waits one frame; the list sees it ended at its next pass, not after the 5 s asked.
        Assert.InRange(Assert.Single(next.Times) - start, Frame - 0.001f, 2 * Frame + 0.001f);
    }
}
