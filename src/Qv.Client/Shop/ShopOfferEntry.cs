using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>How an offer tab looks: a new offer waiting to be revealed, the selected offer, or another one.</summary>
public enum OfferTabLook
{
    New,
    Selected,
    NotSelected,
}

/// <summary>One tab of the offer page: title, time left, the new and ending-soon marks and the selection.</summary>
public sealed class ShopOfferEntry : Component
{
    static readonly Sprite NewBG = Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, 20f);
    static readonly Sprite SelectedBG = Pill(Color.Parse("#F48FB1"), Color.Parse("#AD1457"), Gold, 20f);
    static readonly Sprite NotSelectedBG = Pill(Color.Parse("#455A64"), Color.Parse("#263238"), Ink, 20f);

    UIText? _name;
    UIText? _expirationTimer;
    SceneObject? _newOfferOverlay;
    SceneObject? _endsSoonOverlay;
    UIImage? _buttonBG;
    OfferKioskShop? _shopInstance;
    DynamicItem? _dynamicItem;
    OfferShopDynamicList? _dynamicList;
    ShopOfferInfo? _offerInfo;
    float _tick;

    const float NameY = 14f;
    const float NewNameY = -16f;

    /// <summary>The tab's rectangle; the offer list lays its rows out by it.</summary>
    public static readonly Vector2 TemplateSize = new(320f, 80f);

    public ShopOfferInfo? Offer => _offerInfo;
    public DynamicItem? DynamicItem => _dynamicItem;
    public OfferShopDynamicList? DynamicList => _dynamicList;
    public OfferTabLook Look { get; private set; }
    public bool EndsSoonShown => _endsSoonOverlay is { ActiveSelf: true };
    public bool TimerShown => _expirationTimer is { Object.ActiveSelf: true };

    /// <summary>An empty tab; the offer list fills it with <see cref="Setup"/>.</summary>
    public static ShopOfferEntry Create(SceneObject parent, string name)
    {
        Vector2 size = TemplateSize;
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), size);
        ShopOfferEntry entry = o.AddComponent<ShopOfferEntry>();
        entry._buttonBG = Image(o, NotSelectedBG, Color.White, raycast: true);
        ClickButton(o, entry.OnClick);
        entry._name = Label(o, "Name", "", 28f, Color.White, new Vector2(size.X - 30f, 40f), new Vector2(0f, NameY));
        entry._expirationTimer = Label(o, "Timer", "", 22f, Color.Parse("#FFF59D"), new Vector2(size.X - 30f, 30f), new Vector2(0f, -20f));
        entry._endsSoonOverlay = Node(o, "EndsSoon", new Vector2(1f, 1f), new Vector2(130f, 34f), new Vector2(-50f, 0f));
        Image(entry._endsSoonOverlay, Pill(Color.Parse("#FF8A80"), Color.Parse("#D32F2F"), Ink, 16f), Color.White);
        Label(entry._endsSoonOverlay, "Label", Text("shop_offer_ends_soon"), 20f, Color.White, new Vector2(124f, 30f));
        entry._newOfferOverlay = Node(o, "NewOffer", new Vector2(0f, 1f), new Vector2(90f, 34f), new Vector2(40f, 0f));
        Image(entry._newOfferOverlay, Pill(Color.Parse("#B9F6CA"), Color.Parse("#00C853"), Ink, 16f), Color.White, raycast: true);
        ClickButton(entry._newOfferOverlay, entry.OnClickNewOfferOverlay);
        Label(entry._newOfferOverlay, "Label", Text("new"), 22f, Ink, new Vector2(84f, 30f));
        return entry;
    }

    /// <summary>Shows <paramref name="offer"/>; a tab reused while scrolling is set up again for its next offer.</summary>
    public void Setup(ShopOfferInfo? offer, OfferShopDynamicList? list, DynamicItem? item, OfferKioskShop? page)
    {
        if (offer == null)
            return;
        if (list != null)
            _dynamicList = list;
        if (item != null)
            _dynamicItem = item;
        if (page != null)
            _shopInstance = page;
        _offerInfo = offer;
        SetupUI();
    }

    public void SetupUI()
    {
        if (_offerInfo?.OfferId is not { } id || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        if (_name != null)
            _name.Text = Text(_offerInfo.TitleKey ?? "");
        MetaActivableActivation? activation = player.Offers.TryGetState(id, out ShopOfferModel? state) ? state.LatestActivation : null;
        _endsSoonOverlay?.SetActive(activation != null && EndingSoonAt(_offerInfo, activation) is { } soon && player.CurrentTime >= soon);
        bool isNew = !player.Offers.IsActive(id, player) && player.Offers.CanStartActivation(_offerInfo, player);
        Look = isNew ? OfferTabLook.New : _shopInstance?.IsSelected(_offerInfo) == true ? OfferTabLook.Selected : OfferTabLook.NotSelected;
        _newOfferOverlay?.SetActive(isNew);
        // A new offer has no time left to show yet: its name moves down from under the badge at the top.
        if (_name?.GetComponent<RectLayout>() is { } nameRect)
            nameRect.AnchoredPosition = new Vector2(0f, isNew ? NewNameY : NameY);
        if (_buttonBG != null)
            _buttonBG.Sprite = Look switch { OfferTabLook.New => NewBG, OfferTabLook.Selected => SelectedBG, _ => NotSelectedBG };
        if (_name != null)
            _name.Color = Look == OfferTabLook.New ? Ink : Color.White;
        RefreshTimer();
    }

    /// <summary>
    /// When a running offer starts counting as ending soon: its calendar occasion's ending-soon period
    /// before the end. Offers with a fixed lifetime or no such period are never marked.
    /// </summary>
    public static MetaTime? EndingSoonAt(ShopOfferInfo offer, MetaActivableActivation activation)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(activation);
        if (activation.EndAt is not { } end || offer.ActivableParams?.Schedule is not MetaRecurringCalendarSchedule schedule)
            return null;
        MetaCalendarPeriod p = schedule.EndingSoon;
        if (p.Years == 0 && p.Months == 0 && p.Days == 0 && p.Hours == 0 && p.Minutes == 0 && p.Seconds == 0)
            return null;
        DateTime soon = end.ToDateTime().AddYears(-p.Years).AddMonths(-p.Months).AddDays(-p.Days)
            .AddHours(-p.Hours).AddMinutes(-p.Minutes).AddSeconds(-p.Seconds);
        return MetaTime.FromDateTime(soon);
    }

    public void RefreshTimer() => ShowTimeLeft(_expirationTimer, _offerInfo);

    /// <summary>Shows the time to the end of a running offer's activation; hides the label otherwise.</summary>
    internal static void ShowTimeLeft(UIText? label, ShopOfferInfo? offer)
    {
        if (label == null || offer?.OfferId is not { } id)
            return;
        label.Object.SetActive(false);
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.Offers.IsActive(id, player)
            || !player.Offers.TryGetState(id, out ShopOfferModel? state) || state.LatestActivation?.EndAt is not { } end)
        {
            return;
        }
        label.Object.SetActive(true);
        label.Text = LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(player.CurrentTime, end) ?? "";
    }

    protected override void Update()
    {
        _tick -= Clock.UnscaledDeltaTime;
        if (_tick > 0f)
            return;
        _tick = 1f;
        RefreshTimer();
    }

    // Revealing a new offer starts it; a refusal still selects the tab.
    public void OnClickNewOfferOverlay()
    {
        if (_offerInfo?.OfferId is not { } id)
        {
            _newOfferOverlay?.SetActive(false);
            return;
        }
        UserStateManager users = UserStateManager.Require();
        var action = new PlayerActivateOfferAction(id);
        if (users.DryExecuteAction(action, logFailed: true))
            users.ExecuteAction(action);
        else
            _newOfferOverlay?.SetActive(false);
        _shopInstance?.NotifyShopRefresh();
        SetupUI();
        OnClick();
    }

    public void OnClick()
    {
        if (_offerInfo == null)
            return;
        _shopInstance?.SelectOffer(_offerInfo);
        AnalyticsController.SendUIFlowEvent("offer_tab_" + _offerInfo.OfferId);
    }
}
