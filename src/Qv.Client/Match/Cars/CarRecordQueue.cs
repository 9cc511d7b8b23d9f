using Qv.Client.Car;

namespace Qv.Client.Match.Cars;

/// <summary>Counts one stunt or hit record of a car.</summary>
public delegate void QuestRecordCounter(in QuestRecord record);

/// <summary>
/// The cars that have stunt and hit records waiting, in the order they first recorded; the match reads
/// them once the frame's physics steps and updates are done.
/// </summary>
public sealed class CarRecordQueue
{
    readonly List<CarBehavior> _carsWithRecords = new();

    /// <summary>Cars waiting to be read.</summary>
    public int Count => _carsWithRecords.Count;

    /// <summary><paramref name="car"/> made its first record since the last read.</summary>
    public void RecordsWaiting(CarBehavior car) => _carsWithRecords.Add(car);

    /// <summary>Hands each car's records to <paramref name="count"/> in the order it made them, then clears them.</summary>
    public void ReadAll(QuestRecordCounter count)
    {
        for (int i = 0; i < _carsWithRecords.Count; i++)
        {
            CarStunts records = _carsWithRecords[i].Stunts;
            for (int j = 0; j < records.Count; j++)
                count(records[j]);
            records.Clear();
        }
        _carsWithRecords.Clear();
    }
}
