using BenchmarkDotNet.Attributes;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Bench.Economy;

/// <summary>
/// One model second of a player with all four pools and 40 cars, on the shipped configuration:
/// ten ticks, of which the last runs the per-second step (pool recharges, mission keys, the
/// car-part period). <see cref="QuietSecond"/> is the common second, with every pool counting
/// towards its next step; <see cref="SecondWithEveryPoolStepping"/> makes every pool due, so each
/// one steps and the car-part pools refill.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*PoolTickBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PoolTickBenchmark
{
    private const int Cars = 40;

    private PlayerModel _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = ShippedBenchConfig.PlayerOwningEveryCar(ShippedBenchConfig.WithCars(Cars));
        _player.Inventory.CarPartPools!.Active = true;
        PlayerInventoryModel inventory = _player.Inventory;
        inventory.CoinPool!.ReduceCurrency(_player, 1, _player.CurrentTime);
        inventory.TokenPool!.ReduceCurrency(_player, 1, _player.CurrentTime);
        inventory.RiftTicketPool!.ReduceCurrency(_player, 1, _player.CurrentTime);
    }

    [Benchmark]
    public int QuietSecond()
    {
        for (int i = 0; i < PlayerModel.TicksPerSecond; i++)
            _player.Tick();
        return _player.Inventory.CoinPool!.NumCurrency;
    }

    [Benchmark]
    public int SecondWithEveryPoolStepping()
    {
        PlayerInventoryModel inventory = _player.Inventory;
        MetaTime now = _player.CurrentTime;
        MakeDue(inventory.CoinPool!, now);
        MakeDue(inventory.TokenPool!, now);
        MakeDue(inventory.RiftTicketPool!, now);
        inventory.CarPartPools!.PoolsLastRechargedTime = MetaTime.Epoch;
        for (int i = 0; i < PlayerModel.TicksPerSecond; i++)
            _player.Tick();
        return inventory.CoinPool!.NumCurrency;
    }

    // A pool one step below its cap whose step is due now.
    private void MakeDue(LogicCurrencyPool pool, MetaTime now)
    {
        if (pool.IsFull(_player))
            pool.ReduceCurrency(_player, 1, now);
        pool.NextRechargeAt = now;
    }
}
