/*
 * Spawns objects on a timer while the hazard is active. Start draws one item group and loads its
 * templates; UpdateSuddenDeath then counts down, places a random template in the area and trims
 * the oldest objects to the cap. The base does not call it while retreating, so the timer and
 * burst count pause until the hazard is active again.
 */
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Objects raining down over the spawn area in bursts, from one group drawn for the match.</summary>
public sealed class SagaSuddenDeathObjects : SagaSuddenDeath
{
    public const float BurstGap = 0.1f;

    public sealed class ItemGroup
    {
        /// <summary>Resource paths of the objects.</summary>
        public List<string> ItemPrefabs = new();
        public float SpawnInterval = 0.5f;
        public int BurstSize = 1;
        /// <summary>
        /// A relative weight; the groups need not add up to 100.
        /// </summary>
        public float Probability = 100f;
    }

    public Collider? _spawnArea;
    public List<ItemGroup> _itemGroups = new();
    public int _maxItems = 50;
    ItemGroup? _currentGroup;
    readonly List<ObjectTemplate> _templates = new();
    readonly List<SceneObject> _currentItems = new();
    float _nextSpawn;
    int _burst;
    int _spawned;

    /// <summary>The objects it keeps, oldest first.</summary>
    public IReadOnlyList<SceneObject> CurrentItems => _currentItems;
    public ItemGroup? CurrentGroup => _currentGroup;
    public int Spawned => _spawned;

    protected override void Start()
    {
        _currentGroup = PickGroup(_itemGroups, GameRandom.Value);
        if (_currentGroup == null || World.GetSystem<AssetStore>() is not { } assets)
            return;
        // A path listed twice is added twice and so is drawn twice as often; one that fails to
        // load is skipped.
        foreach (string path in _currentGroup.ItemPrefabs)
        {
            if (assets.LoadResourceTemplate(path) is { } template)
                _templates.Add(template);
            else
                Log.Warning($"#SagaSuddenDeathObjects - No object at {path}");
        }
    }

    /// <summary>The only group, or a draw weighted by probability with <paramref name="unit"/> in [0, 1]; the first when none wins.</summary>
    public static ItemGroup? PickGroup(List<ItemGroup> groups, float unit)
    {
        if (groups.Count <= 1)
            return groups.Count == 1 ? groups[0] : null;
        float sum = 0f;
        foreach (ItemGroup group in groups)
            sum += group.Probability;
        // With weights 30 and 70 and a unit of 0.5, r starts at 50, drops to 20, then to -50, so
        // the second group wins.
        float r = unit * sum;
        foreach (ItemGroup group in groups)
        {
            r -= group.Probability;
            if (r <= 0f)
                return group;
        }
        return groups[0];
    }

    protected override void UpdatePeaking() => EndPeaking();

    protected override void UpdateSuddenDeath()
    {
        if (_currentGroup is not { } group)
            return;
        _nextSpawn -= World.Clock.DeltaTime;
        if (_nextSpawn > 0f)
            return;
        // With a burst of 3 and an interval of 0.5, objects come at about 0, 0.1, 0.2 and then 0.7
        // seconds: the interval runs from the last object of a burst.
        _burst++;
        if (_burst < group.BurstSize)
            _nextSpawn = BurstGap;
        else
        {
            _nextSpawn = group.SpawnInterval;
            _burst = 0;
        }
        if (_templates.Count == 0)
            return;
        ObjectTemplate template = _templates[GameRandom.Range(0, _templates.Count)];
        Vector2 at = Transform.Position;
        if (_spawnArea != null)
        {
            // Points are drawn from the collider's bounding box, so they can fall outside a shape
            // that does not fill it.
            Bounds area = _spawnArea.Bounds;
            at = new Vector2(GameRandom.Range(area.Min.X, area.Max.X), GameRandom.Range(area.Min.Y, area.Max.Y));
        }
        // Live objects would pile up without end over a long match: the oldest goes once the cap is reached.
        _currentItems.RemoveAll(static o => o.IsDestroyed);
        // The floor of 1 keeps index 0 valid: with a cap of 0 the loop would go on into an empty
        // list.
        while (_currentItems.Count >= Math.Max(1, _maxItems))
        {
            _currentItems[0].Destroy();
            _currentItems.RemoveAt(0);
        }
        _currentItems.Add(TemplateLoader.Instantiate(template, World, at, 0f, Transform));
        _spawned++;
    }
}
