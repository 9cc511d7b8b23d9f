/*
 * Places up to a set number of collectables, then polls until each placed one is destroyed and
 * hands control on. ActivateTrigger draws from the live points at random and starts Watch, which
 * tests the list through AllGone. The active flag spans that whole time, so firing again meanwhile
 * does nothing and cannot refill the list under a running watch.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A wave of the mission's collectables on distinct random points; once all are taken the end trigger
/// starts and a boss wave ends the boss's immunity (its collectables draw beams to the boss).
/// </summary>
public sealed class SagaTriggerCollectables : SagaTrigger
{
    public const float WatchInterval = 0.25f;

    static readonly Wait s_watch = Wait.Seconds(WatchInterval);

    public int _collectableAmount = 1;
    public List<SceneObject?> _spawnPositions = new();
    public SagaTrigger? _endTrigger;
    public bool _bossLosesInvulnerability;
    readonly List<SceneObject> _collectables = new();
    readonly List<Vector2> _candidates = new();
    bool _isActive;

    public IReadOnlyList<SceneObject> Collectables => _collectables;
    public bool IsActive => _isActive;

    protected override void ActivateTrigger()
    {
        if (_scene == null || _isActive)
            return;
        _isActive = true;
        _collectables.Clear();
        _candidates.Clear();
        foreach (SceneObject? point in _spawnPositions)
        {
            if (point != null && !point.IsDestroyed)
                _candidates.Add(point.Transform.Position);
        }
        // Points are drawn without replacement, so they cap the wave: 5 wanted with 3 live points
        // gives 3.
        int n = Math.Min(_collectableAmount, _candidates.Count);
        Transform? bossHead = _bossLosesInvulnerability ? _scene.GetBossCar()?.HelmetBehaviour?.Transform : null;
        for (int i = 0; i < n; i++)
        {
            int pick = GameRandom.Range(0, _candidates.Count);
            Vector2 at = _candidates[pick];
            _candidates.RemoveAt(pick);
            // The point is already spent here, so a failed placement makes the wave one smaller.
            if (_scene.PlaceCollectable(at) is not { } placed)
                continue;
            if (bossHead != null && placed.GetComponent<SagaCollectable>() is { } collectable)
                collectable.connectionBeamTarget = bossHead;
            _collectables.Add(placed);
        }
        // A wave that placed nothing is watched too: AllGone is true on an empty list, so it ends
        // after one interval.
        StartRoutine(Watch());
    }

    IEnumerator Watch()
    {
        while (!AllGone())
            yield return s_watch;
        yield return s_watch;
        // Cleared before the end trigger starts, so a chain leading back here can begin a new
        // wave.
        _isActive = false;
        StartEndTrigger(_endTrigger);
        if (_bossLosesInvulnerability && _scene != null && !_scene.IsDestroyed)
            _scene.RemoveBossImmunity(true);
    }

    bool AllGone()
    {
        foreach (SceneObject item in _collectables)
        {
            if (!item.IsDestroyed)
                return false;
        }
        return true;
    }
}
