using System.Collections;
using System.Numerics;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// The boss's full-screen bomb: a countdown over the arena, then the bomb; the player who breaks the
/// boss's immunity first (a boss wave finished) cancels it before it goes off.
/// </summary>
public sealed class SagaTriggerDestroyEverything : SagaTrigger
{
    // Lower than the arena's top, where the HUD's clock would cover it: the player must see it count.
    public static readonly Vector2 CounterPosition = new(0f, 40f);
    public static readonly Vector2 BombPosition = new(0f, 40f);

    public int _time = 10;
    public float _delay = 1.5f;
    public float _damageMultiplier = 3f;
    SceneObject? _timer;
    Routine? _routine;

    public SceneObject? Counter => _timer;
    public bool Charging => _routine != null;

    public override bool IsScreenWideAttackTrigger() => true;

    public override void SetToActivateOnBossEscape(int time)
    {
        _activateOnBossEscape = true;
        _time = time;
    }

    public void SetDamage(float multiplier) => _damageMultiplier = multiplier;

    protected override void ActivateTrigger()
    {
        // One charge at a time: a second one would outlive the cancel that breaking the immunity sends.
        if (_time <= 0 || _routine != null)
            return;
        _routine = StartRoutine(Charge());
    }

    public override void CancelTrigger()
    {
        if (_timer != null && !_timer.IsDestroyed)
            _timer.Destroy();
        _timer = null;
        StopRoutine(_routine);
        _routine = null;
    }

    IEnumerator Charge()
    {
        yield return Wait.Seconds(_delay);
        int t = _time;
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.SagaBossFullScreenBombCounter) is { } counter)
        {
            _timer = TemplateLoader.Instantiate(counter, World, CounterPosition, 0f, BaseScene.instance?.Level?.Transform);
            _timer.GetComponent<SagaTimerBehaviuour>()?.SetTime(t);
        }
        yield return Wait.Seconds(1f);
        while (t >= 1)
        {
            t--;
            _timer?.GetComponent<SagaTimerBehaviuour>()?.SetTime(t);
            yield return Wait.Seconds(1f);
        }
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.SagaBossFullScreenBomb) is { } bomb)
            TemplateLoader.Instantiate(bomb, World, BombPosition, 0f).GetComponent<FullScreenAttackBehaviour>()?.Init(_damageMultiplier);
        if (_timer != null && !_timer.IsDestroyed)
            _timer.Destroy();
        _timer = null;
        yield return Wait.Seconds(0.5f);
        if (_scene == null || _scene.IsDestroyed)
        {
            _routine = null;
            yield break;
        }
        _scene.CancelAllTriggers(this);
        yield return Wait.Seconds(1f);
        _routine = null;
        _scene.RemoveBossImmunity(true);
    }
}
