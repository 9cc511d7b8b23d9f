/*
 * Times one rebuild of the battle pass screen together with the frame that follows it. Setup
 * starts an offline session, pads the current season's reward rows to a fixed count and only then
 * loads the scene, so the screen is built from the padded rows. The measured method reuses that
 * one scene and game on every call, until cleanup disposes the game.
 */
using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Bench.Progression;

/// <summary>
/// The pass screen's rebuild for a season of 100 levels (header, reward road and its layout), with
/// the frame after it that lays the road out, in the game's scene with an offline session.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BattlePassRefreshBenchmark
{
    const int Levels = 100;

    HeadlessGame _game = null!;
    BattlePassScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 1, drawing: false, session: true);
        HeadlessHost host = _game.Host;
        World world = host.World;
        _game.StartSession();
        PlayerModel player = UserStateManager.Instance!.PlayerModel!;
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            throw new InvalidOperationException("#BattlePassRefreshBenchmark - No current season");
        GrowRoad(player.GameConfig, season.SeasonId!);
        world.LoadScene(BattlePassScene.Name);
        host.StepUntil(() => world.FindComponent<BattlePassScene>() is { Slots.Count: > 0 }, 3000);
        _scene = world.FindComponent<BattlePassScene>()!;
        // GrowRoad only adds rows, so a season that already has more than 100 stops here instead
        // of being timed at another size.
        if (player.GameConfig.GetBattlePassRewards(season.SeasonId).Count != Levels)
            throw new InvalidOperationException("#BattlePassRefreshBenchmark - The season has the wrong number of levels");
    }

    // The client's copy only: the screen reads it, the server never sees these rows.
    static void GrowRoad(SharedGameConfig config, LogicBattlePassSeasonId season)
    {
        List<LogicBattlePassReward> rows = config.GetBattlePassRewards(season);
        LogicBattlePassReward last = rows[^1];
        // Carries on the spacing of the last two rows: requirements 900 and 1000 give 100, so the
        // next row asks for 1100. Equal requirements give 1, which keeps the values rising, and a
        // lone row uses 100.
        int step = rows.Count > 1 ? Math.Max(1, rows[^1].ExperienceRequirement - rows[^2].ExperienceRequirement) : 100;
        for (int exp = last.ExperienceRequirement + step; config.GetBattlePassRewards(season).Count < Levels; exp += step)
        {
            // Integer division highlights each tenth step: with a step of 100, requirement 2000
            // gives 20 and is highlighted, 2100 gives 21 and is not.
            config.BattlePassRewards.Add(new LogicBattlePassReward
            {
                SeasonId = season,
                ExperienceRequirement = exp,
                FreeRewards = last.FreeRewards,
                PremiumRewards = last.PremiumRewards,
                FreeRewardIds = last.FreeRewardIds,
                PremiumRewardIds = last.PremiumRewardIds,
                IsHighlighted = exp / step % 10 == 0,
            });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Refresh()
    {
        _scene.Refresh();
        _game.Host.StepFrame();
    }
}
