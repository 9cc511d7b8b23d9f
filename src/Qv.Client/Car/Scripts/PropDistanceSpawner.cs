/*
 * A single coroutine does all the work: after a start delay it loops through waiting for room,
 * playing the shoot particles, choosing a spot, showing the placement effect and creating the prop
 * there. _props holds what was placed and is what limits the number. The loop ends when the car is
 * found dead at the check after the start delay or at the end of a round.
 */
using System.Collections;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>Keeps placing props of one kind at free spots of the arena while its car lives, a few at a time.</summary>
public sealed class PropDistanceSpawner : Component
{
    [Dependency] ResourceManagerMono _registry = null!;

    public const float StepWait = 0.5f;

    public CarBehavior? _carScript;
    public ParticleSystem? _shootParticles;
    public ArenaPropID _prop = ArenaPropID.None;
    public float _startDelay = 1f;
    public float _time = 3f;
    public int _maximumItems = 3;
    public ParticleEffectID _propPlacementEffect = ParticleEffectID.None;
    public List<SceneObject> _props = new();

    protected override void Start() => StartRoutine(Place());

    IEnumerator Place()
    {
        yield return Wait.Seconds(_startDelay);
        if (_carScript is not { alive: true })
            yield break;
        while (true)
        {
            // Room is made only when a placed prop has gone; a loss is seen at the next look.
            while (_props.Count > _maximumItems)
            {
                // Destroyed props stay in the list until it exceeds the maximum, and only then are
                // they cleared out. Since the test is "more than", a maximum of 3 lets a fourth
                // prop be placed before the loop waits.
                _props.RemoveAll(static prop => prop.IsDestroyed);
                if (_props.Count <= _maximumItems)
                    break;
                yield return Wait.Seconds(StepWait);
            }
            CarEffects.PlayWithChildren(_shootParticles, true);
            yield return Wait.Seconds(StepWait);
            ICarMatch? match = _carScript.Match;
            // Chosen once and kept, so the effect and the prop that follows half a second later
            // share the same spot. Without a match, the spawner's own position serves.
            var point = match?.GetFreeSpawnPoint(false, true) ?? Transform.Position;
            CarEffects.Spawn(World, _propPlacementEffect, point, match?.LevelRoot);
            yield return Wait.Seconds(StepWait);
            if (_registry.GetArenaPropTemplate(_prop) is { } template)
                _props.Add(TemplateLoader.Instantiate(template, World, point, 0f, match?.LevelRoot));
            else
                Log.Warning("#PropDistanceSpawner - No template for arena prop " + _prop);
            // With the two half-second steps before it, the default of 3 makes a round last about
            // four seconds when there is room.
            yield return Wait.Seconds(_time);
            if (!_carScript.alive)
                yield break;
        }
    }
}
