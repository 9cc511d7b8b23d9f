/*
 * Runs the pick-ups of a stadium mission, alone or as a sequence. CollectableHandler.Start links
 * itself to its pick-ups and switches off those after the first. When a suitable car touches a
 * pick-up, OnTriggerEnter reports it to the scene, tells the handler and destroys the object; the
 * handler then activates the next surviving entry and plays its appear effect.
 */
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga;

/// <summary>
/// A pick-up of stadium missions: it bobs up and down and is taken by player one's side; it counts for the
/// mission's collect conditions and the match, and hands over to the next item of its handler.
/// </summary>
public sealed class CollectableItemBehavior : Component, ITriggerListener
{
    public float _amplitude = 4f;
    public float _movementTime = 4f;
    public Curve movement = new([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f)], CurveWrap.Loop);
    public bool randomStartPosition;
    public string audioEffectName = "win1";
    public ObjectTemplate? particleEffect;
    public ObjectTemplate? appearEffect;
    public CollectableHandler? handler;

    /// <summary>
    /// The height at Start is the base of the movement. Update rewrites Y from it each time, so a
    /// later vertical move from elsewhere is overwritten, while X is kept.
    /// </summary>
    float _startHeight;
    float _timer;
    bool _collected;

    public bool Collected => _collected;

    protected override void Start()
    {
        _startHeight = Transform.Position.Y;
        // A random start shifts the item by up to one full cycle, so neighbours need not bob in
        // step.
        _timer = randomStartPosition ? GameRandom.Range(0f, 1f) * _movementTime : 0f;
    }

    protected override void Update()
    {
        _timer += Clock.DeltaTime;
        // The phase runs on past 1 and relies on the curve's Loop wrap. With the defaults, 2
        // seconds give phase 0.5 and a height 4 above the start; a movement time of 0 holds phase
        // 0.
        float phase = _movementTime > 0f ? _timer / _movementTime : 0f;
        Transform.Position = new System.Numerics.Vector2(Transform.Position.X, _startHeight + movement.Evaluate(phase) * _amplitude);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_collected || BaseScene.instance is not { } scene || scene.roundOver)
            return;
        // In an ordered mission a pick-up cannot be taken until the handler's Start has linked it.
        if (MissionManager.Instance?.Mission is { CollectablesSpawnInOrder: true } && handler == null)
            return;
        // The collider must sit on a direct child of the car's object, and the car's player number
        // must be odd, such as 1 or 3.
        if (other.Object.Transform.Parent?.Object is not { } parent || parent.GetComponent<CarBehavior>() is not { } car || car.Player % 2 == 0)
            return;
        // Marked before any effect or callback, so a further contact cannot count the same item
        // twice.
        _collected = true;
        if (audioEffectName.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(audioEffectName);
        if (particleEffect != null)
            TemplateLoader.Instantiate(particleEffect, World, Transform.Position, 0f);
        // The match counts the pick-up for the mission's collect condition as well.
        scene.ItemCollected(Object);
        handler?.ObjectCollected();
        Object.Destroy();
    }

    public void playAppearEffect()
    {
        if (appearEffect != null)
            TemplateLoader.Instantiate(appearEffect, World, Transform.Position, 0f);
    }
}

/// <summary>Shows a stadium mission's pick-ups one at a time, in their order.</summary>
public sealed class CollectableHandler : Component
{
    public SceneObject?[] collectables = [];
    /// <summary>
    /// Reaches collectables.Length once no item is left, which makes further ObjectCollected calls
    /// do nothing.
    /// </summary>
    int _currentObjectIndex;

    public int CurrentObjectIndex => _currentObjectIndex;

    protected override void Start()
    {
        _currentObjectIndex = 0;
        for (int i = 0; i < collectables.Length; i++)
        {
            if (collectables[i] is not { } item)
                continue;
            if (item.GetComponent<CollectableItemBehavior>() is { } pickUp)
                pickUp.handler = this;
            if (i > 0)
                item.SetActive(false);
        }
    }

    public void ObjectCollected()
    {
        if (_currentObjectIndex >= collectables.Length)
            return;
        // Steps forward before testing, because the item just taken is not yet destroyed at this
        // point. Empty or destroyed entries are passed over: from index 0 with entry 1 empty,
        // entry 2 comes next.
        do
            _currentObjectIndex++;
        while (_currentObjectIndex < collectables.Length && collectables[_currentObjectIndex] is not { IsDestroyed: false });
        if (_currentObjectIndex >= collectables.Length)
            return;
        SceneObject next = collectables[_currentObjectIndex]!;
        next.SetActive(true);
        next.GetComponent<CollectableItemBehavior>()?.playAppearEffect();
    }
}
