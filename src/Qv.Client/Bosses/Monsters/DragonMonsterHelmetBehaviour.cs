using System.Collections;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Kit;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using RaidBossExplosion = Qv.Client.Bosses.RaidBoss.BossExplosion;

namespace Qv.Client.Bosses.Monsters;

/// <summary>
/// The dragon's head, a raid boss without a controller: every kill is one point off the boss-hunt health
/// behind a short shield; every third hit it flies up on its thrusters and calls minions; near the end of
/// the mission's time it flies off for good; when the health is gone it reports the win and explodes.
/// </summary>
public sealed class DragonMonsterHelmetBehaviour : HelmetBehavior
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public const float FinalFlightSeconds = 3f;
    public const float HitShieldSeconds = 3f;
    public const float FlightShieldSeconds = 15f;

    public RocketThrust? rocketThrust;
    public MinionSpawner? minionSpawner;
    public EnergyShield? energyShield;
    public RaidBossExplosion? bossExplosion;
    public string hitStars = "";

    /// <summary>The dragon's own health when it fights outside a boss hunt (a demonstration or a plain mission).</summary>
    public int health = 9;

    int _hitsTaken;
    bool _immune;
    float _playTime;

    public int HitsTaken => _hitsTaken;
    public bool Immune => _immune;
    public int Flights { get; private set; }
    public int FinalFlights { get; private set; }
    public bool Defeated { get; private set; }
    public bool KillReported { get; private set; }

    protected override void Start()
    {
        base.Start();
        _hitsTaken = 0;
        _immune = false;
        // Without a mission there is no time running out, so no final flight.
        _playTime = _missions?.Mission?.WinTime ?? float.PositiveInfinity;
    }

    protected override void Update()
    {
        base.Update();
        _playTime -= Clock.DeltaTime;
        if (_playTime < FinalFlightSeconds && !_immune && Health() > 0)
        {
            _immune = true;
            FinalFlights++;
            energyShield?.EnableEnergyShield(10f);
            rocketThrust?.StartRocketThrust(false);
        }
    }

    /// <summary>The health the dragon fights with: the boss hunt's in a boss-hunt fight, else its own.</summary>
    public int Health() =>
        BossController.InBossHuntFight(out _) && UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Events.BossHuntCurrentHealth : health;

    public override void KillPlayer()
    {
        if (_immune || energyShield?.IsImmune() == true)
            return;
        if (BossController.InBossHuntFight(out UserStateManager? users))
        {
            if (!users.DryExecuteAction(new LogicBossHuntDealDamageAction()))
                return;
            users.ExecuteAction(new LogicBossHuntDealDamageAction());
        }
        else if (health > 0)
        {
            health--;
        }
        else
        {
            return;
        }
        if (Health() < 1)
        {
            _immune = true;
            Defeated = true;
            if (BossController.InBossHuntFight(out _))
                PlayerDataManager.Require().RaidBossDefeated();
            StartRoutine(Victory());
            return;
        }
        if (BossFx.Spawn(World, hitStars, Transform.Position, null) is { } stars)
            BossParticles.Play(stars.GetComponentInChildren<ParticleSystem>());
        _hitsTaken++;
        float shield = HitShieldSeconds;
        if (_hitsTaken % 3 == 0)
        {
            Flights++;
            rocketThrust?.StartRocketThrust(false);
            CallLater(StopThrust, 15f);
            CallLater(SpawnMinions, 3f);
            shield = FlightShieldSeconds;
        }
        energyShield?.EnableEnergyShield(shield);
    }

    void StopThrust() => rocketThrust?.StopRocketThrust();

    void SpawnMinions() => minionSpawner?.SpawnMinions(true);

    IEnumerator Victory()
    {
        bossExplosion?.Activate();
        yield return Wait.Seconds(4f);
        BossFx.ReportKill();
        KillReported = true;
        base.KillPlayer();
    }
}
