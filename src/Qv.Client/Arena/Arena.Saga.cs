using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena;

// What saga missions read of an arena: its saga sudden deaths and their liquid, and the collectable layouts.
public sealed partial class Arena
{
    public const string CollectableLayoutPrefix = "CollectableLayout";

    public SagaWaterType _sagaSuddenDeathWater = SagaWaterType.Water;
    public List<SagaSuddenDeathSetting> _sagaSuddenDeaths = new();

    /// <summary>Saga collectable layouts by index; the template's children "CollectableLayout0", "CollectableLayout1", ... when it lists none.</summary>
    public List<SceneObject?> _collectableLayouts = new();

    public SagaWaterType SagaSuddenDeathWater => _sagaSuddenDeathWater;

    public IReadOnlyList<SagaSuddenDeathSetting> SagaSuddenDeaths => _sagaSuddenDeaths;

    public int CollectableLayoutCount => _collectableLayouts.Count;

    /// <summary>The layout of that index, or nothing out of range.</summary>
    public SceneObject? GetCollectableLayout(int index) =>
        index >= 0 && index < _collectableLayouts.Count ? _collectableLayouts[index] : null;

    public void SetSagaSuddenDeaths(List<SagaSuddenDeathSetting> settings) => _sagaSuddenDeaths = settings ?? new();

    public void SetSagaWater(SagaWaterType water) => _sagaSuddenDeathWater = water;

    /// <summary>Sets the liquid; oil and lava make the arena's saga water deadly, any other liquid harmless.</summary>
    public void ChangeSagaWaterType(SagaWaterType water)
    {
        _sagaSuddenDeathWater = water;
        bool deadly = water is SagaWaterType.Oil or SagaWaterType.Lava;
        foreach (SagaSuddenDeathSetting setting in _sagaSuddenDeaths)
        {
            setting.Type = (deadly, setting.Type) switch
            {
                (true, SagaSuddenDeathType.StaticWater) => SagaSuddenDeathType.StaticDeadlyWater,
                (true, SagaSuddenDeathType.RisingWater) => SagaSuddenDeathType.RisingDeadlyWater,
                (false, SagaSuddenDeathType.StaticDeadlyWater) => SagaSuddenDeathType.StaticWater,
                (false, SagaSuddenDeathType.RisingDeadlyWater) => SagaSuddenDeathType.RisingWater,
                _ => setting.Type,
            };
        }
    }

    void CollectLayoutsByName()
    {
        if (_collectableLayouts.Count > 0)
            return;
        var found = new SortedDictionary<int, SceneObject>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).Object;
            if (child.Name.StartsWith(CollectableLayoutPrefix, StringComparison.Ordinal)
                && int.TryParse(child.Name.AsSpan(CollectableLayoutPrefix.Length), out int index) && index >= 0 && index < 64)
                found.TryAdd(index, child);
        }
        foreach ((int index, SceneObject layout) in found)
        {
            while (_collectableLayouts.Count < index)
                _collectableLayouts.Add(null);
            _collectableLayouts.Add(layout);
        }
    }
}
