/*
 * Goes out on the first trigger contact with an object on the water layer, stopping the flames and
 * starting the smoke. Each effect is optional and is skipped when unassigned. Out is never reset,
 * so later contacts change nothing.
 */
using Qv.Client.App;
using Qv.Client.UI.Effects;
using Qv.Client.UI.Particles;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Props;

/// <summary>A fire that goes out for good when water reaches it.</summary>
public sealed class Fire : Component, ITriggerListener
{
    public Sprite? distinquished;
    public ParticleSystem? fireParticleSystem;
    public SimpleFrameAnimation? stopSpriteAnimation;
    public ParticleSystem? extinguishSmoke;
    public ParticlesOnCollision? disableCollisionParticles;

    int _waterLayerMask = GameLayers.Water;

    public bool Out { get; private set; }

    /// <summary>
    /// Holds a layer index, compared directly with Object.Layer, not a bit mask. A negative lookup
    /// result falls back to GameLayers.Water, while index 0 is accepted.
    /// </summary>
    protected override void Start() => _waterLayerMask = World.Layers.IndexOf("Water") is int water and >= 0 ? water : GameLayers.Water;

    public void OnTriggerEnter(Collider other)
    {
        if (Out || other.Object.Layer != _waterLayerMask)
            return;
        Out = true;
        fireParticleSystem?.Stop();
        if (stopSpriteAnimation != null)
            stopSpriteAnimation.Enabled = false;
        if (distinquished != null && GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Sprite = distinquished;
        extinguishSmoke?.Play();
        if (disableCollisionParticles != null)
            disableCollisionParticles.Enabled = false;
    }
}
