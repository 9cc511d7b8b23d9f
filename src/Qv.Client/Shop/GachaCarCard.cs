/*
 * Plays one car reward as a chain of coroutines that advance with the frame clock.
 * ShowCarRewardCard writes the entry's starting state to the widgets, stops the routines of the
 * previous card and starts ShowRoutine. That picks either a single AddParts run or Unlock, which
 * runs AddParts up to the unlock cost, waits for the car's opening, and runs it again if parts are
 * left. The routines read CurrentEntry as they go, so it must be set before they start. IsPlaying
 * stays true from the show call until the last step of the sequence clears it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

using Qv.Client.UI.Particles;

namespace Qv.Client.Shop;

/// <summary>
/// The card of a car reward: the part gauge fills by the given parts, surplus parts turn into coins,
/// and a locked car that reaches its unlock cost is revealed, then fills a fresh gauge with the rest.
/// </summary>
public sealed class GachaCarCard : Component
{
    public GachaArtAssetsScriptable _assets = GachaArtAssetsScriptable.Default;
    /// <summary>
    /// The widgets may be null. Each use checks for that, so a card that has only some of them
    /// still runs its routines and keeps ShownParts up to date.
    /// </summary>
    public UIText? _partsTitleLabel;
    public UIText? _partsGivenLabel;
    public UIText? _partsAmountLabel;
    public UIText? _partsHelpLabel;
    public UIRichText? _coinConversionLabel;
    public UIText? _carLoreLabel;
    public UIText? _levelLabel;
    public UIImage? _carThumb;
    public UIImage? _carTint;
    public UIImage? _carReflection;
    public UIImage? _carRenderView;
    public UIImage? _carRenderViewReflection;
    public PodiumCarsCameraBehaviour? _podiumCarsCamera;
    /// <summary>Where the podium rig stands when the card makes its own, far from the scene's view.</summary>
    public Vector2 _podiumRigPosition = new(0f, 4000f);
    public UIImage? _partsGaugeFill;
    public UIImage? _partsGaugeHighlight;
    public SceneObject? _lock;
    public SceneObject? _levelBadge;
    /// <summary>
    /// Seconds for one AddParts run. An unlock with parts left over runs it twice, so the default
    /// gives 1.6 s of counting in all.
    /// </summary>
    public float _carPartsAnimationDuration = 0.8f;
    /// <summary>
    /// Half the length of the flash: the highlight rises for this long and fades for as long again,
    /// 0.4 s by default.
    /// </summary>
    public float _fillHighlightAnimationDuration = 0.2f;
    public float _punchAnimationDuration = 0.15f;
    public CarOpeningAnimationController? _carOpeningAnimationController;
    /// <summary>The card's opening: it pops up from nothing before the gauge moves.</summary>
    public FloatQvAnimationSequence? _animationSequence;
    /// <summary>How long after the unlock starts the live car takes the thumbnail's place.</summary>
    public const float PhysicalCarDelay = 3f;

    Routine? _animationRoutine;
    /// <summary>
    /// The delayed change to the live car. It is kept apart from the main routine because it runs
    /// alongside the opening and can outlast it, so a new card has to stop both.
    /// </summary>
    Routine? _switchRoutine;
    /// <summary>
    /// This flag and _isPhysical record which picture is shown. Each switch method returns early on
    /// its own flag and clears the other's. Both start false, so the first call of either one takes
    /// effect.
    /// </summary>
    bool _thumbDefined;
    bool _isPhysical;
    /// <summary>
    /// True only for a rig that EnsureRig made. OnDestroy uses it to leave a rig assigned from
    /// elsewhere alone.
    /// </summary>
    bool _ownsRig;

    public bool IsPlaying { get; private set; }
    public RewardEntry? CurrentEntry { get; private set; }
    /// <summary>The value the gauge shows, in parts.</summary>
    public int ShownParts { get; private set; }
    /// <summary>How many times the growing-parts sound rang for the current card.</summary>
    public int PartsSoundCount { get; private set; }
    /// <summary>True while the live car from the podium camera is shown instead of the thumbnail.</summary>
    public bool IsPhysical => _isPhysical;

    public void Initialise()
    {
        if (_carTint != null)
            _carTint.Color = _assets.CarThumbTint;
        SetText(_partsGivenLabel, "");
    }

    public void EnableGachaCarCard(bool enable) => Object.SetActive(enable);

    /// <summary>
    /// Leaves the running routines untouched, so IsPlaying still turns false only when the sequence
    /// reaches its end.
    /// </summary>
    public void Skip() { }

    public const float ThumbParticleWidth = 0.9f;

    public void ShowCarRewardCard(RewardEntry entry)
    {
        IsPlaying = true;
        CurrentEntry = entry;
        PartsSoundCount = 0;
        SetText(_partsTitleLabel, entry.Title);
        _coinConversionLabel?.Object.SetActive(false);
        SetText(_carLoreLabel, entry.CarPunchline);
        _carLoreLabel?.Object.SetActive(false);
        if (_carThumb != null)
        {
            _carThumb.Sprite = entry.RewardCardIllustration;
            _carThumb.Color = Color(entry);
        }
        if (_carReflection != null)
        {
            _carReflection.Sprite = entry.RewardCardIllustration;
            // The reflection takes the entry's colour but keeps its own alpha, so its faintness
            // survives from card to card.
            _carReflection.Color = Color(entry).WithAlpha(_carReflection.Color.A);
        }
        // Brings the thumbnail back and empties the podium if the previous card ended on the live
        // car. If the thumbnail is already up, it returns at once.
        SwitchToThumb();
        // The width test also guards the division below. The height follows the picture's
        // proportions: 300 by 150 becomes 0.9 by 0.45.
        if (entry.RewardCardIllustration is { Size.X: > 0f } picture
            && _carOpeningAnimationController?._particleEffect?.Object.GetComponentInChildren<CarMaterialSetter>(includeInactive: true) is { } thumbs)
        {
            // The flying pictures are a small fraction of the card's picture, in the sparks' units.
            thumbs.SetParticleMaterial(picture with { Size = new Vector2(ThumbParticleWidth, ThumbParticleWidth * picture.Size.Y / picture.Size.X) });
        }
        if (entry.IsDuplicate)
        {
            int maxLevel = UserStateManagerConfig()?.GetMaxLevelForCar(entry.Rarity) ?? 0;
            bool atMax = entry.CarLevel >= maxLevel;
            // The order of the tests matters: the level limit wins over the part count. Below that
            // limit, 12 of 30 parts shows no hint, while 30 of 30 or more shows the upgrade text.
            SetText(_partsHelpLabel, atMax ? UIBuild.Text("max") : entry.CarPartsStart < entry.MaxCarParts ? "" : UIBuild.Text("upgrade"));
            UpdateCarParts(entry.CarPartsStart, entry.MaxCarParts, atMax);
            if (_partsHelpLabel != null)
                _partsHelpLabel.Color = _assets.HighlightTextColor;
            SetFill(entry.CarPartsStart >= entry.MaxCarParts);
            ShowLevel(entry.CarLevel);
            _lock?.SetActive(false);
        }
        else
        {
            // A locked car is measured against UnlockLimit, an owned one against MaxCarParts.
            // ShowRoutine makes the same choice, so the gauge does not change scale when the
            // animation begins.
            UpdateCarParts(entry.CarPartsStart, entry.UnlockLimit, false);
            ShowPartsToUnlock(entry.CarPartsStart, entry.UnlockLimit);
            if (_partsHelpLabel != null)
                _partsHelpLabel.Color = _assets.DefaultTextColor;
            SetFill(false);
            _levelBadge?.SetActive(false);
            _lock?.SetActive(true);
        }
        SetContentTint(!entry.IsDuplicate);
        Object.SetActive(true);
        // The previous card may still be running. Without these stops its routine would go on
        // writing to the same gauge and labels, and its pending switch could replace the new
        // thumbnail with the live car.
        StopRoutine(_animationRoutine);
        StopRoutine(_switchRoutine);
        _switchRoutine = null;
        _animationRoutine = StartRoutine(ShowRoutine());
    }

    void ShowPartsToUnlock(int parts, int unlockLimit)
    {
        // With 12 parts of 30 the hint asks for 18. Once the cost is met or passed the difference
        // is zero or negative, and the hint is emptied.
        int toUnlock = unlockLimit - parts;
        SetText(_partsHelpLabel, toUnlock > 0 ? string.Format(CultureInfo.InvariantCulture, UIBuild.Text("get_x_parts_to_unlock"), toUnlock) : "");
    }

    static Qv.Engine.Rendering.Color Color(RewardEntry entry) => entry.IllustrationColor ?? Qv.Engine.Rendering.Color.White;

    // The card also plays on its own (a bare widget, without a session): then it knows no level limit.
    static SharedGameConfig? UserStateManagerConfig() =>
        App.UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) ? player.GameConfig : null;

    void ShowLevel(int level)
    {
        _levelBadge?.SetActive(level > 0);
        SetText(_levelLabel, level.ToString(CultureInfo.InvariantCulture));
    }

    void SetContentTint(bool dim) => _carTint?.Object.SetActive(dim);

    void SetFill(bool upgrade)
    {
        if (_partsGaugeFill != null)
            _partsGaugeFill.Sprite = upgrade ? _assets.UpgradePodiumFill : _assets.DefaultPodiumFill;
    }

    /// <summary>
    /// The gauge and its "{0}/{1}" label; at the car's maximum level, or towards a limit of no parts (a free
    /// unlock), the gauge is full and unlabelled.
    /// </summary>
    public void UpdateCarParts(int currentAmount, int maxAmount, bool isAtMax)
    {
        // Stored before the early return, so ShownParts is right even when the gauge is full and
        // has no label.
        ShownParts = currentAmount;
        if (isAtMax || maxAmount <= 0)
        {
            if (_partsGaugeFill != null)
                _partsGaugeFill.FillAmount = 1f;
            _partsAmountLabel?.Object.SetActive(false);
            return;
        }
        // Only the fill is clamped; the label keeps the real numbers. 12 of 30 fills 0.4, while 45
        // of 30 fills 1 and still reads "45/30".
        if (_partsGaugeFill != null)
            _partsGaugeFill.FillAmount = Math.Clamp(currentAmount / (float)Math.Max(1, maxAmount), 0f, 1f);
        if (_partsAmountLabel != null)
        {
            _partsAmountLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentAmount, maxAmount);
            _partsAmountLabel.Object.SetActive(true);
        }
    }

    IEnumerator ShowRoutine()
    {
        SetText(_partsGivenLabel, "");
        // Repeated here because SwitchToThumb skips its own clearing when the thumbnail was
        // already showing.
        _podiumCarsCamera?.ClearCars();
        if (_animationSequence != null)
        {
            bool opening = true;
            yield return _animationSequence.GetPlayAnimationSequenceRoutine(0f, () => opening = false);
            // Holds the gauge back until the sequence calls its completion callback. If that call
            // never came, the card would stay here with IsPlaying true.
            while (opening)
                yield return null;
        }
        RewardEntry entry = CurrentEntry!;
        int start = entry.CarPartsStart;
        // Reaching the cost exactly counts as an unlock: 20 parts plus 10 against a cost of 30
        // goes to Unlock, plus 9 goes to AddParts. An owned car never takes the first branch.
        if (!entry.IsDuplicate && start + entry.Amount >= entry.UnlockLimit)
            yield return Unlock(start, entry.UnlockLimit, entry.Amount, entry.MaxCarParts);
        else
            yield return AddParts(start, entry.IsDuplicate ? entry.MaxCarParts : entry.UnlockLimit, entry.Amount, entry.Amount, endsSequence: true, physical: false,
                towardUnlock: !entry.IsDuplicate);
    }

    /// <summary>Rounds a part of the gauge's way to whole parts, halves to even.</summary>
    public static int Step(float eased, int amount) => (int)Math.Round(eased * amount, MidpointRounding.ToEven);

    // Toward its unlock, a locked car's gauge counts to the unlock cost; an owned car's to its next level.
    IEnumerator AddParts(int start, int max, int amountToGive, int label, bool endsSequence, bool physical, bool towardUnlock = false)
    {
        if (physical)
            SwitchToPhysicalCar();
        else
            SwitchToThumb();
        // Puts the plain fill back for the second run of an unlock, which starts at 0 after the
        // first run left the upgrade fill on.
        SetFill(start >= max);
        float elapsed = 0f;
        // Below any real part count, so the first value of the run can already ring the sound.
        int lastValue = -1;
        float lastSoundTime = 0f;
        int coins = CurrentEntry!.CoinConversion;
        if (coins > 0)
        {
            // Hidden when the card opened; the surplus parts' coins count up beside the parts given.
            SetText(_coinConversionLabel, "");
            _coinConversionLabel?.Object.SetActive(true);
        }
        SetText(_partsGivenLabel, "+" + label.ToString(CultureInfo.InvariantCulture) + " " + UIBuild.Text("parts"));
        while (true)
        {
            elapsed += Clock.DeltaTime;
            float t = Math.Clamp(elapsed / _carPartsAnimationDuration, 0f, 1f);
            // Leaves before drawing the last step. The exact end values are written after the
            // loop, so they do not depend on where the last frame fell.
            if (t >= 1f)
                break;
            // The curve is fast at first and slow at the end. Halfway through, e is 0.875, so 10
            // parts added to 20 already show as 29, and 40 coins show as 35.
            float e = Qv.Engine.Time.Easing.Apply(Qv.Engine.Time.Ease.OutCubic, t);
            int value = start + Step(e, amountToGive);
            UpdateCarParts(value, max, false);
            // A locked car's hint counts down with its gauge.
            if (towardUnlock)
                ShowPartsToUnlock(value, max);
            if (coins > 0)
                SetText(_coinConversionLabel, string.Format(CultureInfo.InvariantCulture, "+{0}<sprite=1>", Step(e, coins)));
            // The sound follows physics time so that a fast frame rate does not machine-gun it.
            if (value > lastValue && Clock.FixedTime > lastSoundTime + 0.1f)
            {
                AudioManager.Instance?.FXPlayOneShot("Car_parts_growing", playInMenu: true);
                PartsSoundCount++;
                lastValue = value;
                lastSoundTime = Clock.FixedTime;
            }
            yield return null;
        }
        int end = start + amountToGive;
        UpdateCarParts(end, max, false);
        if (towardUnlock)
            ShowPartsToUnlock(end, max);
        SetFill(end >= max);
        if (coins > 0)
            SetText(_coinConversionLabel, string.Format(CultureInfo.InvariantCulture, "+{0}<sprite=1>", coins));
        if (end >= max)
        {
            yield return Flash();
            for (float t = 0f; t < 0.15f; t += Clock.DeltaTime)
                yield return null;
            // An owned car gets its punch and upgrade hint here. A locked car gets its punch from
            // Unlock, after the opening has finished.
            if (CurrentEntry.IsDuplicate)
                yield return Punch();
        }
        IsPlaying = !endsSequence;
    }

    IEnumerator Flash()
    {
        // Nothing is lost for the gauge when there is no highlight, since AddParts has already set
        // the fill before calling.
        if (_partsGaugeHighlight == null)
            yield break;
        _partsGaugeHighlight.Object.SetActive(true);
        for (float t = 0f; t < _fillHighlightAnimationDuration * 2f; t += Clock.DeltaTime)
        {
            float p = Math.Clamp(t / _fillHighlightAnimationDuration, 0f, 2f);
            // A triangle: p runs from 0 to 2, so alpha climbs to 1 at the middle and falls back.
            // At p of 0.5 and of 1.5 alpha is 0.5 and the label is 1.1 times as wide.
            float alpha = p <= 1f ? p : 2f - p;
            _partsGaugeHighlight.Color = Qv.Engine.Rendering.Color.White.WithAlpha(alpha);
            if (_partsAmountLabel != null)
                _partsAmountLabel.Transform.LocalScale = new Vector2(1f + 0.2f * alpha, 1f);
            yield return null;
        }
        SetFill(true);
        _partsGaugeHighlight.Object.SetActive(false);
        if (_partsAmountLabel != null)
            _partsAmountLabel.Transform.LocalScale = Vector2.One;
    }

    IEnumerator Punch()
    {
        for (float t = 0f; t < _punchAnimationDuration; t += Clock.DeltaTime)
        {
            float p = Math.Clamp(t / _punchAnimationDuration, 0f, 1f);
            // Half a sine wave, so the card swells to 1.12 at the middle and returns to 1. The
            // reset after the loop removes what the last frame left.
            float s = 1f + 0.12f * MathF.Sin(p * MathF.PI);
            Transform.LocalScale = new Vector2(s, s);
            yield return null;
        }
        Transform.LocalScale = Vector2.One;
        SetText(_partsHelpLabel, UIBuild.Text(CurrentEntry!.IsDuplicate ? "upgrade_available" : "new"));
        if (_partsHelpLabel != null)
            _partsHelpLabel.Color = _assets.HighlightTextColor;
    }

    IEnumerator Unlock(int start, int unlockLimit, int amount, int endValue)
    {
        // What remains once the cost is paid. Starting at 20 with 25 given and a cost of 30, the
        // first run adds 10 and 15 are left for the fresh gauge.
        int left = amount + start - unlockLimit;
        yield return AddParts(start, unlockLimit, unlockLimit - start, amount, endsSequence: false, physical: false, towardUnlock: true);
        _partsTitleLabel?.Object.SetActive(false);
        _partsGivenLabel?.Object.SetActive(false);
        _partsHelpLabel?.Object.SetActive(false);
        AudioManager.Instance?.FXPlayOneShot("Car_unlocks", playInMenu: true);
        StopRoutine(_switchRoutine);
        // Not awaited, so the delay counts while the opening plays. If the second AddParts run
        // switches to the live car first, the delayed call finds _isPhysical set and does nothing.
        _switchRoutine = StartRoutine(SwitchToPhysicalCarAfter(PhysicalCarDelay));
        if (_carOpeningAnimationController is { } opening)
        {
            // The opening's clip reveals the car on its way.
            opening.PlayCarOpeningAnimation();
            while (opening.IsPlaying)
                yield return null;
        }
        else
        {
            RevealCar();
        }
        // Writes the "new" hint while the help label is still hidden, so the label comes back with
        // its final text.
        yield return Punch();
        _partsTitleLabel?.Object.SetActive(true);
        // The exact unlock ends here. AddParts was told not to end the sequence, so IsPlaying has
        // to be cleared by hand.
        if (left < 1)
        {
            SetText(_partsGivenLabel, "");
            _partsGivenLabel?.Object.SetActive(true);
            _partsHelpLabel?.Object.SetActive(true);
            _carLoreLabel?.Object.SetActive(CurrentEntry!.CarPunchline.Length > 0);
            IsPlaying = false;
            yield break;
        }
        _partsHelpLabel?.Object.SetActive(true);
        _carLoreLabel?.Object.SetActive(CurrentEntry!.CarPunchline.Length > 0);
        for (float t = 0f; t < 0.5f; t += Clock.DeltaTime)
            yield return null;
        _partsGivenLabel?.Object.SetActive(true);
        // Counts from zero toward the next level. towardUnlock stays false, which keeps the "new"
        // hint from being overwritten by a countdown.
        yield return AddParts(0, endValue, left, left, endsSequence: true, physical: true);
        AudioManager.Instance?.FXPlayOneShot("Car_parts_full_ding", playInMenu: true);
    }

    IEnumerator SwitchToPhysicalCarAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _switchRoutine = null;
        SwitchToPhysicalCar();
    }

    /// <summary>The car shows its colours: the tint goes, the level-1 badge comes, the lock goes.</summary>
    public void RevealCar()
    {
        SetContentTint(false);
        if (_carTint != null)
            _carTint.Color = _assets.CarThumbTint;
        ShowLevel(1);
        _lock?.SetActive(false);
    }

    /// <summary>Shows the car as its drawn thumbnail and empties the podium.</summary>
    public void SwitchToThumb()
    {
        if (_thumbDefined)
            return;
        _thumbDefined = true;
        _isPhysical = false;
        _carRenderView?.Object.SetActive(false);
        _carRenderViewReflection?.Object.SetActive(false);
        _carThumb?.Object.SetActive(true);
        _carReflection?.Object.SetActive(true);
        _podiumCarsCamera?.ClearCars();
    }

    /// <summary>Shows the live car, wearing the player's helmet, as the podium camera films it.</summary>
    public void SwitchToPhysicalCar()
    {
        if (_isPhysical || CurrentEntry == null)
            return;
        _isPhysical = true;
        _thumbDefined = false;
        _carThumb?.Object.SetActive(false);
        _carReflection?.Object.SetActive(false);
        if (EnsureRig() is not { } rig)
            return;
        LogicHelmetId? selected = App.UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) ? player.GameModes.SelectedHelmet : null;
        // The helmet number is never below 1, whether a helmet is selected or not and also without
        // a player session.
        int helmet = Math.Max(1, LegacyId.GetFor(selected));
        rig.SetCarToPodium(CurrentEntry.CarID, helmet, 0, true, 1);
        // The car is placed before the texture is asked for, and both calls use index 0. The card
        // and its reflection then share one sprite of that texture.
        if (rig.GetCameraTexture(0) is not { } texture)
            return;
        Sprite picture = Sprite.FromTexture(texture);
        foreach (UIImage? view in (ReadOnlySpan<UIImage?>)[_carRenderView, _carRenderViewReflection])
        {
            if (view == null)
                continue;
            view.Sprite = picture;
            view.Object.SetActive(true);
        }
    }

    // A scene may give the card a rig; otherwise it makes one from the shipped template on first use.
    PodiumCarsCameraBehaviour? EnsureRig()
    {
        if (_podiumCarsCamera != null)
            return _podiumCarsCamera;
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PodiumCarsCamera) is not { } template)
        {
            Log.Error("#GachaCarCard - No podium rig to film the car");
            return null;
        }
        SceneObject rig = TemplateLoader.Instantiate(template, World, _podiumRigPosition, 0f);
        _podiumCarsCamera = rig.GetComponent<PodiumCarsCameraBehaviour>();
        if (_podiumCarsCamera == null)
        {
            Log.Error("#GachaCarCard - The podium rig template has no rig");
            // The instance is destroyed because nothing would hold it. _podiumCarsCamera stays
            // null, so the next call tries again.
            rig.Destroy();
            return null;
        }
        _ownsRig = true;
        return _podiumCarsCamera;
    }

    protected override void OnDestroy()
    {
        if (_ownsRig && _podiumCarsCamera != null)
        {
            _podiumCarsCamera.Object.Destroy();
            _podiumCarsCamera = null;
        }
    }

    static void SetText(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    static void SetText(UIRichText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
