using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Map;

/// <summary>One layer of the map's backdrop and how much of the stage's movement it follows.</summary>
public sealed class ParallaxLayer
{
    public SceneObject? _layer;

    /// <summary>0 stands still, 1 moves with the stage.</summary>
    public float _multiplier = 1f;

    /// <summary>The share of <see cref="_multiplier"/> that applies up and down.</summary>
    public float _yMultiplier = 0.5f;
}

/// <summary>
/// The saga map's backdrop: layers that follow the dragged stage each at their own pace, so the far
/// ones seem to lie deeper. A new theme replaces the old one.
/// </summary>
public sealed class SagaTheme : Component
{
    public ParallaxLayer[] _layers = [];
    SagaMapStage? _stage;
    Vector2 _lastPosition;

    public SagaMapStage? Stage => _stage;

    // The layers are given after the component is added, so the first update waits for the first frame.
    protected override void Start()
    {
        _stage = World.FindComponent<SagaMapStage>();
        if (_stage != null)
            _lastPosition = _stage.Transform.Position;
        UpdateLayers();
    }

    protected override void LateUpdate()
    {
        if (_stage == null || _stage.IsDestroyed)
            return;
        if (_stage.Transform.Position != _lastPosition)
            UpdateLayers();
    }

    /// <summary>Across with the stage times the multiplier; up and down by the stage's rise since the last update.</summary>
    public void UpdateLayers()
    {
        if (_stage == null)
            return;
        Vector2 stage = _stage.Transform.Position;
        foreach (ParallaxLayer layer in _layers)
        {
            if (layer._layer is not { IsDestroyed: false } o)
                continue;
            Vector2 at = o.Transform.LocalPosition;
            o.Transform.LocalPosition = new Vector2(stage.X * layer._multiplier, at.Y + (stage.Y - _lastPosition.Y) * layer._multiplier * layer._yMultiplier);
        }
        _lastPosition = stage;
    }
}
