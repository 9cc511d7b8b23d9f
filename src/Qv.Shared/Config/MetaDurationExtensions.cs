using Qv.Shared.Values;

namespace Qv.Shared.Config;

public static class MetaDurationExtensions
{
    /// <summary>Whole days in the duration, truncated toward zero.</summary>
    public static int ToFlooredDays(this MetaDuration duration) => (int)(duration.Milliseconds / 86_400_000L);
}
