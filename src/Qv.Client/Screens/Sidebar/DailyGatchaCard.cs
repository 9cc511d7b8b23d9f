using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// One free prize box a day, after a rewarded advert: the button counts down to the next box and,
/// once it is due and an advert is ready, claims it. A card that started a claim stays disabled.
/// </summary>
public sealed class DailyGatchaCard : Component
{
    public const string Placement = "dailyGacha";

    /// <summary>The lobbies that leave the card's corner free; the arcade's player panels fill it.</summary>
    public static bool VisibleInMenu(LogicMenuType menu) => menu == LogicMenuType.BattleArena;

    public Button? _buyButton;
    public UIText? _buttonText;
    bool _gatchaOpening;

    public string ButtonText => _buttonText?.Text ?? "";
    public bool ButtonEnabled => _buyButton?.Interactable ?? false;
    public bool Opening => _gatchaOpening;

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>A day has passed since the last daily box.</summary>
    public static bool CanOpenGacha(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.CurrentTime >= NextTime(player);
    }

    static MetaTime NextTime(PlayerModel player) => player.InApps.PreviousDailyGachaClaimTime + MetaDuration.FromDays(1);

    protected override void OnCreate()
    {
        if (_buyButton == null)
            Build();
        AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;
    }

    protected override void OnDestroy() => AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;

    protected override void Start()
    {
        if (AsyncMenuHandler.Instance is { } menus)
            OnMenuLoaded(menus.CurrentMenuType);
    }

    // Its own name "Show" is the advert's answer, so the card keeps its menus without the sidebar element base.
    public void OnMenuLoaded(LogicMenuType menu)
    {
        bool visible = VisibleInMenu(menu);
        Object.SetActive(visible);
        // The badge belongs to the card.
        Object.Transform.Parent?.Find("DailyGatchaTooltip")?.Object.SetActive(visible);
    }

    protected override void Update()
    {
        if (_gatchaOpening || Player is not { } player || _buyButton == null || _buttonText == null)
            return;
        if (CanOpenGacha(player))
        {
            bool ready = AdsHelper.Instance?.IsAdReady(Placement) == true;
            SetText(ready ? LocalizationManager.Instance?.GetString("claim") ?? "claim" : "");
            _buyButton.Interactable = ready;
            return;
        }
        // The tooltip over the card counts down to the next box; the greyed button names what it will do then,
        // so the time is not printed twice.
        SetText(LocalizationManager.Instance?.GetString("claim") ?? "claim");
        _buyButton.Interactable = false;
    }

    // The timer text changes once a second: set it only then, so a frame allocates nothing.
    void SetText(string text)
    {
        if (_buttonText!.Text != text)
            _buttonText.Text = text;
    }

    public void OnClick()
    {
        if (_gatchaOpening)
            return;
        AdsHelper.Require().ShowCustomRewardedAd("DailyGacha", Show, null, Placement);
        if (_buyButton != null)
            _buyButton.Interactable = false;
        _gatchaOpening = true;
    }

    /// <summary>The advert was watched: the day's box is claimed.</summary>
    public void Show()
    {
        UserStateManager users = UserStateManager.Require();
        var claim = new LogicClaimDailyGachaAction();
        if (!users.DryExecuteAction(claim, out MetaActionResult result))
        {
            Log.Warning($"Opening daily gacha failed because {result}!");
            return;
        }
        // The day's box comes back to the menu it was opened from.
        users.NextGachaReturnMenu = Menus.Main;
        users.ExecuteAction(claim);
        AnalyticsController.GenericAnalyticsEventV2("DailyGatchaOpened", []);
    }

