/*
 * Carries plain counters through PlayerDataObject.playerProfile and has no logic that updates
 * them. The field names belong to the stored format, so renaming or removing one breaks the match
 * with files already written.
 */
namespace Qv.Client.Save;

/// <summary>Play counters of earlier releases, kept so their files still load.</summary>
[Serializable]
public sealed class PlayerProfile
{
    public int sessionCount;
    public int missionWaitTimeSkipCount;
    public int missionSkipCount;
    public int iapPurchaseCount;
    public int saleIapPurchaseCount;
    public int everyplayWatchCount;
    public int adsWatched;
    public int classicGamesPlayed;
    public int missionGamesPlayed;
    public int kothGamesPlayed;
    public int twoPlayerGamesPlayed;
    public int gamesPlayedInRandomMode;
    public int gamesPlayedInSelectMode;
    public int casinoPlayed;
    public int moneySpentInCasino;
    public float iapMoneySpent;
    public float averageSessionLength;
    public float averagePlayingTimeLength;
}
