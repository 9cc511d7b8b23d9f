/*
 * Lets a car pick up a coin through a trigger contact, then announces the pick-up and adds its
 * worth to the scene's CoinItemsCollected, which ClassicScene turns into coins at the end of a
 * two-player match. The object is deactivated rather than destroyed, and enabling it again makes
 * it collectable.
 */
using Qv.Engine;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Classic;

/// <summary>A gold rush coin: the first car to touch it collects it for its side; it is pooled, so it only hides.</summary>
public sealed class Collectable2PItemBehaviour : Component, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public delegate void PlayerCollectedCoin(int player, int value);

    static readonly StateSlot<PlayerCollectedCoin?> s_playerCollectedGoldRushCoin = new();
    /// <summary>A coin was picked up: the side (1 or 2) and its worth.</summary>
    public static event PlayerCollectedCoin? PlayerCollectedGoldRushCoin
    {
        add => s_playerCollectedGoldRushCoin.Value += value;
        remove => s_playerCollectedGoldRushCoin.Value -= value;
    }

    /// <summary>
    /// A coin below this height is hidden without being counted or announced.
    /// </summary>
    public const float FallOutHeight = -222f;

    public string audioEffectName = "win1";
    public ObjectTemplate? destroyEffect;
    public ObjectTemplate? appearEffect;
    public int _value = 1;
    public int _destroyEffectScale = 1;
    public bool _collected;

    /// <summary>
    /// A reused coin would otherwise still be marked as collected and ignore every car.
    /// </summary>
    protected override void OnEnable() => _collected = false;

    protected override void Update()
    {
        if (Transform.Position.Y < FallOutHeight)
            Object.SetActive(false);
    }

    /// <summary>
    /// Call it after the coin is positioned, since the effect appears where the coin is at that
    /// moment.
    /// </summary>
    public void PlayAppearEffect()
    {
        if (appearEffect != null)
            TemplateLoader.Instantiate(appearEffect, World, Transform.Position, 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_collected || BaseScene.instance is not { } scene || scene.roundOver)
            return;
        // Only the collider's direct parent is checked for a car, so a collider nested deeper does
        // not collect.
        if (other.Object.Transform.Parent?.Object is not { } parent || parent.GetComponent<CarBehavior>() is not { } car)
            return;
        _collected = true;
        if (audioEffectName.Length > 0)
            _audioManager?.FXPlayOneShot(audioEffectName, 1f, 1f, 0f);
        if (destroyEffect != null)
        {
            SceneObject effect = TemplateLoader.Instantiate(destroyEffect, World, Transform.Position, 0f);
            effect.Transform.LocalScale *= _destroyEffectScale;
        }
        // Listeners run before the total grows: with 3 collected and a worth of 1, they still read
        // 3.
        s_playerCollectedGoldRushCoin.Value?.Invoke(car.Player == 1 ? 1 : 2, _value);
        scene.CoinItemsCollected += _value;
        Object.SetActive(false);
    }
}
