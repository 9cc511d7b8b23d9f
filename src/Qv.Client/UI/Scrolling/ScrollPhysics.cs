namespace Qv.Client.UI.Scrolling;

/// <summary>The two curves the touch scrollers share: the rubber band past an end and the cosine snap.</summary>
static class ScrollPhysics
{
    // The finger can pull a list one spring length past an end, reached at this much overshoot.
    public const float RubberBandReach = 200f;

    /// <summary>How far past the end an overshoot of the finger shows the list.</summary>
    public static float RubberBand(float overshoot, float springLength) =>
        MathF.Sin(MathF.Min(MathF.Abs(overshoot) / RubberBandReach, 1f) * MathF.PI / 2f) * springLength;

    /// <summary>The eased move from <paramref name="start"/> over <paramref name="length"/> at <paramref name="elapsed"/> of <paramref name="duration"/>.</summary>
    public static float CosineEase(float start, float length, float elapsed, float duration) =>
        start + length * (1f - MathF.Cos(elapsed / duration * MathF.PI)) / 2f;
}
