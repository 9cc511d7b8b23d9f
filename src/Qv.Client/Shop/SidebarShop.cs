/*
 * Dresses a sidebar button with badges for free and advert items and opens the kiosk from it.
 * Create makes the button itself and routes its click to GoToScreen, while Attach works on a given
 * button and leaves its click alone. Both end in a first Refresh, and Update repeats it on a
 * countdown. Refresh scans the enabled shops, then writes HasFree and HasAd and brings the button
 * look and badge objects into line with them. OnMenuLoaded hides or shows the button by menu, and
 * GoToScreen goes on to the kiosk only with a connection.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// The sidebar's shop button: a "new" badge while some shop has a free item, an "ad" badge while some
/// shop has an item for an advert, recounted once a second. Hidden on the lobbies that have no sidebar shop.
/// </summary>
public sealed class SidebarShop : SidebarButton
{
    public TooltipBehaviour? tooltipBehaviour;
    public SceneObject[] _normalObjects = [];
    public SceneObject[] _newObjects = [];
    public SceneObject[] _adObjects = [];
    public ButtonImageSwapper? _buttonImageSwapper;
    /// <summary>
    /// Seconds until the next recount; it can start at a full second because Attach has already
    /// refreshed once.
    /// </summary>
    public float _refreshCooldown = 1f;

    public override LogicMenuType TargetMenu => LogicMenuType.Shop;

    public bool HasFree { get; private set; }
    public bool HasAd { get; private set; }

    /// <summary>Builds the button with its two badges under <paramref name="parent"/>.</summary>
    public static SidebarShop Create(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        SceneObject o = TextButton(parent, "Shop", "open_shop", anchor, new Vector2(200f, 58f), offset,
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Color.Parse("#01243A"), () => { }, 26f);
        // The button is created with an empty click action because its real handler belongs to the
        // component that Attach adds only now.
        SidebarShop shop = Attach(o);
        o.GetComponent<Button>()!.Clicked += shop.GoToScreen;
        return shop;
    }

    /// <summary>Gives an existing shop button the badges and their once-a-second recount; its own click keeps opening the shop.</summary>
    public static SidebarShop Attach(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        SidebarShop shop = o.AddComponent<SidebarShop>();
        Vector2 size = o.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(200f, 58f);
        if (o.GetComponent<Button>() is { } button)
        {
            // The order of the styles matters, since Refresh swaps by index: 0 is the sprite the
            // button had when attached, 1 the look for a free item.
            shop._buttonImageSwapper = o.AddComponent<ButtonImageSwapper>();
            shop._buttonImageSwapper._button = button;
            shop._buttonImageSwapper._buttonStyles =
            [
                new ButtonImageSwapper.ButtonStyle { normalSprite = o.GetComponent<UIImage>()?.Sprite },
                new ButtonImageSwapper.ButtonStyle { normalSprite = Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink) },
            ];
        }
        SceneObject normal = Node(o, "Normal", new Vector2(1f, 1f), new Vector2(12f, 12f), new Vector2(-8f, -8f));
        Image(normal, Sprite.Circle(1f, Color.Parse("#01243A").WithAlpha(0.35f)), Color.White);
        shop._normalObjects = [normal];
        // Badges take 45% of the button's width up to 44: a 200 wide button would give 90 and is
        // capped at 44, a 60 wide one gives 27.
        float badge = MathF.Min(44f, size.X * 0.45f);
        shop._newObjects = [Badge(o, "New", "badge_new", Color.Parse("#E53935"), new Vector2(badge, 22f), new Vector2(-badge / 2f + 6f, 4f))];
        // With 44 wide badges the offsets are -16 for "New" and -64 for "Ad", 48 apart, which
        // leaves a gap of 4 between them.
        shop._adObjects = [Badge(o, "Ad", "badge_ad", Color.Parse("#7E57C2"), new Vector2(badge, 22f), new Vector2(-badge * 1.5f + 2f, 4f))];
        shop.tooltipBehaviour = o.AddComponent<TooltipBehaviour>();
        shop.tooltipBehaviour.tipKey = "no_internet_short";
        // Sets the badges and the look at once, rather than after the first second of Update.
        shop.Refresh();
        return shop;
    }

    static SceneObject Badge(SceneObject parent, string name, string key, Color colour, Vector2 size, Vector2 offset)
    {
        SceneObject badge = Node(parent, name, new Vector2(1f, 1f), size, offset);
        Image(badge, Pill(colour, colour * Color.Parse("#BDBDBD"), Color.White, size.Y / 2f), Color.White);
        Label(badge, "Label", Text(key), 15f, Color.White, size);
        return badge;
    }
    /// <summary>
    /// The free state the button look was last swapped for; null until the first Refresh, so that
    /// one swaps whatever it finds.
    /// </summary>
    bool? _shownFree;

    protected override void Update()
    {
        if (_refreshCooldown > 0f)
            _refreshCooldown -= Clock.DeltaTime;
        if (_refreshCooldown <= 0f)
        {
            // Any overshoot below zero is dropped, as the countdown restarts at a full second.
            Refresh();
            _refreshCooldown = 1f;
        }
    }

    public void Refresh()
    {
        // Offline or without a player both flags stay false, so a recount then clears the badges
        // and brings the normal look back.
        bool free = false, ad = false;
        if ((GameManager.Instance?.HasInternetConnection ?? false) && UserStateManager.TryGetPlayer(out var player))
        {
            foreach (LogicShopId shopId in player.GameConfig.ShopSettings.EnabledShopIds ?? [])
            {
                // Once a flag is true its check is skipped, so later shops are asked only about
                // what is still missing, and the loop ends when both are found.
                free = free || player.InApps.ShopHasFreePurchases(player, shopId);
                ad = ad || player.InApps.ShopHasAdPurchases(player, shopId);
                if (free && ad)
                    break;
            }
        }
        HasFree = free;
        HasAd = ad;
        // A swap copies the button's four looks, so it runs only when the look changes.
        if (_shownFree != free)
        {
            _buttonImageSwapper?.Swap(free ? 1 : 0);
            _shownFree = free;
        }
        // The normal mark and the "New" badge exclude each other, while the "Ad" badge follows its
        // own flag and can show beside either.
        foreach (SceneObject o in _normalObjects)
            SetActive(o, !free);
        foreach (SceneObject o in _newObjects)
            SetActive(o, free);
        foreach (SceneObject o in _adObjects)
            SetActive(o, ad);
    }

    static void SetActive(SceneObject o, bool active)
    {
        // Refresh comes here every second, so objects already in the wanted state are left
        // untouched.
        if (o.ActiveSelf != active)
            o.SetActive(active);
    }

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        if (menu is LogicMenuType.ModeSelection or LogicMenuType.TrophyRoad or LogicMenuType.ProgressiveAds)
        {
            Hide();
            return;
        }
        Show();
        // Recounts on showing, so the badges don't wait for the countdown to run out.
        Refresh();
    }

    /// <summary>Opens the shop; offline it says why it cannot.</summary>
    public override void GoToScreen()
    {
        if (!GameManager.Require().HasInternetConnection)
        {
            tooltipBehaviour?.ShowTooltip(forceShow: true);
            return;
        }
        // The kiosk is its own scene here, not a menu of the menu handler.
        LoadShopScene();
        // Reached only online; the offline path returns after the tooltip.
        OnGoToScreen();
    }

    public void LoadShopScene()
    {
        AnalyticsController.SendUIFlowEvent("shop", "main_menu");
        // Reads the world now, so the callback holds only that and needs nothing from this
        // component when it runs.
        World world = World;
        ChinaRIDManager.EnterStore(() => KioskShopScene.Open(world));
    }
}
