using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga;

/// <summary>
/// A saga attempt's collectables, placed from the arena's layouts: all at once, or one at a time in layout
/// order, the next layout when one is cleared; and the stadium pick-ups of a mission that collects nothing.
/// </summary>
public sealed class SagaMissionCollectables
{
    readonly SagaMissionScene _scene;
    readonly List<Vector2> _collectablePositions = new();
    readonly List<SagaCollectable> _placedCollectables = new();
    int _collectableIndex;
    bool _medalCollected;
    int _currentCollectableLayout;
    SceneObject? _footballFollow;
    bool _loggedNoLayoutZero;

    CollectableHandler? _pickUps;

    public SagaMissionCollectables(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>The stadium pick-ups of this attempt, or none when the mission places none.</summary>
    public CollectableHandler? PickUps => _pickUps;

    public bool MedalCollected => _medalCollected;

    /// <summary>The ball follower made for a soccer-ball collectable, kept on screen with the cars; none without.</summary>
    public SceneObject? FootballFollow => _footballFollow;
    public IReadOnlyList<SagaCollectable> PlacedCollectables => _placedCollectables;
    public int CurrentCollectableLayout => _currentCollectableLayout;

    public void Reset()
    {
        _collectablePositions.Clear();
        _placedCollectables.Clear();
        _collectableIndex = 0;
        _medalCollected = false;
        _footballFollow = null;
        _pickUps = null;
    }

    public void CollectMedal() => _medalCollected = true;

    public void LoadCollectables()
    {
        SagaMissionInfo info = _scene.Info!;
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
    public void LoadPickUps()
    {
        SagaMissionInfo info = _scene.Info!;
        if (info.WinCondition is SagaMissionWinCondition.Collect or SagaMissionWinCondition.HighScore or SagaMissionWinCondition.Classic
            || _scene.Level == null || !MissionScriptReader.ScriptSetsKey(info, "CollectableID"))
            return;
        if (GetCollectablePositions(info.CollectableLayout) is not { Count: > 0 } positions)
            return;
        SceneObject holder = _scene.World.CreateObject("StadiumPickUps", _scene.Level.Transform);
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
        SceneObject item = _scene.World.CreateObject("PickUp", parent);
        item.Transform.Position = at;
        CircleCollider trigger = item.AddComponent<CircleCollider>();
        trigger.Radius = 12f;
        trigger.IsTrigger = true;
        CollectableItemBehavior pickUp = item.AddComponent<CollectableItemBehavior>();
        pickUp._amplitude = 3f;
        pickUp._movementTime = 2f;
        if (look != null)
        {
            SceneObject dress = TemplateLoader.Instantiate(look, _scene.World, at, 0f, item.Transform);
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

    /// <summary>The world positions of the layout's direct children, in order; none without the layout.</summary>
    public List<Vector2>? GetCollectablePositions(int layoutIndex)
    {
        if (_scene.Level?.GetCollectableLayout(layoutIndex) is not { } layout)
        {
            if (_scene.Info?.WinCondition == SagaMissionWinCondition.Collect)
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
        if (_scene.Level == null || ResourceManagerMono.Instance?.GetSagaCollectable(_scene.Info!.CollectableID) is not { } template)
            return null;
        SceneObject created = TemplateLoader.Instantiate(template, _scene.World, pos, 0f, _scene.Level.Transform);
        if (created.GetComponent<SagaCollectable>() is not { } collectable)
            return created;
        if (collectable.IsSoccerBall() && _footballFollow == null
            && _scene.World.GetSystem<AssetStore>()?.LoadResourceTemplate(SagaMissionScene.BallFollowerPath) is { } follower)
            _footballFollow = TemplateLoader.Instantiate(follower, _scene.World, pos, 0f);
        collectable.SetScene(_scene);
        _placedCollectables.Add(collectable);
        return created;
    }

    /// <summary>A collectable was taken: the score, the next layout or the next in order, and the progress.</summary>
    public void AddCollectable()
    {
        SagaMissionInfo info = _scene.Info!;
        _scene.IncreaseScore(SagaHighscoreType.ItemsCollected);
        if (info.UseAllCollectableLayouts && AllCollectablesCollected())
            PlaceNextLayout();
        if (_scene.HandleMissionProgress(SagaMissionWinCondition.Collect) || !info.SpawnCollectablesInOrder || _collectablePositions.Count == 0)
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
