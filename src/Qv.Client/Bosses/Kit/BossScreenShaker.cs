/*
 * Sends one camera shake per Activate call, which Start can also put on a repeating timer.
 */
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Shakes the main camera when activated, or every <see cref="_rate"/> seconds until deactivated.</summary>
public sealed class BossScreenShaker : BossComponent
{
    public Curve? curve;
    public float strength = 4f;
    public float speed = 66f;
    public float length = 0.5f;
    public bool _activatePeriodically;
    public float _rate = 1f;

    protected override void Start()
    {
        // The first shake has no delay, and the 0.01 s floor keeps a zero or negative rate from
        // reaching the timer.
        if (_activatePeriodically)
            CallRepeating(Activate, 0f, Math.Max(_rate, 0.01f));
    }

    public override void Activate() => BossEffects.ShakeCamera(World, length, speed, strength, curve);

    public override void Deactivate() => CancelCalls();
}
