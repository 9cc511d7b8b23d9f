/*
 * Generates, advances and expires a crew's shared quests and each member's own quests. On each
 * crew tick, TickSecond replaces a due crew set, refills empty member options and removes finished
 * or expired member quests. Both generators pick a configuration row for a slot, let TryDraw
 * choose the details and build the quest from them. They share QuestRandom, so the number and
 * order of draws must be the same on every copy of the crew. Progress comes in through the
 * completion methods, which end by telling the server and client listeners.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

using Qv.Shared.Collections;

/// <summary>
/// The crew's quests: the shared crew quests and each member's member quests, with the crew's own
/// generator, so every copy of the crew draws the same quests.
/// </summary>
[MetaSerializable]
public sealed partial class GuildQuestModel
{
    /// <summary>
    /// Stored with the crew so that each copy draws from the same state. An added, dropped or
    /// reordered draw on one copy would give it different quests from the others.
    /// </summary>
    [MetaMember(1, MetaMemberFlags.ExcludeFromGdprExport)] public RandomPCG? QuestRandom = new();
    /// <summary>The running crew quests, in generation order.</summary>
    [MetaMember(2)] public OrderedDictionary<LogicQuestId, LogicGuildQuest?>? GuildQuests = new();
    /// <summary>
    /// Crew time of the last committed generation; the next set is due GenerationInterval later, or
    /// at once when the set is empty.
    /// </summary>
    [MetaMember(3)] public MetaTime GuildQuestGenerationTimestamp;
    /// <summary>Member-quest state by player id, in creation order.</summary>
    [MetaMember(4)] public OrderedDictionary<EntityId, LogicGuildMemberQuestState?>? GuildMemberQuestStates = new();

    /// <summary>
    /// Force skips only the check for a set that is still running. A disabled setting or the
    /// initial cooldown still refuses, and then the tick makes the first set once the cooldown has
    /// passed.
    /// </summary>
    public void Initialize(GuildModel guild) => TryGenerateQuests(guild, QuestType.GuildQuest, force: true, commit: true);

    /// <summary>Runs on every crew tick: a due crew quest set, fresh options for members who sent theirs, expiry.</summary>
    public void TickSecond(GuildModel guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // Crew quests come first, then members in join order. Both draw from the same generator,
        // so changing this order would change which quests come out.
        TryGenerateQuests(guild, QuestType.GuildQuest, force: false, commit: true);
        if (guild.Members == null)
            return;
        foreach (KeyValuePair<EntityId, GuildMember?> member in guild.Members)
        {
            TryGenerateGuildMemberQuests(member.Key, guild, force: false, commit: true);
            // Runs after the refill and touches received quests only, not the options just
            // generated.
            RemoveExpiredMemberQuests(member.Key, guild);
        }
    }

    // Generation -------------------------------------------------------------------------------

    public MetaActionResult TryGenerateQuests(GuildModel guild, QuestType questType, bool force, bool commit)
    {
        // The checks run from the broadest to the narrowest, and the first that fails names the
        // result. With commit false the method answers whether a set could be made, without
        // drawing anything.
        ArgumentNullException.ThrowIfNull(guild);
        LogicGuildQuestSettings settings = guild.GameConfig.GuildQuestSettings;
        MetaTime now = guild.CurrentTime;
        if (!settings.Enabled)
        {
            // Switching crew quests off takes them away at once, even on a check.
            GuildQuests?.Clear();
            return ActionResult.QuestTypeIsDisabled;
        }
        // A new crew waits from its creation time; not even force gets past this.
        if (now < guild.CreatedAt + settings.InitialGenerationCooldownDuration)
            return ActionResult.GuildQuestsInitialCooldown;
        // Other quest types have nothing to generate here, so they report success and leave the
        // crew set alone.
        if (questType != QuestType.GuildQuest)
            return MetaActionResult.Success;
        // An empty or missing set is due whatever the timestamp says. A set made at 12:00 with an
        // interval of 24 hours stays until 12:00 the next day, and that moment itself already
        // allows a new one.
        if (!force && GuildQuests is { Count: > 0 } && now < GuildQuestGenerationTimestamp + settings.GenerationInterval)
            return ActionResult.GuildQuestsAlreadyGenerated;
        if (commit)
        {
            GuildQuests ??= new();
            // The old set goes completely, including quests nobody has claimed. If every draw
            // below fails, the set stays empty and the next tick tries again.
            GuildQuests.Clear();
            IReadOnlyList<LogicGuildQuestInfo> rows = guild.GameConfig.GuildQuests;
            var rnd = new QuestRnd(QuestRandom ??= new RandomPCG());
            int count = settings.GuildQuestCount;
            // A failed draw leaves the count unchanged, so the same slot is tried again. The limit
            // of twice the count ends the loop when rows keep failing: for 3 quests there are at
            // most 6 tries, and the set may end up smaller.
            for (int i = 0; i < 2 * count && GuildQuests.Count < count; i++)
            {
                int n = GuildQuests.Count;
                // Slots count from 1 and the premium ones come last: with 3 quests of which 2 are
                // normal, slots 1 and 2 are normal and slot 3 is premium. The index is the try
                // number, not the slot, so a repeated try gets its own. Invariant formatting keeps
                // its text the same on every machine.
                LogicGuildQuest? quest = CreateRandomGuildQuest(guild, rows, n + 1, n >= settings.GuildQuestNormalCount, i.ToString(System.Globalization.CultureInfo.InvariantCulture), rnd);
                if (quest != null)
                    GuildQuests.AddOrReplace(quest.Id!, quest);
            }
            guild.Log.Information($"Generated {GuildQuests.Count} guild quests");
            GuildQuestGenerationTimestamp = now;
        }
        return MetaActionResult.Success;
    }

    public MetaActionResult TryGenerateGuildMemberQuests(EntityId sender, GuildModel guild, bool force, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        LogicGuildQuestSettings settings = guild.GameConfig.GuildQuestSettings;
        // Unlike the crew quests above, switching member quests off leaves existing options and
        // received quests in place.
        if (!settings.GuildMemberQuestsEnabled)
            return ActionResult.QuestTypeIsDisabled;
        LogicGuildMemberQuestState? state = TryGetMemberState(sender);
        // Options are kept until they run out or the caller forces new ones, so the call on each
        // tick usually ends here.
        if (state != null && !force && state.MemberQuestOptions is { Count: > 0 })
            return ActionResult.GuildMemberQuestsAlreadyGenerated;
        if (commit)
        {
            // A member without state gets one only on commit, so a check leaves nothing behind.
            state ??= new LogicGuildMemberQuestState(sender);
            var options = new OrderedDictionary<LogicQuestId, LogicGuildMemberQuest?>();
            IReadOnlyList<LogicGuildMemberQuestInfo> rows = guild.GameConfig.GuildMemberQuests;
            var rnd = new QuestRnd(QuestRandom ??= new RandomPCG());
            int count = settings.GuildMemberQuestNormalCount + settings.GuildMemberQuestProPassCount;
            for (int i = 0; i < 2 * count && options.Count < count; i++)
            {
                int n = options.Count;
                // Made of the player, the number of quests sent and the try number, so indexes
                // differ between members, between rounds as the sent count moves, and between
                // tries.
                string index = $"{sender.ValueText}_{state.NumQuestsSent}_{i}";
                LogicGuildMemberQuest? option = CreateRandomGuildMemberQuest(guild, rows, n + 1, n >= settings.GuildMemberQuestNormalCount, index, sender, rnd);
                if (option != null)
                    options.AddOrReplace(option.Id!, option);
            }
            guild.Log.Information($"Generated {options.Count} guild member quest options for player {sender}, NumQuestsSent: {state.NumQuestsSent}");
            // Replaces the old options as a whole. If no draw succeeded the list is empty, and the
            // next tick generates again.
            state.MemberQuestOptions = options;
            (GuildMemberQuestStates ??= new()).AddOrReplace(sender, state);
            guild.ClientListener.OnGuildMemberQuestsUpdated(sender);
        }
        return MetaActionResult.Success;
    }

    private static LogicGuildQuest? CreateRandomGuildQuest(GuildModel guild, IReadOnlyList<LogicGuildQuestInfo> rows, int slot, bool premium, string index, QuestRnd rnd)
    {
        var candidates = new List<LogicGuildQuestInfo>();
        foreach (LogicGuildQuestInfo r in rows)
        {
            // A premium slot accepts only pro-pass rows, while a normal slot accepts either kind.
            if (r.Slot == slot && (!premium || r.ProPass))
                candidates.Add(r);
        }
        // When no row fits the slot, the choice falls back to all rows. The quest is still marked
        // premium by its slot, even if the row drawn is not a pro-pass row.
        LogicGuildQuestInfo? row = rnd.Choice(candidates.Count > 0 ? candidates : rows);
        if (row == null || !TryDraw(guild, row.Templates, row.Rewards, rnd, "CreateRandomGuildQuest", requirePositiveRequirement: true, out Drawn drawn))
            return null;
        // Each present member gets a status, so a joiner who was kept out of the last set by the
        // cooldown takes part from this one on.
        var statuses = new OrderedDictionary<EntityId, LogicGuildQuestMemberStatus?>();
        foreach (KeyValuePair<EntityId, GuildMember?> member in guild.Members ?? new())
            statuses.Add(member.Key, new LogicGuildQuestMemberStatus(member.Key));
        return new LogicGuildQuest(drawn.Primary, drawn.Secondary, drawn.GameMode, drawn.Rarity, drawn.Restrictions, drawn.Template.Requirement,
            [.. row.Rewards ?? []], index, premium, statuses);
    }

    private static LogicGuildMemberQuest? CreateRandomGuildMemberQuest(GuildModel guild, IReadOnlyList<LogicGuildMemberQuestInfo> rows, int slot, bool premium, string index, EntityId sender, QuestRnd rnd)
    {
        var candidates = new List<LogicGuildMemberQuestInfo>();
        foreach (LogicGuildMemberQuestInfo r in rows)
        {
            if (r.Slot == slot && (!premium || r.ProPass))
                candidates.Add(r);
        }
        LogicGuildMemberQuestInfo? row = rnd.Choice(candidates.Count > 0 ? candidates : rows);
        // No positive requirement is demanded, because member quests do not level up and so never
        // enter the loop in AddQuestCompletions.
        if (row == null || !TryDraw(guild, row.Templates, row.Rewards, rnd, "CreateRandomGuildMemberQuest", requirePositiveRequirement: false, out Drawn drawn))
            return null;
        return new LogicGuildMemberQuest(drawn.Primary, drawn.Secondary, drawn.GameMode, drawn.Rarity, drawn.Restrictions, drawn.Template.Requirement,
            [.. row.Rewards ?? []], index, sender)
        {
            // A pro-pass row's quest is claimed with the pass, whichever slot drew it.
            IsPremium = row.ProPass,
        };
    }

    /// <summary>
    /// Carries the results of TryDraw to the two quest builders; it is filled only when TryDraw
    /// returns true.
    /// </summary>
    private readonly record struct Drawn(LogicQuestTemplateInfo Template, LogicQuestConditionInfo? Primary, LogicQuestConditionInfo? Secondary,
        LogicGameMode GameMode, LogicRarity? Rarity, LogicGameMode[] Restrictions);

    // The draws of one quest after its row, in their fixed order: template, primary, secondary, mode, rarity.
    private static bool TryDraw(GuildModel guild, List<LogicQuestTemplateInfoId>? templates, List<RewardId>? rewards, QuestRnd rnd, string logName,
        bool requirePositiveRequirement, out Drawn drawn)
    {
        drawn = default;
        SharedGameConfig config = guild.GameConfig;
        LogicQuestTemplateInfoId? templateId = rnd.Choice(templates ?? []);
        if (templateId == null || !config.QuestTemplateInfos.TryGetValue(templateId, out LogicQuestTemplateInfo? template))
            return false;
        // Stands before the condition draws, so a template skipped here has used only the row and
        // template choices. Moving it would shift the draws that follow.
        if (requirePositiveRequirement && !HasPositiveRequirement(config, template))
        {
            // A level that needs nothing would level the quest up without end.
            guild.Log.Warning($"Guild quest template {templateId} has no positive requirement; skipped");
            return false;
        }
        // An id that is missing from the configuration gives null, and the quest is then built
        // without that condition.
        LogicQuestConditionInfo? primary = FindCondition(config, rnd.Choice(template.PrimaryConditions ?? []));
        LogicQuestConditionInfo? secondary = FindCondition(config, rnd.Choice(template.OptionalSecondaryConditions ?? []));
        LogicGameMode[] restrictions = QuestHelpers.GetGameModeRestrictions(primary, secondary);
        LogicGameMode gameMode = QuestHelpers.GetRandomGameModeIfApplicable(secondary, rnd);
        LogicRarity? rarity = null;
        // Rarity is drawn only for this secondary condition, from the rarities its parameters
        // name. If none can be read, Common is the single candidate.
        if (secondary?.Type == QuestCondition.OwnedRarityCar)
        {
            List<LogicRarity> candidates = QuestHelpers.ParseTokens<LogicRarity>(secondary.Parameters);
            rarity = rnd.Choice(candidates.Count > 0 ? candidates : [LogicRarity.Common]);
        }
        guild.Log.Information($"{logName} {templateId} - Rarity: {(rarity?.ToString() ?? "null")}");
        // Checked after the draws, so a quest refused for an unknown reward has already used its
        // share of them. One unknown reward is enough to refuse it.
        foreach (RewardId reward in rewards ?? [])
        {
            if (!config.RewardData.ContainsKey(reward))
                return false;
        }
        drawn = new Drawn(template, primary, secondary, gameMode, rarity, restrictions);
        return true;
    }

    private static bool HasPositiveRequirement(SharedGameConfig config, LogicQuestTemplateInfo template)
    {
        // True needs a known requirement row with at least one count and every count above zero:
        // 10, 20, 30 passes, while 10, 0, 30 or an empty list does not.
        if (template.Requirement == null || !config.QuestRequirementInfos.TryGetValue(template.Requirement, out LogicQuestRequirementInfo? row)
            || row.CompletionRequirements is not { Length: > 0 } counts)
        {
            return false;
        }
        foreach (int count in counts)
        {
            if (count <= 0)
                return false;
        }
        return true;
    }

    private static LogicQuestConditionInfo? FindCondition(SharedGameConfig config, LogicQuestConditionInfoId? id) =>
        id != null && config.QuestConditionInfos.TryGetValue(id, out LogicQuestConditionInfo? row) ? row : null;

    // Membership and expiry --------------------------------------------------------------------

    /// <summary>A joiner takes part in the running quests unless it claimed crew rewards too recently; then from the next set on.</summary>
    public void AddMember(GuildModel guild, EntityId memberPlayerId, GuildMemberPlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(guild);
        ArgumentNullException.ThrowIfNull(playerData);
        MetaDuration cooldown = guild.GameConfig.GuildQuestSettings.MemberParticipationCooldownDuration;
        // With a cooldown of 24 hours, a player who last took part 10 hours ago gets no status in
        // the running quests; at exactly 24 hours it does.
        if (guild.CurrentTime < playerData.GuildQuestsLastParticipationTime + cooldown)
            return;
        foreach (KeyValuePair<LogicQuestId, LogicGuildQuest?> quest in GuildQuests ?? new())
        {
            if (quest.Value == null)
                continue;
            (quest.Value.MemberStatuses ??= new()).AddOrReplace(memberPlayerId, new LogicGuildQuestMemberStatus(memberPlayerId));
        }
    }

    /// <summary>The leaver's part in the running quests goes; its member-quest state stays.</summary>
    public void RemoveMember(EntityId memberPlayerId)
    {
        // Only the member's status goes. The quest's shared counter and level keep what the leaver
        // added.
        foreach (KeyValuePair<LogicQuestId, LogicGuildQuest?> quest in GuildQuests ?? new())
            quest.Value?.MemberStatuses?.Remove(memberPlayerId);
    }

    public void RemoveExpiredMemberQuests(EntityId memberId, GuildModel guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        LogicGuildMemberQuestState? state = TryGetMemberState(memberId);
        if (state?.ReceivedQuests == null)
            return;
        MetaTime now = guild.CurrentTime;
        MetaDuration expiry = guild.GameConfig.GuildQuestSettings.GuildMemberQuestExpirationDuration;
        List<LogicQuestId>? expired = null;
        foreach (KeyValuePair<LogicQuestId, LogicGuildMemberQuest?> entry in state.ReceivedQuests)
        {
            LogicGuildMemberQuest? quest = entry.Value;
            // A claimed quest goes at once and a started one when its time is up, counted from its
            // start. A quest that was received but not started stays, however old it is.
            if (quest != null && (quest.HasBeenClaimed || quest.HasBeenStarted && now >= quest.StartTime + expiry))
                (expired ??= new()).Add(entry.Key);
        }
        if (expired == null)
            return;
        // Removed after the loop, so the dictionary is not changed while it is enumerated.
        foreach (LogicQuestId id in expired)
            state.ReceivedQuests.Remove(id);
        guild.Log.Information($"Removed {expired.Count} expired quests from member {memberId}");
        // Reached only when something was removed, so an ordinary tick does not refresh the
        // client.
        guild.ClientListener.OnGuildMemberQuestsUpdated(memberId);
    }

    /// <summary>
    /// A status in one running quest is enough. A joiner still in its cooldown gets false until the
    /// next set is generated.
    /// </summary>
    public bool PlayerCanParticipateGuildQuests(EntityId playerId)
    {
        foreach (KeyValuePair<LogicQuestId, LogicGuildQuest?> quest in GuildQuests ?? new())
        {
            if (quest.Value?.MemberStatuses?.ContainsKey(playerId) == true)
                return true;
        }
        return false;
    }

    public LogicGuildMemberQuestState? TryGetMemberState(EntityId playerId) =>
        GuildMemberQuestStates != null && GuildMemberQuestStates.TryGetValue(playerId, out LogicGuildMemberQuestState? state) ? state : null;

    // Progress ---------------------------------------------------------------------------------

    /// <summary>Adds progress; every level reached takes its requirement off the counter, so a surplus carries over.</summary>
    public void AddQuestCompletions(GuildModel guild, LogicGuildQuest quest, EntityId contributingPlayerId, int completions)
    {
        ArgumentNullException.ThrowIfNull(guild);
        ArgumentNullException.ThrowIfNull(quest);
        // The crew's counter moves for any contributor. Someone without a status in this quest
        // still helps the crew, but no personal contribution is recorded.
        quest.CurrentCompletions += completions;
        if (quest.MemberStatuses != null && quest.MemberStatuses.TryGetValue(contributingPlayerId, out LogicGuildQuestMemberStatus? status) && status != null)
            status.Contributions += completions;
        // One call can gain several levels. If each level needs 10, a counter of 8 plus 15 makes
        // 23, which gives two levels and leaves 3. The requirement is read again on each pass
        // because the level has changed.
        while (quest.IsCompleted(guild.GameConfig))
        {
            int required = quest.GetCompletionsRequired(guild.GameConfig);
            // A quest stored before its template's requirement went wrong must not loop for ever.
            if (required <= 0)
                break;
            quest.Level++;
            quest.CurrentCompletions -= required;
        }
        // Sent once, after the loop, so listeners see the final level and counter rather than the
        // steps between.
        NotifyQuestUpdated(guild, quest, contributingPlayerId);
    }

    public void IncrementQuestCompletions(GuildModel guild, LogicGuildQuest quest, EntityId contributingPlayerId) =>
        AddQuestCompletions(guild, quest, contributingPlayerId, 1);

    public void AddMemberQuestCompletions(GuildModel guild, LogicGuildMemberQuest memberQuest, EntityId contributingPlayerId, int completions)
    {
        ArgumentNullException.ThrowIfNull(guild);
        ArgumentNullException.ThrowIfNull(memberQuest);
        // A plain sum: nothing is taken off and no level is gained, so the counter can pass the
        // requirement.
        memberQuest.CurrentCompletions += completions;
        NotifyQuestUpdated(guild, memberQuest, contributingPlayerId);
    }

    public void IncrementMemberQuestCompletions(GuildModel guild, LogicGuildMemberQuest memberQuest, EntityId contributingPlayerId) =>
        AddMemberQuestCompletions(guild, memberQuest, contributingPlayerId, 1);

    private static void NotifyQuestUpdated(GuildModel guild, LogicQuest quest, EntityId contributor)
    {
        // The server hears first, then the client, which also learns who contributed. The quest
        // must already have its id.
        guild.ServerListener.OnQuestUpdated(quest.Id!);
        guild.ClientListener.OnQuestUpdated(quest.Id!, contributor);
    }

    // Counters ---------------------------------------------------------------------------------

    public int GetClaimableQuestsCount(EntityId playerId, bool hasPremium)
    {
        int count = 0;
        foreach (KeyValuePair<LogicQuestId, LogicGuildQuest?> quest in GuildQuests ?? new())
        {
            // Premium quests count only for a player with premium; CanClaim then decides for this
            // player.
            if (quest.Value != null && (!quest.Value.IsPremium || hasPremium) && quest.Value.CanClaim(playerId))
                count++;
        }
        return count;
    }

    public int GetVisibleClaimableQuestCountForGuildMember(PlayerModel player, LogicGuildMemberQuestState? memberState) =>
        CountVisible(player, memberState, claimable: true);

    public int GetVisibleUnopenedQuestCountForGuildMember(PlayerModel player, LogicGuildMemberQuestState? memberState) =>
        CountVisible(player, memberState, claimable: false);

    private static int CountVisible(PlayerModel player, LogicGuildMemberQuestState? state, bool claimable)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (state?.ReceivedQuests == null)
            return 0;
        // Only the first received quests, up to the display limit, are looked at, so the number
        // matches what can be shown. With a limit of 5, a claimable sixth quest is not counted.
        int shown = player.GameConfig.GuildQuestSettings.GuildMemberQuestMaximumDisplayCount;
        int seen = 0, count = 0;
        foreach (KeyValuePair<LogicQuestId, LogicGuildMemberQuest?> entry in state.ReceivedQuests)
        {
            // The place is counted before the null check, so a null entry uses up one of the shown
            // places.
            if (seen++ >= shown)
                break;
            LogicGuildMemberQuest? quest = entry.Value;
            if (quest == null)
                continue;
            if (claimable ? quest.IsClaimable(player.GameConfig) : !quest.HasBeenStarted)
                count++;
        }
        return count;
    }

    public void SetQuests(OrderedDictionary<LogicQuestId, LogicGuildQuest?> quests, QuestType questType)
    {
        // Takes over the given dictionary itself, not a copy, and leaves the generation timestamp
        // as it was. Other quest types are ignored.
        if (questType == QuestType.GuildQuest)
            GuildQuests = quests;
    }

    public void ResetGuildQuestsOfType(QuestType questType)
    {
        // The timestamp stays, but an empty set counts as due, so the next tick generates a new
        // one if quests are enabled and the initial cooldown is over.
        if (questType == QuestType.GuildQuest)
            GuildQuests?.Clear();
    }
}
