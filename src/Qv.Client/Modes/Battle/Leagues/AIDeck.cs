using Qv.Engine;

namespace Qv.Client.Modes.Battle.Leagues;

/// <summary>
/// Fixed computer decks per league (1 to 30). One object never hands out the same pool index twice,
/// across calls.
/// </summary>
public sealed class AIDeck
{
    readonly Dictionary<int, int[]> _leagueCarsDict = [];
    readonly HashSet<int> _randomNumberList = [];

    public AIDeck()
    {
        // Early leagues draw from the starter cars, later ones mix in the stronger ones.
        int[] starters = [19, 5, 1];
        int[] early = [19, 5, 1, 3, 7];
        int[] middle = [1, 3, 5, 7, 12, 19, 279];
        int[] late = [1, 3, 5, 7, 12, 19, 279, 280, 281];
        int[] top = [3, 5, 7, 12, 19, 279, 280, 281, 1, 12];
        for (int league = 1; league <= 30; league++)
        {
            _leagueCarsDict[league] = league switch
            {
                <= 3 => starters,
                <= 8 => early,
                <= 16 => middle,
                <= 24 => late,
                _ => top,
            };
        }
    }

    /// <summary>
    /// <paramref name="decksize"/> car content ids of the league's table (doubled above league 1),
    /// each at an index this object has not handed out before. Fails when the pool runs out.
    /// </summary>
    public int[] GetAIDeck(int currentLeague, int decksize)
    {
        if (!_leagueCarsDict.TryGetValue(currentLeague, out int[]? cars))
            throw new ArgumentOutOfRangeException(nameof(currentLeague), "No computer deck for league " + currentLeague);
        int[] pool = currentLeague > 1 ? [.. cars, .. cars] : cars;
        int free = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            if (!_randomNumberList.Contains(i))
                free++;
        }
        if (decksize > free)
            throw new InvalidOperationException("Computer deck of league " + currentLeague + " has " + free + " cars left, " + decksize + " asked");
        var deck = new int[decksize];
        for (int n = 0; n < decksize; n++)
        {
            int index;
            do
                index = GameRandom.Range(0, pool.Length);
            while (!_randomNumberList.Add(index));
            deck[n] = pool[index];
        }
        return deck;
    }
}
