using System.Security.Cryptography;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Crews;

/// <summary>
/// The server's crews: every open crew's model in memory, loaded from the store once; memberships
/// and invite codes beside them. A crew changes only here, under one lock: its clock, the members'
/// client actions after the server's own dry run, the member flows and the crew transactions. Each
/// change goes out to the crew's members in session as a timeline update once the store has it.
/// The TCP server's clock and the in-process server's pump advance the crews alike.
/// </summary>
public sealed class CrewService
{
    public const int OwnChannelId = 1;
    public const int MaxOpenInvitesPerMember = 25;
    /// <summary>
    /// Invite codes one member may make in <see cref="InviteRateWindow"/>; more are refused as rate
    /// limited. Above the open cap, so it bounds only codes made to lapse or be used up at once.
    /// </summary>
    public const int MaxInvitesPerWindow = 30;
    public static readonly MetaDuration InviteRateWindow = MetaDuration.FromMinutes(10);
    public const int MaxResults = 20;
    public const int MaxBoardRows = 100;
    /// <summary>Most crews one player may look at from outside at once; a further view closes the oldest.</summary>
    public const int MaxViewsPerPlayer = 8;
    private const long MillisecondsPerTick = 1000 / GuildModel.TicksPerSecond;
    // Most ticks one advance runs as single steps; a longer gap (a crew no one watched) is skipped over.
    private const int MaxTicksPerAdvance = 10 * GuildModel.TicksPerSecond;

    private readonly ServerOptions _options;
    private readonly IServerStore _store;
    private readonly Lock _gate = new();
    private readonly Lock _sendGate = new();
    private readonly Dictionary<EntityId, LiveCrew> _crews = new();
    private readonly Dictionary<EntityId, EntityId> _memberships = new();
    private readonly Dictionary<string, StoredCrewInvite> _invites = new(StringComparer.Ordinal);
    // The rows of membership and invite changes not yet known stored: a crew's commits carry them.
    private readonly UnstoredCrewRows<EntityId, StoredCrewMembership> _unstoredMemberships = new();
    private readonly UnstoredCrewRows<string, StoredCrewInvite> _unstoredInvites = new(StringComparer.Ordinal);
    // Crews closed whose closing commit is not known stored: no change of their own follows, so the
    // next crew commit of any crew tries theirs again.
    private readonly Dictionary<EntityId, LiveCrew> _closing = new();
    private readonly Func<EntityId, bool> _isKept;
    private readonly Dictionary<EntityId, ICrewSession> _online = new();
    private readonly Queue<Outgoing> _outbox = new();
    private readonly Dictionary<(EntityId Player, int Channel), EntityId> _views = new();
    // When each member last made invite codes, oldest first; kept in memory only.
    private readonly Dictionary<EntityId, Queue<long>> _inviteTimes = new();
    private int _nextViewChannel = 100;
    private bool _loaded;
    private Timer? _clock;

    private readonly IRemoteCrews? _remote;

    /// <param name="remote">Where the crews are kept when another server keeps them; null keeps them here.</param>
    internal CrewService(ServerOptions options, IServerStore store, IRemoteCrews? remote = null)
    {
        _options = options;
        _store = store;
        _remote = remote;
        _isKept = IsKept;
    }

    private ServerOptions Options => _options;

    private SharedGameConfig Config => Options.GameConfig;

    private int LogicVersion => Options.MaxLogicVersion;

    public int Count
    {
        get
        {
            if (_remote != null)
                return _remote.Count;
            lock (_gate)
            {
                EnsureLoaded();
                return _crews.Count;
            }
        }
    }

    /// <summary>
    /// Reads the stored crews now, on the calling thread, rather than at their first use (the first
    /// session's start). A store that cannot be read is logged, as the crews' clock logs it.
    /// </summary>
    public void Load()
    {
        if (_remote != null)
            return;
        try
        {
            lock (_gate)
                EnsureLoaded();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Options.Log($"#CrewService - The stored crews cannot be read: {e}");
        }
    }

    /// <summary>Starts advancing the crews of members in session on the server's own clock.</summary>
    public void StartClock(TimeSpan period)
    {
        // The crews' keeper runs their clock.
        if (_remote != null)
            return;
        lock (_gate)
            _clock ??= new Timer(_ => Pump(), null, period, period);
    }

    public void StopClock()
    {
        Timer? clock;
        lock (_gate)
        {
            clock = _clock;
            _clock = null;
        }
        clock?.Dispose();
    }

    /// <summary>Advances every crew with a member in session to now and sends what changed.</summary>
    public void Pump()
    {
        if (_remote != null)
            return;
        try
        {
            lock (_gate)
            {
                EnsureLoaded();
                MetaTime now = Options.Now();
                foreach (LiveCrew crew in _crews.Values)
                {
                    if (!crew.HasFollowers(_online))
                        continue;
                    Advance(crew, now);
                    Flush(crew, save: false);
                }
            }
            DrainSent();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Options.Log($"#CrewService - The crew clock failed: {e}");
        }
    }

    // Sessions --------------------------------------------------------------------------------

    /// <summary>A session started: the player's crew marks the member online, and the client gets its crew once <paramref name="startSent"/> completes.</summary>
    internal void OnSessionStarted(ServerSession session, PlayerModel model, Task startSent)
    {
        if (_remote != null)
            _remote.SessionStarted(session, model, startSent);
        else
            OnSessionStarted((ICrewSession)session, model, startSent);
    }

    internal void OnSessionStarted(ICrewSession session, PlayerModel model, Task startSent)
    {
        lock (_gate)
        {
            EnsureLoaded();
            LiveCrew? crew = CrewOf(session.PlayerId);
            // A crew that no one followed skips its sleep in one step, before its member counts as online.
            if (crew != null)
                Advance(crew, Options.Now());
            _online[session.PlayerId] = session;
            if (crew == null)
            {
                model.GuildState = new PlayerCrewState();
                Enqueue(startSent, [session], new CrewInitialState { ChannelId = OwnChannelId, LogicVersion = LogicVersion });
            }
            else
            {
                GuildMemberPlayerData data = PlayerDataOf(model);
                if (crew.Model.TryGetMember(session.PlayerId, out GuildMember? member) && !data.IsUpToDate(member))
                    Apply(crew, new GuildMemberPlayerDataUpdate { PlayerId = session.PlayerId, PlayerData = data }, EntityId.None);
                Apply(crew, new GuildMemberIsOnlineUpdate { PlayerId = session.PlayerId, IsOnline = true, At = Options.Now() }, EntityId.None);
                // Members already in session hear of it first; the new one starts after.
                Task saved = Flush(crew, save: true, exclude: session);
                model.GuildState = new PlayerCrewState { GuildId = crew.Model.GuildId, MemberInstanceId = member?.MemberInstanceId ?? 0 };
                Enqueue(Task.WhenAll(startSent, saved), [session], InitialStateOf(crew));
            }
        }
        DrainSent();
    }

    internal void OnSessionEnded(ServerSession session)
    {
        if (_remote != null)
            _remote.SessionEnded(session);
        else
            OnSessionEnded((ICrewSession)session);
    }

