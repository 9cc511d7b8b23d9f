using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The player's shop offers: one state per offer that was ever activated. An offer starts an
/// activation when its row allows it (enabled, segments, conditions, schedule, limits, cooldown,
/// exclusions), lasts its lifetime and ends early when used up or ended by hand.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerShopOffersModel
{
    [MetaMember(100)] public OrderedDictionary<ShopOfferId, ShopOfferModel>? _activableStates = new();
    /// <summary>States whose offer the configuration no longer has; kept so they return with the row.</summary>
    [MetaMember(101)] public OrderedDictionary<ShopOfferId, ShopOfferModel>? _erroneousActivableStates = new();

    public int NumStates => _activableStates?.Count ?? 0;

    public bool TryGetState(ShopOfferId id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out ShopOfferModel state)
    {
        state = null;
        return id is not null && _activableStates != null && _activableStates.TryGetValue(id, out state) && state != null;
    }

    public bool IsActive(ShopOfferId id, PlayerModel player) =>
        TryGetState(id, out ShopOfferModel? state) && state.IsActive(player.CurrentTime);

    /// <summary>Whether the offer's next occasion is announced but not begun: its schedule's preview holds now and it is not active.</summary>
    public bool IsInPreview(ShopOfferInfo info, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(player);
        if (info.ActivableParams is not { IsEnabled: true, Schedule: { } schedule } || info.OfferId is null || IsActive(info.OfferId, player))
            return false;
        return schedule.IsInPreview(player.CurrentTime, UtcOffset(player));
    }

    /// <summary>Whether the offer may start an activation now.</summary>
    public bool CanStartActivation(ShopOfferInfo info, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(player);
        MetaActivableParams? activation = info.ActivableParams;
        if (activation is null || !activation.IsEnabled || info.OfferId is null)
            return false;
        MetaTime now = player.CurrentTime;
        TryGetState(info.OfferId, out ShopOfferModel? state);
        if (state != null)
        {
            if (state.IsActive(now))
                return false;
            if (activation.MaxActivations is int maxActivations && state.NumActivated >= maxActivations)
                return false;
            if (activation.MaxTotalConsumes is int maxConsumes && state.TotalNumConsumed >= maxConsumes)
                return false;
        }
        MetaTime occasionStart = default;
        if (activation.Schedule is { } schedule)
        {
            if (!schedule.TryGetCurrentOccasion(now, UtcOffset(player), out occasionStart, out _))
                return false;
        }
        if (state?.LatestActivation is { } latest && !IsCooldownOver(activation, latest, occasionStart, now))
            return false;
        return IsInSegments(activation, player) && ConditionsHold(activation, player) && CustomCanStartActivation(info, player);
    }

    /// <summary>Starts an activation when <see cref="CanStartActivation"/> allows it.</summary>
    public bool TryStartActivation(ShopOfferInfo info, PlayerModel player)
    {
        if (!CanStartActivation(info, player))
            return false;
        StartActivation(info, player);
        return true;
    }

    /// <summary>Starts an activation past every condition (a developer's tool); false while one runs.</summary>
    public bool ForceStartActivation(ShopOfferInfo info, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.OfferId is null || IsActive(info.OfferId, player))
            return false;
        ShopOfferModel state = StartActivation(info, player);
        state.Debug ??= new MetaActivableDebugState();
        state.Debug.ForcedStartAt = player.CurrentTime;
        state.Debug.NumForcedStarts++;
        return true;
    }

    /// <summary>Ends the running activation now; false when none runs.</summary>
    public bool ForceEndActivation(ShopOfferId id, PlayerModel player)
    {
        MetaTime now = player.CurrentTime;
        if (!TryGetState(id, out ShopOfferModel? state) || !state.IsActive(now))
            return false;
        state.LatestActivation!.EndedAt = now;
        state.FinalizeIfEnded(now);
        return true;
    }

    /// <summary>
    /// Uses the running activation once; it ends when its per-activation or total consumes are
    /// used up. False when nothing runs or the limits are already reached.
    /// </summary>
    public bool TryConsume(ShopOfferModel state, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(state);
        MetaTime now = player.CurrentTime;
        if (!state.IsActive(now))
            return false;
        MetaActivableParams? activation = state.Info?.ActivableParams;
        MetaActivableActivation latest = state.LatestActivation!;
        if (activation?.MaxConsumesPerActivation is int perActivation && latest.NumConsumed >= perActivation)
            return false;
        if (activation?.MaxTotalConsumes is int total && state.TotalNumConsumed >= total)
            return false;
        latest.NumConsumed++;
        state.TotalNumConsumed++;
        if ((activation?.MaxConsumesPerActivation is int p && latest.NumConsumed >= p)
            || (activation?.MaxTotalConsumes is int t && state.TotalNumConsumed >= t))
        {
            latest.EndedAt = now;
            state.FinalizeIfEnded(now);
        }
        return true;
    }

    /// <summary>Counts the ends of activations whose lifetime ran out.</summary>
    public void FinalizeEnded(MetaTime now)
    {
        if (_activableStates == null)
            return;
        foreach (KeyValuePair<ShopOfferId, ShopOfferModel> entry in _activableStates)
            entry.Value?.FinalizeIfEnded(now);
    }

    private ShopOfferModel StartActivation(ShopOfferInfo info, PlayerModel player)
    {
        MetaTime now = player.CurrentTime;
        if (!TryGetState(info.OfferId!, out ShopOfferModel? state))
        {
            state = CreateActivableState(info, player);
            (_activableStates ??= new()).AddOrReplace(info.OfferId!, state);
        }
        state.Info = info;
        state.FinalizeIfEnded(now);
        state.NumActivated++;
        state.LatestActivation = new MetaActivableActivation { StartedAt = now, EndAt = LifetimeEnd(info.ActivableParams, player, now) };
        return state;
    }

    private static ShopOfferModel CreateActivableState(ShopOfferInfo info, PlayerModel player) => new(info);

    /// <summary>An offer that names exclusions cannot start once one of them is active or was ever activated.</summary>
    private bool CustomCanStartActivation(ShopOfferInfo info, PlayerModel player)
    {
        if (info.ExclusionIds is not { Count: > 0 } exclusions)
            return true;
        MetaTime now = player.CurrentTime;
        foreach (ShopOfferId id in exclusions)
        {
            if (id is null || !player.GameConfig.ShopOffers.ContainsKey(id) || !TryGetState(id, out ShopOfferModel? state))
                continue;
            if (state.IsActive(now) || state.NumActivated >= 1)
                return false;
        }
        return true;
    }

    private static MetaTime? LifetimeEnd(MetaActivableParams? activation, PlayerModel player, MetaTime now)
    {
        switch (activation?.Lifetime)
        {
            case MetaActivableLifetimeSpecFixed fixedLifetime:
                return now + fixedLifetime.Duration;
            case MetaActivableLifetimeSpecScheduleBased when activation.Schedule is { } schedule
                && schedule.TryGetCurrentOccasion(now, UtcOffset(player), out _, out MetaTime end):
                return end;
            default:
                return null;
        }
    }

    // A schedule-based cooldown lets the offer start once per occasion; a fixed one waits after the end.
    private static bool IsCooldownOver(MetaActivableParams activation, MetaActivableActivation latest, MetaTime occasionStart, MetaTime now)
    {
        switch (activation.Cooldown)
        {
            case MetaActivableCooldownSpecScheduleBased when activation.Schedule != null:
                return latest.StartedAt < occasionStart;
            case MetaActivableCooldownSpecFixed fixedCooldown:
                return latest.EffectiveEnd is { } end && now >= end + fixedCooldown.Duration;
            default:
                return latest.EffectiveEnd is { } ended && now >= ended;
        }
    }

    private static bool IsInSegments(MetaActivableParams activation, PlayerModel player)
    {
        if (activation.Segments is not { Count: > 0 } segments)
            return true;
        foreach (MetaRef<PlayerSegmentInfo> segment in segments)
        {
            PlayerSegmentInfo? info = segment?.MaybeRef;
            if (info == null && segment != null)
                player.GameConfig.PlayerSegments.TryGetValue((PlayerSegmentId)segment.KeyObject, out info);
            if (info != null && info.MatchesPlayer(player))
                return true;
        }
        return false;
    }

    private static bool ConditionsHold(MetaActivableParams activation, PlayerModel player)
    {
        if (activation.AdditionalConditions is not { Count: > 0 } conditions)
            return true;
        foreach (PlayerCondition condition in conditions)
        {
            bool holds = condition switch
            {
                ShopOfferPrecursorCondition precursor => precursor.MatchesPlayer(player),
                PlayerSegmentBasicCondition basic => basic.MatchesPlayer(player),
                // The game sells no package offers, so their precursors never hold.
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private static MetaDuration UtcOffset(PlayerModel player) => player.TimeZoneInfo?.CurrentUtcOffset ?? MetaDuration.Zero;

    /// <summary>States whose row is gone wait aside; they come back when the row does.</summary>
    [MetaOnDeserialized]
    private void SortStates()
    {
        _activableStates ??= new();
        _erroneousActivableStates ??= new();
        List<ShopOfferId>? gone = null;
        foreach (KeyValuePair<ShopOfferId, ShopOfferModel> entry in _activableStates)
        {
            if (entry.Value?.Info == null)
                (gone ??= []).Add(entry.Key);
        }
        List<ShopOfferId>? back = null;
        foreach (KeyValuePair<ShopOfferId, ShopOfferModel> entry in _erroneousActivableStates)
        {
            if (entry.Value?.Info != null)
                (back ??= []).Add(entry.Key);
        }
        foreach (ShopOfferId id in gone ?? [])
        {
            _activableStates.Remove(id, out ShopOfferModel? state);
            _erroneousActivableStates.AddOrReplace(id, state!);
        }
        foreach (ShopOfferId id in back ?? [])
        {
            _erroneousActivableStates.Remove(id, out ShopOfferModel? state);
            _activableStates.AddOrReplace(id, state!);
        }
    }
}
