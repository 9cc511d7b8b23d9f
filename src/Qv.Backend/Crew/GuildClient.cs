/*
 * Sends crew requests to the server and matches what comes back to the callers waiting for it. A
 * request with an id goes through Ask or Join, which keep a task in a dictionary until the
 * matching handler removes and completes it, or OnDisconnected ends it with a fallback value.
 * Pushed messages take another path: an initial state builds the GuildContext, and timeline
 * updates then advance either that context or an open view, chosen by channel id. Phase,
 * GuildContext and the pending dictionaries are shared without locks, so calls belong on the
 * thread that dispatches the handlers.
 */
using Qv.Backend.Player;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Backend.Crew;

/// <summary>Where the session's crew client stands.</summary>
public enum CrewClientPhase
{
    /// <summary>
    /// The starting phase, and the one OnDisconnected returns to; Join refuses in it.
    /// </summary>
    NoSession = 0,
    /// <summary>
    /// The one phase from which Join lets a create or join request go out.
    /// </summary>
    NoGuild = 1,
    GuildActive = 2,
    /// <summary>
    /// Entered once the create request is sent, and held until a crew state arrives, the server
    /// refuses or the connection drops.
    /// </summary>
    CreatingGuild = 3,
    JoiningGuild = 4,
}

/// <summary>
/// The session's crew client: follows the player's crew through its <see cref="GuildContext"/>,
/// asks the server to create, join, leave, search, view and invite, and runs crew transactions.
/// Handlers run from the connection's dispatcher, so every answer and completion arrives on the
/// main thread.
/// </summary>
public sealed class GuildClient : IDisposable
{
    /// <summary>
    /// False means the message did not go out; Join, Ask and GetLeaderboard then finish at once and
    /// leave nothing pending.
    /// </summary>
    private readonly Func<MetaMessage, bool> _send;
    private readonly MessageDispatcher _dispatcher;
    /// <summary>
    /// Asked anew at each use, since the player context may be missing; callers here handle null.
    /// </summary>
    private readonly Func<PlayerClientContext?> _player;
    private readonly Func<SharedGameConfig> _config;
    private readonly ModelLog _log;
    /// <summary>
    /// Holds creations as well as joins, because CrewJoinResponse answers both.
    /// </summary>
    private readonly Dictionary<int, TaskCompletionSource<bool>> _joins = new();
    private readonly Dictionary<int, TaskCompletionSource<GuildSearchResponse>> _searches = new();
    private readonly Dictionary<int, TaskCompletionSource<ForeignGuildContext?>> _views = new();
    private readonly Dictionary<int, TaskCompletionSource<CrewCreateInviteResponse>> _inviteCreations = new();
    private readonly Dictionary<int, TaskCompletionSource<CrewInviteInfo?>> _inspections = new();
    private readonly Dictionary<int, TaskCompletionSource<CrewTransactionResponse>> _transactions = new();
    /// <summary>
    /// A queue, not a dictionary: the leaderboard request carries no id, so answers are paired with
    /// callers by order alone.
    /// </summary>
    private readonly Queue<TaskCompletionSource<GuildLeaderboardsResponse>> _boards = new();
    /// <summary>
    /// Views the caller still holds open, by channel id; OnTimelineUpdate looks here before it
    /// considers the player's own crew.
    /// </summary>
    private readonly Dictionary<int, ForeignGuildContext> _openViews = new();
    /// <summary>
    /// One counter serves all the dictionaries, so a create sent as 1 and a search sent next as 2
    /// cannot be confused. An id whose send failed is skipped, not reused.
    /// </summary>
    private int _nextRequestId = 1;
    /// <summary>
    /// True from the moment a fresh crew state is requested until one arrives; own-crew timeline
    /// updates are dropped meanwhile.
    /// </summary>
    private bool _resyncAsked;

