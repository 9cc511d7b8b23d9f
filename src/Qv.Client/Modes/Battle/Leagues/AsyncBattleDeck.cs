/*
 * Holds car and helmet ids in two arrays whose lengths are fixed by the constructor. Whole arrays
 * go in through SetCars and SetHelmets, single ids through AddCar and AddHelmet, and shared static
 * helpers do the checking for both kinds. Bad input is logged and ignored instead of thrown, and
 * arrays are copied on the way in and out, so callers cannot change the deck through them.
 */
using Qv.Engine;

namespace Qv.Client.Modes.Battle.Leagues;

/// <summary>A deck record of fixed size: car and helmet content ids by slot.</summary>
public sealed class AsyncBattleDeck
{
    readonly int _carCount = 5;
    readonly int _helmetCount = 1;
    int[] _cars;
    int[] _helmets;

    public AsyncBattleDeck(int carCount, int helmetCount)
    {
        _carCount = carCount;
        _helmetCount = helmetCount;
        _cars = new int[_carCount];
        _helmets = new int[_helmetCount];
    }

    public void SetCars(int[]? cars) => Set(ref _cars, cars, _carCount, "car array can not be null", "cars");

    public void SetHelmets(int[]? helmets) => Set(ref _helmets, helmets, _helmetCount, "helmet array can not be null", "helmets");

    /// <summary>
    /// Takes the field by reference because it swaps in a new array. A null or wrongly sized input
    /// leaves the previous contents whole.
    /// </summary>
    static void Set(ref int[] slots, int[]? given, int size, string nullMessage, string kind)
    {
        if (given == null)
        {
            Log.Error(nullMessage);
            return;
        }
        if (given.Length != size)
        {
            Log.Error("Trying to set an invalid amount of " + kind + " (" + given.Length + ") to Battle Deck with size " + size);
            return;
        }
        slots = (int[])given.Clone();
    }

    public void AddCar(int id, int slot) => Add(_cars, id, slot);

    public void AddHelmet(int id, int slot) => Add(_helmets, id, slot);

    static void Add(int[] slots, int id, int slot)
    {
        // Slots count from zero: a deck of 5 accepts 0 to 4, and slot 5 is logged as 5/4.
        if (slot < 0 || slot >= slots.Length)
        {
            Log.Error("Invalid Deck Slot! " + slot + "/" + (slots.Length - 1));
            return;
        }
        slots[slot] = id;
    }

    public int[] GetCars() => (int[])_cars.Clone();

    public int[] GetHelmets() => (int[])_helmets.Clone();

    /// <summary>The slot's car id; 0, logged, for a slot outside the deck.</summary>
    public int GetCarAtSlot(int slot) => At(_cars, slot, "car");

    public int GetHelmetAtSlot(int slot) => At(_helmets, slot, "helmet");

    static int At(int[] slots, int slot, string kind)
    {
        if (slot < 0 || slot >= slots.Length)
        {
            Log.Error("Trying to get a " + kind + " from invalid deck slot " + slot + "/" + (slots.Length - 1));
            // An unfilled slot also holds 0, so the return value alone does not tell an empty slot
            // from an invalid one.
            return 0;
        }
        return slots[slot];
    }

    /// <summary>Deck records carry no scores.</summary>
    public int[] CalculateCarScores() => [];
}
