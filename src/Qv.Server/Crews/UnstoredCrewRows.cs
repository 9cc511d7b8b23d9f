using Qv.Shared.Values;

namespace Qv.Server.Crews;

/// <summary>
/// Membership or invite rows that crews changed and no commit is known to have stored, the newest one
/// a key whichever crew made it. A failed commit leaves its change in the crew as served, and the
/// crew's next commit stores that crew's model; the rows go with it, so every commit of the crew
/// carries them until one that held them lands. A row is never carried past a newer one of its key.
/// Under the crews' lock.
/// </summary>
internal sealed class UnstoredCrewRows<TKey, TRow>(IEqualityComparer<TKey>? comparer = null) where TKey : notnull
{
    private sealed class Entry(EntityId crew, TRow row)
    {
        public EntityId Crew { get; } = crew;
        public TRow Row { get; } = row;
        // The last commit that took the row; null while none has.
        public Task? Carrier;
    }

    private readonly Dictionary<TKey, Entry> _rows = new(comparer);

    /// <summary>The crew changed the row: it replaces an earlier row of the key, of this crew or another.</summary>
    public void Changed(TKey key, EntityId crew, TRow row) => _rows[key] = new Entry(crew, row);

    /// <summary>Whether the crew changed a row that no commit has taken yet.</summary>
    public bool HasNew(EntityId crew)
    {
        foreach (Entry entry in _rows.Values)
        {
            if (entry.Carrier == null && entry.Crew == crew)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The crew's rows for its next commit: every one not known stored. Forgets the rows known stored,
    /// and those of a crew no longer served once no commit of theirs is under way (nothing commits
    /// that crew again).
    /// </summary>
    public List<TRow> ForCommit(EntityId crew, Func<EntityId, bool> served)
    {
        var rows = new List<TRow>();
        List<TKey>? done = null;
        foreach ((TKey key, Entry entry) in _rows)
        {
            bool settled = entry.Carrier == null || entry.Carrier.IsCompleted;
            if (entry.Carrier is { IsCompletedSuccessfully: true } || (settled && entry.Crew != crew && !served(entry.Crew)))
                (done ??= new List<TKey>()).Add(key);
            else if (entry.Crew == crew)
                rows.Add(entry.Row);
        }
        if (done != null)
        {
            foreach (TKey key in done)
                _rows.Remove(key);
        }
        return rows;
    }

    /// <summary>The crew's commit just queued holds every row of the crew still here.</summary>
    public void CarriedBy(EntityId crew, Task commit)
    {
        foreach (Entry entry in _rows.Values)
        {
            if (entry.Crew == crew)
                entry.Carrier = commit;
        }
    }
}