    public GuildClient(Func<MetaMessage, bool> send, MessageDispatcher dispatcher, Func<PlayerClientContext?> player, Func<SharedGameConfig> config, ModelLog log)
    {
        _send = send ?? throw new ArgumentNullException(nameof(send));
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // Each registration here has its counterpart in Dispose, so a handler added to one list
        // has to be added to the other.
        dispatcher.AddHandler<CrewInitialState>(OnInitialState);
        dispatcher.AddHandler<CrewTimelineUpdate>(OnTimelineUpdate);
        dispatcher.AddHandler<CrewJoinResponse>(OnJoinResponse);
        dispatcher.AddHandler<CrewLeft>(OnLeft);
        dispatcher.AddHandler<GuildSearchResponse>(OnSearchResponse);
        dispatcher.AddHandler<CrewViewResponse>(OnViewResponse);
        dispatcher.AddHandler<CrewViewEnded>(OnViewEnded);
        dispatcher.AddHandler<CrewCreateInviteResponse>(OnCreateInviteResponse);
        dispatcher.AddHandler<CrewInspectInviteResponse>(OnInspectInviteResponse);
        dispatcher.AddHandler<CrewTransactionResponse>(OnTransactionResponse);
        dispatcher.AddHandler<GuildLeaderboardsResponse>(OnBoard);
        dispatcher.AddHandler<DisconnectedFromServer>(OnDisconnected);
    }

    public CrewClientPhase Phase { get; private set; } = CrewClientPhase.NoSession;

    /// <summary>The player's crew while the phase is <see cref="CrewClientPhase.GuildActive"/>.</summary>
    public GuildClientContext? GuildContext { get; private set; }

    /// <summary>The listener the crew model tells of quest and discovery changes; the client-state facade sets it.</summary>
    public IGuildModelClientListener ClientListener { get; set; } = EmptyGuildModelClientListener.Instance;

    /// <summary>The listener the member flows tell of data, role and name changes; the client-state facade sets it.</summary>
    public ICrewModelCoreClientListener CoreClientListener { get; set; } = EmptyCrewModelCoreClientListener.Instance;

    /// <summary>
    /// Raised by SetPhase after Phase has its new value, and not when the phase stays the same.
    /// </summary>
    public event Action<CrewClientPhase>? PhaseChanged;

    /// <summary>The crew changed (a timeline update, a new crew state).</summary>
    public event Action? CrewUpdated;

    /// <summary>
    /// Both tests count: OnDisconnected clears GuildContext and completes waiting tasks before it
    /// changes the phase, so code resumed there can still see GuildActive without a context.
    /// </summary>
    public bool IsInActiveCrew => Phase == CrewClientPhase.GuildActive && GuildContext != null;

    public EntityId PlayerId => _player()?.PlayerId ?? EntityId.None;

    /// <summary>Called every frame: sends the queued crew actions.</summary>
    public void Update(MetaTime now) => GuildContext?.Update(now);

    // Operations --------------------------------------------------------------------------------

    public Task<bool> CreateCrew(GuildCreationRequestParams parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        return Join(CrewClientPhase.CreatingGuild, id => new CrewCreateRequest { RequestId = id, Params = parameters });
    }

    /// <summary>
    /// True means the server accepted the join, not that GuildContext is ready; the crew state
    /// follows as its own message. False covers a wrong phase, a failed send, a refusal and a
    /// disconnect.
    /// </summary>
    public Task<bool> JoinCrew(EntityId guildId) =>
        Join(CrewClientPhase.JoiningGuild, id => new CrewJoinRequest { RequestId = id, GuildId = guildId });

    public Task<bool> JoinCrewWithInviteCode(EntityId guildId, int inviteId, string inviteCode) =>
        Join(CrewClientPhase.JoiningGuild, id => new CrewJoinWithInviteRequest { RequestId = id, GuildId = guildId, InviteId = inviteId, InviteCode = inviteCode });

    /// <summary>Asks to leave the crew; true when the request went out. The phase becomes no-crew when the server confirms.</summary>
    public bool LeaveCrew() => IsInActiveCrew && _send(new CrewLeaveRequest { ChannelId = GuildContext!.ChannelId });

