using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.UI;
using Qv.Client.UI.Effects;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The sidebar's prize machine: how many normal boxes the player's stock of the box's currency
/// buys, a bar towards the next one, and a press that opens one. A change of the stock plays in
/// real time: the counter runs from the amount last shown to the new one, the box shakes, and each
/// box that becomes affordable pops.
/// </summary>
public sealed class SidebarPrizeMachine : SidebarElement
{
    public const string ProductId = "sku_normal_gacha_box";

    static readonly StateSlot<int> s_cachedCurrency = new();
    static readonly StateSlot<bool> s_missingLogged = new();
    static readonly StateSlot<Vector2?> s_nextCurrencyShowerPosition = new();
    static readonly Color NoBoxColor = Color.Parse("#6B7A99");
    static readonly Color HasBoxColor = Color.Parse("#FFB300");
    static readonly Color Ink = Color.Parse("#1B2333");

    UIImage? _box;
    RectLayout? _boxLayout;
    SceneObject? _boxCountParent;
    UIText? _boxCountIndicator;
    UIText? _currencyCountIndicator;
    RectLayout? _progressBarMask;
    UIImage? _progressBarFill;
    UIImage? _progressBarBackground;
    UIImage? _background;
    Routine? _progressRoutine;
    Routine? _pulseRoutine;
    Routine? _popRoutine;
    Vector2 originalBoxPosition;
    ParticleSystem? _flyingCurrency;
    UI.Particles.ParticleSucker? _flyingCurrencySucker;
    bool _isAnimating;
    bool _hidden;

    /// <summary>When at least 1, the next progress animation shows this gain on top of the amount last shown.</summary>
    public int GainedCurrencyOverride;

    /// <summary>The amount last shown, shared by every prize machine.</summary>
    public static int CachedCurrency
    {
        get => s_cachedCurrency.Value;
        set => s_cachedCurrency.Value = value;
    }

    /// <summary>Where the next gain's flying currency starts; set by the element that grants it, cleared when used.</summary>
    public static Vector2? NextCurrencyShowerPosition
    {
        get => s_nextCurrencyShowerPosition.Value;
        set => s_nextCurrencyShowerPosition.Value = value;
    }

    /// <summary>Where the last gain's flying currency started.</summary>
    public Vector2 LastShowerStart { get; private set; }

    /// <summary>The bursts of the last gain's flying currency.</summary>
    public IReadOnlyList<ParticleBurst> LastShowerBursts => _flyingCurrency?.Bursts ?? (IReadOnlyList<ParticleBurst>)[];

    public bool IsAnimating => _isAnimating;

    /// <summary>Times the box-gained pop played; read by tests and the smoke run's log.</summary>
    public int BoxGainedCount { get; private set; }

    public bool IsShown => Object.ActiveSelf && !_hidden;

    public string BoxCountText => _boxCountIndicator?.Text ?? "";
    public string CurrencyText => _currencyCountIndicator?.Text ?? "";
    public bool BoxCountShown => _boxCountParent is { ActiveSelf: true };
    public float Fill => _progressBarMask?.AnchorMax.X ?? 0f;
    public bool HasBoxLook => _progressBarBackground?.Color == HasBoxColor;

    /// <summary>The normal box's product row; null, with the element hidden, when it is missing or free.</summary>
    static InAppProductInfo? Product()
    {
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;
        InAppProductId? id = InAppProductId.FromString(ProductId);
        if (config != null && id != null && config.TryGetInAppProductInfo(id, out InAppProductInfo? product) && product.Cost > 0)
            return product;
        // A missing or free box would divide the bar by zero: the element stays hidden instead.
        if (!s_missingLogged.Value)
        {
            s_missingLogged.Value = true;
            Log.Error($"#SidebarPrizeMachine - {ProductId} is missing or has no price; the prize machine is hidden");
        }
        return null;
    }

    public int BoxCost => Product()?.Cost ?? 0;

    /// <summary>The player's stock of the box's currency; -1 when it is sold for another currency.</summary>
    public int NumCurrency
    {
        get
        {
            UserStateManager.TryGetPlayer(out PlayerModel? player);
            return Product()?.InAppCurrencyType switch
            {
                InAppCurrencyType.Tokens => player?.Inventory.NumTokens ?? 0,
                InAppCurrencyType.Coins => player?.Inventory.NumCoins ?? 0,
                _ => -1,
            };
        }
    }

