/*
 * Animates the reward wheel's entrance and idle state and supplies its flame effects and
 * background colours. Enabling RewardSpinnerAppearance restores the recorded positions and starts
 * a routine that scales the parts in, starts the splash and the burn, then pulses the buttons
 * until the component is disabled. Each SpinnerEffect then advances by itself in Update, with a
 * negative time meaning stopped. RewardSpinnerAssets stands apart from the animation as a lookup
 * from reward type or rarity to a colour.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop.EndOptions;

/// <summary>The spinner's two effects; a spin itself has no effect of its own.</summary>
public enum EffectType
{
    Splash = 0,
    Burn = 1,
    Spin = 2,
}

/// <summary>
/// The wheel's entrance (it grows in, the buttons pop one after another, fire splashes and keeps
/// burning behind it) and its idle pulse of the spin buttons, every two seconds while it is open.
/// </summary>
public sealed class RewardSpinnerAppearance : Component
{
    public Transform? _spinnerGroup;
    public Transform? _character;
    public Transform? _dialogueWindow;
    public Transform? _closeButton;
    public Transform? _watchAdButton;
    public Transform? _spinButton;
    public Transform? _battlePassButton;
    public List<Transform> _hiddenOnClose = [];
    public SpinnerEffect? _fireSplashEffect;
    public SpinnerEffect? _burningEffect;

    /// <summary>
    /// Home positions of _hiddenOnClose, matched by index, so that list must keep its order once
    /// they are recorded.
    /// </summary>
    readonly List<Vector2> _positions = [];
    Routine? _opening;

    /// <summary>True once the entrance has played to its end and the idle pulse runs.</summary>
    public bool Idle { get; private set; }

    protected override void OnEnable()
    {
        // The first enabling with a filled list records where the elements stand; later ones put
        // them back there. While the list is empty nothing is recorded, so the next enabling tries
        // again.
        if (_positions.Count == 0)
            foreach (Transform t in _hiddenOnClose)
                _positions.Add(t.LocalPosition);
        else
            for (int i = 0; i < _hiddenOnClose.Count && i < _positions.Count; i++)
                _hiddenOnClose[i].LocalPosition = _positions[i];
        Idle = false;
        _opening = StartRoutine(OpeningAnimation());
    }

    protected override void OnDisable()
    {
        // The routine never ends by itself once it idles, so it must be stopped here; the next
        // enabling starts the entrance afresh.
        StopRoutine(_opening);
        _opening = null;
        StopEffect(EffectType.Splash);
        StopEffect(EffectType.Burn);
    }

    public void PlayEffect(EffectType type) => EffectOf(type)?.Play();

    public void StopEffect(EffectType type) => EffectOf(type)?.Stop();

    /// <summary>
    /// Spin, or an effect that is not assigned, gives null, which makes PlayEffect and StopEffect
    /// do nothing.
    /// </summary>
    SpinnerEffect? EffectOf(EffectType type) => type switch
    {
        EffectType.Splash => _fireSplashEffect,
        EffectType.Burn => _burningEffect,
        _ => null,
    };

    IEnumerator OpeningAnimation()
    {
        // A premium player gets the spin button in place of the advert button. Having no player
        // counts as not premium.
        bool premium = UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) && player.InApps.HasActiveBattlePassPremium(player);
        _spinButton?.Object.SetActive(premium);
        _watchAdButton?.Object.SetActive(!premium);
        // These start from nothing and grow in later. _spinButton is not among them: it keeps its
        // scale until the first idle pulse.
        foreach (Transform? t in new[] { _spinnerGroup, _dialogueWindow, _closeButton, _watchAdButton, _battlePassButton })
            if (t != null)
                t.LocalScale = Vector2.Zero;
        yield return Wait.Seconds(0.1f);
        yield return Wait.Seconds(0.1f);
        yield return Scale(0.2f, (_spinnerGroup, 1f));
        PlayEffect(EffectType.Splash);
        // The overshoot and the settling are two calls: the close button goes to 1.2 and back to
        // 1, the pass button to 0.9 and then rests at 0.7. Targets in one call move together,
        // separate calls one after another.
        yield return Scale(0.1f, (_closeButton, 1.2f), (_battlePassButton, 0.9f));
        yield return Scale(0.1f, (_closeButton, 1f), (_battlePassButton, 0.7f));
        yield return Scale(0.1f, (_watchAdButton, 1.25f));
        yield return Scale(0.1f, (_watchAdButton, 1f));
        PlayEffect(EffectType.Burn);
        Idle = true;
        // One round lasts about 2.2 seconds: 2 of waiting, 0.1 growing and 0.1 shrinking. Both
        // buttons are scaled although only one of them is active.
        while (true)
        {
            yield return Wait.Seconds(2f);
            yield return Scale(0.1f, (_watchAdButton, 1.25f), (_spinButton, 1.25f));
            yield return Scale(0.1f, (_watchAdButton, 1f), (_spinButton, 1f));
        }
    }

    // Each target eases from its scale now to its own end scale over the same time.
    IEnumerator Scale(float duration, params (Transform? Target, float To)[] targets)
    {
        // Start scales are read once, when the routine begins to run, and from X alone because the
        // scales set here are uniform. A null target gets a 0 that is never used.
        var from = new float[targets.Length];
        for (int i = 0; i < targets.Length; i++)
            from[i] = targets[i].Target?.LocalScale.X ?? 0f;
        // The loop has no condition of its own: it leaves after drawing the frame in which p
        // reaches 1, so the targets land on their end scale even if a long frame overshoots the
        // duration.
        for (float t = 0f; ; )
        {
            t += Clock.DeltaTime;
            // A duration of zero would divide by zero, so it counts as finished and jumps straight
            // to the end scale.
            float p = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            // OutQuad starts fast and slows down: at p = 0.5 it gives 0.75, so a button growing
            // from 0 to 1.2 already stands at 0.9 halfway through.
            float e = Qv.Engine.Time.Easing.Apply(Ease.OutQuad, p);
            for (int i = 0; i < targets.Length; i++)
                if (targets[i].Target is { } target)
                {
                    float s = from[i] + (targets[i].To - from[i]) * e;
                    target.LocalScale = new Vector2(s, s);
                }
            if (p >= 1f)
                yield break;
            yield return null;
        }
    }
}

/// <summary>A flame drawn from shapes: a splash rings out once, a burn flickers until stopped.</summary>
public sealed class SpinnerEffect : Component
{
    public bool _loop;
    public float _duration = 0.5f;
    UIImage? _image;
    /// <summary>
    /// Seconds since Play, or negative while stopped. Zero already counts as playing, so Play takes
    /// effect before the next Update.
    /// </summary>
    float _time = -1f;

    public bool IsPlaying => _time >= 0f;

    protected override void OnCreate()
    {
        // The image must be on the same object before this component is added; without one the
        // effect keeps its state but draws nothing.
        _image = GetComponent<UIImage>();
        Show(false);
    }

    public void Play()
    {
        _time = 0f;
        Show(true);
    }

    public void Stop()
    {
        _time = -1f;
        Show(false);
    }

    void Show(bool shown)
    {
        if (_image != null)
            _image.Enabled = shown;
    }

    protected override void Update()
    {
        if (_time < 0f || _image == null)
            return;
        _time += Clock.DeltaTime;
        if (_loop)
        {
            // Two sines of different speed keep the flicker from looking regular. The alpha stays
            // between 0.25 and 0.85, so the flame never goes out entirely.
            float flicker = 0.55f + 0.2f * MathF.Sin(_time * 7f) + 0.1f * MathF.Sin(_time * 17f);
            _image.Color = _image.Color.WithAlpha(flicker);
            float s = 1f + 0.03f * MathF.Sin(_time * 5f);
            Transform.LocalScale = new Vector2(s, s);
            return;
        }
        // Over the duration the ring grows from 0.85 to 1.3 while it fades from opaque to clear.
        // At 0.25 of 0.5 seconds p is 0.5, the scale 1.075 and the alpha 0.5.
        float p = Math.Clamp(_time / _duration, 0f, 1f);
        Transform.LocalScale = new Vector2(0.85f + 0.45f * p, 0.85f + 0.45f * p);
        _image.Color = _image.Color.WithAlpha(1f - p);
        // Resets the time and hides the image, so the effect rests until Play is called again.
        if (p >= 1f)
            Stop();
    }
}

/// <summary>The spinner's art by reward kind and rarity: the colour each slot stands on.</summary>
public sealed class RewardSpinnerAssets
{
    /// <summary>
    /// One instance shared by the slots that bring no assets of their own. Its fields can be
    /// changed, and a change reaches all of those slots.
    /// </summary>
    public static readonly RewardSpinnerAssets Default = new();

    public Color _defaultRewardBackground = Color.Parse("#FFF8E1");
    public List<(LogicRewardType Type, Color Color)> _rewardBackgrounds =
    [
        (LogicRewardType.Coins, Color.Parse("#FFE082")),
        (LogicRewardType.Gems, Color.Parse("#B2EBF2")),
        (LogicRewardType.GachaBox, Color.Parse("#E1BEE7")),
    ];
    public Color _defaultRarityBackground = Color.Parse("#CFD8DC");
    public List<(LogicRarity Rarity, Color Color)> _rewardRarityBackgrounds =
    [
        (LogicRarity.Common, Color.Parse("#CFD8DC")),
        (LogicRarity.Uncommon, Color.Parse("#A5D6A7")),
        (LogicRarity.Rare, Color.Parse("#90CAF9")),
        (LogicRarity.Epic, Color.Parse("#CE93D8")),
        (LogicRarity.Legendary, Color.Parse("#FFCC80")),
        (LogicRarity.Mythical, Color.Parse("#EF9A9A")),
    ];
    /// <summary>
    /// The first matching entry wins. A type without one, such as CarParts, gets the default
    /// colour.
    /// </summary>
    public Color GetRewardBackground(LogicRewardType type)
    {
        foreach ((LogicRewardType t, Color c) in _rewardBackgrounds)
            if (t == type)
                return c;
        return _defaultRewardBackground;
    }

    /// <summary>
    /// Works like the lookup by type. Common and the default are the same colour, so an unlisted
    /// rarity looks like a common one.
    /// </summary>
    public Color GetRewardBackground(LogicRarity rarity)
    {
        foreach ((LogicRarity r, Color c) in _rewardRarityBackgrounds)
            if (r == rarity)
                return c;
        return _defaultRarityBackground;
    }
}