    public Task<GuildSearchResponse> SearchCrews(GuildSearchParams parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // The fallback for a failed send equals the one OnDisconnected gives, so callers see a
        // lost connection as IsError with an empty list, not as an exception.
        return Ask(_searches, id => new CrewSearchRequest { RequestId = id, Params = parameters }, new GuildSearchResponse { IsError = true, Results = [] });
    }

    /// <summary>
    /// Shares _searches with SearchCrews, since both are answered by a GuildSearchResponse; the
    /// common id counter keeps their entries apart.
    /// </summary>
    public Task<GuildSearchResponse> DiscoverCrews() =>
        Ask(_searches, id => new CrewDiscoveryRequest { RequestId = id }, new GuildSearchResponse { IsError = true, Results = [] });

    /// <summary>
    /// Null when the send fails, the answer has no model or the connection drops. Otherwise the
    /// caller holds the view and ends it with Dispose, which also tells the server.
    /// </summary>
    public Task<ForeignGuildContext?> ViewCrew(EntityId guildId) =>
        Ask(_views, id => new CrewViewRequest { RequestId = id, GuildId = guildId }, null);

    /// <summary>
    /// The validity is cut to whole seconds within the int range: 90.9 seconds is sent as 90, a
    /// negative span as 0, and TimeSpan.MaxValue as 2147483647. NotAMember is also the answer when
    /// the request could not be sent.
    /// </summary>
    public Task<CrewCreateInviteResponse> CreateInviteCode(TimeSpan validity, int maxUsages) =>
        Ask(_inviteCreations, id => new CrewCreateInviteRequest { RequestId = id, ValiditySeconds = (int)Math.Clamp(validity.TotalSeconds, 0, int.MaxValue), MaxUsages = maxUsages },
            new CrewCreateInviteResponse { Status = CrewCreateInviteStatus.NotAMember });

    /// <summary>The invite behind a typed code; none for a mistyped, unknown or used-up code (a mistyped one never leaves the client).</summary>
    public Task<CrewInviteInfo?> InspectInviteCode(string typed)
    {
        string? code = CrewInviteCodes.Normalize(typed);
        if (code == null)
            return Task.FromResult<CrewInviteInfo?>(null);
        // The normalized code is sent, not the typed text. A null result does not tell an unknown
        // code from a failed send or a disconnect.
        return Ask(_inspections, id => new CrewInspectInviteRequest { RequestId = id, InviteCode = code }, null);
    }

    public Task<GuildLeaderboardsResponse> GetLeaderboard(LogicLeaderboardType type)
    {
        var answer = new TaskCompletionSource<GuildLeaderboardsResponse>();
        if (!_send(new GuildLeaderboardsRequest { Type = type }))
            return Task.FromResult(GuildLeaderboardsResponse.Empty);
        // Queued only after the send succeeded: an entry with no answer coming would take the next
        // caller's answer and shift each later one by a place.
        _boards.Enqueue(answer);
        return answer.Task;
    }

