/*
 * Fills the panel of one medal and, when asked, reveals a newly won medal after a delay. Setup is
 * the entry point: it chooses texts, shortcuts and tooltip by medal type, then either shows the
 * settled state at once or blanks the marks and starts ShowNewMedal, which flips the panel to
 * claimed later. The click handlers depend on what Setup stored: the trait, the car and whether
 * the panel belongs to a running mission. ChallengeDescription holds no state and can be called
 * without a panel.
 */
using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The panel of one medal of a node: title, what to do, the tokens it pays or its check mark, and
/// shortcuts to the car or the cars of the trait the challenge asks for.
/// </summary>
public sealed class SagaMedalGoal : Component
{
    /// <summary>
    /// Step in seconds between reveals, multiplied by a medal's order: order 0 waits 0 s, order 1
    /// waits 0.66 s and order 2 waits 1.32 s, so medals won together appear one after another.
    /// </summary>
    public const float NewMedalInterval = 0.66f;

    public UIText? Title;
    public UIText? Description;
    public UIText? TokenAmount;
    public SceneObject? TokenIcon;
    public UIImage? MedalImage;
    public SceneObject? CheckMark;
    public UIImage? TraitIcon;
    public SceneObject? TraitButton;
    public Sprite? UnclaimedWin;
    public Sprite? ClaimedWin;
    public Sprite? UnclaimedCrowdFavourite;
    public Sprite? ClaimedCrowdFavourite;
    public Sprite? UnclaimedDaredevil;
    public Sprite? ClaimedDaredevil;
    public SceneObject? NewMedalEffect;
    public SceneObject? _requiredCarButton;
    public UIImage? _requiredCarImage;

    public CarTraits Trait = CarTraits.None;
    CarID _requiredCarID = CarID.None;
    bool _inMission;
    PlayerSagaMapChallengeType _type;
    int _newMedalOrder = -1;
    TooltipBehaviour? _tooltip;

    /// <summary>On the mission screen, its own car selection for a trait.</summary>
    public Action<CarTraits>? MissionTraitSelection;

    public PlayerSagaMapChallengeType Type => _type;
    public bool Claimed { get; private set; }

