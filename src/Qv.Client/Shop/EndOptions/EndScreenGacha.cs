/*
 * Offers one shop box in exchange for a rewarded advert. Build draws the hidden panel; Setup looks
 * up the box, works out IsAvailable from a dry run of the purchase and the advert's readiness, and
 * fills in the character and the button. ClaimGacha repeats the dry run, shows the advert and
 * claims the reward in the advert's callback. Setup must come before ClaimGacha, which refuses
 * while the shop or item is null. Setup does not activate the panel's root, so showing it is left
 * to the caller.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop.EndOptions;

/// <summary>
/// The end screen's free box: the shop's box for a rewarded advert, offered only when the shop would
/// sell it now and an advert is ready; claimed after the advert.
/// </summary>
public sealed class EndScreenGacha : Component
{
    public const string ShopId = "gacha_shop";
    public const string ShopItemId = "gacha_1";
    /// <summary>
    /// CheckAvailability asks for an advert under this placement, while ClaimGacha asks and shows
    /// under ClaimPlacement. The two answers may differ, so an available offer can still end in the
    /// advert loading popup.
    /// </summary>
    public const string OfferPlacement = ShopIAPButton.AdPlacement;
    public const string ClaimPlacement = "dailyGacha";

    public CharacterType _character = CharacterType.GiftGiver;
    public UIImage? _characterImage;
    /// <summary>The story character beside the offer, with the bubble it speaks the offer's line in.</summary>
    public UICharacterController? _characterWidget;
    public ShopIAPButton? _button;
    public UIText? _message;
    /// <summary>
    /// Both ids are set by Setup and stay null until then, or when the configuration has no such
    /// box.
    /// </summary>
    LogicShopId? _shopId;
    IShopItem? _shopItem;
    Action? _onClose;

    public bool IsAvailable { get; private set; }

    /// <summary>
    /// A hidden label reads as empty, so text left in it from an earlier failure is not reported.
    /// </summary>
    public string MessageText => _message is { Object.ActiveSelf: true } message ? message.Text : "";

    /// <summary>The box's shop and item row; the item is none, logged, when the configuration lacks it.</summary>
    public static void GetIDs(out LogicShopId? shopId, out IShopItem? shopItem)
    {
        shopId = LogicShopId.FromString(ShopId);
        // The player's own configuration wins; the current shared one serves only when there is no
        // player.
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;
        shopItem = config != null && LogicShopItemId.FromString(ShopItemId) is { } itemId
            && config.ShopItemInfos.TryGetValue(itemId, out LogicShopItemInfo? row) ? row : null;
        if (shopId == null || shopItem == null)
            Log.Error("init failed");
    }

    /// <summary>The shop would sell the box now and an advert is ready to pay for it.</summary>
    public static bool CheckAvailability(LogicShopId shopId, IShopItem shopItem)
    {
        ArgumentNullException.ThrowIfNull(shopId);
        ArgumentNullException.ThrowIfNull(shopItem);
        // Without a user state there is nothing to run the purchase against, so the box counts as
        // unavailable and no error is raised.
        if (UserStateManager.Instance is not { } users)
            return false;
        // A dry run puts the purchase to the same action that would carry it out, so the price,
        // limit and timing rules need not be repeated here.
        bool buyable = users.DryExecuteAction(new PlayerBuyShopItemAction(shopId, shopItem.GetShopItemId()!), out MetaActionResult result);
        if (!buyable)
            Log.Info("gacha can't be purchased: " + result);
        // The comparison with true also covers a missing helper: null is not true, so no advert
        // helper means no offer.
        return buyable && AdsHelper.Instance?.IsAdReady(OfferPlacement) == true;
    }

    public void Setup()
    {
        GetIDs(out _shopId, out _shopItem);
        IsAvailable = _shopId != null && _shopItem != null && CheckAvailability(_shopId, _shopItem);
        // Runs before the early return, so a failure message from an earlier claim disappears even
        // when nothing is on offer now.
        _message?.Object.SetActive(false);
        if (!IsAvailable)
            return;
        if (_characterWidget != null)
        {
            _characterWidget.Setup(_character);
            _characterWidget.ShowCharacterAndSay(Text("end_screen_gacha_line"));
        }
        // The button is created on the first available Setup and only rebound afterwards, so
        // repeated calls do not stack buttons. A panel without a "Panel" child takes the button
        // directly. Both ids are non-null here because IsAvailable required them.
        if (_button == null)
            _button = ShopIAPButton.Create(Object.Transform.Find("Panel")?.Object ?? Object, "Box", new Vector2(300f, 360f), new Vector2(120f, 10f), _shopId!, _shopItem!, 0);
        else
            _button.Setup(_shopId!, _shopItem!, 0);
    }

    public void SetupOnCloseAction(Action? action) => _onClose = action;

    /// <summary>Dry-runs the purchase, then shows the advert; the box is claimed once it has played.</summary>
    public void ClaimGacha()
    {
        // Time may have passed since Setup, so the purchase is tried again before the player sits
        // through an advert for a box that would then be refused.
        if (_shopId is not { } shopId || _shopItem is not { } item
            || !UserStateManager.Require().DryExecuteAction(new PlayerBuyShopItemAction(shopId, item.GetShopItemId()!), out _))
        {
            Log.Error("claim failed");
            return;
        }
        if (AdsHelper.Instance is { } ads && ads.IsAdReady(ClaimPlacement))
        {
            ads.ShowCustomRewardedAd("ShopItem", () =>
            {
                // The callback works with the captured shopId and item, not the fields, so a Setup
                // that runs during the advert cannot change what is claimed.
                MetaActionResult claimed = ShopIAPButton.ClaimAdItemRewards(shopId, item);
                if (!claimed.IsSuccess)
                {
                    // The refusal is turned into a text key by the shop button, which keeps the
                    // wording the same here as in the shop.
                    SetText(_message, Text(ShopIAPButton.FeedbackFor(claimed).Key));
                    _message?.Object.SetActive(true);
                }
                else if (item.GetNotificationWhenClaimable())
                {
                    GameManager.Require().SetupShopNotifications();
                }
                // The panel can be destroyed while the advert plays. The claim has been made by
                // then, so only the refresh of the button is skipped.
                if (!Object.IsDestroyed)
                    _button?.RefreshStatus();
            }, null, ClaimPlacement);
        }
        else
        {
            ShopIAPButton.ShowAdLoadingPopup();
        }
    }

    public void Close()
    {
        // Hidden before the callback runs, so the action finds the panel already inactive and may
        // show the next screen itself.
        Object.SetActive(false);
        _onClose?.Invoke();
    }

    /// <summary>The panel, hidden, drawn from shapes over the given parent.</summary>
    public static EndScreenGacha Build(SceneObject parent)
    {
        SceneObject root = Fill(parent, "EndScreenGacha");
        Image(root, null, Color.Parse("#14213D").WithAlpha(0.9f), raycast: true);
        // Added before the widgets because the buttons take its methods as handlers and the labels
        // are stored in its fields.
        EndScreenGacha gacha = root.AddComponent<EndScreenGacha>();
        SceneObject panel = Node(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(900f, 560f));
        Image(panel, Panel(Color.Parse("#283593"), 30f, Gold, 5f), Color.White);
        Label(panel, "Title", Text("end_screen_gacha_title"), 44f, Gold, new Vector2(800f, 60f), new Vector2(0f, 225f));
        BuildCharacter(gacha, Node(panel, "CharacterSlot", new Vector2(0.5f, 0.5f), new Vector2(300f, 440f), new Vector2(-260f, -10f)));
        TextButton(panel, "Claim", "claim", new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(120f, 60f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.White, gacha.ClaimGacha, 32f);
        gacha._message = Label(panel, "Message", "", 24f, Color.Parse("#FF8A80"), new Vector2(500f, 36f), new Vector2(120f, -180f));
        gacha._message.Object.SetActive(false);
        TextButton(panel, "Close", "close", new Vector2(1f, 1f), new Vector2(150f, 56f), new Vector2(-90f, -40f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, gacha.Close, 26f);
        root.SetActive(false);
        return gacha;
    }

    // The character slides in from the left with its bubble under it; both are hidden until Setup.
    static void BuildCharacter(EndScreenGacha gacha, SceneObject slot)
    {
        SceneObject widget = Node(slot, "Character", new Vector2(0.5f, 0.5f), new Vector2(300f, 440f));
        // Switched off while the components are added, so that the widget is not active with its
        // portrait, bubble or templates still unset.
        widget.SetActive(false);
        SceneObject portrait = Node(widget, "Portrait", new Vector2(0.5f, 1f), new Vector2(128f, 256f));
        gacha._characterImage = Image(portrait, null, Color.White);
        CharacterUIPotrait face = portrait.AddComponent<CharacterUIPotrait>();
        SceneObject speech = Node(widget, "Speech", new Vector2(0.5f, 0f), new Vector2(300f, 120f));
        SceneObject shape = Node(speech, "Bubble", new Vector2(0.5f, 0.5f), new Vector2(300f, 120f));
        Image(shape, Panel(Color.Parse("#FFF8E1"), 24f, Gold, 3f), Color.White);
        UIRichText line = RichLabel(shape, "Line", "", 24f, Ink, new Vector2(280f, 104f));
        line.WordWrap = true;
        SpeechBubbleController bubble = speech.AddComponent<SpeechBubbleController>();
        bubble._bubbleGO = shape;
        bubble._textLabel = line;
        UICharacterController controller = widget.AddComponent<UICharacterController>();
        controller._uiPotrait = face;
        controller._bubble = bubble;
        controller._defaultCharacter = gacha._character;
        // The spread fills a new collection, so changing this widget's templates leaves
        // CharacterManager.DefaultTemplates as it was.
        controller._characterTemplates._characterTemplates = [.. CharacterManager.DefaultTemplates];
        gacha._characterWidget = controller;
        // Activated only once the controller is fully wired. The panel's root is still active at
        // this point; Build hides it as its last step.
        widget.SetActive(true);
    }
}