    /// <summary>
    /// Runs a crew transaction: the plans are checked here first (a refusal never leaves the client);
    /// a price is paid now, as the player's own action sent ahead of the request, so nothing spent
    /// while the answer is on its way can leave it unpaid; then the server decides both sides, and
    /// the player's side (the reward, or the price given back) arrives with the answer.
    /// </summary>
    public Task<CrewTransactionResponse> ExecuteTransaction(IGuildTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        var refused = new CrewTransactionResponse { Refusal = "not in a crew" };
        // Checked before planning, because the plans need both the player's model and the
        // confirmed crew.
        if (!IsInActiveCrew || _player() is not { } player)
            return Task.FromResult(refused);
        transaction.InvokingPlayerId = player.PlayerId;
        PlayerAction? price;
        try
        {
            ITransactionPlan? playerPlan = transaction.PlanForPlayerUntyped(player.Model);
            // When the confirmed copy does not list the player as a member, the crew side is not
            // planned here and the decision is left to the server.
            if (GuildContext!.CommittedModel.TryGetMember(player.PlayerId, out GuildMember? member))
            {
                ITransactionPlan guildPlan = transaction.PlanForCrewUntyped(GuildContext.CommittedModel, member);
                // The finalizing plan is discarded; it is made for the TransactionPlanningFailure
                // it may throw, which stops the transaction before any price is paid.
                transaction.PlanForFinalizingUntyped(playerPlan, guildPlan, null);
            }
            // Null when there is nothing to pay up front; the whole payment step is then skipped.
            price = transaction.CreateInitiatingPlayerActionUntyped(playerPlan);
        }
        catch (TransactionPlanningFailure e)
        {
            _log.Warning($"Crew transaction {transaction.GetType().DeclaringType?.Name} refused here: {e.Message}");
            return Task.FromResult(new CrewTransactionResponse { Refusal = e.Message });
        }
        if (price != null)
        {
            // The checks run in order and stop at the first refusal: a model out of step, then the
            // admission rules, then a dry run of the price. The dry run is reached only if
            // admission gave no refusal.
            string? refusal = player.IsDesynchronized ? "the player's model is out of step with the server"
                : ActionTable.Admit(price, player.Model).Refusal
                ?? (player.DryExecuteAction(price) is { IsSuccess: false } failed ? "the price cannot be paid: " + failed : null);
            if (refusal != null)
            {
                _log.Warning($"Crew transaction {transaction.GetType().DeclaringType?.Name} refused here: {refusal}");
                return Task.FromResult(new CrewTransactionResponse { Refusal = refusal });
            }
            // Sent at once, so the server has the payment before the request that follows it.
            player.ExecuteAction(price);
        }
        // A refusal by the server completes the task normally, so the caller has to read the
        // response rather than wait for an exception.
        return Ask(_transactions, id => new CrewTransactionRequest { ChannelId = GuildContext!.ChannelId, RequestId = id, Transaction = transaction }, refused);
    }

    /// <summary>Queues a role change after the crew's own rules allow it; false when they do not.</summary>
    public bool ChangeRole(EntityId targetPlayerId, GuildMemberRole role)
    {
        if (!IsInActiveCrew)
            return false;
        GuildModel guild = GuildContext!.CommittedModel;
        // The resulting role changes are computed from the confirmed crew and travel inside the
        // action; Enqueue then dry-runs it against that same model. Changes still queued are not
        // counted in.
        var action = new GuildMemberEditRole(targetPlayerId, role, guild.ComputeRoleChangesForRoleEvent(CrewMemberRoleEvent.MemberEdit, targetPlayerId, role));
        return Enqueue(action);
    }

    /// <summary>Queues a kick after the crew's own rules allow it; the kick writes its own feed line.</summary>
    public bool KickMember(EntityId targetPlayerId, string? reason)
    {
        if (!IsInActiveCrew)
            return false;
        var kick = new GuildMemberKick(targetPlayerId, reason);
        if (!GuildContext!.DryExecuteAction(kick, out MetaActionResult result))
        {
            _log.Warning($"Kick of {targetPlayerId} refused here: {result}");
            return false;
        }
        // True says the kick was queued; the member leaves this copy when the server's timeline
        // brings the action back.
        GuildContext.EnqueueAction(kick);
        return true;
    }

