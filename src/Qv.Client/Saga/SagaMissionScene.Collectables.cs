using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga;

// Collectables placed from the arena's layouts: all at once, or one at a time in layout order.
public partial class SagaMissionScene
{
    public const string BallFollowerPath = "Level Items/BallFollower";

    readonly List<Vector2> _collectablePositions = new();
    readonly List<SagaCollectable> _placedCollectables = new();
    int _collectableIndex;
    bool _medalCollected;
    int _currentCollectableLayout;
    SceneObject? _footballFollow;
    bool _loggedNoLayoutZero;

    CollectableHandler? _pickUps;

    /// <summary>The stadium pick-ups of this attempt, or none when the mission places none.</summary>
    public CollectableHandler? PickUps => _pickUps;

    public bool MedalCollected => _medalCollected;
    public IReadOnlyList<SagaCollectable> PlacedCollectables => _placedCollectables;
    public int CurrentCollectableLayout => _currentCollectableLayout;

    void ResetCollectables()
    {
        _collectablePositions.Clear();
        _placedCollectables.Clear();
        _collectableIndex = 0;
        _medalCollected = false;
        _footballFollow = null;
        _pickUps = null;
    }

    public override void CollectMedal() => _medalCollected = true;

    void LoadCollectables()
    {
        SagaMissionInfo info = _info!;
        if (info.WinCondition is not (SagaMissionWinCondition.Collect or SagaMissionWinCondition.HighScore))
            return;
        _currentCollectableLayout = info.CollectableLayout;
        _collectablePositions.Clear();
        if (GetCollectablePositions(info.CollectableLayout) is not { Count: > 0 } positions)
            return;
        _collectablePositions.AddRange(positions);
        if (info.SpawnCollectablesInOrder)
            PlaceCollectable(_collectablePositions[0]);
        else
            foreach (Vector2 position in _collectablePositions)
                PlaceCollectable(position);
    }

    /// <summary>
    /// A mission whose script names a collectable and a layout but whose goal places no collectables
    /// (a kill, time or boss mission) puts that layout out as pick-ups of that look, shown one at a time in layout
    /// order; each one taken counts towards the items score.
    /// </summary>
    void LoadPickUps()
    {
        SagaMissionInfo info = _info!;
        if (info.WinCondition is SagaMissionWinCondition.Collect or SagaMissionWinCondition.HighScore or SagaMissionWinCondition.Classic
            || Level == null || !MissionScriptReader.ScriptSetsKey(info, "CollectableID"))
            return;
        if (GetCollectablePositions(info.CollectableLayout) is not { Count: > 0 } positions)
            return;
        SceneObject holder = World.CreateObject("StadiumPickUps", Level.Transform);
        var items = new SceneObject?[positions.Count];
        ObjectTemplate? look = ResourceManagerMono.Instance?.GetSagaCollectable(info.CollectableID);
        for (int i = 0; i < positions.Count; i++)
            items[i] = CreatePickUp(positions[i], holder.Transform, look);
        _pickUps = holder.AddComponent<CollectableHandler>();
        _pickUps.collectables = items;
    }

    // A pick-up: a trigger that bobs, dressed in the collectable's look without its own rules.
    SceneObject CreatePickUp(Vector2 at, Transform parent, ObjectTemplate? look)
    {
        SceneObject item = World.CreateObject("PickUp", parent);
        item.Transform.Position = at;
        CircleCollider trigger = item.AddComponent<CircleCollider>();
        trigger.Radius = 12f;
        trigger.IsTrigger = true;
        CollectableItemBehavior pickUp = item.AddComponent<CollectableItemBehavior>();
        pickUp._amplitude = 3f;
        pickUp._movementTime = 2f;
        if (look != null)
        {
            SceneObject dress = TemplateLoader.Instantiate(look, World, at, 0f, item.Transform);
            var rules = new List<SagaCollectable>();
            dress.GetComponentsInChildren(rules, includeInactive: true);
            foreach (SagaCollectable own in rules)
                own.Destroy();
            var colliders = new List<Collider>();
            dress.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (Collider collider in colliders)
                collider.Destroy();
        }
        return item;
    }

    /// <summary>A stadium pick-up was taken: it counts as an item collected.</summary>
    public override void ItemCollected(SceneObject item)
    {
        base.ItemCollected(item);
        IncreaseScore(SagaHighscoreType.ItemsCollected);
    }

    /// <summary>The world positions of the layout's direct children, in order; none without the layout.</summary>
    public List<Vector2>? GetCollectablePositions(int layoutIndex)
    {
        if (Level?.GetCollectableLayout(layoutIndex) is not { } layout)
        {
            if (_info?.WinCondition == SagaMissionWinCondition.Collect)
                Log.Error("no collectable layout found");
            return null;
        }
        var positions = new List<Vector2>(layout.Transform.ChildCount);
        for (int i = 0; i < layout.Transform.ChildCount; i++)
            positions.Add(layout.Transform.GetChild(i).Position);
        return positions;
    }

    /// <summary>The mission's collectable at <paramref name="pos"/> under the arena.</summary>
    public SceneObject? PlaceCollectable(Vector2 pos)
    {
        if (Level == null || ResourceManagerMono.Instance?.GetSagaCollectable(_info!.CollectableID) is not { } template)
            return null;
        SceneObject created = TemplateLoader.Instantiate(template, World, pos, 0f, Level.Transform);
        if (created.GetComponent<SagaCollectable>() is not { } collectable)
            return created;
        if (collectable.IsSoccerBall() && _footballFollow == null
            && World.GetSystem<AssetStore>()?.LoadResourceTemplate(BallFollowerPath) is { } follower)
            _footballFollow = TemplateLoader.Instantiate(follower, World, pos, 0f);
        collectable.SetScene(this);
        _placedCollectables.Add(collectable);
        return created;
    }

    /// <summary>A collectable was taken: the score, the next layout or the next in order, and the progress.</summary>
    public void AddCollectable()
    {
        SagaMissionInfo info = _info!;
        IncreaseScore(SagaHighscoreType.ItemsCollected);
        if (info.UseAllCollectableLayouts && AllCollectablesCollected())
            PlaceNextLayout();
        if (HandleMissionProgress(SagaMissionWinCondition.Collect) || !info.SpawnCollectablesInOrder || _collectablePositions.Count == 0)
            return;
        _collectableIndex = (_collectableIndex + 1) % _collectablePositions.Count;
        PlaceCollectable(_collectablePositions[_collectableIndex]);
    }

    void PlaceNextLayout()
    {
        _placedCollectables.Clear();
        _collectablePositions.Clear();
        _currentCollectableLayout++;
        List<Vector2>? positions = GetCollectablePositions(_currentCollectableLayout);
        if (positions == null)
        {
            _currentCollectableLayout = 0;
            positions = GetCollectablePositions(0);
        }
        // An arena without a layout 0 has nothing to cycle back to: the collectables simply run out.
        if (positions == null)
        {
            if (!_loggedNoLayoutZero)
                Log.Warning("#SagaMissionScene - The arena has no collectable layout 0 to start the layouts over");
            _loggedNoLayoutZero = true;
            return;
        }
        _collectablePositions.AddRange(positions);
        foreach (Vector2 position in _collectablePositions)
            PlaceCollectable(position);
    }

    /// <summary>Every placed collectable that still exists is taken (true for none).</summary>
    public bool AllCollectablesCollected()
    {
        foreach (SagaCollectable collectable in _placedCollectables)
        {
            if (!collectable.IsDestroyed && !collectable.IsCollected())
                return false;
        }
        return true;
    }
}
