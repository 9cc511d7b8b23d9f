namespace Qv.Engine.Time;

/// <summary>
/// What a node of a sequence's playback graph does: a clip's data or a track's mixer. The player
/// calls these while the graph lives.
/// </summary>
public class PlayableBehaviour
{
    public virtual void OnPlayableCreate(Playable playable)
    {
    }

    /// <summary>Every frame the graph is evaluated; a mixer reads its inputs' weights here.</summary>
    public virtual void ProcessFrame(Playable playable, object? playerData)
    {
    }

    public virtual void OnGraphStop(Playable playable)
    {
    }

    public virtual void OnPlayableDestroy(Playable playable)
    {
    }
}
