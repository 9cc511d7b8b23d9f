/*
 * Checks that the SQLite store keeps the higher achievement percent for a player and key. One
 * store instance writes and is disposed, then a second opened on the same temporary folder reads
 * the values back, so they must come from disk.
 */
using Qv.Server;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class AchievementStoreTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-achievements-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_percent_only_rises_per_player_and_key_and_survives_a_reopen()
    {
        EntityId one = EntityId.FromRaw(1), two = EntityId.FromRaw(2);
        using (SqliteServerStore store = SqliteServerStore.Open(_folder, _ => { }))
        {
            store.SaveAchievementPercent(one, "qv.achievement.03", 50);
            // The lower 20 after 50 must leave 50 in place, which the read after the reopen
            // expects.
            store.SaveAchievementPercent(one, "qv.achievement.03", 20);
            store.SaveAchievementPercent(one, "qv.achievement.04", 5);
            store.SaveAchievementPercent(two, "qv.achievement.03", 100);
        }
        using (SqliteServerStore store = SqliteServerStore.Open(_folder, _ => { }))
        {
            Assert.Equal(new Dictionary<string, double> { ["qv.achievement.03"] = 50, ["qv.achievement.04"] = 5 }, store.LoadAchievements(one));
            Assert.Equal(new Dictionary<string, double> { ["qv.achievement.03"] = 100 }, store.LoadAchievements(two));
            // A player with nothing saved gets an empty result, not null.
            Assert.Empty(store.LoadAchievements(EntityId.FromRaw(3)));
        }
    }
}