    /// <summary>Queues a crew client action after its dry run on the crew as confirmed; false (logged) when it would fail.</summary>
    public bool Enqueue(GuildClientAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IsInActiveCrew)
            return false;
        // The dry run sees the confirmed crew without other queued actions, so two kicks of one
        // member made in the same frame are both tested against a crew that still has that member.
        if (!GuildContext!.DryExecuteAction(action, out MetaActionResult result))
        {
            _log.Warning($"{action.GetType().Name} refused here: {result}");
            return false;
        }
        // Throws InvalidOperationException for an action type without the FollowerSynchronized
        // flag, even if its dry run succeeded.
        GuildContext.EnqueueAction(action);
        return true;
    }

    // Handlers ----------------------------------------------------------------------------------

    private void OnInitialState(CrewInitialState state)
    {
        _resyncAsked = false;
        // A state without a model means the player has no crew.
        if (state.Model == null)
        {
            GuildContext = null;
            // A create or join under way keeps its phase, as its own answer will settle it; from
            // any other phase this moves to NoGuild.
            SetPhase(Phase is CrewClientPhase.CreatingGuild or CrewClientPhase.JoiningGuild ? Phase : CrewClientPhase.NoGuild);
            CrewUpdated?.Invoke();
            return;
        }
        PlayerClientContext? player = _player();
        // Decoded before GuildContext is replaced, so an unreadable model throws ProtocolException
        // and leaves the previous context in place.
        GuildModel guild = CrewWire.DecodeModel(state.Model, _config(), state.LogicVersion);
        // The listeners are copied from the properties now; setting a property later reaches the
        // crew with the next state decoded here.
        guild.ClientListener = ClientListener;
        guild.CoreClientListener = CoreClientListener;
        guild.Log.Sink = (level, channel, text) => _log.Information($"[{channel}] {level}: {text}");
        // The new context follows the timeline from CurrentOperation on. It starts with an empty
        // queue, so actions not yet flushed from the previous context are not carried over.
        GuildContext = new GuildClientContext(_log, player?.PlayerId ?? EntityId.None, guild, state.ChannelId, state.CurrentOperation, state.LogicVersion, _send);
        // Set after GuildContext, so a PhaseChanged listener that sees GuildActive can use the
        // context at once.
        SetPhase(CrewClientPhase.GuildActive);
        CrewUpdated?.Invoke();
    }

    private void OnTimelineUpdate(CrewTimelineUpdate update)
    {
        if (_openViews.TryGetValue(update.ChannelId, out ForeignGuildContext? view))
        {
            FollowView(view, update);
            return;
        }
        // Updates for another channel are ignored, and so are those arriving during a resync,
        // which the outdated copy could not follow.
        if (GuildContext == null || update.ChannelId != GuildContext.ChannelId || _resyncAsked)
            return;
        if (GuildContext.HandleGuildTimelineUpdateMessage(update))
        {
            CrewUpdated?.Invoke();
            return;
        }
        // The copy no longer follows the server's: a fresh state replaces it.
        _resyncAsked = _send(new CrewStateRequest { ChannelId = GuildContext.ChannelId });
    }

    private void OnJoinResponse(CrewJoinResponse response)
    {
        // Removing the entry claims the answer, so a repeated or unknown id does nothing.
        if (!_joins.Remove(response.RequestId, out TaskCompletionSource<bool>? answer))
            return;
        if (!response.Success)
        {
            _log.Warning($"Joining crew {response.GuildId} refused: {response.Refusal}");
            // The phase is restored before the task completes, so a caller resumed by the refusal
            // can try another crew at once without Join turning it down.
            SetPhase(GuildContext != null ? CrewClientPhase.GuildActive : CrewClientPhase.NoGuild);
        }
        // On success the crew's state arrives next, and with it the active phase.
        answer.TrySetResult(response.Success);
    }

    private void OnLeft(CrewLeft left)
    {
        // The channel test keeps a late notice about an earlier crew from clearing the current
        // one.
        if (GuildContext == null || left.ChannelId != GuildContext.ChannelId)
            return;
        _log.Information(left.Kicked ? "Kicked from the crew" : "Left the crew");
        GuildContext = null;
        SetPhase(CrewClientPhase.NoGuild);
        CrewUpdated?.Invoke();
    }

    private void OnSearchResponse(GuildSearchResponse response)
    {
        if (_searches.Remove(response.RequestId, out TaskCompletionSource<GuildSearchResponse>? answer))
            answer.TrySetResult(response);
    }

    private void OnViewResponse(CrewViewResponse response)
    {
        if (!_views.Remove(response.RequestId, out TaskCompletionSource<ForeignGuildContext?>? answer))
            return;
        if (response.Model == null)
        {
            answer.TrySetResult(null);
            return;
        }
        // The version comes from the player context, or is 0 without one, and is used both to
        // decode the model and to follow its updates.
        int logicVersion = _player()?.LogicVersion ?? 0;
        var view = new ForeignGuildContext(CrewWire.DecodeModel(response.Model, _config(), logicVersion), response.ChannelId, response.CurrentOperation, logicVersion, _log);
        // Runs when the caller disposes the view: it stops the routing of updates and tells the
        // server. Closures that start elsewhere clear the hook first.
        view.SetAfterDisposeHook(closed =>
        {
            _openViews.Remove(closed.ChannelId);
            _send(new CrewEndView { ChannelId = closed.ChannelId });
        });
        // Registered before the task completes, so a caller that disposes the view as soon as it
        // resumes finds the entry there to remove.
        _openViews[response.ChannelId] = view;
        answer.TrySetResult(view);
    }

    // A view that lost the crew's thread is closed, as if the server had closed it; the screen may look again.
    private void FollowView(ForeignGuildContext view, CrewTimelineUpdate update)
    {
        if (view.HandleGuildTimelineUpdateMessage(update, _config()))
            return;
        _log.Warning($"The view of crew {view.Model.GuildId} on channel {view.ChannelId} no longer follows the crew and is closed");
        _openViews.Remove(view.ChannelId);
        // Without the hook a later Dispose by the screen sends no second CrewEndView and cannot
        // remove a newer view that has taken the same channel id.
        view.SetAfterDisposeHook(null);
        _send(new CrewEndView { ChannelId = view.ChannelId });
        view.OnViewClosedByServer();
    }

    private void OnViewEnded(CrewViewEnded ended)
    {
        // The server has already ended this view, so no CrewEndView is sent back.
        if (_openViews.Remove(ended.ChannelId, out ForeignGuildContext? view))
        {
            view.SetAfterDisposeHook(null);
            view.OnViewClosedByServer();
        }
    }

    private void OnCreateInviteResponse(CrewCreateInviteResponse response)
    {
        if (_inviteCreations.Remove(response.RequestId, out TaskCompletionSource<CrewCreateInviteResponse>? answer))
            answer.TrySetResult(response);
    }

    private void OnInspectInviteResponse(CrewInspectInviteResponse response)
    {
        if (_inspections.Remove(response.RequestId, out TaskCompletionSource<CrewInviteInfo?>? answer))
            answer.TrySetResult(response.Invite);
    }

    private void OnTransactionResponse(CrewTransactionResponse response)
    {
        // The player's side runs as the server decided it, reported back under the server's ids.
        PlayerClientContext? player = _player();
        // Runs before the pending entry is looked up, so the server's actions reach the player's
        // model even if no caller is waiting, and a waiting caller resumes with them already run.
        // The initiating action goes before the finalizing one.
        if (player != null)
        {
            if (response.InitiatingAction != null)
                player.ExecuteServerAction(response.InitiatingActionId, response.InitiatingAction);
            if (response.FinalizingAction != null)
                player.ExecuteServerAction(response.FinalizingActionId, response.FinalizingAction);
        }
        if (!response.Committed)
            _log.Warning($"Crew transaction refused: {response.Refusal}");
        if (_transactions.Remove(response.RequestId, out TaskCompletionSource<CrewTransactionResponse>? answer))
            answer.TrySetResult(response);
    }

    private void OnBoard(GuildLeaderboardsResponse response)
    {
        if (_boards.TryDequeue(out TaskCompletionSource<GuildLeaderboardsResponse>? answer))
            answer.TrySetResult(response);
    }

    private void OnDisconnected(DisconnectedFromServer _)
    {
        // Cleared before any task is completed, so resumed callers cannot reach the crew of the
        // ended session.
        GuildContext = null;
        _resyncAsked = false;
        // Loops over a copy, because a close listener may dispose another view whose hook still
        // removes its entry from _openViews.
        foreach (ForeignGuildContext view in _openViews.Values.ToList())
        {
            view.SetAfterDisposeHook(null);
            view.OnViewClosedByServer();
        }
        _openViews.Clear();
        foreach (TaskCompletionSource<bool> join in _joins.Values)
            join.TrySetResult(false);
        _joins.Clear();
        foreach (TaskCompletionSource<GuildSearchResponse> search in _searches.Values)
            search.TrySetResult(new GuildSearchResponse { IsError = true, Results = [] });
        _searches.Clear();
        foreach (TaskCompletionSource<ForeignGuildContext?> view in _views.Values)
            view.TrySetResult(null);
        _views.Clear();
        foreach (TaskCompletionSource<CrewCreateInviteResponse> invite in _inviteCreations.Values)
            invite.TrySetResult(new CrewCreateInviteResponse { Status = CrewCreateInviteStatus.NotAMember });
        _inviteCreations.Clear();
        foreach (TaskCompletionSource<CrewInviteInfo?> inspection in _inspections.Values)
            inspection.TrySetResult(null);
        _inspections.Clear();
        // This refusal says that no answer came; whether the server committed the transaction is
        // not known here.
        foreach (TaskCompletionSource<CrewTransactionResponse> transaction in _transactions.Values)
            transaction.TrySetResult(new CrewTransactionResponse { Refusal = "disconnected" });
        _transactions.Clear();
        while (_boards.TryDequeue(out TaskCompletionSource<GuildLeaderboardsResponse>? board))
            board.TrySetResult(GuildLeaderboardsResponse.Empty);
        // Comes last, so PhaseChanged listeners find the views closed and the earlier requests
        // settled.
        SetPhase(CrewClientPhase.NoSession);
    }

    public void Dispose()
    {
        // A delegate built again from the same method and instance equals the one registered in
        // the constructor, so no delegate has to be stored for removal.
        _dispatcher.RemoveHandler<CrewInitialState>(OnInitialState);
        _dispatcher.RemoveHandler<CrewTimelineUpdate>(OnTimelineUpdate);
        _dispatcher.RemoveHandler<CrewJoinResponse>(OnJoinResponse);
        _dispatcher.RemoveHandler<CrewLeft>(OnLeft);
        _dispatcher.RemoveHandler<GuildSearchResponse>(OnSearchResponse);
        _dispatcher.RemoveHandler<CrewViewResponse>(OnViewResponse);
        _dispatcher.RemoveHandler<CrewViewEnded>(OnViewEnded);
        _dispatcher.RemoveHandler<CrewCreateInviteResponse>(OnCreateInviteResponse);
        _dispatcher.RemoveHandler<CrewInspectInviteResponse>(OnInspectInviteResponse);
        _dispatcher.RemoveHandler<CrewTransactionResponse>(OnTransactionResponse);
        _dispatcher.RemoveHandler<GuildLeaderboardsResponse>(OnBoard);
        _dispatcher.RemoveHandler<DisconnectedFromServer>(OnDisconnected);
    }

    // Helpers -----------------------------------------------------------------------------------

    private Task<bool> Join(CrewClientPhase phase, Func<int, MetaMessage> request)
    {
        // Allows one create or join at a time: the first moves the phase off NoGuild, and a second
        // gets false without a message being sent.
        if (Phase != CrewClientPhase.NoGuild)
            return Task.FromResult(false);
        int id = _nextRequestId++;
        if (!_send(request(id)))
            return Task.FromResult(false);
        var answer = new TaskCompletionSource<bool>();
        _joins[id] = answer;
        // Set only after a successful send, so a failed one leaves the phase at NoGuild and the
        // caller free to retry.
        SetPhase(phase);
        return answer.Task;
    }

    private Task<T> Ask<T>(Dictionary<int, TaskCompletionSource<T>> pending, Func<int, MetaMessage> request, T whenUnsent)
    {
        int id = _nextRequestId++;
        if (!_send(request(id)))
            return Task.FromResult(whenUnsent);
        // Made without RunContinuationsAsynchronously, so awaiting code may run inside the handler
        // that completes it; handlers therefore bring their state up to date before they set a
        // result.
        var answer = new TaskCompletionSource<T>();
        pending[id] = answer;
        return answer.Task;
    }

    private void SetPhase(CrewClientPhase phase)
    {
        // Repeated calls with the current phase raise no event, which lets handlers set the phase
        // without checking it first.
        if (Phase == phase)
            return;
        Phase = phase;
        PhaseChanged?.Invoke(phase);
    }
}
