using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>
/// A power-up lying in the arena: the first car part to touch it collects it once for that car's
/// player, the match applies the power-up's effects, and the pickup disappears.
/// </summary>
public class PowerUpCollectableBehaviour : Component, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency] ResourceManagerMono _registry = null!;

    /// <summary>Where the description is made before the match's queue places it.</summary>
    public const float DescriptionHeight = 1000f;

    public PowerUpId _id = PowerUpId.None;
    public string _collectingSound = "";

    /// <summary>Shown where the pickup was, under the arena, so that it outlives the pickup.</summary>
    public SceneObject? _collectingEffect;
    IPowerUpSpawner? _powerupSpawnerScript;
    bool _collected;

    public bool Collected => _collected;

    protected override void Start() => _collectingEffect?.SetActive(false);

    /// <summary>The respawning spawner that placed this pickup; told when it is collected.</summary>
    public void SetSpawnerScript(IPowerUpSpawner? spawner) => _powerupSpawnerScript = spawner;

    public void OnTriggerEnter(Collider other)
    {
        if (_collected || other.Object.Transform.Parent is not { } parent)
            return;
        // Car parts hang directly under the car's root; the match comes with the car.
        if (parent.Object.GetComponent<CarBehavior>() is not { Match: { RoundOver: false } scene } car)
            return;
        _collected = true;
        if (_collectingSound.Length > 0)
            _audioManager?.FXPlayOneShot(_collectingSound);
        ActivateEffect(scene, car.Player);
        if (_collectingEffect != null)
        {
            _collectingEffect.SetActive(true);
            _collectingEffect.Transform.SetParent(scene.LevelRoot);
        }
        _powerupSpawnerScript?.PowerUpCollected();
        if (scene.Mode == GameMode.TimeAttack)
            ShowDescription(scene);
        Object.Destroy();
    }

    void ShowDescription(ICarMatch match)
    {
        if (_registry.GetPowerUp(_id) is not { } record)
            return;
        if (_registry.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PowerUpDescription) is not { } template)
            return;
        SceneObject message = TemplateLoader.Instantiate(template, World, new System.Numerics.Vector2(0f, DescriptionHeight), 0f);
        message.GetComponent<PowerUpDescriptionBehaviour>()?.SetTexts(record.Name, record.Description);
        match.SetPowerUpMessage(message);
    }

    /// <summary>What collecting gives: the power-up for <paramref name="player"/>'s car.</summary>
    public virtual void ActivateEffect(ICarMatch match, int player)
    {
        ArgumentNullException.ThrowIfNull(match);
        match.ActivatePowerUp(_id, player, true, false, null);
    }
}
