using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Matchmaking;

/// <summary>
/// The battle decks matchmaking picks opponents from. A single server keeps them in its own memory
/// (<see cref="DeckPool"/>); servers that share one store share one pool, so a deck recorded on
/// one is found from every other.
/// </summary>
public interface IDeckPool
{
    int Count { get; }

    /// <summary>Takes the deck the store has just been given; a later deck of the same player replaces it.</summary>
    void Put(StoredDeck deck, MatchmakingData data);

    /// <summary>
    /// A random deck of another player than <paramref name="requester"/> whose trophies lie within
    /// <paramref name="window"/> of <paramref name="trophies"/>, or null when there is none.
    /// </summary>
    DeckPick? Pick(EntityId requester, int trophies, int window);
}

/// <summary>An opponent's deck as matchmaking answers with it.</summary>
public sealed record DeckPick(EntityId PlayerId, string? Name, MatchmakingData Data);
