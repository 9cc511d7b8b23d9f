using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A wave of breakable props, one per point, placed a while after the trigger fires; once every prop
/// is gone (broken, or fallen out of the arena) the end trigger starts and a boss wave ends the boss's immunity.
/// </summary>
public sealed class SagaTriggerProps : SagaTrigger
{
    public const float WatchInterval = 0.1f;
    /// <summary>A prop below this height has fallen out of the arena.</summary>
    public const float FallenHeight = -140f;
    public const float NearCar = 30f;
    public const float ClearOfCars = 50f;
    public const float RaiseStep = 15f;
    // However the cars stand, the placing climb gives up this high.
    const int MaxRaises = 100;

    static readonly Wait s_watch = Wait.Seconds(WatchInterval);

    public List<SceneObject?> _spawnPositions = new();
    public float _delay = 1f;
    public ArenaPropID _overrideProp = ArenaPropID.None;
    public SagaTrigger? _endTrigger;
    public bool _bossLosesInvulnerability;
    readonly List<SceneObject> _items = new();
    bool _isActive;
    Routine? _routine;
    ArenaPropID _prop = ArenaPropID.None;

    public IReadOnlyList<SceneObject> Items => _items;
    public bool IsActive => _isActive;
    public ArenaPropID Prop => _prop;

    public override void SetPropId(ArenaPropID id) => _prop = id;

    protected override void ActivateTrigger()
    {
        if (_scene == null || _isActive)
            return;
        _routine = StartRoutine(Wave());
    }

    public override void CancelTrigger()
    {
        foreach (SceneObject item in _items)
        {
            if (!item.IsDestroyed)
                item.Destroy();
        }
        _items.Clear();
        StopRoutine(_routine);
        _routine = null;
        _isActive = false;
    }

    IEnumerator Wave()
    {
        _isActive = true;
        _items.Clear();
        yield return Wait.Seconds(_delay);
        if (_overrideProp != ArenaPropID.None)
            _prop = _overrideProp;
        PlaceProps();
        int first = 0;
        while (true)
        {
            // Only the first prop still standing is looked at; the ones before it are gone.
            while (first < _items.Count && _items[first].IsDestroyed)
                first++;
            if (first >= _items.Count)
                break;
            if (_items[first].Transform.Position.Y < FallenHeight)
                _items[first].Destroy();
            yield return s_watch;
        }
        yield return s_watch;
        _isActive = false;
        _routine = null;
        StartEndTrigger(_endTrigger);
        if (_bossLosesInvulnerability && _scene != null && !_scene.IsDestroyed)
            _scene.RemoveBossImmunity(true);
    }

    void PlaceProps()
    {
        ObjectTemplate? template = _prop == ArenaPropID.None ? null : ResourceManagerMono.Instance?.GetArenaPropTemplate(_prop);
        if (template == null)
        {
            // Nothing to place: the wave is simply over.
            Log.Warning($"#SagaTriggerProps - {Object.Name} has no prop to place ({_prop})");
            return;
        }
        ObjectTemplate? spawnEffect = World.GetSystem<AssetStore>()?.LoadResourceTemplate(SagaMissionScene.BlueSpawnEffect);
        Transform? bossHead = _bossLosesInvulnerability ? _scene?.GetBossCar()?.HelmetBehaviour?.Transform : null;
        foreach (SceneObject? point in _spawnPositions)
        {
            if (point == null || point.IsDestroyed)
                continue;
            Vector2 at = PlacingPoint(point.Transform.Position);
            SceneObject prop = TemplateLoader.Instantiate(template, World, at, 0f, Transform);
            if (spawnEffect != null)
                TemplateLoader.Instantiate(spawnEffect, World, at, 0f);
            _items.Add(prop);
            if (bossHead != null)
                SagaWaveBeams.AttachBeam(World, prop.Transform.ChildCount > 0 ? prop.Transform.GetChild(0) : prop.Transform, bossHead, null);
        }
    }

    /// <summary>The point, raised in steps while a car stands near it.</summary>
    public Vector2 PlacingPoint(Vector2 point)
    {
        if (_scene == null)
            return point;
        float radius = NearCar;
        for (int i = 0; i < MaxRaises && _scene.GetNearbyCars(point, radius).Count > 0; i++)
        {
            point.Y += RaiseStep;
            radius = ClearOfCars;
        }
        return point;
    }
}
