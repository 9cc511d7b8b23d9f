/*
 * Builds and fills the reward cards of a gacha summary in four kinds: cars, helmets or arenas,
 * currencies, and emblem parts. For each kind a static Build lays out the scene objects and stores
 * the parts that change in the fields of the card's component. Initialise then writes a
 * RewardEntry into those fields, so Build has to come first: a field still null is skipped without
 * an error. SummaryCardParts gives all four kinds their root, their size and their null-tolerant
 * setters. The car card has the most cases, weighing parts against an unlock or level target to
 * choose its lock, badge, gauge and bottom text.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>One small card of the gacha summary, filled once from its reward entry.</summary>
public interface IGachaSummaryCard
{
    /// <summary>
    /// The entry is only read, never written back. The cards here throw on a null entry before they
    /// touch any part.
    /// </summary>
    void Initialise(RewardEntry rewardEntry);
}

/// <summary>Shared drawing of the summary cards: every card is this size and built from shapes.</summary>
static class SummaryCardParts
{
    public static readonly Vector2 Size = new(190f, 240f);

    /// <summary>
    /// Each Build starts from this root and then adds its own card component to it, so whatever is
    /// added here reaches all the card kinds.
    /// </summary>
    public static SceneObject Root(SceneObject parent, string name)
    {
        SceneObject card = Node(parent, name, new Vector2(0.5f, 0.5f), Size, default, new Vector2(0.5f, 0.5f));
        card.AddComponent<UniformScaleQvAnimationClip>();
        return card;
    }

    /// <summary>
    /// At 210 wide on a card 190 wide, the light reaches 10 units past each side. It is drawn
    /// white, fading to transparent at its rim, because Initialise gives it the colour later
    /// through Colour.
    /// </summary>
    public static UIImage SpinLight(SceneObject card)
    {
        SceneObject light = Node(card, "SpinLight", new Vector2(0.5f, 0.58f), new Vector2(210f, 210f), default, new Vector2(0.5f, 0.5f));
        return Image(light, Sprite.Circle(0.5f, Color.White) with { GradientEnd = Color.White.WithAlpha(0f), GradientDirection = GradientDirection.Radial }, Color.White);
    }

    /// <summary>
    /// A null sprite leaves the image as it is, so a picture given by Build stays as the fallback.
    /// It also means that Set cannot clear a picture: a caller that wants nothing shown must switch
    /// the object off.
    /// </summary>
    public static void Set(UIImage? image, Sprite? sprite)
    {
        if (image != null && sprite != null)
            image.Sprite = sprite;
    }

    public static void Colour(UIImage? image, Color colour)
    {
        if (image != null)
            image.Color = colour;
    }

    /// <summary>
    /// Without a player there is no config to ask, and int.MaxValue then makes the car count as
    /// below its top level, so its gauge shows parts instead of "max".
    /// </summary>
    public static int MaxLevel(LogicRarity rarity) =>
        UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) ? player.GameConfig.GetMaxLevelForCar(rarity) : int.MaxValue;
}

/// <summary>A car of the summary: its parts towards the unlock or the next level, or the coins its surplus became.</summary>
public sealed class GachaCarSummaryCard : Component, IGachaSummaryCard
{
    /// <summary>
    /// Build replaces this with the set it is given; the default covers a card component added in
    /// another way.
    /// </summary>
    public GachaArtAssetsScriptable _assets = GachaArtAssetsScriptable.Default;
    public UIText? _rarityLabel;
    public UIImage? _spinLightImage;
    public UIImage? _backgroundImage;
    public UIImage? _rarityFrame;
    public UIImage? _podiumTop;
    public UIImage? _podiumTopTint;
    public UIImage? _podiumBottom;
    public UIImage? _podiumBottomTint;
    public UIImage? _carThumb;
    public UIRichText? _nameLabel;
    /// <summary>
    /// Takes turns with _nameLabel in the same place at the bottom of the card; ShowName and
    /// ShowNew each switch the other one off.
    /// </summary>
    public UIText? _newTitle;
    public UIImage? _carPartsFill;
    public UIText? _carPartsLabel;
    public UIImage? _levelBadge;
    public UIText? _levelLabel;
    /// <summary>
    /// Held as the whole object, so switching it hides or shows the panel together with the mark
    /// inside it.
    /// </summary>
    public SceneObject? _lockIcon;

    public void Initialise(RewardEntry rewardEntry)
    {
        ArgumentNullException.ThrowIfNull(rewardEntry);
        RewardEntry e = rewardEntry;
        if (_carThumb != null)
        {
            // The summary's own picture wins over the one of the reward card; if both are null,
            // the image keeps what it had.
            SummaryCardParts.Set(_carThumb, e.SummaryIllustration ?? e.RewardCardIllustration);
            // Has to run before UpdateContentTints: that method overwrites the colour for a locked
            // car but does not restore it for an unlocked one, which relies on the value set here.
            _carThumb.Color = e.IllustrationColor ?? Color.White;
        }
        SummaryCardParts.Set(_backgroundImage, _assets.GetContentSummaryBackground(e.Rarity));
        if (_rarityFrame != null)
        {
            // Set ignores a null frame, so without the switch below a rarity with no frame would
            // still show the image object.
            Sprite? frame = _assets.GetRarityFrame(e.Rarity);
            SummaryCardParts.Set(_rarityFrame, frame);
            _rarityFrame.Object.SetActive(frame != null);
        }
        SummaryCardParts.Set(_podiumTop, _assets.GetPodiumTop(e.Rarity));
        SummaryCardParts.Set(_podiumBottom, _assets.GetPodiumBottom(e.Rarity));
        if (_rarityLabel != null)
        {
            _rarityLabel.Text = e.RarityTitle;
            _rarityLabel.Color = _assets.GetRarityLabelColor(e.Rarity);
        }
        SummaryCardParts.Colour(_spinLightImage, _assets.GetSpinlightColor(e.Rarity));

        // Parts held before the reward plus those won. What they count towards depends on the
        // branch below, which also sets max: MaxCarParts for an owned car, UnlockLimit for one not
        // owned before.
        int value = e.CarPartsStart + e.Amount;
        int max;
        if (e.IsDuplicate)
        {
            max = e.MaxCarParts;
            _lockIcon?.SetActive(false);
            ShowLevel(e.CarLevel);
            UpdateContentTints(false);
            // Coins are tested first, so they are shown even when value is below max. With
            // CoinConversion 50 the text is "+50<sprite=1>", whose tag needs the rich label and
            // the atlas that ShowName gives it. Without coins, 20 parts plus 10 won towards 50
            // show "+10", while 45 plus 10 reach the target and show the upgrade text instead.
            if (e.CoinConversion >= 1)
                ShowName(string.Format(CultureInfo.InvariantCulture, "+{0}<sprite=1>", e.CoinConversion));
            else if (value < max)
                ShowName(string.Format(CultureInfo.InvariantCulture, "+{0}", e.Amount));
            else
                ShowNew(Text("upgrade"));
        }
        else
        {
            max = e.UnlockLimit;
            // Still short of the unlock: with 3 parts, 4 won and a limit of 10, the card stays
            // locked and dimmed, shows "+4", and its gauge reads "7/10".
            if (value < max)
            {
                _levelBadge?.Object.SetActive(false);
                _lockIcon?.SetActive(true);
                UpdateContentTints(true);
                ShowName(string.Format(CultureInfo.InvariantCulture, "+{0}", e.Amount));
            }
            else
            {
                // The reward has just unlocked the car, so the badge shows level 1 whatever
                // CarLevel the entry carries.
                ShowLevel(1);
                _lockIcon?.SetActive(false);
                UpdateContentTints(false);
                ShowNew(Text("new"));
                // The unlock uses up its own parts and the rest count towards the next level. With
                // 8 parts, 25 won, a limit of 10 and MaxCarParts 50, value goes from 33 to 23 and
                // the gauge reads "23/50". Both value and max must change here, or the gauge would
                // mix the two targets.
                value -= e.UnlockLimit;
                max = e.MaxCarParts;
            }
        }

        bool belowMax = e.CarLevel < SummaryCardParts.MaxLevel(e.Rarity);
        if (_carPartsFill != null)
        {
            // The upgrade fill marks a gauge that is full, either because the parts reach the
            // target or because the car is at its top level.
            _carPartsFill.Sprite = belowMax && value < max ? _assets.DefaultPodiumFill : _assets.UpgradePodiumFill;
            // The cast keeps the division from being a whole-number one, which would give 0 for
            // 23/50 instead of 0.46. Math.Max guards against a max of zero, and the clamp holds a
            // surplus at a full bar: 55 of 50 gives 1, although the label still reads "55/50".
            _carPartsFill.FillAmount = belowMax ? Math.Clamp(value / (float)Math.Max(1, max), 0f, 1f) : 1f;
        }
        if (_carPartsLabel != null)
            _carPartsLabel.Text = belowMax ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, max) : Text("max");
    }

    // A car not unlocked yet has no level to show.
    void ShowLevel(int level)
    {
        // A level of zero or less hides the badge; the text is still written but goes out of sight
        // with it.
        _levelBadge?.Object.SetActive(level > 0);
        if (_levelLabel != null)
            _levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    void ShowName(string text)
    {
        if (_nameLabel != null)
        {
            // The icons are given to the shown card, not its template: a copy cannot carry them over.
            _nameLabel.SpriteAtlas ??= Content.ResourceManagerMono.Instance?.GetCurrencySpriteAtlas();
            _nameLabel.Text = text;
            _nameLabel.Object.SetActive(true);
        }
        _newTitle?.Object.SetActive(false);
    }

    /// <summary>
    /// Used for both the "new" and the "upgrade" text, so the title must be written on each call
    /// and not only in the template.
    /// </summary>
    void ShowNew(string text)
    {
        if (_newTitle != null)
        {
            _newTitle.Text = text;
            _newTitle.Object.SetActive(true);
        }
        _nameLabel?.Object.SetActive(false);
    }

    /// <summary>A car still locked stands dimmed on a darkened podium.</summary>
    public void UpdateContentTints(bool dim)
    {
        // Only dimming touches the picture's colour; with dim false it stays as Initialise set it.
        if (_carThumb != null && dim)
            _carThumb.Color = _assets.CarThumbTint;
        SummaryCardParts.Colour(_podiumTopTint, _assets.PodiumTintTop);
        SummaryCardParts.Colour(_podiumBottomTint, _assets.PodiumTintBottom);
        // The tint colours are set in either case, but the overlays show only while the car is
        // locked.
        _podiumTopTint?.Object.SetActive(dim);
        _podiumBottomTint?.Object.SetActive(dim);
    }

    /// <summary>The card's template: a rarity panel with the car on a podium, its part gauge, badge and lock.</summary>
    public static SceneObject Build(SceneObject parent, GachaArtAssetsScriptable assets)
    {
        SceneObject o = SummaryCardParts.Root(parent, "CarSummaryCard");
        var card = o.AddComponent<GachaCarSummaryCard>();
        card._assets = assets;
        card._backgroundImage = Image(o, null, Color.White);
        card._spinLightImage = SummaryCardParts.SpinLight(o);
        card._rarityFrame = Image(Fill(o, "Frame"), null, Color.White);
        card._rarityLabel = Label(o, "Rarity", "", 22f, Color.White, new Vector2(176f, 30f), new Vector2(0f, 96f));
        SceneObject bottom = Node(o, "PodiumBottom", new Vector2(0.5f, 0.5f), new Vector2(150f, 22f), new Vector2(0f, -6f), new Vector2(0.5f, 0.5f));
        card._podiumBottom = Image(bottom, Sprite.Rectangle(1f, 1f, Color.Parse("#455A64"), 8f) with { GradientEnd = Color.Parse("#263238") }, Color.White);
        // A white copy of the podium's shape laid over it, which takes its colour from
        // UpdateContentTints; the top's tint works the same way.
        card._podiumBottomTint = Image(Fill(bottom, "Tint"), Sprite.Rectangle(1f, 1f, Color.White, 8f), Color.White);
        SceneObject top = Node(o, "PodiumTop", new Vector2(0.5f, 0.5f), new Vector2(156f, 30f), new Vector2(0f, 8f), new Vector2(0.5f, 0.5f));
        card._podiumTop = Image(top, Sprite.Ellipse(1f, 1f, Color.Parse("#B0BEC5")) with { GradientEnd = Color.Parse("#607D8B"), OutlineWidth = 3f, Outline = Ink }, Color.White);
        card._podiumTopTint = Image(Fill(top, "Tint"), Sprite.Ellipse(1f, 1f, Color.White), Color.White);
        card._carThumb = Image(Node(o, "Car", new Vector2(0.5f, 0.5f), new Vector2(136f, 58f), new Vector2(0f, 44f), new Vector2(0.5f, 0.5f)), null, Color.White);
        SceneObject lockIcon = Node(o, "Lock", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(0f, 46f), new Vector2(0.5f, 0.5f));
        Image(lockIcon, Panel(Gold, 9f, Ink, 3f), Color.White);
        Label(lockIcon, "Mark", "?", 28f, Ink, new Vector2(40f, 40f));
        card._lockIcon = lockIcon;
        // Anchored to a corner with its centre 26 units in on both axes; as the badge is 40 wide,
        // a gap of 6 remains to the card's edges.
        SceneObject badge = Node(o, "LevelBadge", new Vector2(0f, 1f), new Vector2(40f, 40f), new Vector2(26f, -26f), new Vector2(0.5f, 0.5f));
        card._levelBadge = Image(badge, Sprite.Circle(0.5f, Color.Parse("#4FC3F7")) with { OutlineWidth = 3f, Outline = Ink }, Color.White);
        card._levelLabel = Label(badge, "Level", "1", 24f, Ink, new Vector2(40f, 40f));
        SceneObject gauge = Node(o, "Gauge", new Vector2(0.5f, 0.5f), new Vector2(160f, 28f), new Vector2(0f, -42f), new Vector2(0.5f, 0.5f));
        Image(gauge, Panel(Color.Parse("#0E1633"), 9f, Color.White.WithAlpha(0.85f), 2f), Color.White);
        SceneObject fill = Fill(gauge, "Fill");
        // Relies on Fill giving the object a RectLayout; without one this would throw while the
        // template is being built.
        fill.GetComponent<RectLayout>()!.Stretch(3f, 3f, 3f, 3f);
        card._carPartsFill = Image(fill, assets.DefaultPodiumFill, Color.White);
        card._carPartsLabel = Label(gauge, "Parts", "", 20f, Color.White, new Vector2(160f, 28f));
        // Rich, in the default face: surplus parts show as coins with the coin icon.
        card._nameLabel = RichLabel(o, "Name", "", 28f, Color.White, new Vector2(176f, 36f), new Vector2(0f, -86f));
        card._newTitle = Label(o, "New", "", 28f, Gold, new Vector2(176f, 36f), new Vector2(0f, -86f));
        return o;
    }
}

/// <summary>A helmet or an arena of the summary: its picture on a podium, its name when it was owned, else "new".</summary>
public sealed class GachaContentSummaryCard : Component, IGachaSummaryCard
{
    public GachaArtAssetsScriptable _assets = GachaArtAssetsScriptable.Default;
    public UIText? _rarityLabel;
    public UIImage? _spinLightImage;
    public UIImage? _podiumTop;
    public UIImage? _podiumBottom;
    public UIImage? _illustrationImage;
    public UIImage? _frame;
    public UIText? _nameLabel;
    public UIText? _newTitle;
    /// <summary>The native size of the picture; arenas keep the size the template gives them.</summary>
    public Vector2 _illustrationSize = new(84f, 84f);

    public void Initialise(RewardEntry rewardEntry)
    {
        ArgumentNullException.ThrowIfNull(rewardEntry);
        RewardEntry e = rewardEntry;
        if (_illustrationImage != null)
        {
            SummaryCardParts.Set(_illustrationImage, e.SummaryIllustration ?? e.RewardCardIllustration);
            _illustrationImage.Color = e.IllustrationColor ?? Color.White;
            // Pictures other than arenas are put back to _illustrationSize on each fill, so a size
            // changed on the layout itself does not last; change the field instead.
            if (e.RewardType != LogicRewardType.Arena && _illustrationImage.Object.GetComponent<RectLayout>() is { } layout)
                layout.SizeDelta = _illustrationSize;
        }
        if (_nameLabel != null)
        {
            // Only the first line of the title is used: "Name\nDetail" gives "Name". Split returns
            // at least one element, so an empty title gives an empty name.
            _nameLabel.Text = e.Title.Split('\n')[0];
            _nameLabel.Object.SetActive(e.IsDuplicate);
        }
        // The exact opposite of the name's switch above, so one of the two labels shows at their
        // shared place.
        _newTitle?.Object.SetActive(!e.IsDuplicate);
        SummaryCardParts.Set(_podiumTop, _assets.GetPodiumTop(e.Rarity));
        SummaryCardParts.Set(_podiumBottom, _assets.GetPodiumBottom(e.Rarity));
        if (_frame != null)
        {
            if (_assets.GetRarityFrame(e.Rarity) is { } border)
            {
                _frame.Sprite = border;
                _frame.Object.SetActive(true);
            }
            else
            {
                // The drawn art has no borders of its own: the card's panel is its frame.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "no border found for {0}", e.Rarity));
                _frame.Object.SetActive(false);
            }
        }
        if (_rarityLabel != null)
        {
            _rarityLabel.Text = e.RarityTitle;
            // The colour comes from the entry here, whereas the car card asks the assets for it by
            // rarity.
            _rarityLabel.Color = e.RarityColor;
        }
        SummaryCardParts.Colour(_spinLightImage, e.SummaryContentSpinlightColor);
    }

    /// <summary>The template of a helmet's card; <paramref name="arena"/> gives the wide picture of an arena.</summary>
    public static SceneObject Build(SceneObject parent, GachaArtAssetsScriptable assets, bool arena)
    {
        SceneObject o = SummaryCardParts.Root(parent, arena ? "ArenaSummaryCard" : "ContentSummaryCard");
        var card = o.AddComponent<GachaContentSummaryCard>();
        card._assets = assets;
        Image(o, Panel(Color.Parse("#37304F"), 18f, Color.Parse("#9575CD"), 4f) with { GradientEnd = Color.Parse("#1D1838") }, Color.White);
        card._spinLightImage = SummaryCardParts.SpinLight(o);
        card._frame = Image(Fill(o, "Frame"), null, Color.White);
        card._rarityLabel = Label(o, "Rarity", "", 22f, Color.White, new Vector2(176f, 30f), new Vector2(0f, 96f));
        SceneObject bottom = Node(o, "PodiumBottom", new Vector2(0.5f, 0.5f), new Vector2(140f, 22f), new Vector2(0f, -22f), new Vector2(0.5f, 0.5f));
        card._podiumBottom = Image(bottom, Sprite.Rectangle(1f, 1f, Color.Parse("#455A64"), 8f) with { GradientEnd = Color.Parse("#263238") }, Color.White);
        SceneObject top = Node(o, "PodiumTop", new Vector2(0.5f, 0.5f), new Vector2(146f, 28f), new Vector2(0f, -8f), new Vector2(0.5f, 0.5f));
        card._podiumTop = Image(top, Sprite.Ellipse(1f, 1f, Color.Parse("#B0BEC5")) with { GradientEnd = Color.Parse("#607D8B"), OutlineWidth = 3f, Outline = Ink }, Color.White);
        // The arena's wide size exists only in the template, since Initialise leaves the layout of
        // arenas alone.
        Vector2 picture = arena ? new Vector2(140f, 86f) : card._illustrationSize;
        card._illustrationImage = Image(Node(o, "Illustration", new Vector2(0.5f, 0.5f), picture, new Vector2(0f, 40f), new Vector2(0.5f, 0.5f)), null, Color.White);
        card._nameLabel = Label(o, "Name", "", 24f, Color.White, new Vector2(176f, 34f), new Vector2(0f, -76f));
        // The text is fixed here; Initialise only switches the label on or off.
        card._newTitle = Label(o, "New", Text("new"), 30f, Gold, new Vector2(176f, 36f), new Vector2(0f, -76f));
        return o;
    }
}

/// <summary>A currency of the summary: its picture, its name and the amount won.</summary>
public sealed class GachaCurrencySummaryCard : Component, IGachaSummaryCard
{
    public UIImage? _background;
    public UIImage? _illustration;
    public UIText? _nameLabel;
    public UIText? _amountLabel;

    public void Initialise(RewardEntry rewardEntry)
    {
        ArgumentNullException.ThrowIfNull(rewardEntry);
        SummaryCardParts.Set(_background, rewardEntry.SummaryBackground);
        SetIllustration(_illustration, rewardEntry);
        // Bolts, rift bolts and wrenches share one picture: the name tells them apart.
        if (_nameLabel != null)
            _nameLabel.Text = rewardEntry.Title.Split('\n')[0];
        if (_amountLabel != null)
            _amountLabel.Text = rewardEntry.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shared with the emblem card, so a change here affects both kinds. The colour is written even
    /// when the entry has no picture, and white stands for no tint.
    /// </summary>
    internal static void SetIllustration(UIImage? illustration, RewardEntry entry)
    {
        if (illustration == null)
            return;
        SummaryCardParts.Set(illustration, entry.SummaryIllustration ?? entry.RewardCardIllustration);
        illustration.Color = entry.IllustrationColor ?? Color.White;
    }

    public static SceneObject Build(SceneObject parent, GachaArtAssetsScriptable assets)
    {
        SceneObject o = SummaryCardParts.Root(parent, "CurrencySummaryCard");
        var card = o.AddComponent<GachaCurrencySummaryCard>();
        // The Common background stays on the card when an entry brings no SummaryBackground,
        // because Set skips null.
        card._background = Image(o, assets.GetContentSummaryBackground(LogicRarity.Common), Color.White);
        card._illustration = Image(Node(o, "Illustration", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(0f, 42f), new Vector2(0.5f, 0.5f)), null, Color.White);
        card._nameLabel = Label(o, "Name", "", 22f, Color.White.WithAlpha(0.85f), new Vector2(176f, 30f), new Vector2(0f, -30f));
        card._amountLabel = Label(o, "Amount", "", 36f, Color.White, new Vector2(176f, 44f), new Vector2(0f, -78f));
        return o;
    }
}

/// <summary>An emblem part of the summary: its picture and what it is.</summary>
public sealed class GachaEmblemSummaryCard : Component, IGachaSummaryCard
{
    public UIImage? _background;
    public UIImage? _illustration;
    public UIText? _nameLabel;

    public void Initialise(RewardEntry rewardEntry)
    {
        ArgumentNullException.ThrowIfNull(rewardEntry);
        SummaryCardParts.Set(_background, rewardEntry.SummaryBackground);
        GachaCurrencySummaryCard.SetIllustration(_illustration, rewardEntry);
        if (_nameLabel != null)
            _nameLabel.Text = rewardEntry.SubTitle;
    }

    public static SceneObject Build(SceneObject parent, GachaArtAssetsScriptable assets)
    {
        SceneObject o = SummaryCardParts.Root(parent, "EmblemSummaryCard");
        var card = o.AddComponent<GachaEmblemSummaryCard>();
        // The Epic background plays the same fallback part here as the Common one does on the
        // currency card.
        card._background = Image(o, assets.GetContentSummaryBackground(LogicRarity.Epic), Color.White);
        card._illustration = Image(Node(o, "Illustration", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(0f, 26f), new Vector2(0.5f, 0.5f)), null, Color.White);
        card._nameLabel = Label(o, "Name", "", 22f, Color.White, new Vector2(176f, 56f), new Vector2(0f, -76f));
        // The subtitle can be longer than the 176 units of width; at size 22, the height of 56
        // leaves room for a second line.
        card._nameLabel.WordWrap = true;
        return o;
    }
}
