namespace Qv.Client.Car;

/// <summary>
/// A component on a head that reacts when the head takes a health hit (a boss cancelling its attacks,
/// a saga boss firing its hit abilities). The head knows nothing of bosses; it tells every one it carries.
/// </summary>
public interface IHeadHitReaction
{
    void OnHeadHit();
}