    internal void OnSessionEnded(ICrewSession session)
    {
        lock (_gate)
        {
            if (!_online.TryGetValue(session.PlayerId, out ICrewSession? current) || current != session)
                return;
            _online.Remove(session.PlayerId);
            foreach ((EntityId Player, int Channel) view in _views.Keys.Where(v => v.Player == session.PlayerId).ToList())
                RemoveView(view);
            if (CrewOf(session.PlayerId) is { } crew)
            {
                Advance(crew, Options.Now());
                Apply(crew, new GuildMemberIsOnlineUpdate { PlayerId = session.PlayerId, IsOnline = false, At = Options.Now() }, EntityId.None);
                Flush(crew, save: true);
            }
        }
        DrainSent();
    }

    /// <summary>The player's public data changed (name, trophies, helmet): the crew shows it.</summary>
    internal void OnPlayerDataChanged(ServerSession session, PlayerModel model)
    {
        if (_remote != null)
        {
            if (InCrew(model))
                _remote.PlayerDataChanged(session.PlayerId, PlayerDataOf(model));
        }
        else
            OnPlayerDataChanged(session.PlayerId, PlayerDataOf(model));
    }

    // The crews' keeper is asked only about members: the model's crew state follows every join and departure.
    private static bool InCrew(PlayerModel model) => model.GuildState?.GuildId.IsValid == true;

    internal void OnPlayerDataChanged(EntityId playerId, GuildMemberPlayerData data) =>
        WithOwnCrew(playerId, crew =>
        {
            if (crew.Model.TryGetMember(playerId, out GuildMember? member) && !data.IsUpToDate(member))
                Apply(crew, new GuildMemberPlayerDataUpdate { PlayerId = playerId, PlayerData = data }, EntityId.None);
        });

    /// <summary>Coins and gems a member spends count for the crew's spending quests.</summary>
    internal void OnCurrencySpent(ServerSession session, InAppCurrencyType currency, int amount)
    {
        if (_remote != null)
        {
            if (session.Model is { } model && InCrew(model))
                _remote.CurrencySpent(session.PlayerId, currency, amount);
        }
        else
            OnCurrencySpent(session.PlayerId, currency, amount);
    }

    internal void OnCurrencySpent(EntityId playerId, InAppCurrencyType currency, int amount)
    {
        QuestCondition? condition = currency switch
        {
            InAppCurrencyType.Coins => QuestCondition.SpendGold,
            InAppCurrencyType.Gems => QuestCondition.SpendGems,
            _ => null,
        };
        if (condition == null || amount <= 0)
            return;
        WithOwnCrew(playerId, crew =>
            Apply(crew, new GuildCheckAndIncrementQuestConditionsAction(condition.Value, LogicGameMode.None, amount), playerId, quiet: true));
    }

    /// <summary>Contribution tokens of the boxes a member opened go to the crew.</summary>
    internal void OnContributionTokens(ServerSession session, int tokens)
    {
        if (_remote != null)
        {
            if (session.Model is { } model && InCrew(model))
                _remote.ContributionTokens(session.PlayerId, tokens);
        }
        else
            OnContributionTokens(session.PlayerId, tokens);
    }

    internal void OnContributionTokens(EntityId playerId, int tokens)
    {
        if (tokens <= 0)
            return;
        WithOwnCrew(playerId, crew =>
            Apply(crew, new CrewMemberContributeTokens(playerId, tokens), EntityId.None));
    }

    /// <summary>The crew badge shown beside the player on boards and to opponents; null outside a crew.</summary>
    public LogicPlayerCrewData? CrewDataOf(EntityId playerId)
    {
        if (_remote != null)
            return _remote.CrewDataOf(playerId);
        lock (_gate)
        {
            EnsureLoaded();
            return CrewOf(playerId) is { } crew ? new LogicPlayerCrewData { Name = crew.Model.DisplayName, EmblemData = crew.Model.Emblem } : null;
        }
    }

    public EntityId GuildIdOf(EntityId playerId)
    {
        if (_remote != null)
            return _remote.GuildIdOf(playerId);
        lock (_gate)
        {
            EnsureLoaded();
            return _memberships.GetValueOrDefault(playerId, EntityId.None);
        }
    }

