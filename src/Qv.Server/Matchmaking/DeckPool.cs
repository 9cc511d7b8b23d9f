/*
 * Keeps one deck per player in a list, with a dictionary giving each player's slot in it. The
 * first call that needs the entries reads the store, and recorded decks then replace or extend
 * them. Picking scans the whole list for decks near the requester's trophies and draws one at
 * random. One lock guards the list, the dictionary, the loaded flag and the draws.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Matchmaking;

/// <summary>The battle decks of every stored player in memory: loaded from the store once, kept current by each recorded deck.</summary>
public sealed class DeckPool(IServerStore store, Action<string> log, Random random) : IDeckPool
{
    private readonly Lock _gate = new();
    private readonly Dictionary<EntityId, int> _slotByPlayer = new();
    private readonly List<Entry> _entries = new();
    private bool _loaded;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _entries.Count;
            }
        }
    }

    public void Put(StoredDeck deck, MatchmakingData data)
    {
        ArgumentNullException.ThrowIfNull(deck);
        ArgumentNullException.ThrowIfNull(data);
        lock (_gate)
        {
            // Loads before adding: a load that ran afterwards could put an older stored deck over
            // this one.
            EnsureLoaded();
            PutLoaded(new Entry(deck, data));
        }
    }

    public DeckPick? Pick(EntityId requester, int trophies, int window) => PickStored(requester, trophies, window) is { } entry
        ? new DeckPick(entry.Deck.PlayerId, entry.Deck.Name, entry.Data)
        : null;

    /// <summary>As <see cref="Pick"/>, with the deck as the store keeps it.</summary>
    public (StoredDeck Deck, MatchmakingData Data)? PickStored(EntityId requester, int trophies, int window)
    {
        lock (_gate)
        {
            EnsureLoaded();
            int candidates = 0;
            foreach (Entry entry in _entries)
            {
                if (IsCandidate(entry, requester, trophies, window))
                    candidates++;
            }
            if (candidates == 0)
                return null;
            // The second scan counts down only at candidates: with three of them and a draw of 1,
            // the first lowers it to 0 and the second is returned. Both scans run under one lock,
            // so they see the same entries.
            int pick = random.Next(candidates);
            foreach (Entry entry in _entries)
            {
                if (IsCandidate(entry, requester, trophies, window) && pick-- == 0)
                    return (entry.Deck, entry.Data);
            }
            return null;
        }
    }

    /// <summary>The deck's matchmaking data, or null (logged) when the stored bytes do not read.</summary>
    public static MatchmakingData? Decode(StoredDeck deck, Action<string> log) =>
        StoredRecord.Decode<MatchmakingData>(deck.Data, $"#Matchmaking - The stored deck of {deck.PlayerId}", log);

    /// <summary>
    /// Both window ends count: 1000 trophies with window 200 accepts 800 to 1200. Subtracting as
    /// long avoids int overflow.
    /// </summary>
    private static bool IsCandidate(Entry entry, EntityId requester, int trophies, int window) =>
        entry.Deck.PlayerId != requester && Math.Abs((long)entry.Deck.DeckTrophies - trophies) <= window;

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        foreach (StoredDeck deck in store.LoadDecks())
        {
            if (Decode(deck, log) is { } data)
                PutLoaded(new Entry(deck, data));
        }
    }

    /// <summary>
    /// Callers hold the lock. Entries are never removed or moved, so a recorded slot stays valid.
    /// </summary>
    private void PutLoaded(Entry entry)
    {
        if (_slotByPlayer.TryGetValue(entry.Deck.PlayerId, out int slot))
        {
            _entries[slot] = entry;
            return;
        }
        _slotByPlayer[entry.Deck.PlayerId] = _entries.Count;
        _entries.Add(entry);
    }

    private sealed record Entry(StoredDeck Deck, MatchmakingData Data);
}
