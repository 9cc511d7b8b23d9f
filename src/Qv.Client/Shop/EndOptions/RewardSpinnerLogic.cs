using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Progression;
using Qv.Client.UI.Characters;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;
using Log = Qv.Engine.Log;

namespace Qv.Client.Shop.EndOptions;

/// <summary>
/// The wheel of fortune after a match. The server decides the slot and the turns; the wheel is filled
/// with its rewards, and a spin first claims the result, then turns the wheel onto the won slot.
/// </summary>
public sealed partial class RewardSpinnerLogic : Component, Match.IRewardWheel
{
    public const string SpinnerPlacement = "rewardSpinner";
    public const string BackKeyId = "RewardSpinner";
    public const float RewardDelay = 0.5f;
    public const float CloseSeconds = 0.75f;
    public const string SpeechOpen = "reward_spinner_speech";
    public const string SpeechReady = "reward_spinner_speech_ready";
    public const string SpeechWon = "reward_spinner_speech_won";

    public SpinnerLocation _location = SpinnerLocation.BattleArenaEndScreen;
    public SceneObject? _spinnerRect;
    public UIText? _spinsRemainingText;
    public UIText? _speechBubbleText;
    public RectLayout? _wheelArea;
    public SceneObject? _watchAdButton;
    public SceneObject? _spinButton;
    public SceneObject? _battlePassButton;
    public SceneObject? _graphicStylesParent;
    public SceneObject? _hostObject;
    public RewardSpinnerAssets _assets = RewardSpinnerAssets.Default;

    bool _spinning;
    float _anglePerItem;
    LogicRewardSpinnerResult? _cachedResult;
    GameStateManager? _gameStateManager;
    Action? _onClose;
    bool _listening;
    // The running spin: where it starts, where it stops, how long it takes, how far it is.
    float _fromAngle;
    float _toAngle;
    float _duration;
    float _elapsed;
    float _rewardWait = -1f;
    bool _closing;
    float _closeWait;
    readonly Dictionary<SpinnerGraphicStyle, SceneObject> _spinnerGraphics = new();
    RewardSpinnerAppearance? _appearance;
    bool _proPassListening;
    RewardData? _shownReward;

    public bool Spinning => _spinning;

    public bool HasResult => _cachedResult != null;

    public float TargetAngle => _toAngle;

    public float Duration => _duration;

    public int SlotCount => _spinnerRect?.Transform.ChildCount ?? 0;

    public string SpinsRemainingText => _spinsRemainingText?.Text ?? "";

    /// <summary>The won reward the bought-item dialog was opened for; none before a spin ends, or for a box.</summary>
    public RewardData? ShownReward => _shownReward;

    public bool RewardShown => _shownReward != null;

