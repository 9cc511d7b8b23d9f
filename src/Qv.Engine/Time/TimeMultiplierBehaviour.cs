namespace Qv.Engine.Time;

/// <summary>The data of one time-multiplier clip in the playback graph.</summary>
public class TimeMultiplierBehaviour : PlayableBehaviour
{
    public float timeMultiplier = 1f;

    internal TimeMultiplierBehaviour Copy() => (TimeMultiplierBehaviour)MemberwiseClone();
}
