using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The generic part of a player model: its clock, session bookkeeping and the order in which the
/// game's hooks run (construction, new-player initialisation and initial login for a new player,
/// session start, then one tick per 1/<see cref="GetTicksPerSecond"/> s of game time).
/// </summary>
public abstract partial class PlayerModelBase
{
    /// <summary>The configuration the model runs with; not part of the encoded model.</summary>
    public SharedGameConfig GameConfig { get; private set; } = null!;

    public int LogicVersion { get; set; }

    /// <summary>The model's own log channel.</summary>
    public ModelLog Log { get; } = new("player");

    /// <summary>The base's notifications for the server; not part of the encoded model.</summary>
    public IPlayerModelCoreServerListener CoreServerListener { get; set; } = EmptyPlayerModelCoreListener.Instance;

    /// <summary>The base's notifications for the client; not part of the encoded model.</summary>
    public IPlayerModelCoreClientListener CoreClientListener { get; set; } = EmptyPlayerModelCoreListener.Instance;

    /// <summary>Game time of tick 0.</summary>
    [MetaMember(1, MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public MetaTime TimeAtFirstTick;

    /// <summary>Ticks since <see cref="TimeAtFirstTick"/>.</summary>
    [MetaMember(2, MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public int CurrentTick;

    [MetaMember(3, MetaMemberFlags.NoChecksum | MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public bool IsOnline;
    [MetaMember(4, MetaMemberFlags.NoChecksum)] public bool IsBanned;
    [MetaMember(7)] public PlayerTimeZoneInfo? TimeZoneInfo = new();
    [MetaMember(8, MetaMemberFlags.NoChecksum | MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public string? SessionDeviceId;
    [MetaMember(12, MetaMemberFlags.NoChecksum)] public PlayerStatistics Stats = new();

    /// <summary>The player's language row, written as its id and resolved while the model is read.</summary>
    [MetaMember(13)] public LanguageInfo? Language;
    [MetaMember(14, MetaMemberFlags.ExcludeFromGdprExport)] public List<string>? FirebaseMessagingTokensLegacy;
    [MetaMember(23, MetaMemberFlags.ServerOnly)] public OrderedDictionary<string, PlayerDeviceEntry?>? AttachedDevices = new();
    [MetaMember(24, MetaMemberFlags.ServerOnly)] public List<PlayerLoginEvent?>? LoginHistory = [];
    [MetaMember(25, MetaMemberFlags.NoChecksum)] public OrderedDictionary<AuthenticationKey, PlayerAuthEntry?>? AttachedAuthMethods = new();
    [MetaMember(28, MetaMemberFlags.NoChecksum)] public PlayerDeletionStatus DeletionStatus;
    [MetaMember(29, MetaMemberFlags.NoChecksum)] public MetaTime ScheduledForDeletionAt;
    [MetaMember(30, MetaMemberFlags.ServerOnly)] public PlayerEventLog? EventLog = new();
    [MetaMember(31, MetaMemberFlags.ServerOnly)] public PlayerCrewState? GuildState = new();
    [MetaMember(32, MetaMemberFlags.ServerOnly)] public PlayerPendingServerActions? PendingSynchronizedServerActions = new();
    [MetaMember(33, MetaMemberFlags.ExcludeFromGdprExport)] public PlayerPushNotifications? PushNotifications = new();
    [MetaMember(34)] public PlayerLocation? LastKnownLocation;

    /// <summary>Content chosen when a purchase was prepared, by product, until the purchase is granted.</summary>
    [MetaMember(35)] public OrderedDictionary<InAppProductId, DynamicPurchaseContent>? PendingDynamicPurchaseContents = new();
    [MetaMember(37)] public LanguageSelectionSource LanguageSelectionSource;
    [MetaMember(38, MetaMemberFlags.ServerOnly)] public int SearchVersion;
    [MetaMember(39, MetaMemberFlags.ServerOnly)] public PlayerExperiments? Experiments = new();
    [MetaMember(40, MetaMemberFlags.NoChecksum | MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public PlayerSessionToken SessionToken;
    [MetaMember(41)] public OrderedDictionary<InAppProductId, PendingPurchaseContext?>? PendingNonDynamicPurchaseContexts = new();
    [MetaMember(42)] public PlayerOfferGroupsModel? MetaOfferGroups = new();
    [MetaMember(43, MetaMemberFlags.Transient)] public bool IsDeveloper;
    [MetaMember(44, MetaMemberFlags.Transient)] public PlayerServerOptions ServerOptions;

    /// <summary>The player's store subscriptions.</summary>
    [MetaMember(46)] public PlayerSubscriptionsModel? IAPSubscriptions = new();
    [MetaMember(47, MetaMemberFlags.ServerOnly | MetaMemberFlags.Transient)] public bool IsClientConnected;
    [MetaMember(48, MetaMemberFlags.ServerOnly | MetaMemberFlags.Transient)] public ClientAppPauseStatus ClientAppPauseStatus;

    /// <summary>The reference prices of the completed purchases; recomputed whenever the model is read.</summary>
    public F64 TotalIapSpend { get; private set; }

    /// <summary>The completed purchases, oldest first.</summary>
    public abstract List<InAppPurchaseEvent>? InAppPurchaseHistory { get; }

    /// <summary>The game time of the current tick.</summary>
    public MetaTime CurrentTime => GetTimeOnTick(CurrentTick);

    public abstract MetaTime GetTimeOnTick(int tick);

    public abstract int GetTicksPerSecond();

    /// <summary>
    /// Makes this a brand-new player at <paramref name="now"/>. The seed of the model's generators
    /// comes from the caller (the server, or the offline start-up): the rules never make one.
    /// </summary>
    public void InitializeNewPlayer(MetaTime now, SharedGameConfig config, EntityId playerId, string name, ulong randomSeed)
    {
        ArgumentNullException.ThrowIfNull(config);
        GameConfig = config;
        TimeAtFirstTick = now;
        CurrentTick = 0;
        Stats = new PlayerStatistics { CreatedAt = now };
        GameInitializeNewPlayerModel(now, config, playerId, name, randomSeed);
    }

    /// <summary>Attaches the configuration to a model that was read from its encoded form.</summary>
    public void SetGameConfig(SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        GameConfig = config;
    }

    /// <summary>Runs once, at the first login of a new model, after its initialisation.</summary>
    public void OnInitialLogin() => GameOnInitialLogin();

    /// <summary>Starts a session at <paramref name="now"/>: the clock restarts at tick 0.</summary>
    public void OnSessionStarted(MetaTime now)
    {
        TimeAtFirstTick = now;
        CurrentTick = 0;
        Stats.TotalLogins++;
        GameOnSessionStarted();
    }

    /// <summary>
    /// Claims a purchase the backend has validated: the game grants it, the event goes to the
    /// history with what it resolved to, and the total spend grows by its reference price.
    /// </summary>
    public void ClaimInAppPurchase(InAppPurchaseEvent purchase, InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        ArgumentNullException.ThrowIfNull(product);
        OnClaimedInAppProduct(purchase, product, out List<PlayerReward>? resolved);
        purchase.ResolvedContent = resolved;
        AddToHistory(purchase);
    }

    /// <summary>
    /// Claims a paid subscription period: it is granted like any validated purchase, the
    /// subscription is recorded (a product bought again takes the new expiry), the event goes to
    /// the history, then the game reacts.
    /// </summary>
    public void ClaimSubscriptionPurchase(InAppPurchaseEvent purchase, InAppProductInfo product, SubscriptionState subscription)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(subscription);
        OnClaimedInAppProduct(purchase, product, out List<PlayerReward>? resolved);
        purchase.ResolvedContent = resolved;
        (IAPSubscriptions ??= new()).AddOrUpdate(subscription);
        AddToHistory(purchase);
        OnClaimedSubscriptionPurchase(purchase, product);
    }

    /// <summary>Called on the fresh model of a reset with the old one: keeps what must survive the reset.</summary>
    public void ImportAfterReset(PlayerModelBase source)
    {
        ArgumentNullException.ThrowIfNull(source);
        GameImportAfterReset(source);
        RecomputeTotalIapSpend();
    }

    [MetaOnDeserialized]
    internal void RecomputeTotalIapSpend()
    {
        F64 total = F64.Zero;
        if (InAppPurchaseHistory != null)
        {
            foreach (InAppPurchaseEvent purchase in InAppPurchaseHistory)
                total += purchase.ReferencePrice;
        }
        TotalIapSpend = total;
    }

    private void AddToHistory(InAppPurchaseEvent purchase)
    {
        InAppPurchaseHistory?.Add(purchase);
        TotalIapSpend += purchase.ReferencePrice;
    }

    /// <summary>Grants a validated purchase; <paramref name="resolved"/> is what it granted, null when nothing.</summary>
    protected abstract void OnClaimedInAppProduct(InAppPurchaseEvent purchase, InAppProductInfo product, out List<PlayerReward>? resolved);

    /// <summary>The game's reaction to a claimed subscription period.</summary>
    protected abstract void OnClaimedSubscriptionPurchase(InAppPurchaseEvent purchase, InAppProductInfo product);

    protected abstract void GameImportAfterReset(PlayerModelBase source);

    /// <summary>Advances the model by one tick and runs the game's per-tick step.</summary>
    public void Tick()
    {
        CurrentTick++;
        GameTick();
    }

    protected abstract void GameInitializeNewPlayerModel(MetaTime now, SharedGameConfig config, EntityId playerId, string name, ulong randomSeed);

    protected abstract void GameOnInitialLogin();

    protected abstract void GameOnSessionStarted();

    protected abstract void GameTick();
}
