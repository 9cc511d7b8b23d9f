using Qv.Engine.Time;

namespace Qv.Client.App;

/// <summary>The two easing curves of banners and bars, for progress <c>t</c> in 0..1.</summary>
public static class EasingFunctions
{
    public static float EaseInOutCubic(float t) => Easing.Apply(Ease.InOutCubic, t);

    public static float EaseInOutQuart(float t)
    {
        float u = t - 1f;
        return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u;
    }
}
