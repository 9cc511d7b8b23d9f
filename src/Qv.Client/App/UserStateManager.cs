using System.Globalization;
using System.Diagnostics.CodeAnalysis;
using Qv.Backend.Player;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Client.App;

/// <summary>
/// The one way screens read and change the player's state. Online (and in the offline deployment)
/// it holds a player client context that runs each action on the local model at once, journals it
/// with its checksum and sends it to the server; in runtime offline mode it holds only the model,
/// and actions are dropped. It is the model's client listener: notifications become events, and
/// the few that must not run inside an action wait for the next frame.
/// </summary>
public sealed partial class UserStateManager : SingletonBase<UserStateManager>, IPlayerModelClientListener, IPlayerModelCoreClientListener
{
    /// <summary>Work deferred from inside an action to the next frame, with the name of its origin for the log.</summary>
    public sealed record DebugTaggedFunc(string DebugTag, Action Func);

    readonly Queue<DebugTaggedFunc> _delayedPlayerListenerFuncs = new();
    MessageDispatcher? _dispatcher;
    Func<MetaMessage, bool>? _send;
    bool _stateInitialized;
    bool _disposed;

    /// <summary>The context of the running session; null in runtime offline mode and before a session.</summary>
    public PlayerClientContext? PlayerContext { get; private set; }

    /// <summary>The player's model; null until initialised. Setting it directly is for tools and tests that need a model without a session.</summary>
    public PlayerModel? PlayerModel { get; set; }

    /// <summary>
    /// The player's model where having none is normal (no session yet, a scene running on its own):
    /// false when no manager runs or no model is loaded.
    /// </summary>
    public static bool TryGetPlayer([NotNullWhen(true)] out PlayerModel? player)
    {
        player = Instance?.PlayerModel;
        return player != null;
    }

    /// <summary>
    /// The player's model for work that is lost without it (a tap, a purchase, a save, a reward shown):
    /// a missing manager or model is a fault in how the game was put together, and this says so.
    /// </summary>
    public static PlayerModel RequirePlayer() => Require().PlayerModel ?? throw new InvalidOperationException(
        "#UserStateManager - No player model is loaded: the session starts before anything acts for the player");

    /// <summary>The server decided gacha results that wait to be claimed (raised on the frame after the decision).</summary>
    public event Action? GachaResultsReceived;

    /// <summary>The server generated a shop whose items wait to be claimed (raised on the frame after).</summary>
    public event Action<LogicShopId>? ShopGeneratorResultReceived;

    /// <summary>A purchase's receipt was validated: transaction id and whether it was a duplicate (raised on the frame after).</summary>
    public event Action<string, bool>? InAppPurchaseValidated;

    /// <summary>A battle's result was applied: trophies, tokens, and trophies per car.</summary>
    public event Action<int, int, IReadOnlyList<KeyValuePair<LogicCarId, int>>>? BattleFinished;

    /// <summary>The server's answer to <see cref="RequestMatchmaking"/> (main thread).</summary>
    public event Action<PlayerMatchmakingResponse>? MatchmakingResponseReceived;

    /// <summary>The server's answer to <see cref="RequestLeaderboards"/> (main thread).</summary>
    public event Action<PlayerLeaderboardsResponse>? LeaderboardsResponseReceived;

    /// <summary>A quest's completions changed.</summary>
    public event Action<LogicQuestId, int>? QuestUpdated;

    /// <summary>Battle-pass experience reached a new level of the active season: old and new experience.</summary>
    public event Action<int, int>? OnBattlePassLeveledUp;

    public bool IsStateInitialized() => _stateInitialized;

    protected override void OnAwake()
    {
        Log.Info("#UserStateManager - Created");
    }

