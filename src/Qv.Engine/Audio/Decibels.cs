namespace Qv.Engine.Audio;

/// <summary>Mixer volumes are decibels; −80 dB and below is silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;

    /// <summary>The loudest a group may be set: +20 dB, ten times the recorded level.</summary>
    public const float Max = 20f;

    /// <summary>The amplitude factor of <paramref name="db"/>: 0 dB is 1, −6 dB about 0.5, −80 dB exactly 0.</summary>
    public static float ToLinear(float db) =>
        float.IsNaN(db) || db <= Silence ? 0f : MathF.Pow(10f, Math.Min(db, Max) / 20f);

    /// <summary>The decibels of an amplitude factor; 0 and below give <see cref="Silence"/>.</summary>
    public static float FromLinear(float linear) =>
        float.IsNaN(linear) || linear <= 0f ? Silence : Math.Clamp(20f * MathF.Log10(linear), Silence, Max);
}
