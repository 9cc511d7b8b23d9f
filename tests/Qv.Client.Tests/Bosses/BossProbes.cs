using System.Collections;
using Qv.Client.Bosses;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Bosses;

/// <summary>A component whose timed run waits its length and records what it was asked.</summary>
sealed class ProbeComponent : BossComponent
{
    public List<float> Overrides { get; } = new();
    public int RunsEnded { get; private set; }
    public int Activations { get; private set; }
    public int Deactivations { get; private set; }

    public override void Activate()
    {
        Activations++;
        base.Activate();
    }

    public override void Deactivate()
    {
        Deactivations++;
        base.Deactivate();
    }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        Overrides.Add(overrideDuration);
        yield return Wait.Seconds(TakeOverride(overrideDuration));
        RunsEnded++;
    }
}

/// <summary>A component that replaces only its activation: it notes the game time of each.</summary>
sealed class MarkerComponent : BossComponent
{
    public List<float> Times { get; } = new();

    public override void Activate() => Times.Add(Clock.Time);
}
