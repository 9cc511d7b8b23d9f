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

    /// <summary>
    /// The item at list <paramref name="position"/>, items <paramref name="spacing"/> apart from <paramref name="springLength"/>:
    /// a repeating list wraps into its <paramref name="itemCount"/> items, any other clamps at 0 only.
    /// </summary>
    public static int ItemAt(float position, float springLength, float spacing, bool repeating, int itemCount)
    {
        float k = MathF.Floor(position - springLength) / spacing + 0.5f;
        if (!repeating)
            return Math.Max((int)k, 0);
        int i = k < 0f ? (int)MathF.Floor(k) : (int)k;
        if (i < 0)
            i += itemCount;
        return i % itemCount;
    }

    /// <summary>A repeating list more than half an item past an end is brought back by one <paramref name="cycle"/> before a move.</summary>
    public static float WrapIntoRange(float position, float min, float max, float spacing, float cycle)
    {
        if (position < min - spacing / 2f)
            return position + cycle;
        if (position > max + spacing / 2f)
            return position - cycle;
        return position;
    }

    /// <summary>What one step of a fling did.</summary>
    public enum FlingStep
    {
        /// <summary>Moved on and slowed down.</summary>
        Slid,
        /// <summary>Past an end of a repeating list: it wrapped by one cycle, at the same speed.</summary>
        Wrapped,
        /// <summary>Past an end of a list that does not repeat: the spring takes it from here.</summary>
        PastEnd,
    }

    /// <summary>One step of a fling at <paramref name="speed"/> units per 1/60 s, decaying by 3 per second.</summary>
    public static FlingStep Fling(ref float position, ref float speed, float min, float max, bool repeating, float cycle, float dt)
    {
        float v = speed;
        if ((v < 0f && position < min) || (v > 0f && position > max))
        {
            if (!repeating)
                return FlingStep.PastEnd;
            position += v < 0f ? cycle : -cycle;
            return FlingStep.Wrapped;
        }
        position += v * dt * 60f;
        speed = v - v * dt * 3f;
        return FlingStep.Slid;
    }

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
