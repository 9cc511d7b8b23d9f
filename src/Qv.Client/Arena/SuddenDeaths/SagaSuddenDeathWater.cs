/*
 * Moves a liquid through phases that the base class drives: UpdatePeaking bobs just the visuals,
 * UpdateSuddenDeath raises the water object and UpdateRetract lowers it. SetWater has to come
 * first, since it stores the base and top heights the phases work from. Movement follows frame
 * time, and the rise and the sinking are also scaled by _speedMultiplier.
 */
using System.Numerics;
using Qv.Client.Arena.Liquids;
using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Water, acid or lava that bobs once at the start, then rises to its top and sinks back to its base while retreating.</summary>
public sealed class SagaSuddenDeathWater : SagaSuddenDeath
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public SceneObject? _waterObject;
    public SceneObject? _waterVisualsObject;
    public float _waterRiseSpeed = 10f;
    public float _waterRetractSpeed = -20f;
    public float _peakPosition = 10f;
    public float _peakDuration = 1f;
    /// <summary>
    /// Goes from 0 up to 1 at half time and back to 0, so the bob starts and ends at the base
    /// height.
    /// </summary>
    public Curve _peakCurve = new([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f)]);
    /// <summary>Throws the splashes of the liquid's look when a car falls in.</summary>
    public WaterEffectController? _controller;
    float _defaultHeight;
    float _maxHeight;
    float _peakTime;

    public float DefaultHeight => _defaultHeight;
    public float MaxHeight => _maxHeight;

    public override void SetWater(float height, SagaWaterType waterId, float maxHeight)
    {
        // Stored before the early return, so the water still has its limits when no visuals object
        // or look is found.
        _maxHeight = maxHeight;
        _defaultHeight = height;
        if (_waterVisualsObject == null || _registry?.GetSagaWater(waterId) is not { } look)
            return;
        SceneObject made = TemplateLoader.Instantiate(look, World, _waterVisualsObject.Transform.Position, 0f, _waterVisualsObject.Transform);
        if (_controller != null)
            _controller.SagaWaterEffects = made.GetComponentInChildren<SagaWaterEffects>();
    }

    protected override void UpdatePeaking()
    {
        // A duration under 0.01 s skips the bob and keeps the division away from zero. With the
        // defaults, 0.5 s in gives 0.5 / 1, the curve returns 1 and the visuals stand 10 above the
        // base.
        if (_peakDuration >= 0.01f && _peakTime <= _peakDuration)
        {
            if (_waterVisualsObject != null)
                _waterVisualsObject.Transform.Position = new Vector2(0f, _defaultHeight + _peakPosition * _peakCurve.Evaluate(_peakTime / _peakDuration));
            _peakTime += World.Clock.DeltaTime;
            return;
        }
        if (_waterVisualsObject != null)
            _waterVisualsObject.Transform.Position = new Vector2(0f, _defaultHeight);
        EndPeaking();
    }

    protected override void UpdateSuddenDeath()
    {
        // Tested before the move, so the last step may end above the top by up to one frame's
        // travel.
        if (_waterObject is { } water && water.Transform.Position.Y <= _maxHeight)
            water.Transform.Translate(water.Transform.Up * (_waterRiseSpeed * World.Clock.DeltaTime * _speedMultiplier));
    }

    protected override void UpdateRetract()
    {
        if (_waterObject is { } water && water.Transform.Position.Y >= _defaultHeight)
            water.Transform.Translate(water.Transform.Up * (_waterRetractSpeed * World.Clock.DeltaTime * _speedMultiplier));
    }
}