    private void WithOwnCrew(EntityId playerId, Action<LiveCrew> change)
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (CrewOf(playerId) is not { } crew)
                return;
            Advance(crew, Options.Now());
            change(crew);
            Flush(crew, save: true);
        }
        DrainSent();
    }

    // Messages --------------------------------------------------------------------------------

    /// <summary>A crew message of the session's client; false when the message is not a crew message.</summary>
    internal bool Handle(ServerSession session, PlayerModel model, MetaMessage message)
    {
        if (_remote == null)
            return Handle((ICrewSession)session, model, message);
        if (!IsCrewMessage(message))
            return false;
        _remote.Handle(session, model, message);
        return true;
    }

    /// <summary>The messages <see cref="Handle(ICrewSession, PlayerModel, MetaMessage)"/> takes.</summary>
    public static bool IsCrewMessage(MetaMessage message) => message is CrewEnqueueActions or CrewTransactionRequest or CrewCreateRequest
        or CrewJoinRequest or CrewJoinWithInviteRequest or CrewLeaveRequest or CrewSearchRequest or CrewDiscoveryRequest or CrewViewRequest
        or CrewEndView or CrewCreateInviteRequest or CrewInspectInviteRequest or CrewStateRequest or GuildLeaderboardsRequest;

    /// <summary>The messages whose handling reads the player's model (a transaction reads its own copy).</summary>
    public static bool NeedsModel(MetaMessage message) => message is CrewCreateRequest or CrewJoinRequest or CrewJoinWithInviteRequest or CrewDiscoveryRequest;

    internal bool Handle(ICrewSession session, PlayerModel model, MetaMessage message)
    {
        switch (message)
        {
            case CrewEnqueueActions enqueue:
                EnqueueActions(session, enqueue);
                break;
            case CrewTransactionRequest transaction:
                RunTransaction(session, model, transaction);
                break;
            case CrewCreateRequest create:
                Create(session, model, create);
                break;
            case CrewJoinRequest join:
                Join(session, model, join.RequestId, join.GuildId, invite: null);
                break;
            case CrewJoinWithInviteRequest join:
                Join(session, model, join.RequestId, join.GuildId, join);
                break;
            case CrewLeaveRequest:
                Leave(session.PlayerId, kicked: false);
                break;
            case CrewSearchRequest search:
                session.SendCrewMessage(Search(search));
                break;
            case CrewDiscoveryRequest discover:
                session.SendCrewMessage(Discover(model, discover.RequestId));
                break;
            case CrewViewRequest view:
                View(session, view);
                break;
            case CrewEndView end:
                lock (_gate)
                    RemoveView((session.PlayerId, end.ChannelId));
                break;
            case CrewCreateInviteRequest invite:
                CreateInvite(session, invite);
                break;
            case CrewInspectInviteRequest inspect:
                session.SendCrewMessage(InspectInvite(inspect));
                break;
            case CrewStateRequest:
                SendFreshState(session);
                break;
            case GuildLeaderboardsRequest board:
                session.SendCrewMessage(Board(session.PlayerId, board.Type));
                break;
            default:
                return false;
        }
        DrainSent();
        return true;
    }

    // The member's copy went astray: it gets the crew as it stands, after what is still on its way.
    private void SendFreshState(ICrewSession session)
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (CrewOf(session.PlayerId) is not { } crew)
            {
                Enqueue(Task.CompletedTask, [session], new CrewInitialState { ChannelId = OwnChannelId, LogicVersion = LogicVersion });
                return;
            }
            Advance(crew, Options.Now());
            Task saved = Flush(crew, save: true, exclude: session);
            Enqueue(saved, [session], InitialStateOf(crew));
        }
    }

    private void EnqueueActions(ICrewSession session, CrewEnqueueActions message)
    {
        List<CrewActionBase> actions = CrewWire.DecodeActions(message.Actions, Config, LogicVersion);
        lock (_gate)
        {
            EnsureLoaded();
            if (message.ChannelId != OwnChannelId || CrewOf(session.PlayerId) is not { } crew)
            {
                Options.Log($"#CrewService - {actions.Count} crew actions of {session.PlayerId} on channel {message.ChannelId} dropped: no crew there");
                return;
            }
            Advance(crew, Options.Now());
            foreach (CrewActionBase action in actions)
            {
                if (action is not GuildClientAction clientAction)
                {
                    Options.Log($"#CrewService - {action.GetType().Name} from {session.PlayerId} refused: not a member's action");
                    continue;
                }
                if (AdmitReport(clientAction, session.PlayerId))
                    Apply(crew, clientAction, session.PlayerId);
            }
            Flush(crew, save: true);
        }
    }

    /// <summary>The most progress one member's report may count, as a client's grants are bounded.</summary>
    public const int MaxClientProgressPerReport = 100;

    // A member's report counts at most as much as one play could; spending the server counts itself.
    private bool AdmitReport(GuildClientAction action, EntityId playerId)
    {
        // A new name is held to the same word filter as a creation's.
        if (action is GuildDataUpdate update && !CrewNameFilter.IsAllowed(update.DisplayName))
        {
            Options.Log($"#CrewService - Crew name change by {playerId} refused by the word filter");
            return false;
        }
        if (action is not GuildCheckAndIncrementQuestConditionsAction report)
            return true;
        if (report.Condition is QuestCondition.SpendGold or QuestCondition.SpendGems)
        {
            Options.Log($"#CrewService - {report.Condition} reported by {playerId} refused: the server counts spending itself");
            return false;
        }
        if (report.Progress > MaxClientProgressPerReport)
        {
            Options.Log($"#CrewService - Progress {report.Progress} reported by {playerId} capped at {MaxClientProgressPerReport}");
            report.Progress = MaxClientProgressPerReport;
        }
        return true;
    }

    // Creation and membership -------------------------------------------------------------------

    private void Create(ICrewSession session, PlayerModel model, CrewCreateRequest request)
    {
        EntityId playerId = session.PlayerId;
        lock (_gate)
        {
            EnsureLoaded();
            CrewRequestRefusal refusal = CrewRequestRefusal.None;
            if (_memberships.ContainsKey(playerId))
                refusal = CrewRequestRefusal.AlreadyInCrew;
            else if (request.Params is not GuildCreationRequestParams parameters || !parameters.IsValid()
                || !CrewNameFilter.IsAllowed(parameters.DisplayName) || !CrewNameFilter.IsAllowed(parameters.Description))
                refusal = CrewRequestRefusal.InvalidParams;
            if (refusal != CrewRequestRefusal.None)
            {
                session.SendCrewMessage(new CrewJoinResponse { RequestId = request.RequestId, Refusal = refusal });
                return;
            }
            var creation = new GuildCreationParams((GuildCreationRequestParams)request.Params!);
            MetaTime now = Options.Now();
            var guild = new GuildModel
            {
                GuildId = NewCrewId(),
                LifecyclePhase = CrewLifecyclePhase.Running,
                DisplayName = creation.DisplayName,
                Description = creation.Description,
                CreatedAt = now,
                TimeAtFirstTick = now,
                JoinType = creation.JoinType,
                SearchTags = creation.SearchTags,
                TrophyRequirement = creation.TrophyRequirement,
                Emblem = creation.Emblem,
                IsNameSearchValid = true,
                GameConfig = Config,
            };
            var crew = new LiveCrew(guild);
            Attach(crew);
            _crews.Add(guild.GuildId, crew);
            AddMember(crew, playerId, model, online: true);
            Options.Log($"#CrewService - {playerId} created crew {guild.GuildId} \"{guild.DisplayName}\"");
            Task saved = Flush(crew, save: true, exclude: session);
            Enqueue(saved, [session], new CrewJoinResponse { RequestId = request.RequestId, Success = true, GuildId = guild.GuildId });
            Enqueue(saved, [session], InitialStateOf(crew));
        }
    }

    private void Join(ICrewSession session, PlayerModel model, int requestId, EntityId guildId, CrewJoinWithInviteRequest? invite)
    {
        EntityId playerId = session.PlayerId;
        lock (_gate)
        {
            EnsureLoaded();
            _crews.TryGetValue(guildId, out LiveCrew? crew);
            StoredCrewInvite? usedInvite = null;
            CrewRequestRefusal refusal = CrewRequestRefusal.None;
            if (_memberships.ContainsKey(playerId))
                refusal = CrewRequestRefusal.AlreadyInCrew;
            else if (crew == null)
                refusal = CrewRequestRefusal.NoSuchCrew;
            else if (crew.Model.MemberCount >= crew.Model.MaxNumMembers)
                refusal = CrewRequestRefusal.CrewFull;
            else if (invite != null)
            {
                usedInvite = ValidInvite(invite.InviteCode);
                if (usedInvite == null || usedInvite.GuildId != guildId || usedInvite.InviteId != invite.InviteId)
                    refusal = CrewRequestRefusal.InvalidInvite;
            }
            else if (crew.Model.JoinType != GuildJoinType.Open)
                refusal = CrewRequestRefusal.InviteOnly;
            else if (model.GetTotalTrophies() < crew.Model.TrophyRequirement)
                refusal = CrewRequestRefusal.TooFewTrophies;
            if (refusal != CrewRequestRefusal.None)
            {
                Options.Log($"#CrewService - {playerId} may not join crew {guildId}: {refusal}");
                session.SendCrewMessage(new CrewJoinResponse { RequestId = requestId, GuildId = guildId, Refusal = refusal });
                return;
            }
            Advance(crew!, Options.Now());
            crew!.Model.PendingKicks?.Remove(playerId);
            AddMember(crew, playerId, model, online: true);
            if (usedInvite != null)
            {
                StoredCrewInvite used = usedInvite with { Used = usedInvite.Used + 1 };
                _invites[used.Code] = used;
                _unstoredInvites.Changed(used.Code, crew.Model.GuildId, used);
            }
            Options.Log($"#CrewService - {playerId} joined crew {guildId}{(usedInvite != null ? " with an invite" : "")}");
            Task saved = Flush(crew, save: true, exclude: session);
            Enqueue(saved, [session], new CrewJoinResponse { RequestId = requestId, Success = true, GuildId = guildId });
            Enqueue(saved, [session], InitialStateOf(crew));
        }
    }

    /// <summary>
    /// A crew for a showcase or a developer's look at the crew screens: the player, who must be in
    /// session and in no crew, founds it; the other members are made-up players without accounts
    /// (ids of the player kind that no account holds); the feed gets the given messages as they stand,
    /// time stamps included. The player's client gets the crew as its new state. The crew's id, or
    /// none when the player is not in session or already in a crew.
    /// </summary>
    public EntityId SeedShowcaseCrew(EntityId founderId, string name, IReadOnlyList<(EntityId PlayerId, GuildMemberPlayerData Data, bool Online)> others,
        IReadOnlyList<BaseFeedMessage> feed)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(others);
        ArgumentNullException.ThrowIfNull(feed);
        if (_remote != null)
            return EntityId.None;
        lock (_gate)
        {
            EnsureLoaded();
            if (!_online.TryGetValue(founderId, out ICrewSession? founder) || founder is not ServerSession { Model: { } model } session || _memberships.ContainsKey(founderId))
                return EntityId.None;
            MetaTime now = Options.Now();
            var guild = new GuildModel
            {
                GuildId = NewCrewId(),
                LifecyclePhase = CrewLifecyclePhase.Running,
                DisplayName = name,
                Description = "",
                CreatedAt = now,
                TimeAtFirstTick = now,
                JoinType = GuildJoinType.Open,
                SearchTags = [],
                IsNameSearchValid = true,
                GameConfig = Config,
            };
            var crew = new LiveCrew(guild);
            Attach(crew);
            _crews.Add(guild.GuildId, crew);
            AddMember(crew, founderId, model, online: true);
            foreach ((EntityId playerId, GuildMemberPlayerData data, bool online) in others)
            {
                if (_memberships.ContainsKey(playerId))
                    continue;
                int instance = ++guild.RunningMemberInstanceId;
                if (!Apply(crew, new GuildMemberAdd { PlayerId = playerId, MemberInstanceId = instance, PlayerData = data, IsOnline = online, At = now }, EntityId.None))
                    continue;
                MembershipChanged(crew, playerId, guild.GuildId);
            }
            // The showcase's feed is the one given: its members' joins are its setting-up, not news.
            guild.Feed = new GuildFeedModel();
            foreach (BaseFeedMessage message in feed)
            {
                BaseFeedMessage added = guild.Feed.CreateNewMessage(guild, message.PlayerWhoTriggeredMessage, message.MessageType, message.Parameters);
                added.Timestamp = message.Timestamp;
            }
            Options.Log($"#CrewService - {founderId} got showcase crew {guild.GuildId} \"{name}\" of {guild.MemberCount}");
            Task saved = Flush(crew, save: true, exclude: session);
            Enqueue(saved, [session], InitialStateOf(crew));
            return guild.GuildId;
        }
    }

    private void AddMember(LiveCrew crew, EntityId playerId, PlayerModel model, bool online)
    {
        int instance = ++crew.Model.RunningMemberInstanceId;
        Apply(crew, new GuildMemberAdd { PlayerId = playerId, MemberInstanceId = instance, PlayerData = PlayerDataOf(model), IsOnline = online, At = Options.Now() }, EntityId.None);
        MembershipChanged(crew, playerId, crew.Model.GuildId);
        model.GuildState = new PlayerCrewState { GuildId = crew.Model.GuildId, MemberInstanceId = instance, JoinedAt = Options.Now() };
    }

    /// <summary>
    /// Adds made-up members to the crew of <paramref name="memberOf"/>, for the offline server's showcase
    /// scenes: none of them has an account or a session; each is seen online or away since its time.
    /// Answers how many joined (the crew's free places bound them).
    /// </summary>
    public int AddShowcaseMembers(EntityId memberOf, IReadOnlyList<(GuildMemberPlayerData Data, MetaTime LastOnlineAt, bool Online)> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        if (_remote != null)
            return 0;
        int added = 0;
        lock (_gate)
        {
            EnsureLoaded();
            if (CrewOf(memberOf) is not { } crew)
                return 0;
            Advance(crew, Options.Now());
            foreach ((GuildMemberPlayerData data, MetaTime lastOnline, bool online) in members)
            {
                if (crew.Model.MemberCount >= crew.Model.MaxNumMembers)
                    break;
                EntityId playerId = EntityId.Create(EntityKinds.Player, NextIdValue());
                int instance = ++crew.Model.RunningMemberInstanceId;
                if (!Apply(crew, new GuildMemberAdd { PlayerId = playerId, MemberInstanceId = instance, PlayerData = data, IsOnline = online, At = lastOnline }, EntityId.None))
                    break;
                MembershipChanged(crew, playerId, crew.Model.GuildId);
                added++;
            }
            Options.Log($"#CrewService - {added} showcase members joined crew {crew.Model.GuildId}");
            _ = Flush(crew, save: true);
        }
        DrainSent();
        return added;
    }

    /// <summary>The player leaves (or is kicked from) the crew; a crew left empty is closed. False when the player is in none.</summary>
    private bool Leave(EntityId playerId, bool kicked) => Leave(playerId, kicked, out _);

    /// <param name="stored">The crew's commit of the departure.</param>
    private bool Leave(EntityId playerId, bool kicked, out Task stored)
    {
        stored = Task.CompletedTask;
        lock (_gate)
        {
            EnsureLoaded();
            if (CrewOf(playerId) is not { } crew)
                return false;
            Advance(crew, Options.Now());
            if (crew.Model.TryGetMember(playerId, out _))
            {
                CrewActionBase removal = kicked
                    ? new GuildMemberKickedByServer { PlayerId = playerId, At = Options.Now() }
                    : new GuildMemberRemove { PlayerId = playerId };
                Apply(crew, removal, EntityId.None);
            }
            FollowMembership(crew);
            stored = crew.LastSave;
        }
        DrainSent();
        return true;
    }

    // After any change: members the crew no longer holds (left, kicked) lose their membership and
    // hear of it; a crew without members is closed.
    private void FollowMembership(LiveCrew crew, ICrewSession? exclude = null)
    {
        var gone = new List<EntityId>();
        foreach ((EntityId player, EntityId guild) in _memberships)
        {
            if (guild == crew.Model.GuildId && !crew.Model.TryGetMember(player, out _))
                gone.Add(player);
        }
        foreach (EntityId player in gone)
        {
            MembershipChanged(crew, player, EntityId.None);
            bool kicked = crew.Model.PendingKicks?.ContainsKey(player) ?? false;
            if (_online.TryGetValue(player, out ICrewSession? session))
            {
                crew.Departures.Add((session, new CrewLeft { ChannelId = OwnChannelId, Kicked = kicked }));
                crew.Model.PendingKicks?.Remove(player);
                session.SetCrewState(new PlayerCrewState());
            }
            crew.DropInvitesOf(player, _invites, _unstoredInvites);
            Options.Log($"#CrewService - {player} is no longer in crew {crew.Model.GuildId}{(kicked ? " (kicked)" : "")}");
        }
        if (crew.Model.MemberCount == 0 && crew.Model.LifecyclePhase != CrewLifecyclePhase.Closed)
        {
            crew.Model.LifecyclePhase = CrewLifecyclePhase.Closed;
            crew.DropAllInvites(_invites, _unstoredInvites);
            // Those looking at the crew from outside see their view close.
            foreach ((EntityId Player, int Channel) view in crew.Viewers.ToList())
            {
                RemoveView(view);
                if (_online.TryGetValue(view.Player, out ICrewSession? viewer))
                    Enqueue(Task.CompletedTask, [viewer], new CrewViewEnded { ChannelId = view.Channel });
            }
            Options.Log($"#CrewService - Crew {crew.Model.GuildId} is empty and closed");
        }
        Flush(crew, save: true, exclude: exclude);
        if (crew.Model.LifecyclePhase == CrewLifecyclePhase.Closed)
        {
            _crews.Remove(crew.Model.GuildId);
            _closing[crew.Model.GuildId] = crew;
        }
    }

    // Search, discovery, views ------------------------------------------------------------------

    private GuildSearchResponse Search(CrewSearchRequest request)
    {
        if (request.Params is not GuildSearchParams parameters || !parameters.Validate() || parameters.SearchString!.Length > GuildModelConstants.MaxDisplayNameLength)
            return new GuildSearchResponse { RequestId = request.RequestId, IsError = true, Results = [] };
        string text = parameters.SearchString.Trim();
        // Chosen tags narrow the search to crews that carry at least one of them, the most matching first.
        GuildSearchTag[] tags = parameters.SearchTags ?? [];
        int Matching(LiveCrew c) => tags.Length == 0 ? 0 : (c.Model.SearchTags ?? []).Count(tags.Contains);
        lock (_gate)
        {
            EnsureLoaded();
            List<ICrewDiscoveryInfoBase> results = _crews.Values
                .Where(c => c.Model.IsNameSearchValid && (c.Model.DisplayName ?? "").Contains(text, StringComparison.OrdinalIgnoreCase)
                    && (tags.Length == 0 || Matching(c) > 0))
                .OrderByDescending(c => string.Equals(c.Model.DisplayName, text, StringComparison.OrdinalIgnoreCase))
                .ThenByDescending(Matching)
                .ThenByDescending(c => c.Model.TotalTrophyAmount())
                .Take(MaxResults)
                .Select(c => (ICrewDiscoveryInfoBase)GuildDiscoveryInfo.Of(c.Model))
                .ToList();
            return new GuildSearchResponse { RequestId = request.RequestId, Results = results };
        }
    }

    private GuildSearchResponse Discover(PlayerModel model, int requestId)
    {
        int trophies = model.GetTotalTrophies();
        lock (_gate)
        {
            EnsureLoaded();
            List<ICrewDiscoveryInfoBase> results = _crews.Values
                .Where(c => c.Model.JoinType == GuildJoinType.Open && c.Model.MemberCount < c.Model.MaxNumMembers && c.Model.TrophyRequirement <= trophies)
                .OrderByDescending(c => c.Model.TotalTrophyAmount())
                .Take(MaxResults)
                .Select(c => (ICrewDiscoveryInfoBase)GuildDiscoveryInfo.Of(c.Model))
                .ToList();
            return new GuildSearchResponse { RequestId = requestId, Results = results };
        }
    }

    // A look at a crew from outside: the crew as it stands, then every timeline update after it on
    // the view's own channel until the viewer ends the view. The answer goes out through the same
    // queue as the updates, so none can overtake it.
    private void View(ICrewSession session, CrewViewRequest request)
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (!_crews.TryGetValue(request.GuildId, out LiveCrew? crew))
            {
                Enqueue(Task.CompletedTask, [session], new CrewViewResponse { RequestId = request.RequestId });
                return;
            }
            // What the crew ran so far reaches its followers before the view starts after it.
            Advance(crew, Options.Now());
            Task saved = Flush(crew, save: true);
            (EntityId Player, int Channel)[] open = _views.Keys.Where(v => v.Player == session.PlayerId).OrderBy(v => v.Channel).ToArray();
            for (int i = 0; i <= open.Length - MaxViewsPerPlayer; i++)
            {
                RemoveView(open[i]);
                Enqueue(Task.CompletedTask, [session], new CrewViewEnded { ChannelId = open[i].Channel });
            }
            int channel = _nextViewChannel++;
            _views[(session.PlayerId, channel)] = request.GuildId;
            crew.Viewers.Add((session.PlayerId, channel));
            Enqueue(saved, [session], new CrewViewResponse
            {
                RequestId = request.RequestId,
                ChannelId = channel,
                Model = CrewWire.EncodeModel(crew.Model, LogicVersion),
                CurrentOperation = crew.ActionsSinceTick,
            });
        }
    }

    private void RemoveView((EntityId Player, int Channel) view)
    {
        if (_views.Remove(view, out EntityId guildId) && _crews.TryGetValue(guildId, out LiveCrew? crew))
            crew.Viewers.Remove(view);
    }

    // Invites ---------------------------------------------------------------------------------

    // A code made is answered once stored, as the crew's other changes are; a refusal at once.
    private void CreateInvite(ICrewSession session, CrewCreateInviteRequest request)
    {
        lock (_gate)
        {
            CrewCreateInviteResponse response = CreateInvite(session.PlayerId, request, out Task stored);
            if (response.Status == CrewCreateInviteStatus.Success)
                Enqueue(stored, [session], response);
            else
                session.SendCrewMessage(response);
        }
    }

    // Under the crews' lock.
    private CrewCreateInviteResponse CreateInvite(EntityId playerId, CrewCreateInviteRequest request, out Task saved)
    {
        saved = Task.CompletedTask;
        EnsureLoaded();
        if (CrewOf(playerId) is not { } crew)
            return new CrewCreateInviteResponse { RequestId = request.RequestId, Status = CrewCreateInviteStatus.NotAMember };
        if (request.ValiditySeconds <= 0 || request.MaxUsages <= 0 || !crew.Model.HasPermissionToInvite(playerId, CrewInviteType.InviteCode))
            return new CrewCreateInviteResponse { RequestId = request.RequestId, Status = CrewCreateInviteStatus.NotAllowed };
        long now = Options.Now().MillisecondsSinceEpoch;
        int open = _invites.Values.Count(i => i.PlayerId == playerId && IsUsable(i, now));
        if (open >= MaxOpenInvitesPerMember)
            return new CrewCreateInviteResponse { RequestId = request.RequestId, Status = CrewCreateInviteStatus.TooManyInvites };
        if (!TakeInviteSlot(playerId, now))
        {
            Options.Log($"#CrewService - Invite code of {playerId} refused: more than {MaxInvitesPerWindow} in {InviteRateWindow}");
            return new CrewCreateInviteResponse { RequestId = request.RequestId, Status = CrewCreateInviteStatus.RateLimited };
        }
        string code;
        do
            code = Options.CrewRandom is { } random ? CrewInviteCodes.Generate(random) : CrewInviteCodes.Generate();
        while (_invites.ContainsKey(code));
        int inviteId = ++crew.Model.RunningInviteId;
        long validity = Math.Min(request.ValiditySeconds, (long)TimeSpan.FromDays(30).TotalSeconds) * 1000;
        var invite = new StoredCrewInvite(code, crew.Model.GuildId, playerId, inviteId, now, now + validity, request.MaxUsages, 0);
        _invites[code] = invite;
        _unstoredInvites.Changed(code, crew.Model.GuildId, invite);
        saved = Flush(crew, save: true);
        return new CrewCreateInviteResponse
        {
            RequestId = request.RequestId,
            Status = CrewCreateInviteStatus.Success,
            InviteId = inviteId,
            Invite = new CrewInviteState
            {
                Type = CrewInviteType.InviteCode,
                InviteCode = code,
                CreatedAt = MetaTime.FromMillisecondsSinceEpoch(now),
                ExpiresAt = MetaTime.FromMillisecondsSinceEpoch(invite.ExpiresAtMs),
                NumMaxUsages = invite.MaxUses,
            },
        };
    }

    // A member makes codes only so fast, whatever becomes of them (used up, expired, dropped).
    private bool TakeInviteSlot(EntityId playerId, long nowMs)
    {
        if (!_inviteTimes.TryGetValue(playerId, out Queue<long>? times))
            _inviteTimes[playerId] = times = new Queue<long>();
        while (times.TryPeek(out long oldest) && nowMs - oldest >= InviteRateWindow.Milliseconds)
            times.Dequeue();
        if (times.Count >= MaxInvitesPerWindow)
            return false;
        times.Enqueue(nowMs);
        return true;
    }

    private CrewInspectInviteResponse InspectInvite(CrewInspectInviteRequest request)
    {
        lock (_gate)
        {
            EnsureLoaded();
            StoredCrewInvite? invite = ValidInvite(request.InviteCode);
            if (invite == null || !_crews.TryGetValue(invite.GuildId, out LiveCrew? crew))
                return new CrewInspectInviteResponse { RequestId = request.RequestId };
            crew.Model.TryGetMember(invite.PlayerId, out GuildMember? inviter);
            return new CrewInspectInviteResponse
            {
                RequestId = request.RequestId,
                Invite = new CrewInviteInfo
                {
                    GuildId = invite.GuildId,
                    InviteId = invite.InviteId,
                    Guild = GuildDiscoveryInfo.Of(crew.Model),
                    Inviter = new GuildInviterAvatar { PlayerId = invite.PlayerId, DisplayName = inviter?.DisplayName },
                    InviteCode = invite.Code,
                },
            };
        }
    }

    private StoredCrewInvite? ValidInvite(string? typed)
    {
        string? code = CrewInviteCodes.Normalize(typed);
        if (code == null || !_invites.TryGetValue(code, out StoredCrewInvite? invite))
            return null;
        return IsUsable(invite, Options.Now().MillisecondsSinceEpoch) ? invite : null;
    }

    private static bool IsUsable(StoredCrewInvite invite, long nowMs) => invite.ExpiresAtMs > nowMs && invite.Used < invite.MaxUses;

    // Transactions ----------------------------------------------------------------------------

    private void RunTransaction(ICrewSession session, PlayerModel model, CrewTransactionRequest request)
    {
        EntityId playerId = session.PlayerId;
        IGuildTransaction? transaction = request.Transaction;
        lock (_gate)
        {
            EnsureLoaded();
            if (transaction == null)
            {
                session.SendCrewMessage(new CrewTransactionResponse { ChannelId = request.ChannelId, RequestId = request.RequestId, Refusal = "no transaction" });
                return;
            }
            transaction.InvokingPlayerId = playerId;
            // A request without the crew still takes its paid price, to give it back at once.
            LiveCrew? crew = request.ChannelId == OwnChannelId ? CrewOf(playerId) : null;
            if (crew != null)
                Advance(crew, Options.Now());
            // The player's side is decided on a copy as the client will hold it once it applied what
            // the server sent before; the live model changes when the client reports the actions.
            PlayerModel copy = session.CopyForTransaction();
            CrewTransactionDecision decision = CrewTransactions.Decide(transaction, copy, crew?.Model, session.TakeCrewPayment);
            if (crew != null && decision.CrewAction != null)
                AppendApplied(crew, decision.CrewAction, playerId);
            int finalizingId = decision.Finalizing != null ? session.RegisterTransactionAction(decision.Finalizing) : 0;
            if (decision.Refusal != null)
                Options.Log($"#CrewService - {transaction.GetType().DeclaringType?.Name ?? transaction.GetType().Name} of {playerId} refused: {decision.Refusal}");
            var response = new CrewTransactionResponse
            {
                ChannelId = request.ChannelId,
                RequestId = request.RequestId,
                Committed = decision.Refusal == null,
                Refusal = decision.Refusal,
                FinalizingAction = decision.Finalizing,
                FinalizingActionId = finalizingId,
            };
            if (crew == null)
            {
                // Nothing of a crew to store; the refund is stored applied with the player's next save.
                Enqueue(Task.CompletedTask, [session], response);
                return;
            }
            byte[]? player = decision.Finalizing != null ? session.EncodeTransactionCopy(copy) : null;
            // The copy holds every grant the live model does: without their deliveries, a commit of it
            // that lands where the delivering save failed would keep a grant whose order is paid out again.
            Task saved = Flush(crew, save: true, playerId: playerId, playerModel: player, orders: player != null ? session.UnstoredDeliveries() : null);
            Enqueue(saved, [session], response);
        }
    }

    // Operators -------------------------------------------------------------------------------

    /// <summary>The open crews, largest first: id, name, members.</summary>
    public IReadOnlyList<(EntityId GuildId, string Name, int Members, int Trophies)> List()
    {
        if (_remote != null)
            return _remote.List();
        lock (_gate)
        {
            EnsureLoaded();
            return _crews.Values.OrderByDescending(c => c.Model.MemberCount).ThenBy(c => c.Model.GuildId.Raw)
                .Select(c => (c.Model.GuildId, c.Model.DisplayName ?? "", c.Model.MemberCount, c.Model.TotalTrophyAmount())).ToList();
        }
    }

    /// <summary>A copy of the crew's model for operators and tests; null when there is no open crew of that id.</summary>
    public GuildModel? Snapshot(EntityId guildId)
    {
        if (_remote != null)
            return _remote.Snapshot(guildId);
        lock (_gate)
        {
            EnsureLoaded();
            if (!_crews.TryGetValue(guildId, out LiveCrew? crew))
                return null;
            GuildModel copy = MetaSerialization.DeserializeObject<ICrewModelBase>(
                MetaSerialization.SerializeObject<ICrewModelBase>(crew.Model, MetaSerializationFlags.IncludeAll, LogicVersion),
                MetaSerializationFlags.IncludeAll, Config, LogicVersion) as GuildModel ?? throw new InvalidOperationException("crew copy");
            copy.GameConfig = Config;
            return copy;
        }
    }

    /// <summary>
    /// An operator kicks a member; false when the player is not in that crew. Returns once the
    /// kick is stored; <see cref="ServerStoreException"/> when the store did not keep it.
    /// </summary>
    public bool Kick(EntityId guildId, EntityId playerId)
    {
        if (_remote != null)
            return _remote.Kick(guildId, playerId);
        lock (_gate)
        {
            EnsureLoaded();
            if (_memberships.GetValueOrDefault(playerId, EntityId.None) != guildId)
                return false;
        }
        if (!Leave(playerId, kicked: true, out Task stored))
            return false;
        // Outside the crews' lock: the commit's answer runs the crews' sends.
        stored.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>
    /// An operator renames a crew (its description too, when given); the members in session see it
    /// at once. Null once stored, else why not: no such crew, a name outside the bounds or the word
    /// filter; <see cref="ServerStoreException"/> when the store did not keep it.
    /// </summary>
    public string? Rename(EntityId guildId, string name, string? description = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_remote != null)
            return _remote.Rename(guildId, name, description);
        Task stored;
        lock (_gate)
        {
            EnsureLoaded();
            if (!_crews.TryGetValue(guildId, out LiveCrew? crew))
                return "no such crew";
            description ??= crew.Model.Description;
            if (!CrewNameFilter.IsAllowed(name) || !CrewNameFilter.IsAllowed(description))
                return "refused by the word filter";
            Advance(crew, Options.Now());
            if (!Apply(crew, new GuildNameAndDescriptionChange { DisplayName = name, Description = description }, EntityId.None))
                return $"a name of {GuildModelConstants.MinDisplayNameLength} to {GuildModelConstants.MaxDisplayNameLength} characters and a description of at most {GuildModelConstants.MaxDescriptionLength}";
            Options.Log($"#CrewService - Crew {guildId} renamed \"{name}\" by the operator");
            stored = Flush(crew, save: true);
        }
        DrainSent();
        stored.GetAwaiter().GetResult();
        return null;
    }

    // Boards ----------------------------------------------------------------------------------

    /// <summary>Board 12 (members' trophies) or 13 (members' pass levels): the top crews and the asking player's own crew.</summary>
    public GuildLeaderboardsResponse Board(EntityId playerId, LogicLeaderboardType type)
    {
        if (type is not (LogicLeaderboardType.CrewTotalTrophies or LogicLeaderboardType.CrewPassLevel))
            return GuildLeaderboardsResponse.Empty;
        lock (_gate)
        {
            EnsureLoaded();
            var top = new PriorityQueue<LiveCrew, (int Score, ulong Id)>(MaxBoardRows + 1, BoardOrder);
            EntityId own = _memberships.GetValueOrDefault(playerId, EntityId.None);
            _crews.TryGetValue(own, out LiveCrew? mine);
            int ownScore = mine?.BoardScore(type) ?? 0;
            int ownRank = 1;
            foreach (LiveCrew crew in _crews.Values)
            {
                int value = crew.BoardScore(type);
                (int, ulong) key = (value, crew.Model.GuildId.Raw);
                if (mine != null && crew != mine && BoardOrder.Compare(key, (ownScore, own.Raw)) > 0)
                    ownRank++;
                if (top.Count < MaxBoardRows)
                    top.Enqueue(crew, key);
                else if (top.TryPeek(out _, out (int Score, ulong Id) worst) && BoardOrder.Compare(key, worst) > 0)
                    top.EnqueueDequeue(crew, key);
            }
            var rows = new GuildScore[top.Count];
            for (int i = rows.Length - 1; top.TryDequeue(out LiveCrew? crew, out (int Score, ulong Id) key); i--)
                rows[i] = new GuildScore(crew.Model.GuildId, i + 1, key.Score, crew.Model.DisplayName, crew.Model.Emblem, crew.Model.MemberCount);
            GuildScore current = mine != null
                ? new GuildScore(own, ownRank, ownScore, mine.Model.DisplayName, mine.Model.Emblem, mine.Model.MemberCount)
                : new GuildScore();
            return new GuildLeaderboardsResponse { CurrentCrewScore = current, Scores = [.. rows] };
        }
    }

    // Higher scores rank first; among equal scores the lower id, so every rank is one crew's.
    private static readonly Comparer<(int Score, ulong Id)> BoardOrder =
        Comparer<(int Score, ulong Id)>.Create((a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : b.Id.CompareTo(a.Id));

    // The crew's timeline ---------------------------------------------------------------------

    private void Advance(LiveCrew crew, MetaTime now)
    {
        long target = (now - crew.Model.TimeAtFirstTick).Milliseconds / MillisecondsPerTick;
        long behind = target - crew.Model.CurrentTick;
        if (behind <= 0)
            return;
        if (behind > MaxTicksPerAdvance && !crew.HasFollowers(_online))
        {
            // No member or viewer follows the crew: the sleep is skipped in one step, which nobody replays.
            crew.Model.FastForwardTime(MetaDuration.FromMilliseconds(behind * MillisecondsPerTick));
            crew.ActionsSinceTick = 0;
            crew.ResetBatch();
            return;
        }
        for (long i = 0; i < behind; i++)
        {
            crew.BeginBatchIfNeeded();
            crew.Model.Tick();
            crew.ActionsSinceTick = 0;
            crew.Batch.Add(new CrewTimelineOperation());
        }
    }

    // Runs the action after the server's own dry run; a refusal is logged and leaves no trace.
    private bool Apply(LiveCrew crew, CrewActionBase action, EntityId invokingPlayerId, bool quiet = false)
    {
        action.InvokingPlayerId = invokingPlayerId;
        MetaActionResult check = action.Execute(crew.Model, commit: false);
        if (!check.IsSuccess)
        {
            if (!quiet)
                Options.Log($"#CrewService - {action.GetType().Name} of {invokingPlayerId} in crew {crew.Model.GuildId} refused: {check}");
            return false;
        }
        action.Execute(crew.Model, commit: true);
        AppendApplied(crew, action, invokingPlayerId);
        crew.Dirty = true;
        if (action is GuildClientAction)
            FollowMembershipLater(crew);
        return true;
    }

    private static void AppendApplied(LiveCrew crew, CrewActionBase action, EntityId invokingPlayerId)
    {
        crew.BeginBatchIfNeeded();
        crew.Batch.Add(new CrewTimelineOperation { Action = action, InvokingPlayerId = invokingPlayerId });
        crew.ActionsSinceTick++;
        crew.Dirty = true;
    }

    private static void FollowMembershipLater(LiveCrew crew) => crew.MembershipMayHaveChanged = true;

    // The player's crew is now guildId (none once out of it); the crew's commits carry the row until one lands.
    private void MembershipChanged(LiveCrew crew, EntityId playerId, EntityId guildId)
    {
        if (guildId.IsValid)
            _memberships[playerId] = guildId;
        else
            _memberships.Remove(playerId);
        _unstoredMemberships.Changed(playerId, crew.Model.GuildId, new StoredCrewMembership(playerId, guildId));
    }

    // Sends the operations gathered since the last flush to every member in session; with
    // save, once the crew (and what else changed with it) is durable.
    private Task Flush(LiveCrew crew, bool save, ICrewSession? exclude = null, EntityId playerId = default, byte[]? playerModel = null,
        IReadOnlyCollection<Payments.PaymentOrder>? orders = null)
    {
        if (crew.MembershipMayHaveChanged)
        {
            crew.MembershipMayHaveChanged = false;
            FollowMembership(crew, exclude);
        }
        Task stored = Task.CompletedTask;
        EntityId guildId = crew.Model.GuildId;
        if (save && (crew.Dirty || playerModel != null || _unstoredInvites.HasNew(guildId) || _unstoredMemberships.HasNew(guildId)))
        {
            crew.Dirty = false;
            stored = Commit(crew, playerId, playerModel, orders);
            RetryClosing();
        }
        else if (!crew.LastSave.IsCompleted)
        {
            // Ticks wait behind the change before them.
            stored = crew.LastSave;
        }
        if (crew.Batch.Count > 0)
        {
            var update = new CrewTimelineUpdate
            {
                ChannelId = OwnChannelId,
                Operations = CrewWire.EncodeOperations(crew.Batch, LogicVersion),
                FinalChecksum = CrewWire.Checksum(crew.Model, LogicVersion),
                StartTick = crew.BatchStartTick,
                StartOperation = crew.BatchStartOperation,
            };
            crew.ResetBatch();
            List<ICrewSession> recipients = crew.OnlineSessions(_online, exclude);
            if (recipients.Count > 0)
                Enqueue(stored, recipients, update);
            // Those looking from outside follow the same operations on their view's channel.
            foreach ((EntityId viewer, int channel) in crew.Viewers)
            {
                if (_online.TryGetValue(viewer, out ICrewSession? session))
                    Enqueue(stored, [session], new CrewTimelineUpdate
                    {
                        ChannelId = channel,
                        Operations = update.Operations,
                        FinalChecksum = update.FinalChecksum,
                        StartTick = update.StartTick,
                        StartOperation = update.StartOperation,
                    });
            }
        }
        foreach ((ICrewSession session, CrewLeft left) in crew.Departures)
            Enqueue(stored, [session], left);
        crew.Departures.Clear();
        return stored;
    }

    // The crew's model with the rows of its earlier commits that failed: the model holds their changes.
    private Task Commit(LiveCrew crew, EntityId playerId = default, byte[]? playerModel = null, IReadOnlyCollection<Payments.PaymentOrder>? orders = null)
    {
        EntityId guildId = crew.Model.GuildId;
        var commit = new CrewCommit(crew.ToStored(LogicVersion), _unstoredMemberships.ForCommit(guildId, _isKept), _unstoredInvites.ForCommit(guildId, _isKept),
            playerId, playerModel, orders);
        Task stored = _store.SaveCrew(commit);
        crew.LastSave = stored;
        _unstoredMemberships.CarriedBy(guildId, stored);
        _unstoredInvites.CarriedBy(guildId, stored);
        return stored;
    }

    // A crew whose rows may still be committed: open, or closed with its closing commit not yet stored.
    private bool IsKept(EntityId guildId) => _crews.ContainsKey(guildId) || _closing.ContainsKey(guildId);

    // Closed crews whose last commit failed are committed again; those stored are let go.
    private void RetryClosing()
    {
        if (_closing.Count == 0)
            return;
        foreach (LiveCrew closed in _closing.Values.ToList())
        {
            if (closed.LastSave.IsCompletedSuccessfully)
                _closing.Remove(closed.Model.GuildId);
            else if (closed.LastSave.IsFaulted)
                _ = Commit(closed);
        }
    }

    private CrewInitialState InitialStateOf(LiveCrew crew) => new()
    {
        ChannelId = OwnChannelId,
        Model = CrewWire.EncodeModel(crew.Model, LogicVersion),
        CurrentOperation = crew.ActionsSinceTick,
        LogicVersion = LogicVersion,
    };

    private void Enqueue(Task stored, List<ICrewSession> recipients, MetaMessage message)
    {
        lock (_sendGate)
            _outbox.Enqueue(new Outgoing(stored, recipients, message));
        if (!stored.IsCompleted)
            stored.ContinueWith(_ => DrainSent(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Sends, in order, what waited for the store and is now durable. Takes no session's lock.</summary>
    public void DrainSent()
    {
        lock (_sendGate)
        {
            while (_outbox.TryPeek(out Outgoing? next) && next.Stored.IsCompleted)
            {
                _outbox.Dequeue();
                if (next.Stored.IsFaulted)
                {
                    Options.Log($"#CrewService - A crew change was not stored and is not announced: {next.Stored.Exception?.GetBaseException().Message}");
                    foreach (ICrewSession session in next.Recipients)
                        Task.Run(() => session.Terminate(SessionTerminationReason.ServerError));
                    continue;
                }
                foreach (ICrewSession session in next.Recipients)
                    session.SendCrewMessage(next.Message);
            }
        }
    }

    // Loading ---------------------------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        MetaTime now = Options.Now();
        foreach (StoredCrew stored in _store.LoadCrews())
        {
            if (stored.Closed)
                continue;
            GuildModel guild;
            try
            {
                guild = MetaSerialization.DeserializeObject<ICrewModelBase>(stored.Model, MetaSerializationFlags.Persisted, Config, LogicVersion) as GuildModel
                    ?? throw new MetaSerializationException("not a crew model");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Options.Log($"#CrewService - Crew {stored.GuildId} cannot be read and stays out of play: {e.Message}");
                continue;
            }
            guild.GameConfig = Config;
            // The clock is not stored: a crew starts again at the server's now.
            guild.TimeAtFirstTick = now;
            guild.CurrentTick = 0;
            foreach (GuildMember? member in guild.Members!.Values)
                member!.IsOnline = false;
            var crew = new LiveCrew(guild) { BoardTrophies = stored.TotalTrophies, BoardPassLevel = stored.TotalPassLevel };
            Attach(crew);
            _crews[guild.GuildId] = crew;
        }
        foreach (StoredCrewMembership membership in _store.LoadCrewMemberships())
        {
            if (membership.GuildId.IsValid && _crews.TryGetValue(membership.GuildId, out LiveCrew? crew) && crew.Model.TryGetMember(membership.PlayerId, out _))
                _memberships[membership.PlayerId] = membership.GuildId;
        }
        foreach (StoredCrewInvite invite in _store.LoadCrewInvites())
        {
            if (_crews.ContainsKey(invite.GuildId))
                _invites[invite.Code] = invite;
        }
        if (_crews.Count > 0)
            Options.Log($"#CrewService - {_crews.Count} crews, {_memberships.Count} members, {_invites.Count} invites loaded");
    }

    private void Attach(LiveCrew crew)
    {
        EntityId id = crew.Model.GuildId;
        crew.Model.Log.Sink = Logging.ServerLog.ModelSink(Options, $"#GuildModel {id}");
    }

    private LiveCrew? CrewOf(EntityId playerId) =>
        _memberships.TryGetValue(playerId, out EntityId guildId) && _crews.TryGetValue(guildId, out LiveCrew? crew) ? crew : null;

    private ulong NextIdValue() =>
        (Options.CrewRandom?.Invoke() ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8))) & EntityId.ValueMask;

    private EntityId NewCrewId()
    {
        while (true)
        {
            ulong value = NextIdValue();
            EntityId id = EntityId.Create(EntityKinds.Guild, value);
            if (value != 0 && !_crews.ContainsKey(id))
                return id;
        }
    }

    /// <summary>What the crew shows of a player, from the player's model.</summary>
    public static GuildMemberPlayerData PlayerDataOf(PlayerModel model) => new()
    {
        DisplayName = model.PlayerName,
        NumTrophies = model.GetTotalTrophies(),
        CountryCode = model.Avatar.CountryCode,
        EmblemData = model.Social.PlayerEmblem,
        HelmetId = model.GameModes.SelectedHelmet,
        // The crew lobby's background fight shows each member in the first car of their battle team.
        CarId = model.GameModes.GetBattleDeck(LogicGameMode.BattleArena).FirstOrDefault(),
        GuildQuestsLastParticipationTime = model.Quests.GuildQuestsLastParticipationTime,
        // The level the player sees in the running season (1 before the first row); the crews' pass-level board adds these up.
        PassLevel = model.InApps.TryGetActiveBattlePassSeason(model, out LogicBattlePassSeason? season)
            ? Math.Max(1, model.InApps.GetBattlePassLevel(model, season.SeasonId))
            : 0,
    };

    private sealed record Outgoing(Task Stored, List<ICrewSession> Recipients, MetaMessage Message);
}
