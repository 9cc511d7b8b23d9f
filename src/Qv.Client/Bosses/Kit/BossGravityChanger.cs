/*
 * Steps the physics simulation's gravity through _gravity, holding each value for the duration at
 * the same index, then calls ReverseGravityChange. The simulation is shared by the whole world, so
 * every change reaches more than the boss.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Turns the arena's gravity through a list of values, each for its time, then back to the arena's own.</summary>
public sealed class BossGravityChanger : BossComponent
{
    public List<Vector2> _gravity = new();
    public List<float> _gravityDuration = new();
    public ParticleSystem? _particles;

    public override void Activate()
    {
        // Each gravity needs its own duration, so two durations for three gravities refuse the
        // whole run; spare durations are ignored.
        if (_gravityDuration.Count < _gravity.Count)
        {
            Log.Warning("#BossGravityChanger - " + _gravity.Count + " gravities but " + _gravityDuration.Count + " durations; gravity unchanged");
            return;
        }
        BossEffects.ShakeCamera(World);
        BossParticles.Play(_particles);
        if (Object.ActiveInHierarchy)
            StartRoutine(GravityRoutine());
    }

    IEnumerator GravityRoutine()
    {
        for (int n = 0; n < _gravity.Count; n++)
        {
            PhysicsSystem.Of(World).Simulation.Gravity = _gravity[n];
            yield return Wait.Seconds(Math.Max(0f, _gravityDuration[n]));
        }
        ReverseGravityChange();
    }

    /// <summary>The arena's own gravity again.</summary>
    public void ReverseGravityChange()
    {
        // Worked out afresh, not remembered: a multiplier of 0.5 gives -75, and no level gives
        // -150.
        float multiplier = BaseScene.instance?.Level?.customGravityMultiplier ?? 1f;
        PhysicsSystem.Of(World).Simulation.Gravity = new Vector2(0f, -150f * multiplier);
    }

    /// <summary>
    /// Being destroyed halfway through the list would otherwise leave the arena on a changed
    /// gravity.
    /// </summary>
    protected override void OnDestroy() => ReverseGravityChange();
}
