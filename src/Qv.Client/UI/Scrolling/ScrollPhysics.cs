namespace Qv.Client.UI.Scrolling;

/// <summary>What the touch scrollers share: the ends, the rubber band past them, the cosine snap and the spring.</summary>
static class ScrollPhysics
{
    // The finger can pull a list one spring length past an end, reached at this much overshoot.
    public const float RubberBandReach = 200f;

    /// <summary>How far past the end an overshoot of the finger shows the list.</summary>
    public static float RubberBand(float overshoot, float springLength) =>
        MathF.Sin(MathF.Min(MathF.Abs(overshoot) / RubberBandReach, 1f) * MathF.PI / 2f) * springLength;

    /// <summary>
    /// A finger-dragged position past an end: a repeating list wraps by one <paramref name="cycle"/>,
    /// any other is held back by the rubber band.
    /// </summary>
    public static float ApplyEnds(float position, float min, float max, bool repeating, float cycle, float springLength)
    {
        if (position < min)
            return repeating ? position + cycle : min - RubberBand(min - position, springLength);
        if (position > max)
            return repeating ? position - cycle : max + RubberBand(position - max, springLength);
        return position;
    }

    /// <summary>The eased move from <paramref name="start"/> over <paramref name="length"/> at <paramref name="elapsed"/> of <paramref name="duration"/>.</summary>
    public static float CosineEase(float start, float length, float elapsed, float duration) =>
        start + length * (1f - MathF.Cos(elapsed / duration * MathF.PI)) / 2f;

    /// <summary>What a list flung past an end does next.</summary>
    public enum SpringStep
    {
        /// <summary>Still running out past the end.</summary>
        Overshooting,
        /// <summary>Stopped past the end: the spring pulls it back.</summary>
        Returning,
        /// <summary>Back within its ends, sliding on.</summary>
        Sliding,
    }

    /// <summary>
    /// One step of a fling that ran past an end: it runs out over a distance set by its speed, then the
    /// spring takes it. <paramref name="speedPerSpring"/> is the speed that carries it one spring length.
    /// </summary>
    public static SpringStep RunOut(ref float position, ref float speed, float min, float max, float springLength, float speedPerSpring, float dt)
    {
        float v = speed;
        if ((v < 0f && position - max > v / speedPerSpring * springLength) || (v > 0f && position - min < v / speedPerSpring * springLength))
        {
            speed = v - v * dt * 3f;
            position += speed * dt * 30f;
            return SpringStep.Overshooting;
        }
        if (position > max)
        {
            speed = (position - max) / springLength * speedPerSpring;
            return SpringStep.Returning;
        }
        if (position < min)
        {
            speed = (position - min) / springLength * speedPerSpring;
            return SpringStep.Returning;
        }
        return SpringStep.Sliding;
    }

    /// <summary>One step of the spring pulling a list back to the end it passed; true once it is there.</summary>
    public static bool SpringBack(ref float position, ref float speed, float min, float max, float springLength, float speedPerSpring, float dt)
    {
        float v = speed;
        position = v > 0f ? max + v / speedPerSpring * springLength : min + v / speedPerSpring * springLength;
        if ((v > 0.2f && position > max) || (v < -0.2f && position < min))
        {
            speed = v - v * 6f * dt;
            return false;
        }
        speed = 0f;
        position = v > 0f ? max : min;
        return true;
    }
}
