using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Shared.Config;

namespace Qv.Client.Match.Cars;

/// <summary>
/// The random car and helmet draws of a match, and the car and helmet each side last got, so that a
/// random draw for one side can differ from the other side's car in play.
/// </summary>
public sealed class CarPicks
{
    readonly int[] _sideCars = new int[3];
    readonly int[] _sideHelmets = new int[3];

    /// <summary>The car each side (1 and 2; 0 is unused) last got, 0 for none yet.</summary>
    public IReadOnlyList<int> SideCars => _sideCars;

    /// <summary>Remembers what side <paramref name="player"/> (1 or 2) got; other players are not remembered.</summary>
    public void Remember(int player, int carID, int helmetID)
    {
        if (player is 1 or 2)
        {
            _sideCars[player] = carID;
            _sideHelmets[player] = helmetID;
        }
    }

    /// <summary>
    /// The record of car <paramref name="carID"/>, or a random one (0 or -1) from the whole registry for a
    /// computer side 2 and from the available cars otherwise, which sets <paramref name="carID"/>; a
    /// helmet of 0 becomes a random one. Each random draw differs from the other side's while another fits.
    /// </summary>
    public CarContentInfoScriptable? Pick(ResourceManagerMono registry, ref int carID, ref int helmetID, int player, bool ai, bool withinSkill, List<CarBehavior> cars)
    {
        CarContentInfoScriptable? info;
        if (carID is 0 or -1)
        {
            CarContentInfoScriptable[] pool = player == 2 && ai
                ? registry.CarContentInfoArray.OfType<CarContentInfoScriptable>().ToArray()
                : AvailableCars();
            info = RandomFromPool(pool, player, withinSkill, OtherSideCar(player, cars));
            if (info != null)
                carID = info.ID;
        }
        else
            info = registry.GetCarContentInfo(carID);
        if (info == null)
        {
            Log.Error("#BaseScene - No car " + carID + " to load for player " + player);
            return null;
        }
        if (helmetID == 0)
            helmetID = RandomUnlockedHelmet(registry, OtherSideHelmet(player, cars));
        return info;
    }

    /// <summary>Remembers what <paramref name="player"/> got, and tells the game manager what sides 1 and 2 drive.</summary>
    public void Remember(int player, int carID, int helmetID, GameManager? gman)
    {
        Remember(player, carID, helmetID);
        if (player == 1)
        {
            gman?.SetActiveP1Car(carID);
            if (gman != null)
                gman._activeP1Helmet = helmetID;
        }
        else if (player == 2)
        {
            gman?.SetActiveP2Car(carID);
            if (gman != null)
                gman._activeP2Helmet = helmetID;
        }
    }

    /// <summary>The car the other side last got while its car is in play, or 0.</summary>
    public int OtherSideCar(int player, List<CarBehavior> cars) => OtherSide(_sideCars, player, cars);

    /// <summary>The helmet the other side last got while its car is in play, or 0.</summary>
    public int OtherSideHelmet(int player, List<CarBehavior> cars) => OtherSide(_sideHelmets, player, cars);

    // None once a round restart has cleared the cars.
    static int OtherSide(int[] picks, int player, List<CarBehavior> cars)
    {
        int other = player switch { 1 => 2, 2 => 1, _ => 0 };
        return other != 0 && FirstOf(cars, other) is { IsDestroyed: false } ? picks[other] : 0;
    }

    static CarBehavior? FirstOf(List<CarBehavior> cars, int team)
    {
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i].Player == team)
                return cars[i];
        }
        return null;
    }

    /// <summary>A random helmet the player owns, other than <paramref name="avoid"/> when the player owns another one.</summary>
    public static int RandomUnlockedHelmet(ResourceManagerMono registry, int avoid)
    {
        if (UserStateManager.TryGetPlayer(out var model) && model.Inventory.UnlockedHelmets.Count > 0)
        {
            var keys = model.Inventory.UnlockedHelmets.Keys.Select(id => LegacyId.GetFor(id)).ToList();
            if (keys.Count > 1)
                keys.Remove(avoid);
            return keys[GameRandom.Range(0, keys.Count)];
        }
        return registry.GetRandomHelmetID();
    }

    /// <summary>The content records of the player's unlocked cars; every car when no player is known.</summary>
    public static CarContentInfoScriptable[] AvailableCars()
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (registry == null)
            return [];
        if (!UserStateManager.TryGetPlayer(out var model))
            return registry.CarContentInfoArray.OfType<CarContentInfoScriptable>().ToArray();
        int[] ids = model.Inventory.UnlockedCars.Keys.Select(id => LegacyId.GetFor(id)).ToArray();
        return registry.GetCarContentInfos(ids);
    }

    /// <summary>
    /// A random available car of the pool; with <paramref name="withinSkill"/> only cars within the
    /// player's skill. The car <paramref name="avoid"/> (the other side's) is left out while another fits.
    /// </summary>
    public static CarContentInfoScriptable? RandomFromPool(CarContentInfoScriptable[] pool, int player, bool withinSkill, int avoid)
    {
        int skill = UserStateManager.TryGetPlayer(out var model) ? model.Avatar.PlayerSkill : int.MaxValue;
        var candidates = new List<CarContentInfoScriptable>(pool.Length);
        foreach (CarContentInfoScriptable record in pool)
        {
            // A car no one can get (the first battle's own car) is never a random pick.
            if (record.GameAvailibility == UnlockedBy.None)
                continue;
            if (withinSkill && (record.IsZipStreak() || record.ID > 313 || record.DifficultyLevel * 10 > skill))
                continue;
            candidates.Add(record);
        }
        if (candidates.Count == 0)
        {
            Log.Error("#BaseScene - No car of the pool fits player " + player);
            return null;
        }
        if (avoid != 0 && candidates.Count > 1 && candidates.Any(c => c.ID != avoid))
            candidates.RemoveAll(c => c.ID == avoid);
        return candidates[GameRandom.Range(0, candidates.Count)];
    }
}
