/*
 * Fires a chain on a timer: Update counts _time up to _fireTime and starts ShootHook, which takes
 * a tyre from GetRandomTarget, draws the chain out to it, shakes it, cuts the tyre and draws the
 * chain back. Draw writes the line in world space; Collapse returns it to a zero-length local
 * line, both at the start and after a shot. The tyre can be destroyed between frames, so each
 * stage checks it again.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>
/// Every few seconds shoots a chain at a random tyre of an opposing car, shakes it and cuts the tyre off.
/// </summary>
public sealed class TyreHookBehaviour : Component
{
    public float _fireTime = 5f;
    public float _time;
    public CarBehavior? _carScript;
    public LineRenderer? _chain;
    public SceneObject? _spinningChain;

    readonly List<TyreBehaviour> _targets = new();

    /// <summary>Tyres cut by this hook so far.</summary>
    public int CutCount { get; private set; }

    public void SetCarBehaviour(CarBehavior? car) => _carScript = car;

    protected override void Start() => Collapse();

    protected override void Update()
    {
        // The timer keeps running during a shot, which lasts about 0.17 + 0.4 + 0.1 s. With a
        // _fireTime below that sum, two routines would draw on the same chain.
        if (_time >= _fireTime)
        {
            _time = 0f;
            StartRoutine(ShootHook());
        }
        _time += Clock.DeltaTime;
    }

    /// <summary>An attached, visible tyre of any opposing car, chosen at random; none when there is none.</summary>
    public TyreBehaviour? GetRandomTarget()
    {
        _targets.Clear();
        if (_carScript?.Match is not { } match)
            return null;
        foreach (CarBehavior car in match.Cars)
        {
            if (car.IsDestroyed || car.Player == _carScript.Player)
                continue;
            foreach (TyreBehaviour tyre in car.TyreBehaviours())
                if (!tyre.IsDestroyed && !tyre.IsDetached() && !tyre.Object.CompareTag(CarBehavior.InvisibleTyreTag))
                    _targets.Add(tyre);
        }
        return _targets.Count == 0 ? null : _targets[GameRandom.Range(0, _targets.Count)];
    }

    IEnumerator ShootHook()
    {
        // Without a target nothing is shown, and the next try comes a full _fireTime later.
        if (GetRandomTarget() is not { } target)
            yield break;
        _spinningChain?.SetActive(false);
        float t = 0f;
        do
        {
            t += 6f * Clock.DeltaTime;
            if (target.IsDestroyed)
                break;
            // Both ends are read anew each frame because hook and tyre move. t grows by 6 per
            // second, and the clamp keeps the last step from overshooting the tyre.
            Draw(Transform.Position, Vector2.Lerp(Transform.Position, target.Transform.Position, MathF.Min(t, 1f)));
            yield return null;
        }
        while (t < 1f);
        t = 0.4f;
        while (t > 0f && !target.IsDestroyed)
        {
            t -= Clock.DeltaTime;
            var jitter = new Vector2(GameRandom.Range(-2f, 2f), GameRandom.Range(-2f, 2f));
            Draw(target.Transform.Position + jitter, Transform.Position + jitter);
            yield return null;
        }
        // The tyre may have come off some other way during the shake; then nothing is cut or
        // counted, yet the chain still draws back.
        if (!target.IsDestroyed && !target.IsDetached())
        {
            target.CutTyre();
            CutCount++;
        }
        t = 1f;
        while (t > 0f && !target.IsDestroyed)
        {
            t -= 10f * Clock.DeltaTime;
            Draw(Transform.Position, Vector2.Lerp(Transform.Position, target.Transform.Position, MathF.Max(0f, MathF.Min(t, 1f))));
            yield return null;
        }
        Collapse();
    }

    void Draw(Vector2 from, Vector2 to)
    {
        if (_chain == null)
            return;
        _chain.UseWorldSpace = true;
        _chain.Points.Clear();
        _chain.Points.Add(from);
        _chain.Points.Add(to);
    }

    void Collapse()
    {
        if (_chain != null)
        {
            _chain.Points.Clear();
            _chain.Points.Add(Vector2.Zero);
            _chain.Points.Add(Vector2.Zero);
            _chain.UseWorldSpace = false;
        }
        _spinningChain?.SetActive(true);
    }
}
