using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.Screens.Currency;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens;
using Qv.Engine;

namespace Qv.Client.Shop;

/// <summary>
/// The kiosk: a tab per shop page, a grid of product cards, and the confirmation and not-enough popups
/// in front of them. Currency cards buy through the player's buy action; money cards open the payment window.
/// </summary>
public sealed class KioskShopMenu : Component
{
    /// <summary>The grid of a page: columns by the rows one screen shows; more items add rows below, reached by scrolling.</summary>
    public static readonly (int Columns, int Rows) ItemLayout = (4, 2);
    static readonly Vector2 CardSize = new(240f, 282f);
    static readonly Vector2 Spacing = new(8f, 2f);
    // The page area below the tabs; two rows of cards fill it at 720 lines.
    const float PageTop = 142f;
    const float PageHeight = 572f;
    // The refresh strip's room at the bottom of the daily page.
    const float RefreshStripRoom = 104f;
    static readonly Color Sky = Color.Parse("#4FC3F7");

    readonly List<ShopPage> _pages = [];
    const float SelectedTabScale = 1.06f;
    readonly List<KioskShopNavigationButton> _tabs = [];
    readonly List<ShopIAPButton> _tiles = [];
    readonly List<ShopIAPOfferButton> _offerTiles = [];
    OfferKioskShop? _offerPage;
    UserStateManager? _users;
    SceneObject? _grid;
    ScrollView? _cardScroll;
    bool _built;
    BasicKioskShop? _refreshStrip;
    UIImage? _backdrop;

    /// <summary>The page shown now, or -1 before the pages exist.</summary>
    public int SelectedPage { get; private set; } = -1;
    public IReadOnlyList<ShopPage> Pages => _pages;
    /// <summary>A confirmation shows in front of the kiosk: a product's or an offer's dialog.</summary>
    public bool PopupOpen => ConfirmOfferPurchasePopup.Current != null
        || QVDialogManager.Instance?.GetCurrentDialog() is ConfirmPurchasePopup { Object.ActiveSelf: true };

    static readonly StateSlot<string?> s_requestedPage = new();
    static readonly StateSlot<int> s_startingShopIndex = new();

    /// <summary>The page to open first (a shop id), set by the opener before the scene starts.</summary>
    public static string? RequestedPage
    {
        get => s_requestedPage.Value;
        set => s_requestedPage.Value = value;
    }

    /// <summary>The page to return to (index + 1; 0 is none), remembered by a tile before its confirmation.</summary>
    public static int StartingShopIndex
    {
        get => s_startingShopIndex.Value;
        set => s_startingShopIndex.Value = value;
    }

    public IReadOnlyList<ShopIAPButton> Tiles => _tiles;

    /// <summary>The scroll that holds the shown page's cards, while a page of cards shows.</summary>
    public ScrollView? CardScroll => _cardScroll;
    public IReadOnlyList<ShopIAPOfferButton> OfferTiles => _offerTiles;
    /// <summary>The offer confirmation dialog, while it shows.</summary>
    public ConfirmOfferPurchasePopup? OfferPopup => ConfirmOfferPurchasePopup.Current;

    /// <summary>The offer page, while it shows.</summary>
    public OfferKioskShop? OfferPage => _offerPage;

    /// <summary>The refresh strip of the daily page, while that page shows.</summary>
    public BasicKioskShop? RefreshStrip => _refreshStrip;

    public const string BackKeyId = "kiosk_shop";

