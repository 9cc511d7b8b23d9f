using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Spawners;

/// <summary>The rules the arena spawners share: authored values kept in range, spots kept clear of cars, weighted picks.</summary>
public static class SpawnRules
{
    /// <summary>The shortest period of a repeating spawner; shorter authored ones are raised to it.</summary>
    public const float MinPeriod = 0.05f;

    /// <summary>Looks for a clear spot before a spawner gives one object up.</summary>
    public const int ClearTries = 8;

    /// <summary>Seconds between two looks for a clear spot.</summary>
    public const float ClearRetrySeconds = 0.25f;

    /// <summary>A spot this close to a car or a head is not clear.</summary>
    public const float CarClearance = 6f;

    static readonly LayerMask s_cars = LayerMask.Of(GameLayers.Cars).With(GameLayers.Helmets);

    /// <summary>
    /// <paramref name="value"/> unless it is below <paramref name="min"/> (or not a number): then
    /// <paramref name="min"/>, logged the first time (<paramref name="logged"/> remembers it).
    /// </summary>
    public static float AtLeast(float value, float min, string owner, string field, ref bool logged)
    {
        if (value >= min)
            return value;
        if (!logged)
        {
            logged = true;
            Log.Warning("#" + owner + " - " + field + " " + value + " is out of range; " + min + " is used");
        }
        return min;
    }

    /// <summary>True when no car body or head lies within <see cref="CarClearance"/> of <paramref name="spot"/>.</summary>
    public static bool ClearOfCars(World world, Vector2 spot, List<Collider> probe)
    {
        probe.Clear();
        return PhysicsSystem.Of(world).Simulation.OverlapCircle(spot, CarClearance, s_cars, probe, hitTriggers: false) == 0;
    }

    /// <summary>
    /// The first entry whose running weight passes a draw in [0, sum]; a uniform pick when the weights
    /// sum to 0 or less; nothing when the draw lands exactly on the sum. An empty list gives nothing.
    /// </summary>
    public static T? ChooseWeighted<T>(IReadOnlyList<T> entries, Func<T, float> weight) where T : class
    {
        if (entries.Count == 0)
            return null;
        float sum = 0f;
        for (int i = 0; i < entries.Count; i++)
            sum += weight(entries[i]);
        if (sum <= 0f)
            return entries[GameRandom.Range(0, entries.Count)];
        float w = GameRandom.Range(0f, sum);
        float running = 0f;
        for (int i = 0; i < entries.Count; i++)
        {
            running += weight(entries[i]);
            if (running > w)
                return entries[i];
        }
        return null;
    }

    /// <summary>The template at a resource path; nothing, logged, when the path names none.</summary>
    public static ObjectTemplate? Load(World world, string path, string owner)
    {
        if (path.Length == 0)
            return null;
        ObjectTemplate? template = world.GetSystem<AssetStore>()?.LoadResourceTemplate(path);
        if (template == null)
            Log.Error("#" + owner + " - No template at " + path);
        return template;
    }
}
