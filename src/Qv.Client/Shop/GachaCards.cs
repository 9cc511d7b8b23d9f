/*
 * Drives the tapped box and the plain reward card, two components that animate their own scale
 * through coroutines. GachaBox sways in Update until PlayExplosionAnimation starts Explode, which
 * ends in WaitForIntro and calls Continue on the GachaRewardsController found among its parents.
 * GachaRewardCard fills its widgets from a RewardEntry and then starts Animate. Its natural end
 * and Skip both go through Complete, so the card comes to rest in the same state either way.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>The box on the gacha scene's stage: it bobs until tapped, then bursts open and hands over to the cards.</summary>
public sealed class GachaBox : Component
{
    public UIImage? _lootboxGraphic;
    public UIImage? _lootboxScreenGraphic;
    public float _introDuration = 0.6f;
    public string _explosionStateName = "explosion";

    /// <summary>
    /// Once true it stays true, so a box bursts only once and later taps have no effect. It also
    /// stops the sway in Update, which would otherwise overwrite the scale that Explode sets.
    /// </summary>
    public bool IsOpening { get; private set; }

    public void EnableGachaBox(bool enable) => Object.SetActive(enable);

    /// <summary>Colours the box by its type; a container box carries its screen off-centre.</summary>
    public void SetLootBoxGraphic(LogicGachaBoxType type)
    {
        if (_lootboxGraphic != null)
            _lootboxGraphic.Color = type switch
            {
                LogicGachaBoxType.BigBox => Color.Parse("#BA68C8"),
                LogicGachaBoxType.MegaBox => Color.Parse("#FFB74D"),
                LogicGachaBoxType.Container => Color.Parse("#4DB6AC"),
                LogicGachaBoxType.CarBox => Color.Parse("#E57373"),
                _ => Color.Parse("#64B5F6"),
            };
        if (type == LogicGachaBoxType.Container)
            OffsetLootBoxScreen();
    }

    public void OffsetLootBoxScreen()
    {
        // Only the horizontal position is replaced; the height set by the layout is kept.
        if (_lootboxScreenGraphic?.Object.GetComponent<RectLayout>() is { } layout)
            layout.AnchoredPosition = new Vector2(24.8f, layout.AnchoredPosition.Y);
    }

    public void PlayExplosionAnimation()
    {
        if (IsOpening)
            return;
        IsOpening = true;
        StartRoutine(Explode());
    }

    IEnumerator Explode()
    {
        AudioManager.Instance?.FXPlayOneShot("Rare Lootbox Blast", playInMenu: true);
        float elapsed = 0f;
        while (elapsed < 0.35f)
        {
            // Time is added before it is used, so the last pass reaches p of exactly 1: scale 1.6
            // and fully transparent. Halfway, at 0.175 s, the scale is 1.3 and the alpha 0.5.
            elapsed += Clock.DeltaTime;
            float p = Math.Clamp(elapsed / 0.35f, 0f, 1f);
            Transform.LocalScale = new Vector2(1f + 0.6f * p, 1f + 0.6f * p);
            if (_lootboxGraphic != null)
                _lootboxGraphic.Color = _lootboxGraphic.Color.WithAlpha(1f - p);
            yield return null;
        }
        yield return WaitForIntro();
    }

    /// <summary>Waits out the intro, then moves the scene on.</summary>
    public IEnumerator WaitForIntro()
    {
        float elapsed = 0f;
        while (elapsed < _introDuration)
        {
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        // With the default intro this comes about 0.95 s after the tap: 0.35 s of burst, then 0.6
        // s of waiting. A box with no controller above it simply stops here.
        Object.GetComponentInParent<GachaRewardsController>()?.Continue();
    }

    protected override void Update()
    {
        if (!IsOpening)
        {
            float bob = 1f + 0.04f * MathF.Sin(Clock.Time * 4f);
            // The two axes move against each other around 1: when the width is 1.04 the height is
            // 0.96, so the box seems to squash and stretch.
            Transform.LocalScale = new Vector2(bob, 2f - bob);
        }
    }
}

/// <summary>The card of a currency, helmet, arena or emblem reward: it pops in after a delay and can be skipped.</summary>
public sealed class GachaRewardCard : Component
{
    public UIRichText? _titleLabel;
    public UIText? _amountLabel;
    public UIText? _contentNameLabel;
    public UIImage? _icon;
    public UIImage? _glow;
    public SceneObject? _podium;
    public UIImage? _podiumTop;
    public GachaArtAssetsScriptable _assets = GachaArtAssetsScriptable.Default;
    public float _animationDuration = 0.45f;

    Routine? _showRoutine;

    public bool IsPlaying { get; private set; }

    public void EnableGachaRewardCard(bool enable) => Object.SetActive(enable);

    public void ShowRewardCard(RewardEntry entry, int rewardsRemaining, bool isBonusItem, float delay)
    {
        if (_titleLabel != null)
        {
            _titleLabel.Text = entry.Title;
            _titleLabel.Color = entry.TitleColor;
        }
        if (_icon != null)
        {
            _icon.Sprite = entry.RewardCardIllustration;
            _icon.Color = entry.IllustrationColor ?? Color.White;
            float scale = IconScale(entry.RewardType);
            _icon.Object.Transform.LocalScale = new Vector2(scale, scale);
        }
        if (_glow != null)
            _glow.Color = entry.TitleColor.WithAlpha(0.35f);
        // Splits the rewards in two: these types stand on the podium with a name, the others show
        // the amount label. Both sides are switched on each call, so a reused card keeps nothing
        // visible from the previous reward.
        bool content = entry.RewardType is LogicRewardType.Car or LogicRewardType.Helmet or LogicRewardType.Arena or LogicRewardType.CarParts;
        _podium?.SetActive(content);
        _amountLabel?.Object.SetActive(!content);
        if (content)
        {
            if (_contentNameLabel != null)
                _contentNameLabel.Text = entry.SubTitle + (entry.RarityTitle.Length > 0 ? "  ·  " + entry.RarityTitle : "");
            if (_podiumTop != null)
                _podiumTop.Color = GachaArtAssetsScriptable.RarityColor(entry.Rarity);
        }
        else if (_amountLabel != null)
            _amountLabel.Text = entry.RewardType is >= LogicRewardType.EmblemBackgroundColor and <= LogicRewardType.EmblemFrame
                ? entry.SubTitle : entry.Amount.ToString(CultureInfo.InvariantCulture);
        _contentNameLabel?.Object.SetActive(content);

        // Stops an earlier animation first, since two of them would write the scale in turn and
        // the older one would clear IsPlaying too soon.
        StopRoutine(_showRoutine);
        _showRoutine = StartRoutine(Animate(delay));
        IsPlaying = true;
    }

    /// <summary>Scale of the card's icon: cars and helmets are drawn small and shown larger.</summary>
    public static float IconScale(LogicRewardType type) => type switch
    {
        LogicRewardType.Car or LogicRewardType.CarParts => 2f,
        LogicRewardType.Helmet => 3f,
        _ => 1f,
    };

    IEnumerator Animate(float delay)
    {
        // Shrinks the card before the wait, so it does not stand at full size during the delay.
        Transform.LocalScale = new Vector2(0.01f, 0.01f);
        // The delay is cut short so that taps through a big box stay brisk.
        float wait = Math.Min(delay, 0.25f);
        for (float t = 0f; t < wait; t += Clock.DeltaTime)
            yield return null;
        for (float t = 0f; t < _animationDuration; t += Clock.DeltaTime)
        {
            float p = Math.Clamp(t / _animationDuration, 0f, 1f);
            // OutBack rises past 1 and then settles, which gives the pop. The loop ends before p
            // reaches 1, so Complete sets the exact final scale.
            float s = Qv.Engine.Time.Easing.Apply(Qv.Engine.Time.Ease.OutBack, p);
            Transform.LocalScale = new Vector2(s, s);
            yield return null;
        }
        Complete();
    }

    void Complete()
    {
        Transform.LocalScale = Vector2.One;
        _showRoutine = null;
        IsPlaying = false;
    }

    public void Skip()
    {
        // Null means that nothing is running, either before the first show or after Complete.
        // Otherwise the routine is stopped first, so it cannot change the scale again after
        // Complete has set it.
        if (_showRoutine == null)
            return;
        StopRoutine(_showRoutine);
        Complete();
    }
}