    public bool CurrencyDeltaChanged => NumCurrency != CachedCurrency;

    public static int NumberOfBoxesOnCurrencyCount(int amount, int cost) => cost <= 0 ? 0 : amount / cost;

    static int Remainder(int amount, int cost) => cost switch
    {
        -1 => 0,
        0 => amount,
        _ => amount % cost,
    };

    /// <summary>Seconds a change of <paramref name="delta"/> animates: a gain 1 s per 100 (1 to 4 s), a loss 1 s per 200 (0.5 to 2 s).</summary>
    public static float AnimationSeconds(int delta)
    {
        float k = delta > 0 ? 1f : 2f;
        return Math.Clamp(Math.Abs(delta) / (k * 100f), 1f / k, 4f / k);
    }

    public void Refresh() => Refresh(NumCurrency);

    public void Refresh(bool useCachedValues) => Refresh(useCachedValues ? CachedCurrency : NumCurrency);

    public void Refresh(int amount)
    {
        if (Product() == null)
        {
            Hide(force: true);
            return;
        }
        CachedCurrency = amount;
        UpdateGraphics(amount);
        UpdateLabels(amount);
        UpdateProgressBar(amount);
    }

    public void UpdateGraphics(int amount)
    {
        bool hasBox = NumberOfBoxesOnCurrencyCount(amount, BoxCost) >= 1;
        if (_progressBarBackground != null)
            _progressBarBackground.Color = hasBox ? HasBoxColor : NoBoxColor;
        if (_background != null)
            _background.Color = hasBox ? Color.Parse("#2D3B5E") : Color.Parse("#243049");
        if (_progressBarFill != null)
            _progressBarFill.Color = hasBox ? Color.Parse("#FFE082") : Color.Parse("#4FC3F7");
        if (_box != null)
            _box.Color = hasBox ? Color.White : Color.Parse("#B0B8C8");
    }

