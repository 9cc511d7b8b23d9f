using Qv.Backend.Crew;
using Qv.Backend.Session;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>The facade's crew side: the session's crew client, its events, and what the player's own actions tell the crew.</summary>
public sealed partial class UserStateManager : IGuildModelClientListener, ICrewModelCoreClientListener
{
    /// <summary>The session's crew client; null until the facade is attached to a session.</summary>
    public GuildClient? GuildClient { get; private set; }

    /// <summary>The crew's public data, members or feed changed (main thread).</summary>
    public event Action? OnGuildInfoUpdated;

    /// <summary>The local player's member quests changed (main thread).</summary>
    public event Action? OnGuildMemberQuestsUpdated;

    /// <summary>A crew quest gained progress: the quest and the member whose report counted (main thread).</summary>
    public event Action<LogicQuestId, EntityId>? CrewQuestUpdated;

    /// <summary>A crew or member quest moved on the local player's own report (main thread); the match's stunt records take it.</summary>
    public event Action<LogicQuest>? OwnCrewQuestProgressed;

    /// <summary>The crew client's phase changed.</summary>
    public event Action<CrewClientPhase>? CrewPhaseChanged;

    /// <summary>The player is in an active crew: the client exists, its crew is active and it has a crew context.</summary>
    public bool IsInActiveCrew => GuildClient?.IsInActiveCrew ?? false;

    /// <summary>The crew id as players see it (ten base-59 digits); null outside a crew.</summary>
    public string? CrewIdText => GuildClient?.GuildContext?.CommittedModel.GuildId is { IsValid: true } id ? Backend.Crew.CrewIdText.Of(id) : null;

    void AttachCrewClient(MessageDispatcher dispatcher)
    {
        GuildClient?.Dispose();
        GuildClient = new GuildClient(message => _send != null && _send(message), dispatcher, () => PlayerContext,
            () => SharedGameConfig.Current ?? PlayerModel?.GameConfig ?? throw new InvalidOperationException("#UserStateManager - No configuration for the crew"),
            new ModelLog("crew") { Sink = ForwardModelLog })
        {
            ClientListener = this,
            CoreClientListener = this,
        };
        GuildClient.PhaseChanged += OnCrewPhaseChanged;
        GuildClient.CrewUpdated += OnCrewUpdated;
    }

    void DetachCrewClient()
    {
        if (GuildClient == null)
            return;
        GuildClient.PhaseChanged -= OnCrewPhaseChanged;
        GuildClient.CrewUpdated -= OnCrewUpdated;
        GuildClient.Dispose();
        GuildClient = null;
    }

    void UpdateCrewClient(MetaTime now) => GuildClient?.Update(now);

    void OnCrewPhaseChanged(CrewClientPhase phase)
    {
        // The model's crew state follows the crew client, so the player segments read it.
        if (PlayerModel != null)
        {
            EntityId guildId = phase == CrewClientPhase.GuildActive ? GuildClient?.GuildContext?.CommittedModel.GuildId ?? EntityId.None : EntityId.None;
            PlayerModel.GuildState = new PlayerCrewState { GuildId = guildId };
        }
        Log.Info($"#UserStateManager - Crew phase {phase}");
        CrewPhaseChanged?.Invoke(phase);
    }

    void OnCrewUpdated()
    {
        if (GuildClient?.Phase == CrewClientPhase.GuildActive && PlayerModel != null && GuildClient.GuildContext != null)
            PlayerModel.GuildState = new PlayerCrewState { GuildId = GuildClient.GuildContext.CommittedModel.GuildId };
        OnGuildInfoUpdated?.Invoke();
    }

    /// <summary>Queues a crew action on the player's crew after its dry run; false outside a crew or when the crew's rules refuse it.</summary>
    public bool EnqueueCrewAction(GuildClientAction action) => GuildClient?.Enqueue(action) ?? false;

    // What this player's crew reports have counted in the current match; the server bounds them the same way.
    readonly Qv.Shared.Rules.CrewReportTally _crewReports = new();

    /// <summary>
    /// Reports an event of play to the crew's quests: only in an active crew, inside the player's own
    /// match and within what that match gives (as the server counts it), and when the crew's rules take it.
    /// </summary>
    public void ReportCrewQuestCondition(QuestCondition condition, LogicGameMode gameMode, int progress)
    {
        if (!IsInActiveCrew || (PlayerContext?.Model ?? PlayerModel) is not { } player)
            return;
        if (_crewReports.Admit(player, condition, gameMode, ref progress) is { } refusal)
        {
            Log.Info($"#UserStateManager - Crew quest report {condition} in {gameMode} not sent: {refusal}");
            return;
        }
        GuildClient!.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(condition, gameMode, progress));
    }

    // A claimed box counts for the crew's box quests.
    void ReportBoxToCrew()
    {
        if (IsInActiveCrew)
            GuildClient!.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.OpenBox, LogicGameMode.None, 1));
    }

    // A car at its top level is news for the crew's feed.
    void TellCrewOfMaxLevelCar(LogicCar car)
    {
        if (!IsInActiveCrew || PlayerModel is not { } player || !car.IsMaxLevel(player.GameConfig))
            return;
        GuildClient!.Enqueue(new CrewCreateFeedMessage(player.PlayerId, FeedMessageType.ReachedMaxLevelCar, [player.PlayerName ?? "", car.CarInfo?.Name ?? ""]));
    }

    void IGuildModelClientListener.OnQuestUpdated(LogicQuestId questId, EntityId contributingPlayerId)
    {
        CrewQuestUpdated?.Invoke(questId, contributingPlayerId);
        // Only the local player's own progress is recorded and shown, as a quest of the player's own.
        if (!IsInActiveCrew || PlayerModel == null || contributingPlayerId != PlayerModel.PlayerId)
            return;
        GuildQuestModel? quests = GuildClient!.GuildContext!.CommittedModel.Quests;
        LogicQuest? quest = quests?.GuildQuests != null && quests.GuildQuests.TryGetValue(questId, out LogicGuildQuest? crewQuest) ? crewQuest : null;
        if (quest == null && quests?.TryGetMemberState(PlayerModel.PlayerId)?.ReceivedQuests is { } received && received.TryGetValue(questId, out LogicGuildMemberQuest? memberQuest))
            quest = memberQuest;
        if (quest == null)
            return;
        OwnCrewQuestProgressed?.Invoke(quest);
        HandleQuestUpdate(quest, 0);
    }

    void IGuildModelClientListener.OnGuildMemberQuestsUpdated(EntityId memberPlayerId)
    {
        if (IsInActiveCrew && memberPlayerId == PlayerModel?.PlayerId)
            OnGuildMemberQuestsUpdated?.Invoke();
    }

    void IGuildModelClientListener.GuildDiscoveryInfoUpdated() => OnGuildInfoUpdated?.Invoke();

    // Member rows are read from the crew model when shown: a member's data or role changing needs nothing of the facade.
    void ICrewModelCoreClientListener.MemberPlayerDataUpdated(EntityId memberPlayerId) { }

    void ICrewModelCoreClientListener.MemberRoleChanged(EntityId memberPlayerId) { }

    void ICrewModelCoreClientListener.GuildNameAndDescriptionUpdated() => OnGuildInfoUpdated?.Invoke();
}