    // Drawn here: a small card with a box and the claim button under it.
    void Build()
    {
        SceneObject root = Object;
        Image(root, Panel(Color.Parse("#243049"), 18f, Ink, 3f), Color.White);
        // The box at the card's left end, the button right of it with a gap: the button once covered the box.
        SceneObject box = Node(root, "Box", new Vector2(0f, 0.5f), new Vector2(40f, 36f), new Vector2(30f, 0f));
        Image(box, Panel(Color.Parse("#26A69A"), 6f, Ink, 3f), Color.White);
        Image(Node(box, "Ribbon", new Vector2(0.5f, 0.5f), new Vector2(8f, 36f)), Panel(Gold, 2f, Color.Clear, 0f), Color.White);
        SceneObject button = Node(root, "Claim", new Vector2(0.5f, 0.5f), new Vector2(156f, 44f), new Vector2(30f, 0f));
        Image(button, Pill(Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Ink, 20f), Color.White, raycast: true);
        _buyButton = ClickButton(button, OnClick);
        _buyButton.Disabled = new ButtonLook(Color.Parse("#78909C"));
        _buttonText = Label(button, "Text", "", 20f, Color.White, new Vector2(156f, 44f));
    }
}

/// <summary>
/// Tells whether the free daily box can be had: a "free box" badge while it can, the time to it while
/// it cannot. A tap opens the shop's offers.
/// </summary>
public sealed class DailyGatchaTooltip : Component
{
    public SceneObject? _tooltipObject;
    public SceneObject? _tooltipOnCooldownObject;
    public UIText? _cooldownText;

    bool _ticking;

    public bool AvailableShown => _tooltipObject?.ActiveSelf ?? false;
    public bool CooldownShown => _tooltipOnCooldownObject?.ActiveSelf ?? false;
    public string CooldownText => _cooldownText?.Text ?? "";

    protected override void OnCreate()
    {
        if (_tooltipObject == null)
            Build();
    }

    protected override void OnEnable()
    {
        CheckStatus();
        if (!_ticking)
        {
            RechargeManager.OnTimerRefresh += CheckStatus;
            _ticking = true;
        }
    }

    protected override void OnDisable()
    {
        if (_ticking)
        {
            RechargeManager.OnTimerRefresh -= CheckStatus;
            _ticking = false;
        }
    }

    /// <summary>Checked when shown and on the one-second tick, which also waits out a session still starting.</summary>
    public void CheckStatus()
    {
        if (RemoteSettingsManager.Instance is not { RemoteSettingsLoaded: true } remote || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || AdsHelper.Instance is not { } ads)
        {
            Show(false, false);
            return;
        }
        bool due = DailyGatchaCard.CanOpenGacha(player);
        bool available = ads.IsAdReady(DailyGatchaCard.Placement) && due && remote.DailyGachaEnabled;
        // The countdown only while the box is not yet due: a due box kept back (no advert, switched off) has no time to wait for.
        Show(available, !due);
        if (_cooldownText != null && LocalizationManager.Instance is { } texts)
        {
            DateTime now = GameManager.Instance?.GetServerOrDeviceTime() ?? player.CurrentTime.ToDateTime();
            _cooldownText.Text = texts.GetFullLocalizedTimer(now, (player.InApps.PreviousDailyGachaClaimTime + MetaDuration.FromDays(1)).ToDateTime());
        }
    }

    void Show(bool available, bool cooldown)
    {
        _tooltipObject?.SetActive(available);
        _tooltipOnCooldownObject?.SetActive(cooldown);
    }

    public void OnClick() => AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Shop, null);

    void Build()
    {
        SceneObject root = Object;
        Image(Fill(root, "Hit"), null, Color.Clear, raycast: true);
        ClickButton(root, OnClick);
        _tooltipObject = Node(root, "Available", new Vector2(0.5f, 0.5f), new Vector2(200f, 36f));
        Image(_tooltipObject, Panel(Gold, 16f, Ink, 3f), Color.White);
        Label(_tooltipObject, "Text", Text("daily_gacha_available"), 18f, Ink, new Vector2(190f, 32f));
        _tooltipOnCooldownObject = Node(root, "Cooldown", new Vector2(0.5f, 0.5f), new Vector2(200f, 36f));
        Image(_tooltipOnCooldownObject, Panel(Color.Parse("#37474F"), 16f, Ink, 3f), Color.White);
        _cooldownText = Label(_tooltipOnCooldownObject, "Text", "", 18f, Color.White, new Vector2(190f, 32f));
    }
}
