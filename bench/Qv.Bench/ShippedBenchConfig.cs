/*
 * Supplies benchmarks with game data and a fixed start time: Load reads the archive from the
 * program's folder, WithCars enlarges the result, and PlayerOwningEveryCar builds a player on
 * whichever configuration it is given.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Bench;

/// <summary>The configuration the game ships, grown to a number of cars, and a player on it who owns them all.</summary>
internal static class ShippedBenchConfig
{
    public static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    /// <summary>The shipped configuration archive beside the benchmark, imported.</summary>
    public static SharedGameConfig Load()
    {
        GlobalOptions.Install();
        return SharedGameConfigImporter.Import(ConfigArchive.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa"))));
    }

    /// <summary>
    /// Only adds cars: with 30 loaded and 32 asked for, it adds content numbers 1000 and 1001, and
    /// a smaller request changes nothing. Rarity and type come from the first car, so there must be
    /// one.
    /// </summary>
    public static SharedGameConfig WithCars(int cars)
    {
        SharedGameConfig config = Load();
        LogicCarInfo template = config.CarData.Values.First();
        for (int n = 1000; config.CarData.Count < cars; n++)
            config.CarData.Add(new LogicCarInfo { Id = LogicCarId.FromContentNumber(n), Name = "bench car " + n, Rarity = template.Rarity, Type = template.Type });
        return config;
    }

    /// <summary>
    /// Unlocks the cars present at the time of the call, so enlarge the configuration first.
    /// </summary>
    public static PlayerModel PlayerOwningEveryCar(SharedGameConfig config)
    {
        var player = new PlayerModel();
        player.InitializeNewPlayer(Start, config, EntityId.FromRaw(7), "基准", 0xBE7C);
        player.OnInitialLogin();
        player.OnSessionStarted(player.CurrentTime);
        foreach (LogicCarInfo car in config.CarData.Values)
            player.Inventory.UnlockCarImmediately(player, car.Id!);
        return player;
    }
}
