/*
 * Copies the camera's position onto its own transform, each axis by its own switch; the camera is
 * looked up once, in Start.
 */
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Liquids;

/// <summary>Keeps a liquid's pictures under the camera on the chosen axes.</summary>
public sealed class WaterMoveWithCamera : Component
{
    public bool _xAxis = true;
    public bool _yAxis;

    Transform? _camera;

    protected override void Start() => _camera = World.FindComponent<Camera>()?.Transform;

    protected override void LateUpdate()
    {
        // Without a camera, or once it is destroyed, the transform keeps its last position.
        if (_camera == null || _camera.Object.IsDestroyed)
            return;
        var p = Transform.Position;
        var c = _camera.Position;
        Transform.Position = new System.Numerics.Vector2(_xAxis ? c.X : p.X, _yAxis ? c.Y : p.Y);
    }
}
