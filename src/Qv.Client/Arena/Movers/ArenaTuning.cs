using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>
/// Guards for template-tuned values that would stall or divide by zero: the value is raised to its
/// floor and the piece logs it, once per component and field.
/// </summary>
public static class ArenaTuning
{
    /// <summary>At least <paramref name="floor"/>; a lower value logs "{class} on {object}: {field} ..." once.</summary>
    public static float AtLeast(Component owner, string field, float value, float floor)
    {
        if (value >= floor && !float.IsNaN(value))
            return value;
        Log.Warning($"{owner.GetType().Name} on {owner.Object.Name}: {field} {value} is out of range, using {floor}");
        return floor;
    }

    /// <summary>At least <paramref name="floor"/>, for whole numbers.</summary>
    public static int AtLeast(Component owner, string field, int value, int floor)
    {
        if (value >= floor)
            return value;
        Log.Warning($"{owner.GetType().Name} on {owner.Object.Name}: {field} {value} is out of range, using {floor}");
        return floor;
    }

    /// <summary>The pair with min and max swapped when given the wrong way round (logged once).</summary>
    public static (float Min, float Max) Ordered(Component owner, string field, float min, float max)
    {
        if (min <= max)
            return (min, max);
        Log.Warning($"{owner.GetType().Name} on {owner.Object.Name}: {field} range {min}..{max} is reversed, using {max}..{min}");
        return (max, min);
    }
}
