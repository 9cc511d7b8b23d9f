namespace Qv.Client.Bosses;

/// <summary>
/// The enemy side's rage (its evolution level) in the timed survival mode, which picks a boss's behaviour.
/// The timed survival match controller provides it; the rage components find it on the running match.
/// </summary>
public interface IBossRage
{
    int RageLevel { get; }
}
