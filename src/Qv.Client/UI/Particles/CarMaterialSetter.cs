using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Particles that show a car's picture: its emitter, the flying thumbnails and their flat shadows all take the car's thumbnail.</summary>
public sealed class CarMaterialSetter : Component
{
    public ParticleSystem? _particleSystem;
    public List<ParticleSystem> _shadowParticles = [];
    public List<ParticleSystem> _thumbsFlyingParticles = [];
    public CarContentInfoScriptable? _carInfo;

    protected override void Start()
    {
        _particleSystem ??= GetComponent<ParticleSystem>();
        if (_carInfo?.Thumb is { } thumb)
            UpdateMaterial(thumb);
    }

    public void SetCarMaterial(CarContentInfoScriptable carInfo)
    {
        ArgumentNullException.ThrowIfNull(carInfo);
        _carInfo = carInfo;
        if (carInfo.Thumb is { } thumb)
            UpdateMaterial(thumb);
    }

    public void SetParticleMaterial(Sprite sprite) => UpdateMaterial(sprite);

    /// <summary>The emitters draw the picture at its own size; the shadows squashed to a flat oval under it.</summary>
    public void UpdateMaterial(Sprite thumb)
    {
        ArgumentNullException.ThrowIfNull(thumb);
        _particleSystem ??= GetComponent<ParticleSystem>();
        Apply(_particleSystem, thumb, thumb.Size.X);
        foreach (ParticleSystem flying in _thumbsFlyingParticles)
            Apply(flying, thumb, thumb.Size.X);
        Sprite shadow = thumb with { Size = new Vector2(0.8f * thumb.Size.X, 0.33f * thumb.Size.Y) };
        foreach (ParticleSystem flat in _shadowParticles)
            Apply(flat, shadow, shadow.Size.X);
    }

    static void Apply(ParticleSystem? emitter, Sprite sprite, float size)
    {
        if (emitter == null)
            return;
        emitter.ParticleSprite = sprite;
        emitter.MinSize = size;
        emitter.MaxSize = size;
    }
}