    protected override void Start()
    {
        // The back key leaves for the menu; a dialog on top takes it first.
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { Close(); return true; }));
        _users = UserStateManager.Instance;
        if (_users != null)
        {
            _users.ShopGeneratorResultReceived += RefreshShop;
            _users.ShopRefreshed += OnShopRefreshed;
        }
        TryBuild();
        // The shop has no sidebar to play gains on arrival: what a purchase gave while its prize screen
        // held the counters back counts up here, or the bar would show the balance from before it.
        if (Screens.Currency.CurrencyBarHandler.Instance is { DeltaChanged: true, IsRunningGain: false } bar)
            bar.StartRoutine(bar.CurrenciesGainedRoutine());
    }

    protected override void OnDestroy()
    {
        if (_users != null)
        {
            _users.ShopGeneratorResultReceived -= RefreshShop;
            _users.ShopRefreshed -= OnShopRefreshed;
        }
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
    }

    void OnShopRefreshed(LogicShopId shopId)
    {
        Log.Info("#KioskShopMenu - Refreshing shop UI");
        RefreshShop(shopId);
    }

    /// <summary>Presses the first tile that asks for a confirmation (one sold for currency), as a player would.</summary>
    public bool PressFirstCurrencyCard()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        for (int page = 0; page < _pages.Count; page++)
        {
            if (!_pages[page].Cards.Any(c => c.PriceKind is ShopPriceKind.Gems or ShopPriceKind.Coins))
                continue;
            SelectPage(page);
            ShopIAPButton? tile = _tiles.FirstOrDefault(t => t.ShopId != null && t.Item != null
                && ShopIAPButton.DecideClick(player, t.ShopId, t.Item) == ShopIAPButton.ClickPath.Confirm);
            if (tile != null)
            {
                tile.OnClick();
                return true;
            }
        }
        return false;
    }

    protected override void Update()
    {
        if (!_built)
            TryBuild();
    }

    // The pages come from the player's config, so the grid waits for the session.
    void TryBuild()
    {
        if (_built || UserStateManager.Instance is not { PlayerModel: { } player } users)
            return;
        _built = true;
        // A shop opened before the session came has not heard of its generated set yet: it listens from here.
        if (_users == null)
        {
            _users = users;
            users.ShopGeneratorResultReceived += RefreshShop;
        }
        _pages.AddRange(KioskShopPages.Build(player.GameConfig, ShopAssetsScriptable.Load(World.GetSystem<Qv.Engine.Assets.AssetStore>())));
        EnableFreePurchases(users, player, _pages);
        BuildFrame();
        // The opener's requests are used once: a shop id, else the page a confirmation left from.
        string? requested = RequestedPage;
        int returnTo = StartingShopIndex - 1;
        RequestedPage = null;
        StartingShopIndex = 0;
        int first = requested != null ? Math.Max(0, _pages.FindIndex(p => p.ShopId.ToString() == requested))
            : returnTo >= 0 && returnTo < _pages.Count ? returnTo : 0;
        if (_pages.Count > 0)
            SelectPage(first);
    }

    void BuildFrame()
    {
        SceneObject root = Object;
        _backdrop = Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#16213A")) with { GradientEnd = Color.Parse("#0B1020") }, Color.White, raycast: true);
        SceneObject title = Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(420f, 70f), new Vector2(0f, -14f), new Vector2(0.5f, 1f));
        Image(title, Panel(Ink.WithAlpha(0.9f), 24f, Gold), Color.White);
        Label(title, "Label", Text("shop_title"), 42f, Gold, new Vector2(400f, 64f));

        TextButton(root, "Back", "shop_back", new Vector2(0f, 1f), new Vector2(150f, 60f), new Vector2(95f, -50f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 28f);

        // The tabs stand on a band from one edge of the screen to the other, whatever its width; under the buttons beside them.
        SceneObject band = Node(root, "TabBand", new Vector2(0.5f, 1f), new Vector2(900f, 62f), new Vector2(0f, -82f), new Vector2(0.5f, 1f));
        Image(band, Sprite.Rectangle(1f, 1f, Color.Parse("#0B1020").WithAlpha(0.55f)), Color.White);
        band.SetActive(false);
        band.AddComponent<UIScaler>().fillWidth = true;
        band.SetActive(true);

        // The offer tool's dialog, while it has something to show; in the corner right of the last tab.
        if (OfferDialog.CanShow(UserStateManager.RequirePlayer(), GameManager.Require().HasInternetConnection))
        {
            TextButton(root, "OfferTool", "offer_tool_button", new Vector2(1f, 1f), new Vector2(160f, 60f), new Vector2(-100f, -100f),
                Color.Parse("#F48FB1"), Color.Parse("#C2185B"), Ink, () => OfferDialog.Open(World), 26f);
        }

        SceneObject tabs = Node(root, "Tabs", new Vector2(0.5f, 1f), new Vector2(900f, 50f), new Vector2(0f, -88f), new Vector2(0.5f, 1f));
        for (int i = 0; i < _pages.Count; i++)
        {
            int index = i;
            float x = (i - (_pages.Count - 1) / 2f) * 230f;
            SceneObject tab = Node(tabs, "Tab_" + _pages[i].ShopId, new Vector2(0.5f, 0.5f), new Vector2(215f, 50f), new Vector2(x, 0f));
            UIImage face = Image(tab, Pill(Color.White, Color.Parse("#CFD8DC"), Ink, 24f), Color.White, raycast: true);
            ClickButton(tab, () => SelectPage(index));
            UIText label = Label(tab, "Label", Text(_pages[i].TitleKey), 28f, Ink, new Vector2(200f, 46f));
            // The open page's tab stands a little larger than the others.
            ScaleElement grow = tab.AddComponent<ScaleElement>();
            grow._scale = new Vector2(SelectedTabScale, SelectedTabScale);
            KioskShopNavigationButton nav = tab.AddComponent<KioskShopNavigationButton>();
            nav.Init(face, label, grow);
            _tabs.Add(nav);
        }

        RefreshHighlights();
        _grid = Node(root, "Grid", new Vector2(0.5f, 1f), new Vector2(1100f, PageHeight), new Vector2(0f, -PageTop), new Vector2(0.5f, 1f));
    }

    public void SelectPage(int index)
    {
        if (index < 0 || index >= _pages.Count || _grid == null)
            return;
        bool changed = SelectedPage != index;
        SelectedPage = index;
        for (int i = 0; i < _tabs.Count; i++)
            _tabs[i].SetSelected(i == index);
        if (_backdrop != null)
            _backdrop.Sprite = Sprite.Rectangle(1f, 1f, _pages[index].BackgroundColor) with { GradientEnd = Color.Parse("#0B1020") };
        for (int i = _grid.Transform.ChildCount - 1; i >= 0; i--)
            _grid.Transform.GetChild(i).Object.Destroy();
        _tiles.Clear();
        _offerTiles.Clear();
        _refreshStrip = null;
        _offerPage = null;
        _cardScroll = null;
        if (_pages[index].IsOfferPage || _pages[index].IsDailyPage)
        {
            if (_pages[index].IsOfferPage)
                BuildOfferPage(_pages[index]);
            else
                BuildDailyPage(_pages[index]);
            if (changed)
                AnalyticsController.SendUIFlowEvent("shop", _pages[index].TitleKey);
            return;
        }
        IReadOnlyList<ShopCard> cards = _pages[index].Cards;
        int rows = RowsFor(cards.Count);
        SceneObject content = BuildCardScroll(0f, rows);
        for (int i = 0; i < cards.Count; i++)
            BuildCard(content, cards[i], GridPosition(i, rows));
        if (changed)
            AnalyticsController.SendUIFlowEvent("shop", _pages[index].TitleKey);
    }

    void BuildCard(SceneObject grid, ShopCard card, Vector2 at)
    {
        if (!UserStateManager.RequirePlayer().GameConfig.ShopItemInfos.TryGetValue(card.ShopItemId, out LogicShopItemInfo? item))
            return;
        _tiles.Add(ShopIAPButton.Create(grid, "Card_" + card.ShopItemId, CardSize, at, card.ShopId, item, SelectedPage));
    }

    // The daily set arrives from the server; until then the page says it is on its way.
    void BuildDailyPage(ShopPage page)
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (_grid == null)
            return;
        bool listed = player.InApps.TryGetShopItems(player, page.ShopId, out List<IShopItem> items) && items.Count > 0;
        int rows = RowsFor(items.Count);
        // Cards first, so the strip and its reward overlay draw over them.
        SceneObject? content = listed ? BuildCardScroll(RefreshStripRoom, rows) : null;
        _refreshStrip = BasicKioskShop.Create(_grid, _grid, page.ShopId);
        _refreshStrip.OnShopRefresh += OnPageRefresh;
        if (content == null)
        {
            Label(_grid, "Empty", Text("shop_generating"), 32f, Color.White, new Vector2(700f, 60f));
            return;
        }
        for (int i = 0; i < items.Count; i++)
        {
            string name = "Card_" + (items[i].GetShopItemId()?.ToString() ?? i.ToString(CultureInfo.InvariantCulture));
            if (items[i] is ShopOfferInfo offer)
                _offerTiles.Add(ShopIAPOfferButton.Create(content, name, CardSize, GridPosition(i, rows), page.ShopId, offer, SelectedPage));
            else
                _tiles.Add(ShopIAPButton.Create(content, name, CardSize, GridPosition(i, rows), page.ShopId, items[i], SelectedPage));
        }
    }

    /// <summary>Rows of a page of <paramref name="count"/> cards: at least a screen's worth, one more per started row past it.</summary>
    public static int RowsFor(int count) => Math.Max(ItemLayout.Rows, (count + ItemLayout.Columns - 1) / ItemLayout.Columns);

    // The page's cards scroll vertically inside the page area, opening on the top row.
    SceneObject BuildCardScroll(float bottomRoom, int rows)
    {
        Vector2 cell = CardSize + 2f * Spacing;
        float width = ItemLayout.Columns * cell.X;
        SceneObject view = Node(_grid!, "Cards", new Vector2(0.5f, 1f), new Vector2(width, PageHeight - bottomRoom), Vector2.Zero, new Vector2(0.5f, 1f));
        // A clear face so a drag between cards scrolls too.
        view.AddComponent<UI.Scrolling.Touchable>();
        view.AddComponent<RectMask>();
        SceneObject content = Node(view, "Content", new Vector2(0f, 1f), new Vector2(width, rows * cell.Y), Vector2.Zero, new Vector2(0f, 1f));
        _cardScroll = view.AddComponent<ScrollView>();
        _cardScroll.Content = content.GetComponent<RectLayout>();
        _cardScroll.Vertical = true;
        _cardScroll.Horizontal = false;
        return content;
    }

    /// <summary>A shop's items changed (a generated shop's new set, a fixed shop's rows): its page is read again and, when shown, set up again.</summary>
    public void RefreshShop(LogicShopId shopId)
    {
        int index = _pages.FindIndex(p => p.ShopId == shopId);
        if (index < 0)
            return;
        if (!_pages[index].IsOfferPage && !_pages[index].IsDailyPage
            && KioskShopPages.Build(UserStateManager.RequirePlayer().GameConfig, ShopAssetsScriptable.Load(World.GetSystem<Qv.Engine.Assets.AssetStore>())).Find(p => p.ShopId == shopId) is { } fresh)
        {
            _pages[index] = fresh;
        }
        if (SelectedPage == index)
            SelectPage(SelectedPage);
    }

    /// <summary>The centre of the <paramref name="i"/>-th card of a screen's grid: rows fill from the top, each from the left.</summary>
    public static Vector2 GridPosition(int i) => GridPosition(i, ItemLayout.Rows);

    /// <summary>The centre of the <paramref name="i"/>-th card, relative to the centre of a grid of <paramref name="rows"/> rows.</summary>
    public static Vector2 GridPosition(int i, int rows)
    {
        Vector2 cell = CardSize + 2f * Spacing;
        int columns = ItemLayout.Columns;
        Vector2 content = new(columns * cell.X, rows * cell.Y);
        int row = rows - 1 - i / columns, column = i % columns;
        // The y axis points up, so the top row has the highest index.
        return new Vector2(cell.X * 0.5f + cell.X * column - content.X * 0.5f, cell.Y * 0.5f + cell.Y * row - content.Y * 0.5f);
    }

    void BuildOfferPage(ShopPage page)
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (_grid == null)
            return;
        if (!player.InApps.TryGetShopItems(player, page.ShopId, out List<IShopItem> items) || KioskShopPages.ListedOffers(player, page.ShopId).Count == 0)
        {
            Label(_grid, "Empty", Text("shop_no_offers"), 32f, Color.White, new Vector2(700f, 60f));
            return;
        }
        _offerPage = OfferKioskShop.Create(_grid, page.ShopId, items, SelectedPage);
        _offerPage.OnShopRefresh += OnPageRefresh;
    }

    // A page changed its shop's state: its tiles and its tab's highlight are read again.
    void OnPageRefresh(LogicShopId shopId)
    {
        foreach (ShopIAPButton tile in _tiles)
            tile.RefreshStatus();
        RefreshHighlights();
    }

    /// <summary>Lights the tabs of shops that have something free to claim.</summary>
    public void RefreshHighlights()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        for (int i = 0; i < _tabs.Count && i < _pages.Count; i++)
            _tabs[i].SetHighlighted(player.InApps.ShopHasFreePurchases(player, _pages[i].ShopId));
    }

    /// <summary>Opens the offer confirmation for <paramref name="offer"/>, showing a copy of <paramref name="rewardSlot"/> when given.</summary>
    public void OpenOfferConfirmation(LogicShopId shopId, ShopOfferInfo offer, GenericIAPOfferGachaSlot? rewardSlot = null)
    {
        if (PopupOpen)
            return;
        ConfirmOfferPurchasePopup.Open(shopId, offer, rewardSlot);
    }

    /// <summary>Reads stock and claim states again, as after a purchase.</summary>
    public void RefreshTiles()
    {
        foreach (ShopIAPButton tile in _tiles)
            tile.RefreshStatus();
        RefreshHighlights();
        if (SelectedPage >= 0 && SelectedPage < _pages.Count && _pages[SelectedPage].IsOfferPage)
            SelectPage(SelectedPage);
    }

    /// <summary>Shows the page of <paramref name="shopId"/>, as after a purchase refused for lack of its currency.</summary>
    public void CenterToShop(string shopId)
    {
        int index = _pages.FindIndex(p => p.ShopId.ToString() == shopId);
        if (index >= 0)
            SelectPage(index);
    }

    /// <summary>Shows the first page that sells an item giving <paramref name="currency"/>, as after a refusal for lack of it.</summary>
    public void CenterToShopSelling(CurrencyType currency)
    {
        int index = _pages.FindIndex(p => p.Cards.Any(c => c.MainReward.Type == currency && c.MainReward.Amount > 0));
        if (index >= 0)
            SelectPage(index);
    }

    // Each shop's free purchases are switched on the first time the player sees it.
    static void EnableFreePurchases(UserStateManager users, PlayerModel player, IEnumerable<ShopPage> pages)
    {
        foreach (ShopPage page in pages)
            EnableFreePurchases(users, player, page.ShopId);
    }

    /// <summary>Switches a shop's free purchases on, once.</summary>
    public static void EnableFreePurchases(UserStateManager users, PlayerModel player, LogicShopId shopId)
    {
        ArgumentNullException.ThrowIfNull(users);
        ArgumentNullException.ThrowIfNull(player);
        if (player.InApps.ShopStates != null && player.InApps.ShopStates.TryGetValue(shopId, out LogicShopState? state) && state.FreePurchasesEnabled)
            return;
        var action = new PlayerShopEnableFreePurchasesAction(shopId);
        if (users.DryExecuteAction(action, out _))
            users.ExecuteAction(action);
    }

    void Close()
    {
        World.LoadScene(MenuScene.Name);
    }
}