    public void UpdateLabels(int amount)
    {
        int cost = BoxCost;
        int boxes = NumberOfBoxesOnCurrencyCount(amount, cost);
        if (_boxCountIndicator != null)
            _boxCountIndicator.Text = boxes.ToString(CultureInfo.InvariantCulture);
        if (_currencyCountIndicator != null)
            _currencyCountIndicator.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Remainder(amount, cost), cost);
        _boxCountParent?.SetActive(boxes > 0);
    }

    public void UpdateProgressBar(int amount) => SetFill(FillOf(amount, BoxCost));

    static float FillOf(int amount, int cost) => cost <= 0 ? 0f : Remainder(amount, cost) / (float)cost;

    void SetFill(float fill)
    {
        if (_progressBarMask != null)
            _progressBarMask.AnchorMax = new Vector2(fill, 1f);
    }

    /// <summary>Opens a normal box; without the price it shows how much one costs.</summary>
    public void RunGacha()
    {
        UserStateManager? users = UserStateManager.Instance;
        if (users?.PlayerModel?.GameConfig is not { } config)
            return;
        if (NormalBox(config) is not { } box)
        {
            Log.Error("#SidebarPrizeMachine - The configuration has no normal gacha box to open");
            return;
        }
        var open = new PlayerOpenGacha(box);
        if (users.DryExecuteAction(open, out MetaActionResult result))
        {
            // The tutorial's box is the one the step points at; any other box says its price first.
            if (Tutorial.TutorialSteps.CurrentStep == Qv.Shared.Model.LogicTutorialStep.UseGacha)
                Open(users, open);
            else
                ConfirmPrice(open);
            return;
        }
        // Any failed open ends the prize machine step.
        if (Tutorial.TutorialSteps.CurrentStep == Qv.Shared.Model.LogicTutorialStep.UseGacha)
            Tutorial.TutorialSteps.EndTutorial();
        if (result == ActionResult.NotEnoughTokens || result == ActionResult.NotEnoughCoins)
        {
            if (GetComponent<TooltipBehaviour>() is { } tooltip)
            {
                tooltip.tipVariable = BoxCost.ToString(CultureInfo.InvariantCulture);
                tooltip.ShowTooltip(true);
            }
            return;
        }
        if (result != ActionResult.NotEnoughGems)
            Log.Error($"couldn't execute gacha action because: {result}");
    }

    public const string ConfirmBackKeyId = "PrizeMachineConfirm";
    public const int ConfirmSortOrder = QVDialogManager.CanvasSortOrder + 10;

    /// <summary>The price question open now, if any.</summary>
    public ConfirmationDialog? PriceQuestion { get; private set; }

    // The box is paid only once the player has seen its price and said yes.
    void ConfirmPrice(PlayerOpenGacha open)
    {
        if (PriceQuestion is { Object.IsDestroyed: false })
            return;
        ConfirmationDialog dialog = PriceQuestion = ConfirmationDialog.Build(World, "PrizeMachineConfirm", ConfirmSortOrder);
        string price = BoxCost.ToString(CultureInfo.InvariantCulture);
        string text = Localization.LocalizationManager.Instance?.GetFormattedString("prize_machine_confirm_text", price, false)
            ?? UIBuild.Text("prize_machine_confirm_text").Replace("{0}", price, StringComparison.Ordinal);
        // Whatever the texts hold, the question carries the price.
        if (!text.Contains(price, StringComparison.Ordinal))
            text += " " + price;
        InputManager.Require().RegisterEscapeAction(new InputAction(ConfirmBackKeyId, () =>
        {
            dialog.OnNoButtonOnClick();
            return true;
        }));
        dialog.ShowConfirmationPopup(UIBuild.Text("prize_machine"), text, yes =>
        {
            InputManager.Instance?.UnregisterEscapeAction(ConfirmBackKeyId);
            PriceQuestion = null;
            dialog.Object.Destroy();
            if (!yes)
                return;
            UserStateManager users = UserStateManager.Require();
            if (users.DryExecuteAction(open, out MetaActionResult again))
                Open(users, open);
            else
                Log.Info("#SidebarPrizeMachine - The box can no longer be opened: " + again);
        }, "prize_machine_open", "cancel", ConfirmationButtonStyle.Default, ConfirmationButtonStyle.Default);
    }

    // The box comes back to the menu it was opened from, not to the shop that also sells it.
    static void Open(UserStateManager users, PlayerOpenGacha open)
    {
        users.NextGachaReturnMenu = Menus.Main;
        users.ExecuteAction(open);
    }

    /// <summary>The box of the normal type: the configuration names its rows by their own ids.</summary>
    public static LogicGachaBoxId? NormalBox(SharedGameConfig config)
    {
        foreach (LogicGachaBoxInfo box in config.GachaBoxes.Values)
        {
            if (box.BoxType == LogicGachaBoxType.NormalBox)
                return box.ConfigKey;
        }
        return null;
    }

    /// <summary>Hidden in the menus that show their own currency screens.</summary>
    public static bool VisibleInMenu(LogicMenuType menu) =>
        menu is not (LogicMenuType.ModeSelection or LogicMenuType.TrophyRoad or LogicMenuType.ProgressiveAds or LogicMenuType.Shop or LogicMenuType.Quests);

    public bool VisibleInMenu() => AsyncMenuHandler.Instance is { } menus && VisibleInMenu(menus.CurrentMenuType);

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        if (VisibleInMenu(menu))
            Show();
        else
            Hide();
    }

    public override void Show()
    {
        if (Product() == null)
            return;
        _hidden = false;
        SetDrawn(true);
    }

    public override void Hide() => Hide(force: false);

    void Hide(bool force)
    {
        if (_isAnimating && !force)
            return;
        _hidden = true;
        SetDrawn(false);
    }

    // The element stays active so its routines and menu events keep running; hiding only stops its drawing.
    void SetDrawn(bool drawn)
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = drawn ? 1f : 0f;
            group.BlocksRaycasts = drawn;
        }
    }

    /// <summary>Plays the change from the amount last shown to the player's stock (or the override's gain).</summary>
    public void PlayProgress()
    {
        if (Product() == null)
            return;
        if (_progressRoutine != null)
        {
            StopRoutine(_progressRoutine);
            if (_boxLayout != null)
                _boxLayout.AnchoredPosition = originalBoxPosition;
        }
        _progressRoutine = StartRoutine(UpdateProgressBarRoutine());
    }

    public IEnumerator UpdateProgressBarRoutine()
    {
        _isAnimating = true;
        Show();
        int delta = GainedCurrencyOverride >= 1 ? GainedCurrencyOverride : NumCurrency - CachedCurrency;
        StopPulse();
        if (delta > 0)
            yield return Wait.RealSeconds(0.25f);
        int newAmount;
        int previous;
        if (GainedCurrencyOverride >= 1)
        {
            previous = CachedCurrency;
            newAmount = GainedCurrencyOverride + CachedCurrency;
            CachedCurrency += GainedCurrencyOverride;
        }
        else
        {
            newAmount = NumCurrency;
            previous = newAmount - delta;
        }
        GainedCurrencyOverride = 0;
        if (_boxLayout != null)
            originalBoxPosition = _boxLayout.AnchoredPosition;
        float seconds = AnimationSeconds(delta);
        float progress = delta != 0 ? 0f : 0.99f;
        if (delta > 0)
        {
            // The gain flies in from the element that granted it, else from the menu's own source.
            LastShowerStart = NextCurrencyShowerPosition ?? AsyncMenuHandler.Instance?.GetCurrentExperienceSource() ?? Vector2.Zero;
            NextCurrencyShowerPosition = null;
            _flyingCurrencySucker?.UpdatePosition(LastShowerStart);
            if (_flyingCurrency != null)
                UI.Particles.GainBursts.Play(_flyingCurrency, delta);
            yield return Wait.RealSeconds(1f);
        }
        int cost = BoxCost;
        int boxesLast = NumberOfBoxesOnCurrencyCount(previous, cost);
        int last = previous;
        while (progress < 1f)
        {
            progress += World.Clock.UnscaledDeltaTime / seconds;
            int value = previous + (int)((newAmount - previous) * MathF.Min(progress, 1f));
            int step = value - last;
            last = value;
            float fill = FillOf(value, cost);
            if (_boxLayout != null)
            {
                Vector2 jitter = step < 1
                    ? new Vector2(GameRandom.Range(-2, 2), GameRandom.Range(-2, 2))
                    : new Vector2(fill * GameRandom.Range(-5, 5), fill * GameRandom.Range(-5, 5));
                _boxLayout.AnchoredPosition = originalBoxPosition + jitter;
            }
            SetFill(fill);
            UpdateGraphics(value);
            UpdateLabels(value);
            int boxes = NumberOfBoxesOnCurrencyCount(value, cost);
            if (boxes > boxesLast)
            {
                boxesLast = boxes;
                BoxGained();
            }
            yield return null;
        }
        CachedCurrency = newAmount;
        if (NumberOfBoxesOnCurrencyCount(NumCurrency, cost) > 0)
            _pulseRoutine = StartRoutine(BoxAvailableAnimation());
        if (_boxLayout != null)
            _boxLayout.AnchoredPosition = originalBoxPosition;
        _isAnimating = false;
        _progressRoutine = null;
        yield return Wait.RealSeconds(1f);
        if (!VisibleInMenu() && AsyncMenuHandler.Instance != null)
            Hide();
    }

    /// <summary>Stops every animation and shows the player's stock as it is.</summary>
    public void StopRoutines()
    {
        StopAllRoutines();
        _progressRoutine = null;
        _pulseRoutine = null;
        _popRoutine = null;
        _isAnimating = false;
        if (_box != null)
            _box.Object.Transform.LocalScale = Vector2.One;
        if (_boxLayout != null)
            _boxLayout.AnchoredPosition = originalBoxPosition;
        Refresh();
        if (AsyncMenuHandler.Instance != null && !VisibleInMenu())
            Hide();
    }

    /// <summary>While a box is affordable it pops every 2 to 4 seconds.</summary>
    public IEnumerator BoxAvailableAnimation()
    {
        while (true)
        {
            yield return Wait.RealSeconds(GameRandom.Range(2, 5));
            Pop();
        }
    }

    void StopPulse()
    {
        if (_pulseRoutine != null)
            StopRoutine(_pulseRoutine);
        _pulseRoutine = null;
    }

    void BoxGained()
    {
        BoxGainedCount++;
        Pop();
    }

    void Pop()
    {
        if (_popRoutine != null)
            StopRoutine(_popRoutine);
        _popRoutine = StartRoutine(PopRoutine());
    }

    IEnumerator PopRoutine()
    {
        if (_box == null)
            yield break;
        Transform box = _box.Object.Transform;
        for (float t = 0f; t < 0.3f; t += World.Clock.UnscaledDeltaTime)
        {
            float s = 1f + 0.25f * MathF.Sin(t / 0.3f * MathF.PI);
            box.LocalScale = new Vector2(s, s);
            yield return null;
        }
        box.LocalScale = Vector2.One;
    }

    protected override void OnCreate()
    {
        Build();
        base.OnCreate();
    }

    protected override void Start()
    {
        Refresh(useCachedValues: CachedCurrency > 0);
        if (AsyncMenuHandler.Instance == null)
        {
            Show();
        }
        else
            OnMenuLoaded(AsyncMenuHandler.Instance.CurrentMenuType);
    }

    protected override void Update()
    {
        // The machine plays its own gains: the stock changed since it was last shown.
        if (!_isAnimating && !_hidden && Product() != null && CurrencyDeltaChanged)
            PlayProgress();
    }

    protected override void OnDisable()
    {
        if (_isAnimating)
            StopRoutines();
    }

    protected override void OnDestroy() => base.OnDestroy();

    void Build()
    {
        SceneObject root = Object;
        if (GetComponent<CanvasGroup>() == null)
            Object.AddComponent<CanvasGroup>();
        _background = UIBuild.Image(root, UIBuild.Panel(Color.White, 18f, Ink, 3f), Color.Parse("#243049"), raycast: true);
        UIBuild.ClickButton(root, RunGacha);

        SceneObject boxObject = UIBuild.Node(root, "Box", new Vector2(0f, 0.5f), new Vector2(52f, 38f), new Vector2(38f, -4f), new Vector2(0.5f, 0.5f));
        _boxLayout = boxObject.GetComponent<RectLayout>();
        _box = UIBuild.Image(boxObject, UIBuild.Panel(Color.Parse("#C62828"), 6f, Ink, 3f), Color.White);
        SceneObject lid = UIBuild.Node(boxObject, "Lid", new Vector2(0.5f, 1f), new Vector2(58f, 12f), new Vector2(0f, 2f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(lid, UIBuild.Panel(Color.Parse("#E53935"), 4f, Ink, 3f), Color.White);
        SceneObject ribbon = UIBuild.Node(boxObject, "Ribbon", new Vector2(0.5f, 0.5f), new Vector2(10f, 38f), default, new Vector2(0.5f, 0.5f));
        // The ribbon runs slowly through the colours, so the box reads as a prize from across the screen.
        UIBuild.Image(ribbon, Sprite.Rectangle(1f, 1f, Color.White, 2f), Color.Parse("#FFD54F"));
        UIHueShifter rainbow = ribbon.AddComponent<UIHueShifter>();
        rainbow.saturation = 0.65f;
        rainbow.speed = 0.15f;

        _boxCountParent = UIBuild.Node(root, "BoxCount", new Vector2(0f, 1f), new Vector2(30f, 30f), new Vector2(62f, -10f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(_boxCountParent, UIBuild.Panel(Color.Parse("#E53935"), 15f, Color.White, 3f), Color.White);
        _boxCountIndicator = UIBuild.Label(_boxCountParent, "Count", "0", 18f, Color.White, new Vector2(30f, 30f));

        SceneObject bar = UIBuild.Node(root, "Bar", new Vector2(1f, 0.5f), new Vector2(140f, 28f), new Vector2(-82f, 0f), new Vector2(0.5f, 0.5f));
        _progressBarBackground = UIBuild.Image(bar, UIBuild.Panel(Color.White, 14f, Ink, 3f), NoBoxColor);
        // The fill's right edge is the level: its rectangle spans the bar from the left up to the fill fraction.
        SceneObject fill = bar.World.CreateObject("Fill", bar.Transform);
        _progressBarMask = fill.AddComponent<RectLayout>();
        _progressBarMask.Stretch();
        _progressBarMask.AnchorMax = new Vector2(0f, 1f);
        _progressBarFill = UIBuild.Image(fill, UIBuild.Panel(Color.White, 12f, Ink, 0f), Color.Parse("#4FC3F7"));
        _currencyCountIndicator = UIBuild.Label(bar, "Amount", "0/0", 20f, Color.White, new Vector2(140f, 28f));

        // The currency gained flies from where it was granted into the box.
        _flyingCurrency = UI.Particles.GainBursts.Create(root, "FlyingCurrency", Color.Parse("#FFD54F"));
        _flyingCurrency.SimulationSpace = ParticleSpace.World;
        _flyingCurrencySucker = _flyingCurrency.Object.AddComponent<UI.Particles.ParticleSucker>();
        _flyingCurrencySucker.SetTarget(boxObject.Transform);

        if (GetComponent<TooltipBehaviour>() == null)
        {
            TooltipBehaviour tooltip = Object.AddComponent<TooltipBehaviour>();
            tooltip.tipKey = "prize_machine_cost_x";
        }
    }
}