    /// <summary>
    /// A negative newMedalOrder means a settled medal, shown as it stands; zero or more means a
    /// medal to be revealed, and gives its place in the sequence.
    /// </summary>
    public void Setup(SagaMissionInfo info, bool inMission, PlayerSagaMapChallengeType type, bool completed, int newMedalOrder, int tokens, TooltipCanvasProxy? tooltipCanvas)
    {
        ArgumentNullException.ThrowIfNull(info);
        _type = type;
        _newMedalOrder = newMedalOrder;
        _inMission = inMission;
        // Remains only for a type the switch below does not handle, since each case there writes
        // its own description.
        UIBuild.SetText(Description, SagaMapNode.WinConditionText(info));
        NewMedalEffect?.SetActive(false);
        // Has to come before the switch, because SetTip writes to this field; inactive children
        // are searched too, so a hidden tooltip is still found.
        _tooltip = Object.GetComponentInChildren<TooltipBehaviour>(includeInactive: true);
        if (newMedalOrder < 0)
        {
            // Check mark and token reward exclude each other: a completed medal shows the mark, an
            // open one shows what it pays.
            CheckMark?.SetActive(completed);
            TokenAmount?.Object.SetActive(!completed);
            TokenIcon?.SetActive(!completed);
            UIBuild.SetText(TokenAmount, tokens.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // A medal about to be revealed shows neither mark nor reward; ShowNewMedal turns the
            // mark on later and leaves the reward hidden.
            CheckMark?.SetActive(false);
            TokenAmount?.Object.SetActive(false);
            TokenIcon?.SetActive(false);
        }
        switch (type)
        {
            case PlayerSagaMapChallengeType.ClearLevel:
                UIBuild.SetText(Title, SagaMapNode.Localized("win_condition"));
                UIBuild.SetText(Description, SagaMapNode.WinConditionText(info));
                SetupTraitButton(CarTraits.None);
                SetupCarThumb(CarID.None);
                SetTip("win_condition_tooltip");
                break;
            case PlayerSagaMapChallengeType.CrowdFavorite:
                SetupChallenge("crowd_favourite", info.ChallengeCrowdFavorite, info, "crowd_favourite_tooltip");
                break;
            case PlayerSagaMapChallengeType.DareDevil:
                SetupChallenge("daredevils_challenge", info.ChallengeDaredevil, info, "daredevils_challenge_tooltip");
                break;
        }
        // A new medal is set unclaimed even when completed is true, so Claimed stays false until
        // the reveal.
        SetClaimed(completed && newMedalOrder < 0, type);
        if (_tooltip != null && tooltipCanvas != null)
            _tooltip.canvasProxy = tooltipCanvas;
        if (newMedalOrder >= 0)
            StartRoutine(ShowNewMedal(newMedalOrder));
    }

    /// <summary>
    /// Shared by both challenge medals. A null challenge gives an empty description and hides both
    /// shortcuts, as None does for trait and car.
    /// </summary>
    void SetupChallenge(string titleKey, SagaMissionInfo.Challenge? challenge, SagaMissionInfo info, string tipKey)
    {
        UIBuild.SetText(Title, SagaMapNode.Localized(titleKey));
        UIBuild.SetText(Description, challenge != null ? ChallengeDescription(challenge, info) : "");
        SetupTraitButton(challenge?.ChallengeTrait ?? CarTraits.None);
        SetupCarThumb(challenge?.ChallengeCar ?? CarID.None);
        SetTip(tipKey);
    }

    void SetTip(string key)
    {
        if (_tooltip != null)
            _tooltip.tipKey = key;
    }

    IEnumerator ShowNewMedal(int order)
    {
        _newMedalOrder = -1;
        yield return Wait.Seconds(order * NewMedalInterval);
        SetClaimed(true, _type);
        CheckMark?.SetActive(true);
        NewMedalEffect?.SetActive(true);
    }

    /// <summary>
    /// Sets the flag and the matching sprite together; a type without sprites of its own keeps the
    /// picture the image already has.
    /// </summary>
    public void SetClaimed(bool done, PlayerSagaMapChallengeType challenge)
    {
        Sprite? sprite = challenge switch
        {
            PlayerSagaMapChallengeType.ClearLevel => done ? ClaimedWin : UnclaimedWin,
            PlayerSagaMapChallengeType.CrowdFavorite => done ? ClaimedCrowdFavourite : UnclaimedCrowdFavourite,
            PlayerSagaMapChallengeType.DareDevil => done ? ClaimedDaredevil : UnclaimedDaredevil,
            _ => MedalImage?.Sprite,
        };
        Claimed = done;
        if (MedalImage != null)
            MedalImage.Sprite = sprite;
    }

    /// <summary>
    /// The button shows only when an icon was found, so None, a missing resource manager and a
    /// trait without an icon all hide it. Trait is stored in each of these cases.
    /// </summary>
    public void SetupTraitButton(CarTraits trait)
    {
        Trait = trait;
        Sprite? icon = trait == CarTraits.None ? null : ResourceManagerMono.Instance?.GetTraitIcon(trait);
        TraitButton?.SetActive(icon != null);
        if (icon != null && TraitIcon != null)
            TraitIcon.Sprite = icon;
    }

    public void SetupCarThumb(CarID id)
    {
        if (id == CarID.None)
        {
            _requiredCarButton?.SetActive(false);
            return;
        }
        if (ResourceManagerMono.Instance?.GetBlueCarThumb((int)id) is not { } thumb)
            return;
        // The id is stored only after its thumbnail is found, so id and picture change together
        // and a click opens the car that is shown.
        _requiredCarID = id;
        _requiredCarButton?.SetActive(true);
        if (_requiredCarImage != null)
        {
            _requiredCarImage.Sprite = thumb;
            // Keeps the width at 50 and derives the height from the thumbnail's proportions: 200
            // by 100 has ratio 2 and becomes 50 by 25. The size check prevents a division by zero.
            if (_requiredCarImage.GetComponent<RectLayout>() is { } rect && thumb.Size.X > 0f && thumb.Size.Y > 0f)
                rect.SizeDelta = new System.Numerics.Vector2(50f, 50f / (thumb.Size.X / thumb.Size.Y));
        }
    }

    public bool RequiredCarShown => _requiredCarButton?.ActiveSelf == true;
    public bool TraitShown => TraitButton?.ActiveSelf == true;

    /// <summary>
    /// During a mission the choice goes to the screen's own delegate, and without one the click
    /// does nothing; elsewhere the saga map in the world opens its selection filtered by Trait.
    /// </summary>
    public void TraitButtonClicked()
    {
        if (_inMission)
            MissionTraitSelection?.Invoke(Trait);
        else
            World.FindComponent<SagaMap>()?.OpenCarSelection(0, Trait);
    }

    public void RequiredCarButtonClicked()
    {
        // The shortcut is inert during a mission and for a car the player has not unlocked; the
        // content number is converted to a logic id for the inventory lookup.
        if (_inMission || !UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber((int)_requiredCarID)))
            return;
        World.FindComponent<SagaMap>()?.OpenCarSelectionToCar(_requiredCarID);
    }

    /// <summary>What a challenge asks, by the first rule that applies; a trait is named by its text key, which the format localizes.</summary>
    public static string ChallengeDescription(SagaMissionInfo.Challenge challenge, SagaMissionInfo info)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        ArgumentNullException.ThrowIfNull(info);
        // The order of these checks decides the text, as only the first match is reported: a time
        // of 30 with 5 kills yields just the time sentence. Numeric rules below 1 count as not
        // set.
        if (challenge.ChallengeTime >= 1)
            return SagaMapNode.Formatted("finish_under_x_seconds", challenge.ChallengeTime);
        if (challenge.ChallengeNoDamage)
            return SagaMapNode.Localized("no_damage");
        if (challenge.ChallengeTrait != CarTraits.None)
            return SagaMapNode.Formatted("use_trait_car", CarTraitInfo.NameKey(challenge.ChallengeTrait));
        // Without a resource manager, content entry or localization key the name falls back to the
        // number, so car 7 is passed as "car7".
        if (challenge.ChallengeCar != CarID.None)
            return SagaMapNode.Formatted("use_car_x", ResourceManagerMono.Instance?.GetCarContentInfo((int)challenge.ChallengeCar)?.LocalizationKey ?? ("car" + (int)challenge.ChallengeCar));
        if (challenge.ChallengeBannedTrait != CarTraits.None)
            return SagaMapNode.Formatted("dont_use_car_trait", CarTraitInfo.NameKey(challenge.ChallengeBannedTrait));
        if (challenge.ChallengeCollectMedal)
            return SagaMapNode.Localized("collect_medal");
        if (challenge.ChallengeKills >= 1)
            return SagaMapNode.Formatted("kill_x_enemies", challenge.ChallengeKills);
        if (challenge.ChallengeHighScore >= 1)
            return SagaMapNode.HighScoreText(info, challenge.ChallengeHighScore);
        return "";
    }
}