/// <summary>A kiosk tab: bright when its page shows.</summary>
public sealed class KioskShopNavigationButton : Component
{
    UIImage? _face;
    UIText? _label;
    ScaleElement? _grow;
    SceneObject? _badge;

    public bool Selected { get; private set; }

    /// <summary>The page's shop has a free item to claim: the tab carries a badge.</summary>
    public bool Highlighted { get; private set; }

    public void Init(UIImage face, UIText label, ScaleElement? grow = null)
    {
        _face = face;
        _label = label;
        _grow = grow;
    }

    public void SetHighlighted(bool highlighted)
    {
        Highlighted = highlighted;
        if (_badge == null && highlighted && _face != null)
        {
            _badge = Node(Object, "FreeBadge", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(-8f, -6f));
            Image(_badge, BadgeGlint[0].Frame, Color.White);
            // A glint crosses the badge now and then, so a free claim catches the eye.
            _badge.AddComponent<ImageTimedFrameAnimation>()._animation = [.. BadgeGlint];
            Label(_badge, "Label", "!", 22f, Color.White, new Vector2(28f, 28f));
        }
        _badge?.SetActive(highlighted);
    }

    /// <summary>The free badge's pictures: its red for a while, then a quick glint.</summary>
    public static readonly FrameEntry[] BadgeGlint =
    [
        new() { Frame = Sprite.Circle(15f, Color.Parse("#FF5252")), Time = 1.2f },
        new() { Frame = Sprite.Circle(15f, Color.Parse("#FF8A80")), Time = 0.08f },
        new() { Frame = Sprite.Circle(15f, Color.Parse("#FFEBEE")), Time = 0.1f },
        new() { Frame = Sprite.Circle(15f, Color.Parse("#FF8A80")), Time = 0.08f },
    ];

    public void SetSelected(bool selected)
    {
        Selected = selected;
        if (_face != null)
            _face.Sprite = selected ? Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, 24f) : Pill(Color.Parse("#455A64"), Color.Parse("#263238"), Ink, 24f);
        if (_label != null)
            _label.Color = selected ? Color.Parse("#3E2000") : Color.White;
        if (selected)
            _grow?.Scale();
        else
            _grow?.Reset();
    }
}
