/*
 * Shows one rarity's part count at a time on a lobby button and moves to the next rarity on each
 * flip. OnEnable decides whether the button stays visible: it needs a player, a connection and
 * enabled pools, and then either active pools or a successful first activation. SetPartRarity
 * redraws icon, count and highlight from the player model, on enabling and again through OnFlip.
 * During the first activation the static FirstActivationRunning flag is up and two static events
 * are watched; whichever fires first, or disabling the button, ends it.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI.Characters;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;

namespace Qv.Client.Screens.CarPartPools;

/// <summary>
/// The battle lobby's pools control: it cycles through the rarities' pools, legendary first, and opens
/// the pools dialog. The first time a player meets it, it switches the pools on and the presenter
/// introduces them until the next menu change or dialog.
/// </summary>
public sealed class CarPartPoolsButton : FadeFlipper
{
    public UIImage? _partIcon;
    public UIText? _partAmount;
    public SceneObject? _partHighlight;
    public Sprite? _commonPartIcon;
    public Sprite? _uncommonPartIcon;
    public Sprite? _rarePartIcon;
    public Sprite? _epicPartIcon;
    public Sprite? _legendaryPartIcon;
    public SceneObject[] _firstActivationObjects = [];
    public LogicRarity _currentRarity = LogicRarity.Legendary;

    static readonly StateSlot<bool> s_firstActivationRunning = new();

    /// <summary>True while the pools' introduction is on screen; other popups wait meanwhile.</summary>
    public static bool FirstActivationRunning
    {
        get => s_firstActivationRunning.Value;
        private set => s_firstActivationRunning.Value = value;
    }

    /// <summary>
    /// Tells whether the two static events currently hold this button's handlers; Listen is the one
    /// place that writes it.
    /// </summary>
    bool _listening;

    public LogicRarity CurrentRarity => _currentRarity;
    public string PartAmountText => _partAmount?.Text ?? "";
    public bool PartHighlighted => _partHighlight?.ActiveSelf ?? false;
    /// <summary>
    /// The first object stands for the whole array, because EnableFirstActivationObjects switches
    /// them together.
    /// </summary>
    public bool FirstActivationObjectsShown => _firstActivationObjects.Length > 0 && _firstActivationObjects[0].ActiveSelf;

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        // An icon assigned beforehand means the layout exists, so Build, which would replace these
        // fields, is skipped.
        if (_partIcon == null)
            Build();
    }

    protected override void OnEnable()
    {
        // Cleared before the checks, so a flag left up earlier cannot hold back other popups when
        // the button hides itself below.
        FirstActivationRunning = false;
        if (Player is not { } player || OnlineManager.Instance is not { IsConnected: true } || !player.GameConfig.CarPartPoolSettings.Enabled)
        {
            Object.SetActive(false);
            return;
        }
        // Active pools need no introduction, so the glow goes off. Otherwise the activation has to
        // succeed now; if it cannot, for instance because a dialog is open, the button hides and
        // the next enabling tries again.
        if (player.Inventory.CarPartPools?.IsActive(player) == true)
            EnableFirstActivationObjects(false);
        else if (!TryTriggerFirstActivation())
        {
            Object.SetActive(false);
            return;
        }
        // Set before the base class runs, so each showing begins at legendary, whatever rarity was
        // on view last.
        SetPartRarity(LogicRarity.Legendary);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Listen(false);
        FirstActivationRunning = false;
    }

    public bool TryTriggerFirstActivation()
    {
        // Nothing has been changed at this point, so returning false while a dialog is open or
        // opening leaves the activation for a later attempt.
        if (QVDialogManager.Instance is { } dialogs && (dialogs.IsOpeningInProgress || dialogs.ShownDialogCount > 0))
            return false;
        if (UserStateManager.Instance is not { } users)
            return false;
        var activate = new LogicActivateCarPartPoolsAction();
        // The dry run asks whether the action would be accepted; after a refusal no event is
        // hooked and no glow is shown.
        if (!users.DryExecuteAction(activate))
            return false;
        users.ExecuteAction(activate);
        Listen(true);
        // The spoken part is optional: with an empty key or no presenter, the glow and the flag
        // still come on and the method still returns true.
        if (Player?.GameConfig.CarPartPoolSettings.IntroDialogueKey is { Length: > 0 } intro && CharacterSingleton.Instance is { } presenter)
        {
            presenter.SetDialogue(intro, null);
            presenter.SayNextLine();
        }
        EnableFirstActivationObjects(true);
        FirstActivationRunning = true;
        return true;
    }

    public void EnableFirstActivationObjects(bool enable)
    {
        foreach (SceneObject o in _firstActivationObjects)
            o.SetActive(enable);
    }

    public void SetPartRarity(LogicRarity rarity)
    {
        _currentRarity = rarity;
        // A rarity without an icon leaves the previous picture standing.
        if (_partIcon != null && IconOf(rarity) is { } icon)
            _partIcon.Sprite = icon;
        PlayerModel? player = Player;
        if (_partAmount != null)
        {
            // A count needs both the player's pool and the config row for the rarity; if either is
            // missing, the text is "--".
            if (player != null && player.Inventory.CarPartPools?.Pools is { } pools && pools.TryGetValue(rarity, out LogicCarPartPool? pool) && pool != null
                && player.GameConfig.CarPartPools.TryGetValue(rarity, out LogicCarPartPoolInfo? row) && row != null)
            {
                // The cap depends on the pass: 80 parts with caps of 100 and 150 read "80/150" for
                // a premium player and "80/100" for others.
                int max = player.InApps.HasActiveBattlePassPremium(player) ? row.BattlePassPoolMax : row.PoolMax;
                _partAmount.Text = AmountText(rarity, pool.NumCurrency, max);
            }
            else
            {
                _partAmount.Text = "--";
            }
        }
        _partHighlight?.SetActive(player != null && CarPartPoolBar.DeckHolds(player, rarity));
    }

    // The button flips every few seconds while the lobby stands: each rarity's text is made again only
    // when its pool's count or cap has changed.
    readonly Dictionary<LogicRarity, (int Amount, int Max, string Text)> _amountTexts = new();

    string AmountText(LogicRarity rarity, int amount, int max)
    {
        // The cap is compared as well as the count, because buying the pass can change it alone.
        // Each rarity has one entry that is overwritten, so the dictionary does not grow as counts
        // change.
        if (_amountTexts.TryGetValue(rarity, out (int Amount, int Max, string Text) shown) && shown.Amount == amount && shown.Max == max)
            return shown.Text;
        string text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", amount, max);
        _amountTexts[rarity] = (amount, max, text);
        return text;
    }

    protected override void OnFlip() => SetPartRarity(GetNextRarity());

    /// <summary>Legendary, epic, rare, uncommon, common, and round again; anything else starts at common.</summary>
    public LogicRarity GetNextRarity() => _currentRarity switch
    {
        LogicRarity.Legendary => LogicRarity.Epic,
        LogicRarity.Epic => LogicRarity.Rare,
        LogicRarity.Rare => LogicRarity.Uncommon,
        LogicRarity.Uncommon => LogicRarity.Common,
        LogicRarity.Common => LogicRarity.Legendary,
        _ => LogicRarity.Common,
    };

    /// <summary>Opens the pools dialog.</summary>
    public void OpenPoolsDialog() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CarPartPoolsDialog, false, null);

    Sprite? IconOf(LogicRarity rarity) => rarity switch
    {
        LogicRarity.Common => _commonPartIcon,
        LogicRarity.Uncommon => _uncommonPartIcon,
        LogicRarity.Rare => _rarePartIcon,
        LogicRarity.Epic => _epicPartIcon,
        LogicRarity.Legendary => _legendaryPartIcon,
        _ => null,
    };

    void Listen(bool listen)
    {
        // Without this check a second subscription would run each handler twice per event, and one
        // removal would then leave a handler behind on the static events.
        if (listen == _listening)
            return;
        _listening = listen;
        if (listen)
        {
            AsyncMenuHandler.OnMenuLoadingStarted += OnMenuLoadingStarted;
            QVDialogManager.OnDialogOpen += OnDialogOpened;
        }
        else
        {
            AsyncMenuHandler.OnMenuLoadingStarted -= OnMenuLoadingStarted;
            QVDialogManager.OnDialogOpen -= OnDialogOpened;
        }
    }

    void OnMenuLoadingStarted(LogicMenuType menu)
    {
        FirstActivationRunning = false;
        // Unhooking makes this a one-time reaction: later menu changes no longer hide a presenter
        // that another screen may be using.
        Listen(false);
        CharacterSingleton.Instance?.HideCharacterSingleton(true, null);
    }

    // The pools dialog goes on with the introduction's presenter; any other dialog ends it.
    void OnDialogOpened(QVDialog dialog)
    {
        FirstActivationRunning = false;
        Listen(false);
        // The pools dialog is spared because its Open gives a tip through the same presenter
        // singleton.
        if (dialog.DialogType != QVDialogManager.QVDialogType.CarPartPoolsDialog)
            CharacterSingleton.Instance?.HideCharacterSingleton(true, null);
        EnableFirstActivationObjects(false);
    }

    // Drawn here: a rounded button with the rarity's part icon and its pool's count, a glow when the deck collects it.
    void Build()
    {
        SceneObject root = Object;
        // The sprites are made first because the icon image further down starts out with the
        // legendary one.
        _commonPartIcon = CarPartPoolBar.PartSprite(HelperMethods.GetRarityColor(LogicRarity.Common));
        _uncommonPartIcon = CarPartPoolBar.PartSprite(HelperMethods.GetRarityColor(LogicRarity.Uncommon));
        _rarePartIcon = CarPartPoolBar.PartSprite(HelperMethods.GetRarityColor(LogicRarity.Rare));
        _epicPartIcon = CarPartPoolBar.PartSprite(HelperMethods.GetRarityColor(LogicRarity.Epic));
        _legendaryPartIcon = CarPartPoolBar.PartSprite(HelperMethods.GetRarityColor(LogicRarity.Legendary));
        SceneObject glow = Node(root, "Intro", new Vector2(0.5f, 0.5f), new Vector2(216f, 86f));
        Image(glow, Panel(Color.Clear, 24f, Gold, 5f), Color.White);
        _firstActivationObjects = [glow];
        Image(root, Panel(Color.Parse("#243049"), 20f, Ink, 3f), Color.White, raycast: true);
        ClickButton(root, OpenPoolsDialog);
        SceneObject content = Node(root, "Content", new Vector2(0.5f, 0.5f), new Vector2(200f, 70f));
        // The canvas group covers the highlight, the icon and the count. The button plate and the
        // introduction glow hang on the root outside it, so changes to the group leave them as
        // they are.
        _containerCanvasGroup = content.AddComponent<CanvasGroup>();
        _partHighlight = Node(content, "Highlight", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(40f, 0f));
        Image(_partHighlight, Panel(Gold.WithAlpha(0.35f), 28f, Gold, 2f), Color.White);
        _partIcon = Image(Node(content, "Icon", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(40f, 0f)), _legendaryPartIcon, Color.White);
        _partAmount = Label(content, "Amount", "", 28f, Color.White, new Vector2(120f, 50f), new Vector2(35f, 0f));
    }
}