    /// <summary>
    /// Connects the facade to the session's message dispatcher and send function. The session
    /// manager calls it right after creating the facade.
    /// </summary>
    public void Attach(MessageDispatcher dispatcher, Func<MetaMessage, bool> send)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        ArgumentNullException.ThrowIfNull(send);
        DetachHandlers();
        _dispatcher = dispatcher;
        _send = send;
        dispatcher.AddHandler<DisconnectedFromServer>(OnDisconnectedFromServer);
        dispatcher.AddHandler<PlayerAckOperations>(OnPlayerAckOperations);
        dispatcher.AddHandler<PlayerServerAction>(OnPlayerServerAction);
        dispatcher.AddHandler<PaymentResult>(Services.JadeportPay.OnPaymentResult);
        dispatcher.AddHandler<AdViewIssued>(OnAdViewIssued);
        dispatcher.AddHandler<PromoCodeResponse>(Services.JadeportPromoCodes.OnPromoCodeResponse);
        ScreenAnswers.AttachTo(dispatcher);
        dispatcher.AddHandler<SocialAuthenticateResult>(Services.SocialPlatformManager.OnSocialAuthenticateResult);
        dispatcher.AddHandler<SocialConflictResolveResult>(Services.SocialPlatformManager.OnSocialConflictResolveResult);
        dispatcher.AddHandler<PlayerMatchmakingResponse>(OnMatchmakingResponseReceived);
        dispatcher.AddHandler<PlayerLeaderboardsResponse>(OnLeaderboardsResponseReceived);
        dispatcher.AddHandler<GuildLeaderboardsResponse>(OnGuildLeaderboardsResponseReceived);
        AttachCrewClient(dispatcher);
    }

    /// <summary>
    /// Runs the action on the model now and sends it to the server; returns the id it got, or null
    /// without a session (runtime offline mode), when the action is dropped. A failing action is
    /// journaled like any other so that both sides stay in step; dry-run first to know its result.
    /// An action the shared action table refuses for this player (a developer tool, a grant without
    /// its proof or beyond its bound) is neither run nor sent, since the server would refuse it too.
    /// </summary>
    public int? ExecuteAction(PlayerAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (PlayerContext == null)
        {
            Log.Info($"#UserStateManager - No session, {action.GetType().Name} dropped");
            return null;
        }
        if (!IsAdmitted(action))
        {
            TellGrantHeldBack(action);
            return null;
        }
        return PlayerContext.ExecuteAction(action);
    }

    /// <summary>Title and text keys of the banner that tells the player a reward was held back.</summary>
    public const string GrantHeldBackTitleKey = "grant_held_back_title";
    public const string GrantHeldBackTextKey = "grant_held_back_desc";

    // A reward the rules hold back (beyond its bound, or without what proves it) would otherwise
    // vanish from the screen that promised it without a word.
    void TellGrantHeldBack(PlayerAction action)
    {
        if ((PlayerContext?.Model ?? PlayerModel) is not { } model || model.IsDeveloper || ActionTable.ClassOf(action.GetType()) != ActionClass.BoundedGrant)
            return;
        if (Presenters.Banners is not { } banners)
            return;
        string Text(string key) => Localization.LocalizationManager.Instance?.GetString(key) ?? key;
        banners.ShowNotification(Text(GrantHeldBackTitleKey), Text(GrantHeldBackTextKey));
    }

    /// <summary>Whether the shared action table lets this player send <paramref name="action"/>; logs the refusal when asked to.</summary>
    public bool IsAdmitted(PlayerActionBase action, bool logRefusal = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        if ((PlayerContext?.Model ?? PlayerModel) is not { } model)
            return false;
        ActionAdmission admission = ActionTable.Admit(action, model);
        if (!admission.Allowed && logRefusal)
            Log.Warning($"#UserStateManager - {action.GetType().Name} not sent: the rules refuse it ({admission.Class}: {admission.Refusal})");
        return admission.Allowed;
    }

    /// <summary>Whether the action would succeed now and the rules let this player send it; false without a session.</summary>
    public bool DryExecuteAction(PlayerActionBase action, bool logFailed = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        return PlayerContext != null && IsAdmitted(action, logFailed) && PlayerContext.DryExecuteAction(action, logFailed).IsSuccess;
    }

    /// <summary>
    /// Whether the action would succeed now, with its result; <see cref="ActionResult.NoConnectivity"/> without a session
    /// and <see cref="MetaActionResult.RefusedByActionTable"/> when the rules do not let this player send it.
    /// </summary>
    public bool DryExecuteAction(PlayerActionBase action, out MetaActionResult result)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (PlayerContext == null)
        {
            result = ActionResult.NoConnectivity;
            return false;
        }
        if (!IsAdmitted(action, logRefusal: false))
        {
            result = MetaActionResult.RefusedByActionTable;
            return false;
        }
        result = PlayerContext.DryExecuteAction(action);
        return result.IsSuccess;
    }

    /// <summary>The session's message dispatcher, or null before the session manager attached one.</summary>
    public MessageDispatcher? Dispatcher => _dispatcher;

    /// <summary>Sends a game message to the server; false when there is no session to send it in.</summary>
    public bool SendMessage(MetaMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return _send != null && _send(message);
    }

    /// <summary>Asks the server for a battle-arena opponent; false without a session.</summary>
    public bool RequestMatchmaking() => SendMessage(new PlayerMatchmakingRequest());

    /// <summary>Asks the server for a player leaderboard; <paramref name="tag"/> names the board of the by-tag types.</summary>
    public bool RequestLeaderboards(LogicLeaderboardType type, string? tag) => SendMessage(new PlayerLeaderboardsRequest { Type = type, Tag = tag });

    public void OnMatchmakingResponseReceived(PlayerMatchmakingResponse response) => MatchmakingResponseReceived?.Invoke(response);

    public void OnLeaderboardsResponseReceived(PlayerLeaderboardsResponse response)
    {
        GameManager.Instance?.LeaderboardManager.OnLeaderboardsResponseReceived(response);
        LeaderboardsResponseReceived?.Invoke(response);
    }

    /// <summary>A crew board (12 or 13) from the server: the leaderboard manager raises it for the crew board screen.</summary>
    public void OnGuildLeaderboardsResponseReceived(GuildLeaderboardsResponse response) =>
        GameManager.Instance?.LeaderboardManager.OnGuildLeaderboardsResponseReceived(response);

    /// <summary>Builds the model from the server's initial state and starts the session's context.</summary>
    public void SetInitialState(SessionStartSuccess start, bool useLocalState = false)
    {
        ArgumentNullException.ThrowIfNull(start);
        SharedGameConfig config = SharedGameConfig.Current
            ?? throw new InvalidOperationException("#UserStateManager - No current configuration for the session");
        if (start.PlayerModel == null)
            throw new ProtocolException("#UserStateManager - The session start carries no player model");
        var model = (PlayerModel?)MetaSerialization.DeserializeObject<IPlayerModelBase>(start.PlayerModel, MetaSerializationFlags.SendOverNetwork, config, ClientGlobal.LogicVersion)
            ?? throw new ProtocolException("#UserStateManager - The session start's player model is empty");
        AttachModel(model, config);

        DeploymentSpec deployment = DeploymentConfig.Instance.Selected;
        bool consistencyChecks = deployment.PlayerConsistencyChecks || (OnlineManager.Instance?.ClientRuntimeConfig.EnableUserRerunCheck ?? false);
        PlayerContext = new PlayerClientContext(model.Log, model, start.CurrentOperation, model.PlayerId, model.LogicVersion,
            message => _send != null && _send(message), consistencyChecks);
        _delayedPlayerListenerFuncs.Clear();
        _stateInitialized = true;
        Log.Info($"#UserStateManager - Session state of {model.PlayerId} at operation {start.CurrentOperation}");
    }

    /// <summary>Takes a model built on the device (runtime offline mode): reads work, actions are dropped.</summary>
    public void SetLocalState(PlayerModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        SharedGameConfig config = SharedGameConfig.Current ?? model.GameConfig
            ?? throw new InvalidOperationException("#UserStateManager - No configuration for the local state");
        AttachModel(model, config);
        PlayerContext = null;
        _stateInitialized = true;
    }

    void AttachModel(PlayerModel model, SharedGameConfig config)
    {
        if (ClientGlobal.LogicVersion > 0)
            model.LogicVersion = ClientGlobal.LogicVersion;
        model.SetGameConfig(config);
        model.Log.Sink = ForwardPlayerModelLog;
        model.ClientListener = this;
        model.CoreClientListener = this;
        PlayerModel = model;
    }

    // The player model's lines go through the "player" channel, so its level override holds them back or lets them through.
    static void ForwardPlayerModelLog(ModelLogLevel level, string channel, string text) => ForwardModelLog(ClientLog.Player, level, channel, text);

    static void ForwardModelLog(ModelLogLevel level, string channel, string text) => ForwardModelLog(null, level, channel, text);

    static void ForwardModelLog(ClientLogChannel? to, ModelLogLevel level, string channel, string text)
    {
        string line = $"#PlayerModel [{channel}] {text}";
        switch (level)
        {
            case ModelLogLevel.Error:
                if (to != null)
                    to.Error(line);
                else
                    Log.Error(line);
                break;
            case ModelLogLevel.Warning:
                if (to != null)
                    to.Warning(line);
                else
                    Log.Warning(line);
                break;
            default:
                if (to != null)
                    to.Info(line);
                else
                    Log.Info(line);
                break;
        }
    }

    protected override void Update()
    {
        if (PlayerContext == null || OnlineManager.Instance is not { } online)
            return;
        if (online.StateStatus is OnlineStatus.Online or OnlineStatus.ConnectionUnstable)
        {
            PlayerContext.Update(online.Now());
            UpdateCrewClient(online.Now());
        }
    }

    /// <summary>Queues work to run at the session manager's next frame, never inside the action that asked for it.</summary>
    public void DelayPlayerListenerFunc(string debugTag, Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        _delayedPlayerListenerFuncs.Enqueue(new DebugTaggedFunc(debugTag, func));
    }

    /// <summary>Runs the queued work in order; one that fails is logged and the others still run.</summary>
    public void FlushDelayedPlayerListenerFuncs()
    {
        while (_delayedPlayerListenerFuncs.TryDequeue(out DebugTaggedFunc? entry))
        {
            try
            {
                entry.Func();
            }
            catch (Exception e)
            {
                Log.Error($"#UserStateManager - Error when executing delayed player listener func '{entry.DebugTag}': {e}");
            }
        }
    }

    /// <summary>The server's checksum differed: the context explains it and the explanation goes to the server.</summary>
    public void HandlePlayerChecksumMismatch(PlayerChecksumMismatch mismatch)
    {
        ArgumentNullException.ThrowIfNull(mismatch);
        if (PlayerContext?.ResolveChecksumMismatch(mismatch) is { } details)
            SendMessage(details);
    }

    /// <summary>
    /// Gacha results wait: each becomes a loot box queued for the gacha scene (with the menu to go
    /// back to), then the results are claimed and the screens told.
    /// </summary>
    /// <summary>
    /// Set by a screen that opens a box itself (the sidebar's prize machine and daily box): the box
    /// returns there, wherever else such a box is sold. Used by the next claim, then cleared.
    /// </summary>
    public Menus? NextGachaReturnMenu { get; set; }

    public void ClaimPendingGachaResult()
    {
        PlayerModel? model = PlayerModel;
        List<LogicGachaResult> pending = model?.Gacha.PendingGachaResults ?? [];
        Log.Info($"{pending.Count} Gacha results received");
        if (model == null || !DryExecuteAction(new PlayerClaimGachaResult(), out _))
        {
            Log.Warning("PlayerClaimGachaResult action failed");
            return;
        }
        RewardManager? rewards = RewardManager.Instance;
        var queued = new List<LootBox>();
        foreach (LogicGachaResult result in pending)
        {
            Log.Info($"Gacha result received: {result}, box type {result.BoxType}");
            var box = new LootBox(model, result.GachaBoxId, result, null, allowClaimAll: model.Gacha.NumGachaUsed > 0, allowSummary: true,
                NextGachaReturnMenu ?? TargetMenuOf(model, result.GachaBoxId), queued.ToArray());
            queued.Add(box);
            rewards?.AddLootBox(box);
        }
        if (pending.Count > 0)
            NextGachaReturnMenu = null;
        rewards?.ShowRewards(false);
        // The claim itself counts each box for the box quests, on both sides.
        ExecuteAction(new PlayerClaimGachaResult());
        ReportBoxToCrew();
        Presenters.Tutorial?.OnGachaResultClaimed();
        GachaResultsReceived?.Invoke();
    }

    // Where the player goes after the box: the screen that sold or granted it; later rules win.
    internal static Menus TargetMenuOf(PlayerModel model, LogicGachaBoxId? boxId)
    {
        Menus target = Menus.Main;
        if (boxId == null)
            return target;
        SharedGameConfig config = model.GameConfig;
        // Only the shops players can reach: a retired shop that still lists the box sends nobody to the shop.
        bool sold = (config.ShopSettings.EnabledShopIds ?? []).Any(shopId => config.ShopInfos.TryGetValue(shopId, out LogicShopInfo? shop)
            && (shop.ShopItemIds ?? []).Any(itemId =>
            config.ShopItemInfos.TryGetValue(itemId, out LogicShopItemInfo? item)
            && item.InAppProduct?.MaybeRef?.Rewards?.MaybeRef?.GachaBoxIds?.Contains(boxId) == true));
        if (sold)
            target = Menus.Shop;
        if (model.InApps.TryGetActiveBattlePassSeason(model, out LogicBattlePassSeason? season) && season.GachaBoxIds?.Contains(boxId) == true)
            target = Menus.BattlePass;
        if (config.GuildQuestSettings.GachaBoxIds.Contains(boxId))
            target = Menus.Quests;
        return target;
    }

    /// <summary>Developer tool: plays a won battle-arena match with the current deck, each car credited with a knockout.</summary>
    public void WinBattle() => SimulateBattle(victory: true);

    /// <summary>Developer tool: plays a lost battle-arena match with the current deck.</summary>
    public void LoseBattle() => SimulateBattle(victory: false);

    void SimulateBattle(bool victory)
    {
        if (PlayerModel is not { } player)
            return;
        if (player.Inventory.UnlockedCars.Count < PlayerStartBattle.DeckSize)
        {
            Log.Error("Less than 3 cars unlocked, can't simulate battle");
            return;
        }
        var info = new BattleFinishedInfo { IsVictory = victory };
        foreach (LogicCarId carId in player.GameModes.GetBattleDeck(LogicGameMode.BattleArena))
        {
            player.Inventory.UnlockedCars.TryGetValue(carId, out LogicCar? car);
            var entry = new MatchmakingCarInfo(carId, car?.NumTrophies ?? 0, car?.Level ?? 1);
            (victory ? info.CarKnockouts! : info.CarDeaths!)[carId] = [entry];
        }
        ExecuteAction(new PlayerStartBattle());
        ExecuteAction(new PlayerBattleFinished(info));
    }

    /// <summary>A generated shop waits: claims it as the shop's current items, then tells the screens to show the shop anew.</summary>
    public void ClaimPendingShopGeneratorResult(LogicShopId shopId)
    {
        ArgumentNullException.ThrowIfNull(shopId);
        Log.Info($"#UserStateManager - {shopId} shop generator result received");
        try
        {
            ClaimShopGeneratorResult(shopId);
        }
        finally
        {
            ShopGeneratorResultReceived?.Invoke(shopId);
        }
    }

    private void ClaimShopGeneratorResult(LogicShopId shopId)
    {
        var claim = new PlayerClaimShopGeneratorResult(shopId);
        if (!DryExecuteAction(claim))
        {
            Log.Warning("#UserStateManager - PlayerClaimShopGeneratorResult action failed");
            return;
        }
        ExecuteAction(claim);

        LogicShopState? state = null;
        PlayerModel?.InApps.ShopStates?.TryGetValue(shopId, out state);
        if (state == null)
            Log.Warning($"#UserStateManager - Shop state for shop {shopId} was null!");
        else if (state.GeneratedItems == null)
            Log.Warning($"#UserStateManager - Generated items for shop {shopId} was null!");
        else
        {
            Log.Info($"#UserStateManager - {state.GeneratedItems.Count} generated items found!");
            foreach (LogicGeneratedShopItem item in state.GeneratedItems)
            {
                RewardData? reward = item.GetInAppProduct()?.Rewards?.MaybeRef;
                Log.Info($"#UserStateManager - {item.ShopItemId} - CurrencyType: {item.CurrencyType}, Cost: {item.Cost}, Reward: ({reward?.GetRewardType()} - {reward?.GetValueString()})");
            }
        }
    }

    /// <summary>Ends the facade: handlers off, context dropped, slot cleared, object removed.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Log.Info("#UserStateManager.Dispose()");
        DetachHandlers();
        _send = null;
        PlayerContext = null;
        if (PlayerModel != null && ReferenceEquals(PlayerModel.ClientListener, this))
            PlayerModel.ClientListener = EmptyPlayerModelClientListener.Instance;
        if (PlayerModel != null && ReferenceEquals(PlayerModel.CoreClientListener, this))
            PlayerModel.CoreClientListener = EmptyPlayerModelCoreListener.Instance;
        Unregister();
        if (!Object.IsDestroyed)
            Object.Destroy();
    }

    protected override void OnDestroy()
    {
        DetachHandlers();
        Unregister();
    }

    void DetachHandlers()
    {
        if (_dispatcher == null)
            return;
        _dispatcher.RemoveHandler<DisconnectedFromServer>(OnDisconnectedFromServer);
        _dispatcher.RemoveHandler<PlayerAckOperations>(OnPlayerAckOperations);
        _dispatcher.RemoveHandler<PlayerServerAction>(OnPlayerServerAction);
        _dispatcher.RemoveHandler<PaymentResult>(Services.JadeportPay.OnPaymentResult);
        _dispatcher.RemoveHandler<AdViewIssued>(OnAdViewIssued);
        _dispatcher.RemoveHandler<PromoCodeResponse>(Services.JadeportPromoCodes.OnPromoCodeResponse);
        ScreenAnswers.DetachFrom(_dispatcher);
        _dispatcher.RemoveHandler<SocialAuthenticateResult>(Services.SocialPlatformManager.OnSocialAuthenticateResult);
        _dispatcher.RemoveHandler<SocialConflictResolveResult>(Services.SocialPlatformManager.OnSocialConflictResolveResult);
        _dispatcher.RemoveHandler<PlayerMatchmakingResponse>(OnMatchmakingResponseReceived);
        _dispatcher.RemoveHandler<PlayerLeaderboardsResponse>(OnLeaderboardsResponseReceived);
        _dispatcher.RemoveHandler<GuildLeaderboardsResponse>(OnGuildLeaderboardsResponseReceived);
        DetachCrewClient();
        _dispatcher = null;
    }

    void OnDisconnectedFromServer(DisconnectedFromServer message) => PlayerContext?.OnDisconnected();

    void OnPlayerAckOperations(PlayerAckOperations message) => PlayerContext?.PurgeSnapshotsUntil(message.OperationIndex);

    void OnPlayerServerAction(PlayerServerAction message) => PlayerContext?.ExecuteServerAction(message);

    // The model's notifications, in the listener's order.

    // The name reaches screens through the model they read.
    public void OnPlayerNameChanged(string? name)
    {
    }

    // The inbox screen reads the mail from the model; what shows that mail waits (the hub's tab) hears of it as a change.
    public void OnNewInGameMail(MetaInGameMail mail) => GameManager.Instance?.NotifyPlayerDataChange();

    public void InAppPurchaseValidationFailed(InAppPurchaseEvent purchase)
    {
        string transactionId = purchase.TransactionId ?? "";
        DelayPlayerListenerFunc(nameof(InAppPurchaseValidationFailed), () => Presenters.Receipts?.OnReceiptValidationFailed(transactionId));
    }

    public void OnCarUnlocked(LogicCar car)
    {
    }

    public void OnCarUpgraded(LogicCar car, IReadOnlyList<KeyValuePair<string, string>> analyticsPayload)
    {
        Services.AnalyticsController.GenericAnalyticsEventV2(Services.AnalyticsController.EventIDV2EconomyCarUpgrade, analyticsPayload);
        TellCrewOfMaxLevelCar(car);
    }

    public void OnGachaResultReceived() => DelayPlayerListenerFunc(nameof(OnGachaResultReceived), ClaimPendingGachaResult);

    public void OnIAPValidated(string transactionId, bool isDuplicateTransaction) =>
        DelayPlayerListenerFunc(nameof(OnIAPValidated), () =>
        {
            Presenters.Receipts?.OnReceiptValidated(transactionId, isDuplicateTransaction);
            InAppPurchaseValidated?.Invoke(transactionId, isDuplicateTransaction);
        });

    public void OnIAPClaimed(InAppProductInfo product) => GameManager.Instance?.NotifyPlayerDataChange();

    /// <summary>A paid purchase was claimed: an offer's purchase is recorded as what it unlocked and where it came from.</summary>
    public void OnIAPClaimed(InAppPurchaseEvent purchase)
    {
        SharedGameConfig? config = PlayerModel?.GameConfig;
        if (config == null || purchase.ProductId == null || !config.InAppProductData.TryGetValue(purchase.ProductId, out InAppProductInfo? product))
            return;
        if (purchase.OfferTransaction is not { } offer)
        {
            OnIAPClaimed(product);
            return;
        }
        if (offer.RewardId == null || !config.RewardData.TryGetValue(offer.RewardId, out RewardData? reward))
            return;
        OnInGamePurchase(
        [
            new("inventory_unlock", reward.GetUnlockedRewardsString()),
            new("currency_source", reward.GetCurrencySourceString()),
            new("currency_sink", product.GetAnalyticsSinkString()),
            new("purchase_id", offer.GenericOfferId?.Value ?? purchase.ProductId.Value),
        ]);
        if (Presenters.Receipts is { } store && store.TryGetStorePrice(purchase.ProductId.Value, out StorePrice price))
            Services.AnalyticsController.GenericAnalyticsEventV2(Services.AnalyticsController.EventIDV2StorePriceIAP,
                StorePricePayload(purchase.ProductId.Value, offer.RewardId.Value, product, price, PlayerModel!.InApps, offer.GenericOfferId?.Value));
        GameManager.Instance?.NotifyPlayerDataChange();
    }

    /// <summary>The store-price record of a claimed purchase, with the player's lifetime purchases so far.</summary>
    public static List<KeyValuePair<string, string>> StorePricePayload(string productId, string rewardId, InAppProductInfo product, StorePrice price,
        PlayerInAppModel inApps, string? genericOfferId)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(inApps);
        CultureInfo c = CultureInfo.InvariantCulture;
        var payload = new List<KeyValuePair<string, string>>
        {
            new("product_id", productId),
            new("reward_id", rewardId),
            new("purchase_currency_value", price.LocalPrice.ToString(c)),
            new("purchase_currency", price.CurrencyCode),
            new("gross_dollar", product.Price.ToDouble().ToString(c)),
            new("product_store_id", price.StoreProductId),
            new("store", price.StoreName),
            new("num_of_lifetime_purchases", inApps.LifetimePurchaseCount().ToString(c)),
            new("total_lifetime_value_in_gross_usd", inApps.IAPLTV().ToDouble().ToString(c)),
            new("had_transaction_event", "True"),
        };
        if (genericOfferId != null)
            payload.Add(new("extra_info", genericOfferId));
        return payload;
    }

    public void OnNumGemsChanged(int oldValue, int newValue) => PlayerDataManager.RaiseGemsChanged(newValue - oldValue);

    public void OnNumCoinsChanged(int oldValue, int newValue) => PlayerDataManager.RaiseCoinsChanged(newValue - oldValue);

    public void OnNumWrenchesChanged(int oldValue, int newValue) => PlayerDataManager.RaiseWrenchesChanged(newValue - oldValue);

    public void OnNumBasicTicketsChanged(int oldValue, int newValue) => PlayerDataManager.RaiseTicketsChanged(newValue - oldValue);

    public void OnNumTrophiesChanged(int delta, IReadOnlyList<IReadOnlyList<KeyValuePair<string, string>>> analyticsPayloads)
    {
        PlayerDataManager.RaiseTrophiesChanged(delta);
        foreach (IReadOnlyList<KeyValuePair<string, string>> payload in analyticsPayloads)
            Services.AnalyticsController.GenericAnalyticsEventV2(Services.AnalyticsController.EventIDV2ProgressionTrophyRoad, payload);
    }

    public void OnNumRiftTicketsChanged(int oldValue, int newValue) => PlayerDataManager.RaiseRiftTicketsChanged(newValue - oldValue);

    public void OnNumRiftBoltsChanged(int oldValue, int newValue) => PlayerDataManager.RaiseRiftBoltsChanged(newValue - oldValue);

    public void OnNumBoltsChanged(int oldValue, int newValue) => PlayerDataManager.RaiseBoltsChanged(newValue - oldValue);

    public void OnNumMissionKeysChanged(int oldValue, int newValue) => PlayerDataManager.RaiseMissionTicketsChanged(newValue - oldValue);

    public void OnNumTokensChanged(int oldValue, int newValue) => PlayerDataManager.RaiseTokensChanged(newValue - oldValue);

    public void OnBattlePassExperienceChanged(int oldExperience, int newExperience)
    {
        GameManager.Instance?.NotifyPlayerDataChange();
        if (PlayerModel is not { } player || !player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return;
        if (player.InApps.GetBattlePassLevel(player, season.SeasonId, newExperience) > player.InApps.GetBattlePassLevel(player, season.SeasonId, oldExperience))
            OnBattlePassLeveledUp?.Invoke(oldExperience, newExperience);
    }

    public void OnBattleFinished(int trophiesAdded, int tokensAdded, IReadOnlyList<KeyValuePair<LogicCarId, int>> trophiesPerCar,
        IReadOnlyList<KeyValuePair<string, string>> analyticsPayload)
    {
        BattleFinished?.Invoke(trophiesAdded, tokensAdded, trophiesPerCar);
        int seconds = (int)(RuntimeSettings.Instance?.matchTime ?? 0f);
        Services.AnalyticsController.GenericAnalyticsEventV2(Services.AnalyticsController.EventIDV2GameplayGameEndedBattleArena,
            [.. analyticsPayload, new("game_duration", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
    }

    public void OnGachaClaimed(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload)
    {
        if (PlayerModel is { } player && GameManager.Instance is { } game)
        {
            PlayerStatistics won = player.Stats;
            game.AchievementManager.SetAchievementValue(Services.AchievementManager.AchievementType.WinItemsFromCasino, won.NumItemsWonFromGacha);
            game.AchievementManager.SetAchievementValue(Services.AchievementManager.AchievementType.WinArenasFromCasino, won.NumArenasWonFromGacha);
            game.AchievementManager.SetAchievementValue(Services.AchievementManager.AchievementType.WinCarsFromCasino, won.NumCarsWonFromGacha);
            game.AchievementManager.SetAchievementValue(Services.AchievementManager.AchievementType.WinHelmetsFromCasino, won.NumHelmetsWonFromGacha);
        }
        Services.AnalyticsController.GenericAnalyticsEventV2(Services.AnalyticsController.EventIDV2GachaClaimed, analyticsPayload);
    }

    public void OnTrophyRoadRewardClaimed(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload) =>
        Services.AnalyticsController.GenericAnalyticsEventV2(Services.AnalyticsController.EventIDV2ProgressionTrophyRoad, analyticsPayload);

    /// <summary>A sale for in-game currency, recorded for analytics; screens that sell call it too.</summary>
    public void OnInGamePurchase(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload) =>
        Services.AnalyticsController.GenericAnalyticsEventV2(Services.AnalyticsController.EventIDV2EconomyInGamePurchase, analyticsPayload);

    public void OnRiftMultiplierChanged(int newMultiplier) => PlayerDataManager.NotifyVudeDodadMultiplierChanged(newMultiplier);

    public void OnShopGeneratorResultReceived(LogicShopId shopId) =>
        DelayPlayerListenerFunc(nameof(OnShopGeneratorResultReceived), () => ClaimPendingShopGeneratorResult(shopId));

    /// <summary>A shop's period ended or was bought off: an open kiosk shows its new items.</summary>
    public event Action<LogicShopId>? ShopRefreshed;

    public void OnShopRefreshed(LogicShopId shopId)
    {
        Log.Info($"#UserStateManager - {shopId} shop refreshed");
        ShopRefreshed?.Invoke(shopId);
    }

    /// <summary>The server scheduled the account's deletion (or called it off, with null).</summary>
    public void OnPlayerScheduledForDeletionChanged(Qv.Shared.Values.MetaTime? scheduledAt) =>
        Log.Info(scheduledAt is { } at ? $"#UserStateManager - Player has been scheduled for deletion at: {at}" : "#UserStateManager - Player deletion has been unscheduled");

    public void OnRewardSpinnerResultReceived(LogicRewardSpinnerResult result, List<RewardData> rewards) =>
        PlayerModel?.RewardSpinner.SetInformationReceived(result, rewards);

    public void OnEconomySourceEvent(string sourceId, string currency) => Services.AnalyticsController.SendEconomySourceAnalytics(sourceId, currency);

    public void OnEconomySinkEvent(string sinkId, string currency) => Services.AnalyticsController.SendEconomySinkAnalytics(sinkId, currency);

    public void OnTagsUpdated(IReadOnlyList<string> tags) => GameManager.Instance?.LeaderboardManager.OnTagsUpdatedResult([.. tags]);

    public void OnQuestUpdated(LogicQuestId questId, int completions)
    {
        QuestUpdated?.Invoke(questId, completions);
        PlayerQuestModel? quests = PlayerModel?.Quests;
        if (quests == null)
            return;
        if (quests.TryGetQuest(questId, out LogicBattlePassQuest? quest))
            HandleQuestUpdate(quest, completions);
        else if (quests.SeasonalMilestoneQuest is { } milestone && milestone.Id == questId)
            HandleQuestUpdate(milestone, completions);
    }

    // Records a completed quest, then shows its progress in the match unless the mode has no room for banners.
    void HandleQuestUpdate(LogicQuest quest, int completions)
    {
        SharedGameConfig config = PlayerModel!.GameConfig;
        _ = completions;
        // A member quest is the player's own stunt; only the crew's shared quests are not.
        if (quest.QuestType != QuestType.GuildQuest && quest.IsCompleted(config))
        {
            QuestConditionParameters? parameters = quest.ConditionParameters;
            Services.AnalyticsController.GenericAnalyticsEventV2("stunt_completed",
            [
                new("stunt_type", quest.QuestType.ToString()),
                new("primary_condition", parameters?.PrimaryCondition?.ConditionId?.ToString() ?? ""),
                new("secondary_condition", parameters?.SecondaryCondition?.ConditionId?.ToString() ?? ""),
                new("completions_required", quest.GetCompletionsRequired(config).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new("car_id", parameters?.CarId?.ToString() ?? "none"),
                new("gamemode", (parameters?.GameMode ?? LogicGameMode.None).ToString()),
                new("rarity", parameters?.Rarity?.ToString() ?? "none"),
                new("level", quest.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ]);
        }
        if (GameManager.Instance?.selectedGameMode is GameMode.Battle or GameMode.RaidBoss or GameMode.TimeAttack)
            return;
        Presenters.Banners?.ShowQuestProgress(quest, config);
    }

    /// <summary>
    /// Reports a quest event of play: dry-run, and run only when some quest counts it, so an event
    /// that counts for nothing, or falls outside the match the model knows, is never sent.
    /// </summary>
    // The view ids the server's ad network issued for the adverts showing now, by kind.
    readonly Dictionary<LogicAdType, int> _issuedAdViews = new();

    void OnAdViewIssued(AdViewIssued issued)
    {
        _issuedAdViews[issued.AdType] = issued.ViewId;
        if (issued.ViewId == 0)
            Log.Warning($"#UserStateManager - The server issued no {issued.AdType} view at {issued.Placement}; its reward will not be paid");
    }

    /// <summary>Asks the server's ad network for a view of an advert about to show at <paramref name="placement"/>.</summary>
    public void RequestAdView(LogicAdType adType, string placement)
    {
        _issuedAdViews.Remove(adType);
        SendMessage(new AdViewStarted { AdType = adType, Placement = placement });
    }

    /// <summary>The view id the server issued for the advert of <paramref name="adType"/> showing now (0 for none), used up by the call.</summary>
    public int TakeIssuedAdView(LogicAdType adType) => _issuedAdViews.Remove(adType, out int viewId) ? viewId : 0;

    public void ReportQuestCondition(QuestCondition condition, LogicCarId? car, LogicGameMode gameMode, int progress)
    {
        var action = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(condition, car, gameMode, progress);
        bool counts = DryExecuteAction(action, out MetaActionResult result);
        string outcome = result == MetaActionResult.RefusedByActionTable && (PlayerContext?.Model ?? PlayerModel) is { } model
            ? "not sent, " + ActionTable.Admit(action, model).Refusal
            : result.ToString();
        Log.Info($"#UserStateManager - Quest report {condition} for {car?.ToString() ?? "no car"} in {gameMode}, progress {progress}: {outcome}");
        if (counts)
            ExecuteAction(action);
    }

    /// <summary>Kept per car for the end screen's pools state, which clears them when it is left.</summary>
    public void OnCarPartPoolPartsReceived(LogicCarId carId, int parts, int overflowParts, int coins)
    {
        if (RuntimeSettings.Instance is { } runtime)
            runtime.carPartPoolGains[carId] = new RuntimeSettings.CarPartPoolGain(carId, parts, overflowParts, coins);
    }
}
