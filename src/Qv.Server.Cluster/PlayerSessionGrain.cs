using Orleans;
using Orleans.Concurrency;
using Orleans.Placement;
using Orleans.Runtime;
using Orleans.Storage;

namespace Qv.Server.Cluster;

/// <summary>A silo's side of the players' sessions: the player grains end a session here when the player logs in elsewhere.</summary>
public interface ISessionHost : IGrainObserver
{
    /// <summary>
    /// Ends the player's session on this silo, if any; completes once its last state is durable.
    /// False, with nothing ended, while a login of the player on this silo holds the player's lock:
    /// that login may be waiting for this very grain.
    /// </summary>
    Task<bool> EndSession(ulong playerId);

    /// <summary>
    /// Delivers a mail (its encoding) that another silo was asked to send, to the player's session
    /// here or, should it have ended meanwhile, to the stored model; false for an unknown player.
    /// </summary>
    Task<bool> SendMail(ulong playerId, byte[] mail);
}

/// <summary>One player's session in the cluster: which silo holds it, keyed by the player id's raw value.</summary>
public interface IPlayerSessionGrain : IGrainWithIntegerKey
{
    /// <summary>
    /// Makes <paramref name="silo"/> the holder of the session, ending one on another silo first.
    /// Interleaves: a claim from the silo that holds the session must not wait behind a handover
    /// that is waiting for that same silo to end its session.
    /// </summary>
    [AlwaysInterleave]
    Task<long> Claim(SiloAddress silo, ISessionHost host);

    /// <summary>The session of <paramref name="claim"/> has ended and its last state is durable.</summary>
    [AlwaysInterleave]
    Task Release(long claim);

    /// <summary>
    /// Hands a mail (its encoding) to the silo that holds the session when another than
    /// <paramref name="from"/> does; false, with nothing sent, when none does. Interleaves: that
    /// silo may claim the player to store the mail.
    /// </summary>
    [AlwaysInterleave]
    Task<bool> SendMail(SiloAddress from, byte[] mail);
}

/// <summary>Who holds a player's session, as the player's grain keeps it.</summary>
[GenerateSerializer]
public sealed class SessionHolder
{
    /// <summary>The silo holding the session; null while none does.</summary>
    [Id(0)] public SiloAddress? Silo { get; set; }

    [Id(1)] public ISessionHost? Host { get; set; }

    /// <summary>The holding claim's number; 0 while none holds.</summary>
    [Id(2)] public long Claim { get; set; }

    /// <summary>The last number given out: claims only grow, so a late release of an old claim never frees a newer one.</summary>
    [Id(3)] public long LastClaim { get; set; }
}

/// <summary>
/// Who holds a player's session, kept in PostgreSQL before a claim is answered: an activation on
/// another silo, after the grain's silo died, still knows which session to end. The grain sits on
/// the silo of the login that called it first. A silo that does not answer is taken as gone only
/// once the cluster's membership no longer lists it as active; until then the new login is refused.
/// </summary>
[PreferLocalPlacement]
public sealed class PlayerSessionGrain(
    [PersistentState("holder", PostgresGrainStorage.Name)] IPersistentState<SessionHolder> holder) : Grain, IPlayerSessionGrain
{
    /// <summary>How long a silo has to end a session and make its last state durable.</summary>
    public static readonly TimeSpan EndSessionTimeout = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim _handover = new(1, 1);
    // Claims and releases interleave: one write of the record at a time, each of the record as it is then.
    private readonly SemaphoreSlim _writing = new(1, 1);

    /// <summary>How long a handover that found the holding silo busy with a login of the player lets that login through.</summary>
    public static readonly TimeSpan BusyRetry = TimeSpan.FromMilliseconds(20);

    private SessionHolder Record => holder.State;

    public async Task<long> Claim(SiloAddress silo, ISessionHost host)
    {
        ArgumentNullException.ThrowIfNull(silo);
        ArgumentNullException.ThrowIfNull(host);
        while (true)
        {
            // The holding silo's own player lock has already ended any session of the player there.
            if (Record.Host != null && silo.Equals(Record.Silo))
                return await Hold(silo, host);
            await _handover.WaitAsync();
            try
            {
                // The silo being ended may claim again meanwhile (its claims interleave): a session it
                // started in that time is ended too before this silo holds the session.
                bool busy = false;
                while (Record.Host != null && !silo.Equals(Record.Silo))
                {
                    long ending = Record.Claim;
                    if (!await EndOn(Record.Silo!, Record.Host))
                    {
                        busy = true;
                        break;
                    }
                    if (Record.Claim == ending)
                        break;
                }
                if (!busy)
                    return await Hold(silo, host);
            }
            finally
            {
                _handover.Release();
            }
            // A login on the holding silo waits for this grain while holding the player's lock there.
            await Task.Delay(BusyRetry);
        }
    }

    public async Task<bool> SendMail(SiloAddress from, byte[] mail)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(mail);
        if (Record.Host is not { } host || Record.Silo is not { } silo || silo.Equals(from))
            return false;
        try
        {
            // A delivered mail is in the session or the store: the caller's answer is that silo's.
            await host.SendMail((ulong)this.GetPrimaryKeyLong(), mail).WaitAsync(EndSessionTimeout);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (await IsActive(silo))
                throw new InvalidOperationException($"#PlayerSessionGrain - Silo {silo} holds the session and did not take the mail: {e.Message}", e);
            // The silo is gone, and with it the session: the sender stores the mail.
            return false;
        }
    }

    public async Task Release(long claim)
    {
        if (claim != Record.Claim || Record.Host == null)
            return;
        Record.Silo = null;
        Record.Host = null;
        Record.Claim = 0;
        await Save();
    }

    private async Task<long> Hold(SiloAddress silo, ISessionHost host)
    {
        Record.Silo = silo;
        Record.Host = host;
        long claim = Record.Claim = ++Record.LastClaim;
        // The login goes on only once the record says so durably.
        await Save();
        return claim;
    }

    private async Task Save()
    {
        await _writing.WaitAsync();
        try
        {
            await holder.WriteStateAsync();
        }
        catch (InconsistentStateException)
        {
            // A write that failed on its way back may have gone through: a new activation reads what is there.
            DeactivateOnIdle();
            throw;
        }
        finally
        {
            _writing.Release();
        }
    }

    // True once the session there has ended (or the silo is gone); false while that silo is busy with a login of the player.
    private async Task<bool> EndOn(SiloAddress silo, ISessionHost host)
    {
        try
        {
            return await host.EndSession((ulong)this.GetPrimaryKeyLong()).WaitAsync(EndSessionTimeout);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (await IsActive(silo))
                throw new InvalidOperationException($"#PlayerSessionGrain - Silo {silo} holds the session and did not end it: {e.Message}", e);
            // The silo is gone, and with it the session; what it acknowledged is in the store.
            return true;
        }
    }

    private async Task<bool> IsActive(SiloAddress silo)
    {
        Dictionary<SiloAddress, SiloStatus> active = await GrainFactory.GetGrain<IManagementGrain>(0).GetHosts(onlyActive: true);
        return active.ContainsKey(silo);
    }
}
