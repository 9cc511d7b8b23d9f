using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using MissionRecord = Qv.Client.Save.Mission;

namespace Qv.Client.Saga;

/// <summary>
/// A pick-up that bobs up and down and is taken by the first player car that touches it: it plays its
/// sound and effect, counts for the mission's collect condition and tells the match.
/// </summary>
public sealed class CollectableItemBehavior : Component, ITriggerListener
{
    public float _amplitude = 4f;
    public float _movementTime = 4f;

    /// <summary>The bobbing over one period (0 to 1); without one a sine wave.</summary>
    public Curve? movement;
    public bool randomStartPosition;
    public string audioEffectName = "win1";
    public ObjectTemplate? particleEffect;
    public ObjectTemplate? appearEffect;
    float _startHeight;
    float _timer;
    bool _collected;

    public bool Collected => _collected;

    protected override void Start()
    {
        _startHeight = Transform.Position.Y;
        _timer = randomStartPosition ? Qv.Engine.GameRandom.Range(0f, _movementTime) : 0f;
    }

    protected override void Update()
    {
        _timer += Clock.DeltaTime;
        float t = _movementTime > 0f ? _timer / _movementTime : 0f;
        float offset = movement != null ? movement.Evaluate(t) : MathF.Sin(t * MathF.Tau);
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector2(p.X, _startHeight + offset * _amplitude);
    }

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
    }

    void Touch(Collider other)
    {
        if (_collected || BaseScene.instance is not { } scene || scene.roundOver)
            return;
        if (other.Object.Transform.Parent?.Object is not { } parent || parent.GetComponent<CarBehavior>() is not { } car)
            return;
        // Only the player's side (odd player numbers) takes pick-ups.
        if (car.Player % 2 != 1)
            return;
        _collected = true;
        if (audioEffectName.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(audioEffectName, 1f, 1f, 0f);
        if (particleEffect != null)
            TemplateLoader.Instantiate(particleEffect, World, Transform.Position, 0f);
        if (MissionManager.Instance is { Mission: not null } missions)
            missions.IncreaseConditionTypeBy(MissionRecord.EndConditionType.CollectItems, 1);
        scene.ItemCollected(Object);
        Object.Destroy();
    }

    public void playAppearEffect()
    {
        if (appearEffect != null)
            TemplateLoader.Instantiate(appearEffect, World, Transform.Position, 0f);
    }
}
