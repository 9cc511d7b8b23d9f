/*
 * Gives a head hit points and a shield that depend on the running mission. Start settles the
 * number of hits and whether this is the boss, KillPlayer spends a point and raises the shield
 * with the minions, and Update counts the time until both are withdrawn. After the boss's last
 * hit, KillPlayer only sets _exploding, and Update spawns the explosions one by one.
 */
using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Vorariz;

/// <summary>
/// The Vorariz's head. As the boss of its mission (version 1, or mission 124) it takes three hits, each
/// raising its shield and calling minions for a while; the last hit ends it like an ordinary head and sets
/// off a spiral of explosions. In any other mission it dies at the first hit.
/// </summary>
public sealed class VorarizHelmetBehaviour : HelmetBehavior
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public const int BossMissionVersion = 1;
    public const int BossMissionId = 124;

    public SpriteRenderer? energyShield;
    public string explosionPrefab = "Effects/Bosses/BossSmallExplosion";
    public string blueStars = "";
    public int _maxHp = 3;
    public int _hp = 3;
    public bool _isBossVorariz;
    public float _originalMinionSpawnTime = 5f;
    public float _minionSpawntimer = 5f;
    public bool _immune;
    public bool _exploding;
    public float _explosionRadius;
    public float _explosionAngle;
    public int _explosionCount;
    public int _maxNumberOfExplosions = 12;
    public float _explosionTimer;

    protected override void Start()
    {
        base.Start();
        SetShieldLook(false);
        if (_missions?.Mission is not { } mission)
            return;
        BossFx.Minions(false);
        // One point means the first hit is final; the boss mission replaces it with _maxHp just
        // below.
        _hp = 1;
        if (mission.MissionVersion == BossMissionVersion || mission.MissionID == BossMissionId)
        {
            _hp = _maxHp;
            _isBossVorariz = true;
        }
    }

    void SetShieldLook(bool on)
    {
        if (energyShield == null)
            return;
        BossFx.SetAlpha(energyShield, on ? 1f : 0f);
        if (energyShield.Object.GetComponent<Collider>() is { } collider)
            collider.Enabled = on;
    }

    void Shield(bool on)
    {
        SetShieldLook(on);
        _immune = on;
    }

    public override void KillPlayer()
    {
        if (_immune)
            return;
        int before = _hp;
        _hp--;
        // With 3 points, the first two hits see 3 and 2 and raise the shield; the third sees 1 and
        // goes to the ordinary death.
        if (before <= 1)
        {
            base.KillPlayer();
            if (_isBossVorariz)
                _exploding = true;
            return;
        }
        Shield(true);
        // Restarted at each hit, so the shield lasts the full interval however far the timer had
        // already run.
        _minionSpawntimer = _originalMinionSpawnTime;
        BossFx.Spawn(World, blueStars, Transform.Position, null);
        BossFx.Minions(true);
    }

    protected override void Update()
    {
        base.Update();
        if (_missions?.Mission is not { } mission || !_isBossVorariz)
            return;
        float dt = Clock.DeltaTime;
        _minionSpawntimer -= dt;
        // The shield and minions end on this timer only in missions with a custom spawn interval.
        if (_minionSpawntimer <= 0f && mission.UseCustomSpawnInterval)
        {
            BossFx.Minions(false);
            _minionSpawntimer = _originalMinionSpawnTime;
            Shield(false);
        }
        _explosionTimer -= dt;
        // The timer also runs down before death, so the first explosion comes without delay and
        // the rest 0.15 seconds apart.
        if (_explosionTimer > 0f || !_exploding)
            return;
        _explosionAngle += dt * 12.566371f;
        float r = GameRandom.Value;
        Vector2 at = Transform.Position;
        // One random r scales both axes, so the point lies on the current angle, anywhere between
        // the head and the radius.
        BossFx.Spawn(World, explosionPrefab, new Vector2(at.X + r * _explosionRadius * MathF.Cos(_explosionAngle), at.Y + r * _explosionRadius * MathF.Sin(_explosionAngle)), null);
        _explosionCount++;
        // The first explosion sits on the head at radius 0, and each later one may lie 2.4 further
        // out.
        _explosionRadius += 2.4f;
        _explosionTimer = 0.15f;
        // Tested after counting, so a limit of 12 gives 13 explosions, the last at up to 28.8 from
        // the head.
        if (_explosionCount > _maxNumberOfExplosions)
            _exploding = false;
    }
}