    /// <summary>Which style decorations show now.</summary>
    public IEnumerable<string> ShownStyles => _graphicStylesParent is { } parent
        ? Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).Object).Where(o => o.ActiveSelf).Select(o => o.Name)
        : [];

    public float WheelAngle => _spinnerRect?.Transform.LocalRotation ?? 0f;

    static UserStateManager? State => UserStateManager.Instance;

    static PlayerModel? Player => State?.PlayerModel;

    /// <summary>Where the wheel stops: the won slot under the pointer after the given whole turns.</summary>
    public static float StopAngle(float anglePerItem, int itemNumber, int spins) => -(anglePerItem * (itemNumber + 1) + spins * 360f);

    public static float SpinSeconds(float singleSpinTime, int spins) => singleSpinTime * spins;

    /// <summary>The wheel's angle part way through a spin: eased in and out twice over.</summary>
    public static float AngleAt(float from, float to, float elapsed, float duration)
    {
        float t = duration > 0f ? elapsed / duration : 1f;
        float a = Math.Clamp(SmoothStep(SmoothStep(t)), 0f, 1f);
        return from + (to - from) * a;
    }

    static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Whether the end of a match may offer the wheel now.</summary>
    public bool CanActivate => WhyNotOffered() == null;

    /// <summary>What keeps the wheel from being offered now, or null when it can be.</summary>
    public string? WhyNotOffered()
    {
        if (Player is not { } player || OnlineManager.Instance is not { IsConnected: true })
            return "offline";
        if (!player.GameConfig.RewardSpinnerSettings.Enabled)
            return "switched off";
        if (player.RewardSpinner.NumRewardSpinnerAdsRemaining <= 0)
            return "no spins left";
        if (Object.ActiveSelf)
            return "already open";
        return AdsHelper.Instance?.IsAdReady(SpinnerPlacement) == true ? null : "no advert ready";
    }

    public void SetupOnCloseAction(Action? callback) => _onClose = callback;

    public void Setup(GameStateManager? gameStateManager)
    {
        _gameStateManager = gameStateManager;
        // Opened only when offered to the player (online, spins left): the spin request is the player's.
        UserStateManager state = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        var request = new LogicRewardSpinnerAction(_location);
        if (!state.DryExecuteAction(request))
        {
            Log.Warning("No spins left!");
            Object.SetActive(false);
            return;
        }
        AdsHelper.SpinnerSkipped = true;
        Object.SetActive(true);
        _shownReward = null;
        _spinning = false;
        _cachedResult = null;
        _rewardWait = -1f;
        _closing = false;
        Transform.LocalPosition = Vector2.Zero;
        if (_spinnerRect != null)
            _spinnerRect.Transform.LocalRotation = 0f;
        Clock.TimeScale = 1f;
        Listen(player, true);
        bool premium = player.InApps.HasActiveBattlePassPremium(player);
        _spinButton?.SetActive(premium);
        _watchAdButton?.SetActive(!premium);
        // The pro pass is offered from the wheel while it can be sold; bought, it spins without adverts.
        _battlePassButton?.SetActive(!premium && BattlePassPurchaseDialogBase.CanOpen(player, IAPManager.Current));
        _appearance = GetComponent<RewardSpinnerAppearance>();
        state.ExecuteAction(request);
        int slots = player.GameConfig.RewardSpinnerItemInfos.Count;
        _anglePerItem = slots > 0 ? 360f / slots : 360f;
        RefreshSpinsLeft(player);
        ShowOwnSpeech(true);
        SetSpeechBubbleText(SpeechOpen);
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { Close(); return true; }));
    }

    void RefreshSpinsLeft(PlayerModel player)
    {
        if (_spinsRemainingText != null && LocalizationManager.Instance is { } texts)
            _spinsRemainingText.Text = texts.GetFormattedString("x_spins_left", player.RewardSpinner.NumRewardSpinnerAdsRemaining.ToString(CultureInfo.InvariantCulture), false);
    }

    void Listen(PlayerModel player, bool listen)
    {
        if (_listening)
            player.RewardSpinner.OnInformationReceived -= OnInformationReceived;
        _listening = false;
        if (!listen)
            return;
        player.RewardSpinner.OnInformationReceived += OnInformationReceived;
        _listening = true;
    }

    protected override void OnEnable()
    {
        _spinnerGraphics.Clear();
        if (_graphicStylesParent == null)
            return;
        bool rift = MatchSettings.Instance?.gameMode == GameMode.TimeAttack;
        for (int i = 0; i < _graphicStylesParent.Transform.ChildCount; i++)
        {
            SceneObject style = _graphicStylesParent.Transform.GetChild(i).Object;
            if (!Enum.TryParse(style.Name, out SpinnerGraphicStyle value))
                continue;
            _spinnerGraphics[value] = style;
            style.SetActive(false);
            // The timed survival mode wears its own decoration whatever style the server picks.
            if (rift && style.Name == nameof(SpinnerGraphicStyle.Rift))
                style.SetActive(true);
        }
    }

    void OnInformationReceived(LogicRewardSpinnerResult result, List<RewardData> rewards)
    {
        _cachedResult = result;
        SetSpeechBubbleText(SpeechReady);
        if (_spinnerGraphics.TryGetValue(result.GraphicStyle, out SceneObject? style))
            style.SetActive(true);
        if (Player is { } player)
            Listen(player, false);
        if (_spinnerRect == null)
            return;
        foreach (RewardData reward in rewards)
            RewardSpinnerItem.Create(_spinnerRect, reward, rewards.Count, _assets);
        _spinnerRect.GetComponent<RadialLayoutGroup>()?.CalculateRadial();
    }

    /// <summary>
    /// Shows or hides the wheel's own host and speech bubble, for a screen whose story character speaks
    /// for the wheel meanwhile; its text goes on following the wheel either way.
    /// </summary>
    public void ShowOwnSpeech(bool show)
    {
        _speechBubbleText?.Transform.Parent?.Object.SetActive(show);
        _hostObject?.SetActive(show);
        // The other speaker's bubble fills the bottom of the screen: the wheel rises out of its way.
        if (_wheelArea != null)
        {
            _wheelArea.AnchoredPosition = show ? WheelCentre : WheelCentre + new Vector2(0f, MadeRoomLift);
            _wheelArea.Transform.LocalScale = new Vector2(show ? 1f : MadeRoomScale);
        }
    }

    public bool OwnSpeechShown => _speechBubbleText?.Transform.Parent?.Object.ActiveSelf ?? false;

    /// <summary>Writes the localized text of <paramref name="key"/> into the speech bubble.</summary>
    public void SetSpeechBubbleText(string key)
    {
        if (_speechBubbleText != null)
            _speechBubbleText.Text = LocalizationManager.Instance?.GetString(key) ?? key;
    }

    /// <summary>
    /// The battle pass button: the pro pass's purchase dialog opens, and a purchase from it turns the
    /// advert button into the free spin button.
    /// </summary>
    public void OnProPassOfferOpened()
    {
        if (_proPassListening)
            BattlePassPurchaseDialogBase.OnPremiumPurchased -= OnPremiumPurchased;
        BattlePassPurchaseDialogBase.OnPremiumPurchased += OnPremiumPurchased;
        _proPassListening = true;
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            BattlePassPurchaseDialog.Open(Object, season);
    }

    void OnPremiumPurchased(InAppProductInfo product)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.InApps.TryGetActiveBattlePassSeason(player, out _))
            return;
        BattlePassProUnlockDialog.OpenAfterPurchase(product);
        _watchAdButton?.SetActive(false);
        _battlePassButton?.SetActive(false);
        _spinButton?.SetActive(true);
    }

    public void WatchAd()
    {
        if (_spinning)
            return;
        AdsHelper.Require().ShowCustomRewardedAd("RewardSpinner", Spin, null, SpinnerPlacement);
    }

    public void Spin()
    {
        if (_spinning || _cachedResult is not { } result)
            return;
        UserStateManager state = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        // The wheel only turns for a reward the server has granted: a refused claim leaves it still.
        var claim = new PlayerClaimRewardSpinnerResult();
        if (!state.DryExecuteAction(claim, out MetaActionResult refusal))
        {
            Log.Warning("#RewardSpinner - claim refused: " + refusal);
            return;
        }
        state.ExecuteAction(claim);
        _fromAngle = WheelAngle;
        _toAngle = StopAngle(_anglePerItem, result.ItemNumber, result.Spins);
        _duration = SpinSeconds(player.GameConfig.RewardSpinnerSettings.SingleSpinTime, result.Spins);
        _elapsed = 0f;
        RefreshSpinsLeft(player);
        _watchAdButton?.SetActive(false);
        _spinButton?.SetActive(false);
        _battlePassButton?.SetActive(false);
        _spinning = true;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (_closing)
        {
            _closeWait += dt;
            Transform.LocalPosition = new Vector2(0f, -800f * Math.Clamp(_closeWait / CloseSeconds, 0f, 1f));
            if (_closeWait >= CloseSeconds)
            {
                _closing = false;
                Object.SetActive(false);
            }
            return;
        }
        if (_rewardWait >= 0f)
        {
            _rewardWait += dt;
            if (_rewardWait >= RewardDelay)
            {
                _rewardWait = -1f;
                ShowReward();
                _spinning = false;
                AdsHelper.SpinnerSkipped = false;
            }
            return;
        }
        if (!_spinning || _spinnerRect == null)
            return;
        if (_elapsed < _duration)
        {
            _spinnerRect.Transform.LocalRotation = AngleAt(_fromAngle, _toAngle, _elapsed, _duration);
            _elapsed += dt;
            return;
        }
        _spinnerRect.Transform.LocalRotation = _toAngle;
        _appearance?.PlayEffect(EffectType.Splash);
        _rewardWait = 0f;
    }

    void ShowReward()
    {
        UserStateManager.Require().ExecuteAction(new LogicWatchAdAction(LogicAdType.RewardedAd, true));
        RewardData? reward = _cachedResult?.Reward?.MaybeRef;
        // A box is handed out by the claim itself and opens in its own scene; the wheel stays until closed.
        if (reward == null || reward.GetRewardType() == LogicRewardType.GachaBox)
            return;
        LogicRewardType type = reward.GetRewardType();
        string title = type == LogicRewardType.CarParts && reward.CarParts is [{ CarId: { } partsCar }, ..]
            && UserStateManager.RequirePlayer().GameConfig.CarData.TryGetValue(partsCar, out LogicCarInfo? car) && car != null
            ? Text(car.Name ?? "")
            : Text(type.ToString().ToLowerInvariant());
        string amount = type == LogicRewardType.CarParts && reward.CarParts is [{ } first, ..]
            ? first.NumParts.ToString(CultureInfo.InvariantCulture)
            : reward.GetValueString().ToLowerInvariant();
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        Sprite? picture = type == LogicRewardType.CarParts ? resources?.GetRewardSprite(reward, type) : resources?.GetRewardSprite(type);
        if (_gameStateManager != null)
            CharacterSingleton.Instance?.HideCharacterSingleton(false, null);
        _shownReward = reward;
        SetSpeechBubbleText(SpeechWon);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BoughtItemDialog, true, dialog =>
        {
            if (dialog is not BoughtItemDialog bought)
                return;
            bought.SetUp(title, amount, title, picture, true, type == LogicRewardType.Coins, 0, false);
            bought.SetCloseAction(() => HideSpinnerAnimated(0.15f));
        });
    }

    /// <summary>Starts the closing slide; the wheel hides when it ends.</summary>
    public void Close() => HideSpinnerAnimated(0f);

    public void HideSpinnerAnimated(float initialWaitTime)
    {
        if (_closing || !Object.ActiveSelf)
            return;
        _closing = true;
        _closeWait = -initialWaitTime;
    }

    public bool Closing => _closing;

    protected override void OnDisable()
    {
        Action? close = _onClose;
        _onClose = null;
        if (Player is { } player)
            Listen(player, false);
        // The end screen that opened the wheel registers its own back key after it, so the wheel's
        // entry is not on top when the wheel goes.
        InputManager.Instance?.RemoveEscapeAction(BackKeyId);
        if (_proPassListening)
            BattlePassPurchaseDialogBase.OnPremiumPurchased -= OnPremiumPurchased;
        _proPassListening = false;
        if (_spinnerRect != null)
            for (int i = _spinnerRect.Transform.ChildCount - 1; i >= 0; i--)
                _spinnerRect.Transform.GetChild(i).Object.Destroy();
        _spinning = false;
        _rewardWait = -1f;
        _closing = false;
        Transform.LocalPosition = Vector2.Zero;
        if (AdsHelper.SpinnerSkipped)
            State?.ExecuteAction(new LogicWatchAdAction(LogicAdType.RewardedAd, false));
        close?.Invoke();
    }
}
