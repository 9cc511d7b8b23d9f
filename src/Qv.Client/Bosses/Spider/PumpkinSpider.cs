/*
 * Runs a boss spider through its life: lowered on its vine, swaying, hit, then either climbing out
 * or blowing up. The head reports hits to TakeDamage, which starts Escape while lives remain and
 * Explosion when none do; the legs report cuts through LegSevered and BulletHitLeg. Escape makes a
 * new copy from the template and hands it the lives and cut legs before destroying this one, so
 * the damage outlives the object. The long sequences are routines that share the _escaping and
 * _shaking flags with Sway, TakeDamage and Update.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Spider;

/// <summary>
/// The pumpkin spider: hangs from its vine above the arena, sways, and takes hits on its pumpkin head.
/// The first two hits send it climbing out, and a fresh copy comes down carrying the damage and the cut
/// legs; the third blows it up, which counts the boss kill.
/// </summary>
public sealed class PumpkinSpider : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const string TemplatePath = "SceneObjects/PumpkinSpider";
    public const float IgnoreBulletSeconds = 8f;
    public static readonly Vector2 ReturnPosition = new(-30f, 250f);
    static readonly string[] s_idle = ["halloween_Spider_Idle1", "halloween_Spider_Idle2", "halloween_Spider_Idle3", "halloween_Spider_Idle4", "halloween_Spider_Idle5"];
    static readonly string[] s_spawn = ["halloween_Enemy_Spawn1", "halloween_Enemy_Spawn2", "halloween_Enemy_Spawn3"];

    public int maxLives = 3;
    public SceneObject? dmgLayer1;
    public SceneObject? dmgLayer2;
    public Transform? vineAttachPoint;
    public Transform? head;
    public string fieryExplosionPrefab = "Effects/Bosses/BossSmallExplosion";
    public string pumpkinBitsExplosionPrefab = "Effects/Bosses/BossGiantExplosion";

    readonly HashSet<string> _severedLegs = new();
    /// <summary>
    /// Bullets that have already cut a leg, each with the clock time at which it may hurt the head
    /// again; Update drops the entries that are over.
    /// </summary>
    readonly List<(SceneObject Bullet, float Until)> _ignoreBullets = new();
    readonly List<PumpkinSpiderLegBehavior> _legs = new();
    /// <summary>
    /// Set by Escape and not cleared again, since the spider is destroyed at the end of it. It
    /// refuses further hits and holds both sways.
    /// </summary>
    bool _escaping;
    /// <summary>
    /// Starts far in the past so that the two second gap between idle sounds does not hold back the
    /// first one.
    /// </summary>
    float _previousBossSoundPlaytime = -100f;
    bool _chainsawSoundPlaying;
    bool _shaking;
    int _shakeStep;
    /// <summary>
    /// The handlers are kept so that adding and removing use the same delegate, and enabling again
    /// makes no new one.
    /// </summary>
    BaseScene.PlayerScoredEventHandler? _scored;
    CarAddedEventHandler? _carAdded;

    public int Lives { get; private set; }
    public IReadOnlyCollection<string> SeveredLegs => _severedLegs;
    public bool Exploding { get; private set; }
    public bool Lowered { get; private set; }

    /// <summary>The copy that came down after this one's escape; none before or when the round was over.</summary>
    public PumpkinSpider? Successor { get; private set; }

    protected override void OnCreate() => Lives = maxLives;

    protected override void OnEnable()
    {
        BaseScene.PlayerScored += _scored ??= OnPlayerScored;
        BaseScene.CarAdded += _carAdded ??= OnCarAdded;
    }

    protected override void OnDisable()
    {
        // These events belong to the class, not to a scene object: a handler left on them would
        // keep a destroyed spider reachable and still answering.
        BaseScene.PlayerScored -= _scored;
        BaseScene.CarAdded -= _carAdded;
    }

    protected override void Start() => StartRoutine(Entrance());

    static bool RoundOver => BaseScene.instance is { roundOver: true };

    IEnumerator Entrance()
    {
        yield return Wait.Seconds(1f);
        // A copy has had its lives carried over by now, so with 2 of 3 left it comes down without
        // the intro.
        if (Lives == maxLives)
            BossFx.Play("halloween_Spider_Intro");
        yield return Wait.Seconds(2f);
        BossFx.Play("halloween_Spider_Down", 0.8f);
        // Lowers the vine by 160 units in single steps, taking at least 2.56 seconds.
        for (int i = 0; i < 160; i++)
        {
            if (vineAttachPoint != null)
                vineAttachPoint.Position -= new Vector2(0f, 1f);
            yield return Wait.Seconds(0.016f);
        }
        Lowered = true;
        // Two independent sways add up on the same point: 60 units sideways and 30 units up, each
        // then reversed. Their strokes differ in length, so they drift out of step.
        StartRoutine(Sway(new Vector2(1f, 0f), 60));
        StartRoutine(Sway(new Vector2(0f, 0.25f), 120));
    }

    IEnumerator Sway(Vector2 step, int count)
    {
        float d = 1f;
        while (true)
        {
            // An escape cuts the stroke short here, and the loop below then holds the sway so that
            // it does not work against the climb.
            for (int i = 0; i < count && !_escaping; i++)
            {
                if (vineAttachPoint != null)
                    vineAttachPoint.Position += step * d;
                yield return Wait.Seconds(0.016f);
            }
            d = -d;
            yield return Wait.Seconds(4f);
            while (_escaping)
                yield return null;
        }
    }

    public bool IsEscaping() => _escaping;

    /// <summary>One hit on the pumpkin; false, and nothing changes, while escaping, after the last life, after the round or from an ignored bullet.</summary>
    public bool TakeDamage(SceneObject? source)
    {
        // Refusing hits at zero lives keeps the explosion, and the kill it reports, from starting
        // twice.
        if (_escaping || Lives < 1 || RoundOver)
            return false;
        // A null source skips the ignore list, as there is no object to look up.
        if (source != null && IsIgnored(source))
            return false;
        BossFx.PlayRandom(["halloween_Pumpkin_Hit1", "halloween_Pumpkin_Hit2"]);
        Lives--;
        ShowDamage();
        if (Lives > 0)
        {
            BossFx.PlayRandom(["halloween_Spider_Hit1", "halloween_Spider_Hit2"]);
            StartRoutine(Escape());
            return true;
        }
        BossFx.Play("halloween_Spider_Death_Scream");
        if (BaseScene.instance is { } match)
        {
            foreach (CarBehavior car in match.cars)
            {
                // Player 1's first undestroyed car gets helmet immunity now, because the kill is
                // reported only at the end of the explosion, seconds later.
                if (car.Player == 1 && !car.IsDestroyed)
                {
                    car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
                    break;
                }
            }
        }
        StartRoutine(Explosion());
        return true;
    }

    bool IsIgnored(SceneObject bullet)
    {
        foreach ((SceneObject b, float _) in _ignoreBullets)
            if (b == bullet)
                return true;
        return false;
    }

    void ShowDamage()
    {
        dmgLayer1?.SetActive(false);
        dmgLayer2?.SetActive(false);
        // With three lives neither layer shows, with two the first, and with one or none the
        // second.
        if (Lives <= 1)
            dmgLayer2?.SetActive(true);
        else if (Lives == 2)
            dmgLayer1?.SetActive(true);
    }

    IEnumerator Escape()
    {
        // Raised before the two second wait, so a hit during the pause cannot cost another life or
        // start a second escape.
        _escaping = true;
        yield return Wait.Seconds(2f);
        Object.GetComponentsInChildren(_legs, true);
        foreach (PumpkinSpiderLegBehavior leg in _legs)
            leg.RemoveLimits();
        BossFx.Play("halloween_Spider Up", 0.8f);
        // Moving the vine point's parent takes the vine point up as well; without one, the
        // spider's own transform climbs.
        Transform? climber = vineAttachPoint?.Parent ?? Transform;
        // One step per frame: 450 units in 150 frames, so the time taken follows the frame rate.
        for (int i = 0; i < 150; i++)
        {
            climber.Position += new Vector2(0f, 3f);
            yield return null;
        }
        yield return Wait.Seconds(2f);
        // If the round ended during the climb, or there is no template, no copy follows, but this
        // spider still goes.
        if (!RoundOver && BossEffects.Template(World, null, TemplatePath) is { } template)
        {
            SceneObject copy = TemplateLoader.Instantiate(template, World, ReturnPosition, 0f, Transform.Parent);
            Successor = copy.GetComponent<PumpkinSpider>();
            // Must come after the copy is created, because OnCreate sets its lives back to the
            // maximum.
            Successor?.ApplyDamageFromPreviousRound(Lives, _severedLegs);
        }
        Object.Destroy();
    }

    /// <summary>Carries the earlier spider's lives and cut legs into this one.</summary>
    public void ApplyDamageFromPreviousRound(int lives, IEnumerable<string> severedLegs)
    {
        Lives = lives;
        ShowDamage();
        foreach (string name in severedLegs)
        {
            // Remembered as well as removed, so that the next copy also lacks the legs cut from
            // earlier ones. This relies on a leg having the same name in each copy.
            _severedLegs.Add(name);
            if (FindNamed(Transform, name) is { } leg)
                leg.Object.Destroy();
        }
    }

    static Transform? FindNamed(Transform root, string name)
    {
        // Searches depth first, starting with the root itself, and returns the first match; a name
        // that is not found removes nothing.
        if (root.Object.Name == name)
            return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindNamed(root.GetChild(i), name) is { } found)
                return found;
        return null;
    }

    IEnumerator Explosion()
    {
        Exploding = true;
        RigidBody? headBody = head?.Object.GetComponent<RigidBody>();
        // Kinematic while Update moves the head by hand, so that forces and gravity do not pull
        // against the shake; it becomes dynamic again afterwards.
        if (headBody != null)
            headBody.Type = BodyType.Kinematic;
        _shaking = true;
        BossFx.Spawn(World, fieryExplosionPrefab, HeadPosition, Transform.Parent);
        Object.GetComponentsInChildren(_legs, true);
        yield return Wait.Seconds(GameRandom.Range(0.1f, 0.5f));
        for (int i = 0; i < 10; i++)
        {
            RandomExplosion();
            int detached = 0;
            foreach (PumpkinSpiderLegBehavior leg in _legs)
            {
                if (detached >= 3)
                    break;
                if (leg is { IsDestroyed: false, Severed: false })
                {
                    leg.DisableJoint();
                    detached++;
                }
            }
            yield return Wait.Seconds(GameRandom.Range(0.1f, 0.5f));
        }
        for (int i = 0; i < 20; i++)
        {
            RandomExplosion();
            yield return Wait.Seconds(0.05f);
        }
        _shaking = false;
        if (headBody != null)
            headBody.Type = BodyType.Dynamic;
        if (BossFx.Spawn(World, pumpkinBitsExplosionPrefab, HeadPosition, Transform.Parent) is { } bits)
            BossParticles.Play(bits.GetComponentInChildren<ParticleSystem>());
        // Must stay ahead of the destroy and at the end of the sequence: the kill counts once the
        // final burst has been spawned.
        BossFx.ReportKill();
        Object.Destroy();
    }

    Vector2 HeadPosition => head?.Position ?? Transform.Position;

    void RandomExplosion()
    {
        BossFx.Spawn(World, fieryExplosionPrefab, HeadPosition + new Vector2(GameRandom.Range(-40f, 40f), GameRandom.Range(-40f, 40f)), Transform.Parent);
        BossFx.Play("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f));
    }

    /// <summary>
    /// Sideways steps for successive frames. They sum to zero, so the head goes three units right
    /// and returns, without drifting.
    /// </summary>
    static readonly int[] s_shake = [1, 1, 1, -1, -1, -1];

    protected override void Update()
    {
        if (_shaking && head != null)
        {
            head.Position += new Vector2(s_shake[_shakeStep], 0f);
            _shakeStep = (_shakeStep + 1) % s_shake.Length;
        }
        // A plain loop: a filter capturing the time would make a closure every frame.
        float now = Clock.Time;
        // Runs backward so that removing an entry does not shift one still to be checked. A bullet
        // that was put away leaves the list early, so the same object can hurt if it is used again
        // within the eight seconds.
        for (int i = _ignoreBullets.Count - 1; i >= 0; i--)
        {
            (SceneObject bullet, float until) = _ignoreBullets[i];
            if (bullet.IsDestroyed || !bullet.ActiveInHierarchy || now >= until)
                _ignoreBullets.RemoveAt(i);
        }
    }

    /// <summary>A bullet that cut a leg passes through the head for a while.</summary>
    public void BulletHitLeg(SceneObject bullet)
    {
        // A second leg cut by the same bullet does not extend its time; the first entry stands.
        if (!IsIgnored(bullet))
            _ignoreBullets.Add((bullet, Clock.Time + IgnoreBulletSeconds));
    }

    public void LegSevered(string legName)
    {
        TryPlayRandomBossSound();
        _severedLegs.Add(legName);
    }

    public void TryToPlayChainsawSound()
    {
        if (_chainsawSoundPlaying)
            return;
        // Rounding 0 to 3 gives clips 1 to 4, with 1 and 4 covering only half as wide a stretch of
        // the draw as 2 and 3.
        string name = "halloween_Chainsaw" + (1 + (int)MathF.Round(GameRandom.Range(0f, 3f)));
        // Leaving before the flag is set lets the next hit try again when a clip is missing.
        if (_audioManager is not { } audio || audio.GetAudioClip(name) == null)
            return;
        audio.FXPlayOneShot(name, 1f, 1f, 0f);
        _chainsawSoundPlaying = true;
        // The next saw sound may start in the last fifth of this one: a 2 second clip blocks
        // others for 1.6 seconds.
        CallLater(ChainsawEnded, 0.8f * audio.GetSoundLength(name));
    }

    void ChainsawEnded() => _chainsawSoundPlaying = false;

    public void TryPlayRandomBossSound()
    {
        // Needs both a lucky draw and more than two seconds since the last idle sound; a failed
        // draw leaves the timer as it was.
        if (GameRandom.Range(0, 8) != 0 || Clock.Time - _previousBossSoundPlaytime <= 2f)
            return;
        _previousBossSoundPlaytime = Clock.Time;
        BossFx.PlayRandom(s_idle);
    }

    void OnPlayerScored(int player, int score, bool playerWon)
    {
        if (player == 1)
            TryPlayRandomBossSound();
        else if (player == 2)
            CallLater(PlayWins, 0.4f);
    }

    static void PlayWins() => BossFx.Play("halloween_Spider_Wins");

    void OnCarAdded(CarBehavior car)
    {
        if (car.Player == 2)
            BossFx.PlayRandom(s_spawn, 0.4f);
    }
}
