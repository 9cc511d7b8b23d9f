/*
 * Fills and opens the popups that tell players what they won, bought or gained. A caller runs
 * SetUp on ItemRewardDialog or BoughtItemDialog first; it writes the texts and picture, binds the
 * close button and picks a look from the reward's source and, for some sources, its rarity. Open
 * then plays the opening group and the sounds. RewardResultDialog holds what those two share,
 * above all ApplyLook, which turns a look into glow, frame and rarity line. RewardTexts updates
 * labels and images and skips missing ones, so a template may leave parts out.
 * StuffGainedInfoDialog stands apart and shows just a gem amount.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Color = Qv.Engine.Rendering.Color;

namespace Qv.Client.UI;

/// <summary>Texts and the shared glow and frame pictures of the result dialogs.</summary>
static class RewardTexts
{
    /// <summary>
    /// Falls back to the key itself when there is no localization manager or it returns null, so
    /// callers get a visible text rather than null.
    /// </summary>
    public static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>
    /// Empty text hides the label's whole object, and any other text shows it again. Callers pass
    /// "" to remove a line, so text must not be null.
    /// </summary>
    public static void Set(UIText? label, string text)
    {
        if (label is null)
            return;
        label.Object.SetActive(text.Length > 0);
        label.Text = text;
    }

    /// <summary>
    /// A null picture hides the image but leaves its old sprite in place. The scale is written
    /// either way, so a caller that wants another scale must set it after this call.
    /// </summary>
    public static void Show(UIImage? image, Sprite? picture, float scale)
    {
        if (image is null)
            return;
        image.Object.SetActive(picture is not null);
        if (picture is not null)
            image.Sprite = picture;
        image.Transform.LocalScale = new Vector2(scale);
    }

    /// <summary>
    /// Enlarges the pictures of some item types; types not listed keep their own size.
    /// ItemRewardDialog has a like table for LogicRewardType, so a change here may be wanted there
    /// too.
    /// </summary>
    public static float ScaleFor(ItemType type) => type switch
    {
        ItemType.Helmet => 2.0f,
        ItemType.Level => 1.7f,
        ItemType.Car => 1.4f,
        _ => 1f,
    };

    public static readonly Color LegendaryColor = Color.Parse("#FFB300");

    /// <summary>
    /// Expects a colour of the form "#RRGGBB", because two alpha digits are appended: "#4FC3F7"
    /// becomes "#4FC3F7A0" for the start and "#4FC3F700" for the end. Keeping the same hue at both
    /// ends makes the glow fade out without shifting colour.
    /// </summary>
    static Sprite Glow(string colour) => Sprite.Ellipse(1f, 1f, Color.Parse(colour + "A0")) with
    {
        GradientEnd = Color.Parse(colour + "00"),
        GradientDirection = GradientDirection.Radial,
    };

    /// <summary>
    /// A rounded panel shaded from the first colour to the second, with the third as its outline.
    /// </summary>
    static Sprite Frame(string top, string bottom, string outline) => Sprite.Rectangle(1f, 1f, Color.Parse(top), 26f) with
    {
        GradientEnd = Color.Parse(bottom),
        GradientDirection = GradientDirection.Vertical,
        Outline = Color.Parse(outline),
        OutlineWidth = 6f,
    };

    public static readonly Sprite GlowCommon = Glow("#B0C4DE");
    public static readonly Sprite GlowRare = Glow("#4FC3F7");
    public static readonly Sprite GlowLegendary = Glow("#FFD54F");
    public static readonly Sprite GlowZipstreak = Glow("#E040FB");
    public static readonly Sprite FrameCommon = Frame("#FFFFFF", "#DDE6F5", "#8A9BB8");
    public static readonly Sprite FrameRare = Frame("#F2FAFF", "#C9E8FB", "#2F8FD8");
    public static readonly Sprite FrameLegendary = Frame("#FFFBEA", "#FFE9A8", "#F0A81A");
    public static readonly Sprite FrameZipstreak = Frame("#FCF0FF", "#EBC8F5", "#A43CC8");
    public static readonly Sprite FrameZaveVodeze = Frame("#EFFFF6", "#BDEBD2", "#1E9E62");
}

/// <summary>Which pair of glow and frame a result dialog wears.</summary>
public enum RewardDialogLook
{
    Common,
    Rare,
    Legendary,
    Zipstreak,
    /// <summary>
    /// Has a frame of its own but shares the Zipstreak glow; ApplyLook makes the pairing.
    /// </summary>
    ZaveVodeze,
}

/// <summary>The glow, frame and rarity line that both result dialogs share.</summary>
public abstract class RewardResultDialog : QVDialog
{
    public UIText? _titleLabel;
    public UIText? _nameLabel;
    public UIText? _rarityLabel;
    public UIImage? _picture;
    public UIImage? glow;
    public UIImage? infoPanelFrame;
    /// <summary>
    /// Colours the title of both result dialogs whatever the look, and the rarity line only when
    /// ApplyLook is told it is a legendary one.
    /// </summary>
    public Color legendaryColor = RewardTexts.LegendaryColor;

    /// <summary>
    /// These pictures start as the shared ones but belong to each dialog, and ApplyLook reads them
    /// here, so one template can replace a picture without touching the others.
    /// </summary>
    public Sprite glowCommon = RewardTexts.GlowCommon;
    public Sprite glowRare = RewardTexts.GlowRare;
    public Sprite glowLegendary = RewardTexts.GlowLegendary;
    public Sprite glowZipstreak = RewardTexts.GlowZipstreak;
    public Sprite frameCommon = RewardTexts.FrameCommon;
    public Sprite frameRare = RewardTexts.FrameRare;
    public Sprite frameLegendary = RewardTexts.FrameLegendary;
    public Sprite frameZipstreak = RewardTexts.FrameZipstreak;
    public Sprite frameZaveVodeze = RewardTexts.FrameZaveVodeze;

    /// <summary>
    /// The rarity label's own colour, taken the first time ApplyLook runs and null until then.
    /// </summary>
    Color? _rarityColor;

    public RewardDialogLook Look { get; private set; }
    /// <summary>
    /// Read back from the label rather than stored, so this is "" when the template has no such
    /// label. Title and ItemName work the same way.
    /// </summary>
    public string RarityText => _rarityLabel?.Text ?? "";
    public string Title => _titleLabel?.Text ?? "";
    public string ItemName => _nameLabel?.Text ?? "";
    public bool UseCloseAnimation { get; protected set; }
    /// <summary>The last opening animation run: "appear" or "appear_duplicate".</summary>
    public string AppearGroup { get; protected set; } = "";

    /// <summary>
    /// Runs the template's opening group named <see cref="AppearGroup"/>: its elements wait hidden and pop in
    /// one after another, on every opening, not only the first.
    /// </summary>
    protected void PlayAppearGroup()
    {
        // Without a controller nothing is hidden, so the dialog simply appears complete.
        if (GetComponent<RoutineController>() is not { } routines)
            return;
        foreach (RoutineGroup group in routines.animations)
        {
            if (group.name != AppearGroup)
                continue;
            // Hiding has to come before RunAnimations: elements left active by an earlier opening
            // would otherwise be in view before their turn.
            foreach (RoutineAnimation? element in group.animatedElements)
                element?.Object.SetActive(false);
        }
        routines.RunAnimations(AppearGroup, false, false);
    }

    protected void SetTitle(string text)
    {
        RewardTexts.Set(_titleLabel, text);
        if (_titleLabel is not null)
            _titleLabel.Color = legendaryColor;
    }

    /// <summary>Shows the look and a rarity line key; a legendary line is drawn in the legendary colour.</summary>
    protected void ApplyLook(RewardDialogLook look, string rarityKey, bool legendaryLine = false)
    {
        Look = look;
        if (_rarityLabel is not null)
        {
            // Taken once, before the first tint. If it were read on each call, a dialog reused
            // after a legendary item would take the legendary colour for its own and never return
            // to the normal one.
            _rarityColor ??= _rarityLabel.Color;
            _rarityLabel.Color = legendaryLine ? legendaryColor : _rarityColor.Value;
        }
        RewardTexts.Set(_rarityLabel, RewardTexts.Localized(rarityKey));
        (Sprite glowSprite, Sprite frame) = look switch
        {
            RewardDialogLook.Rare => (glowRare, frameRare),
            RewardDialogLook.Legendary => (glowLegendary, frameLegendary),
            RewardDialogLook.Zipstreak => (glowZipstreak, frameZipstreak),
            RewardDialogLook.ZaveVodeze => (glowZipstreak, frameZaveVodeze),
            _ => (glowCommon, frameCommon),
        };
        if (glow is not null)
            glow.Sprite = glowSprite;
        if (infoPanelFrame is not null)
            infoPanelFrame.Sprite = frame;
    }

    /// <summary>The look of an item by rarity alone, as a normal source shows it.</summary>
    protected void ApplyRarityLook(LogicRarity rarity)
    {
        // Several rarities share a look and differ only in their text: Uncommon wears Common, and
        // Epic wears Rare. Only Legendary also tints its line. Rarities not listed read as common.
        switch (rarity)
        {
            case LogicRarity.Uncommon:
                ApplyLook(RewardDialogLook.Common, "uncommon_rarity");
                break;
            case LogicRarity.Rare:
                ApplyLook(RewardDialogLook.Rare, "rare_rarity");
                break;
            case LogicRarity.Epic:
                ApplyLook(RewardDialogLook.Rare, "epic_rarity");
                break;
            case LogicRarity.Legendary:
                ApplyLook(RewardDialogLook.Legendary, "legendary_rarity", true);
                break;
            default:
                ApplyLook(RewardDialogLook.Common, "common_rarity");
                break;
        }
    }

    protected static void PlayNewItemSound() => AudioManager.Instance?.FXPlayOneShot("New Item", true);
}

/// <summary>The popup of one item won as a reward, with an optional line telling how it was won.</summary>
public sealed class ItemRewardDialog : RewardResultDialog
{
    public UIText? _descriptionLabel;
    public SceneObject? blackAreaBehindWinCondition;
    Button? _button;

    public LogicRarity Rarity { get; private set; }
    public LogicRewardSource RewardSource { get; private set; }
    public string WinCondition => _descriptionLabel?.Text ?? "";

    /// <summary>
    /// The base of the other two overloads. The source decides the look first; rarity counts only
    /// for Normal, so a Common item from an Achievement still gets the Legendary look, with its
    /// line in the label's normal colour.
    /// </summary>
    public void SetUp(string title, string localizedName, LogicRarity rarity, LogicRewardSource rewardSource, Sprite? dialogSprite,
        string localizedDescription, string localizedRarity, bool useCloseAnimation)
    {
        Rarity = rarity;
        RewardSource = rewardSource;
        UseCloseAnimation = useCloseAnimation;
        SetTitle(RewardTexts.Localized(title));
        RewardTexts.Set(_nameLabel, localizedName);
        // One flag drives both the text and the dark area behind it, so the area is not left
        // showing without a line on it.
        bool hasCondition = !string.IsNullOrEmpty(localizedDescription);
        RewardTexts.Set(_descriptionLabel, hasCondition ? localizedDescription : "");
        blackAreaBehindWinCondition?.SetActive(hasCondition);
        switch (rewardSource)
        {
            case LogicRewardSource.Normal when rarity == LogicRarity.Mythical:
                Log.Error("Mythical rarity not implemented");
                return;
            case LogicRewardSource.Normal:
                ApplyRarityLook(rarity);
                break;
            case LogicRewardSource.Achievement:
                ApplyLook(RewardDialogLook.Legendary, "achievement_rarity");
                break;
            case LogicRewardSource.IAP:
                ApplyLook(RewardDialogLook.Legendary, "premium_rarity");
                break;
            case LogicRewardSource.Event:
                ApplyLook(RewardDialogLook.Zipstreak, "zipstreak");
                break;
            default:
                ApplyLook(RewardDialogLook.Common, "common_rarity");
                break;
        }
        // Must follow the switch, because ApplyLook writes the same label. Only the text is
        // replaced; the colour chosen by ApplyLook stays.
        if (!string.IsNullOrEmpty(localizedRarity))
            RewardTexts.Set(_rarityLabel, localizedRarity);
        RewardTexts.Show(_picture, dialogSprite, 1f);
        // Release the button found by an earlier SetUp before looking it up again. Otherwise a
        // reused dialog would gather handlers, and one click would call Close several times.
        if (_button is not null)
            _button.Clicked -= Close;
        _button = Object.GetComponentInChildren<Button>();
        if (_button is not null)
            _button.Clicked += Close;
    }

    public void SetUp(string title, ContentInfoScriptable? content, LogicRarity rarity, LogicRewardSource rewardSource, Sprite? dialogSprite,
        string localizedDescription, string localizedRarity, bool useCloseAnimation)
    {
        SetUp(title, content is null ? "" : RewardTexts.Localized(content.LocalizationKey), rarity, rewardSource, dialogSprite,
            localizedDescription, localizedRarity, useCloseAnimation);
        // The inner SetUp shows the picture at scale 1, so the item's scale has to be set after
        // it. A helmet, for example, ends at 2.0.
        if (_picture is not null)
            _picture.Transform.LocalScale = new Vector2(content is null ? 1f : RewardTexts.ScaleFor(content.ItemType));
        SetTitle(RewardTexts.Localized(title));
    }

    public void SetUp(string title, string localizedName, LogicRarity rarity, LogicRewardSource rewardSource, Sprite? dialogSprite,
        LogicRewardType rewardType, string localizedDescription, string localizedRarity, bool useCloseAnimation)
    {
        SetUp(title, localizedName, rarity, rewardSource, dialogSprite, localizedDescription, localizedRarity, useCloseAnimation);
        // Overrides the scale of 1 set by the inner call, here by reward type because there is no
        // content item to ask.
        if (_picture is not null)
            _picture.Transform.LocalScale = new Vector2(rewardType switch
            {
                LogicRewardType.Car or LogicRewardType.CarParts => 1.4f,
                LogicRewardType.Helmet => 2.0f,
                LogicRewardType.Arena => 1.7f,
                _ => 1f,
            });
        SetTitle(RewardTexts.Localized(title));
    }

    public override void Open()
    {
        base.Open();
        // PlayAppearGroup finds its group by this name, so it must be set first.
        AppearGroup = "appear";
        PlayAppearGroup();
        PlayNewItemSound();
    }
}

/// <summary>The popup of one bought or granted item: a content item framed by its rarity or origin, or any other reward.</summary>
public sealed class BoughtItemDialog : RewardResultDialog
{
    public UIText? _boltLabel;
    public SceneObject? BoltPanel;
    public SceneObject? CoinParticles;
    public SceneObject? BoltParticles;
    public ParticleSystem? CraftFinishExplosion;
    public Button? _button;
    public Button? _collectionButton;
    public UIText? _collectionLabel;
    public CanvasGroup? _canvasGroup;

    /// <summary>
    /// Set by ShowBolts during SetUp and read by Open to choose the opening group, so SetUp has to
    /// come before Open.
    /// </summary>
    bool _boltRewardActive;
    /// <summary>
    /// Kept after it has run, so each later Close runs it again until SetCloseAction replaces it.
    /// </summary>
    Action? _closeAction;

    public ContentInfoScriptable? Content { get; private set; }
    public int BoltReward { get; private set; }
    public bool ShowCollectionLink { get; private set; }

    /// <summary>
    /// Coins stay hidden unless the SetUp overload for other rewards asks for them.
    /// </summary>
    protected override void OnCreate() => CoinParticles?.SetActive(false);

    public void SetUp(string title, LogicRarity rarity, LogicRewardSource rewardSource, ContentInfoScriptable? content, Sprite? dialogSprite,
        int boltReward, bool useCloseAnimation, bool showCollectionLink, bool localize)
    {
        Content = content;
        UseCloseAnimation = useCloseAnimation;
        ShowCollectionLink = showCollectionLink;
        SetTitle(localize ? RewardTexts.Localized(title) : title);
        RewardTexts.Set(_nameLabel, content is null ? "" : RewardTexts.Localized(content.LocalizationKey));
        switch (rewardSource)
        {
            case LogicRewardSource.Achievement:
                ApplyLook(RewardDialogLook.Legendary, "achievement_rarity");
                break;
            case LogicRewardSource.IAP:
                ApplyLook(RewardDialogLook.Legendary, "premium_rarity");
                break;
            // Null content fails this test and falls to the plain Event case below.
            case LogicRewardSource.Event when content?.Theme == LevelTheme.ZaveVodeze:
                ApplyLook(RewardDialogLook.ZaveVodeze, "zave vodeze");
                break;
            case LogicRewardSource.Event:
                ApplyLook(RewardDialogLook.Zipstreak, "zip streak");
                break;
            default:
                // Uncommon has no look of its own here: it reads as common.
                ApplyRarityLook(rarity == LogicRarity.Uncommon ? LogicRarity.Common : rarity);
                break;
        }
        RewardTexts.Show(_picture, dialogSprite, content is null ? 1f : RewardTexts.ScaleFor(content.ItemType));
        ShowBolts(boltReward);
        CoinParticles?.SetActive(false);
        BindClose();
        ShowCollectionButton(showCollectionLink);
    }

    /// <summary>
    /// For rewards that are not content items: the look is Legendary whatever the reward, and the
    /// rarity line carries the description instead.
    /// </summary>
    public void SetUp(string title, string itemName, string itemDescription, Sprite? itemSprite, bool useCloseAnimation, bool UseCoinParticles,
        int boltreward, bool localize)
    {
        Content = null;
        UseCloseAnimation = useCloseAnimation;
        ShowCollectionLink = false;
        SetTitle(localize ? RewardTexts.Localized(title) : title);
        RewardTexts.Set(_nameLabel, itemName);
        RewardTexts.Show(_picture, itemSprite, 1.6f);
        CoinParticles?.SetActive(UseCoinParticles);
        ShowBolts(boltreward);
        // Called for the glow, the frame and the legendary line colour; the line's text is
        // replaced just below.
        ApplyLook(RewardDialogLook.Legendary, "", true);
        // A description that only repeats the title says nothing new.
        string description = localize ? RewardTexts.Localized(itemDescription) : itemDescription;
        // Compares the texts as shown, after localization, so SetTitle must already have run. If
        // both read "Gems", the second line is hidden.
        RewardTexts.Set(_rarityLabel, description == Title ? "" : description);
        BindClose();
        ShowCollectionButton(false);
    }

    /// <summary>Runs first when the dialog closes.</summary>
    public void SetCloseAction(Action action) => _closeAction = action;

    public override void Open()
    {
        // Close switches input off on this group, so a dialog opened again needs it switched back
        // on.
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = true;
            _canvasGroup.BlocksRaycasts = true;
        }
        base.Open();
        // With a panel and a reward of 5 bolts this is "appear_duplicate"; with 0 bolts, or no
        // panel, it is "appear".
        AppearGroup = BoltPanel is not null && _boltRewardActive ? "appear_duplicate" : "appear";
        PlayAppearGroup();
        // Comes after the group has hidden its elements, so the bolt reward has the last word here
        // on whether the panel is active.
        BoltPanel?.SetActive(_boltRewardActive);
        if (AppearGroup == "appear_duplicate" && BoltPanel is not null)
        {
            // The bolt bonus of a duplicate pops in once the window has scaled in.
            BoltPanel.GetComponent<DelayElement>()?.StartCounter();
            BoltParticles?.SetActive(true);
            BoltParticles?.GetComponent<ParticleSystem>()?.Play();
        }
        if (CraftFinishExplosion is not null)
        {
            CraftFinishExplosion.Play();
            AudioManager.Instance?.FXPlayOneShot("Legendary loot blast v1", 2f, 1f, 0f, true);
        }
        PlayNewItemSound();
    }

    public override void Close()
    {
        _closeAction?.Invoke();
        // Input goes off before the base class closes the dialog, so the group takes no more
        // clicks while it goes away.
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksRaycasts = false;
        }
        base.Close();
    }

    void BindClose()
    {
        if (_button is null)
            return;
        // Removing a handler that is not there does nothing, so this pair leaves one subscription
        // however often SetUp runs.
        _button.Clicked -= Close;
        _button.Clicked += Close;
    }

    void ShowCollectionButton(bool show)
    {
        if (_collectionButton is null)
            return;
        _collectionButton.Object.SetActive(show);
        RewardTexts.Set(_collectionLabel, RewardTexts.Localized("go_to_collection"));
        // Bound even when the button is hidden; the same remove-then-add keeps repeated SetUp
        // calls from stacking handlers.
        _collectionButton.Clicked -= GoToCollection;
        _collectionButton.Clicked += GoToCollection;
    }

    // Only a running match has a way to the collection: elsewhere the link does nothing.
    void GoToCollection() => World.FindComponent<ICollectionShortcut>()?.OnClickGoCollection();

    void ShowBolts(int bolts)
    {
        BoltReward = bolts;
        _boltRewardActive = bolts > 0;
        // A reward of 5 reads "+5" and the localized word. With no reward the label is emptied,
        // unless it sits on the panel object itself: Open switches that object.
        if (bolts > 0)
            RewardTexts.Set(_boltLabel, $"+{bolts} {RewardTexts.Localized("bolts")}");
        else if (_boltLabel is not null && _boltLabel.Object != BoltPanel)
            RewardTexts.Set(_boltLabel, "");
    }
}

/// <summary>Tells the player an amount of gems they gained.</summary>
public sealed class StuffGainedInfoDialog : QVDialog
{
    public UIText? _amount;

    public void Setup(LogicRewardType type, string amountText)
    {
        // Any other type only logs a warning and leaves the previous amount on the label.
        if (type != LogicRewardType.Gems)
        {
            Log.Warning("Not supported reward type");
            return;
        }
        if (_amount is not null)
            _amount.Text = amountText;
    }

    /// <summary>
    /// Asks the manager to close its current dialog instead of calling Close on this one.
    /// </summary>
    public void OnOKButtonOnClick() => QVDialogManager.Require().CloseCurrentDialog();
}

/// <summary>What a dialog's "go to the collection" button asks of the scene that is running (the match leaves for the collection).</summary>
public interface ICollectionShortcut
{
    /// <summary>
    /// The implementer is looked up in the world on each click of the collection button, so it has
    /// to be a component there at that moment.
    /// </summary>
    void OnClickGoCollection();
}
