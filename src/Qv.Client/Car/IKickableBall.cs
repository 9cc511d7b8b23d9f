namespace Qv.Client.Car;

/// <summary>A ball a car's kicker may kick; the ball's own kind says whether it counts as one.</summary>
public interface IKickableBall
{
    bool Kickable { get; }

    /// <summary>The ball was just kicked (its own kick sound).</summary>
    void Kicked();
}
