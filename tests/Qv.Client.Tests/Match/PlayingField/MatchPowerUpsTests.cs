/*
 * Checks where the effects of a collected power-up end up. MatchPowerUps looks up the record for
 * an id and passes damage and overcharge to the match through callbacks, while saws go onto a
 * car's head. The callbacks here only append to two lists, which the tests compare with the
 * record's values. Cars are spawned in a bare CarWorld and stepped for two frames before a
 * power-up is activated on them.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.PowerUps;
using Qv.Client.Content;
using Qv.Client.Match.PlayingField;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Match.PlayingField;

/// <summary>A collected power-up applied by the match's power-ups alone, on cars of a bare scene: what reaches the head, the car and the match.</summary>
public sealed class MatchPowerUpsTests : IDisposable
{
    readonly CarWorld _world = new();
    readonly List<(int Player, float Percent)> _damage = new();
    readonly List<(int Player, float Seconds)> _overcharges = new();
    readonly MatchPowerUps _powerUps;

    public MatchPowerUpsTests() =>
        _powerUps = new MatchPowerUps(_world.Scene, () => null, (p, percent) => _damage.Add((p, percent)), (p, s) => _overcharges.Add((p, s)));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Finds a power-up by what its record does, so the tests do not depend on particular ids. Ids
    /// without a record are skipped, and First throws if no record fits.
    /// </summary>
    static PowerUpId First(Func<PowerUpContentInfoScriptable, bool> has) =>
        Enum.GetValues<PowerUpId>().First(id => ResourceManagerMono.Instance!.GetPowerUp(id) is { } record && has(record));

    [Fact]
    public void Damage_and_overcharge_go_to_the_match_for_the_collecting_player_and_saws_to_its_head()
    {
        CarBehavior car = _world.SpawnCar(1, 2, new Vector2(0f, 10f));
        _world.Step(2);
        PowerUpId damage = First(r => r.Damage > 0);
        PowerUpId overcharge = First(r => r.OverchargeDuration > 0);

        _powerUps.Activate(damage, 2, false, car, null);
        _powerUps.Activate(overcharge, 2, false, car, null);
        _powerUps.Activate(PowerUpId.SpinningSaw, 2, false, car, null);

        // Contains is used because a record chosen for one effect may carry others, which would
        // add further entries.
        Assert.Contains((2, (float)ResourceManagerMono.Instance!.GetPowerUp(damage)!.Damage), _damage);
        Assert.Contains((2, (float)ResourceManagerMono.Instance.GetPowerUp(overcharge)!.OverchargeDuration), _overcharges);
        Assert.Single(car.HelmetBehaviour!.SpinningSawBlades);
    }

    [Fact]
    public void A_given_car_takes_the_head_effects_in_place_of_the_players_car()
    {
        CarBehavior playerCar = _world.SpawnCar(1, 1, new Vector2(-20f, 10f));
        CarBehavior other = _world.SpawnCar(1, 1, new Vector2(20f, 10f));
        _world.Step(2);

        // Both cars belong to player 1, so only the last argument decides which head gets the saw.
        _powerUps.Activate(PowerUpId.SpinningSaw, 1, false, playerCar, other);

        Assert.Empty(playerCar.HelmetBehaviour!.SpinningSawBlades);
        Assert.Single(other.HelmetBehaviour!.SpinningSawBlades);
    }

    [Fact]
    public void Without_the_players_car_or_a_record_nothing_is_applied()
    {
        CarBehavior car = _world.SpawnCar(1, 1, new Vector2(0f, 10f));
        _world.Step(2);
        PowerUpId damage = First(r => r.Damage > 0);

        // A given car does not make up for a missing player's car: with null in that place even
        // the damage callback stays silent.
        _powerUps.Activate(damage, 1, true, null, car);
        // The cast makes an id that has no record, so this time the car is present and the lookup
        // is what fails.
        _powerUps.Activate((PowerUpId)987_654, 1, true, car, null);

        Assert.Empty(_damage);
        Assert.Empty(car.HelmetBehaviour!.SpinningSawBlades);
    }

    [Fact]
    public void Starter_power_ups_of_none_give_nothing()
    {
        CarBehavior car = _world.SpawnCar(1, 1, new Vector2(0f, 10f));
        // None must not even add the component; a real id does, as the second half shows.
        MatchPowerUps.AddStarter(car, PowerUpId.None);
        Assert.Null(car.GetComponent<StarterPowerups>());
        MatchPowerUps.AddStarter(car, PowerUpId.SpinningSaw);
        Assert.NotNull(car.GetComponent<StarterPowerups>());
    }
}
