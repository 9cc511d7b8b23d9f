using System.Collections;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Config;

namespace Qv.Client.Bosses;

/// <summary>
/// A boss's script, on its head beside <see cref="BossHelmet"/> and <see cref="BossSounds"/>: runs the
/// authored action lists over the boss's components, turns head kills into hits, sends the boss away every
/// few hits, and reports the kill that ends the mission. In a boss-hunt fight the health is the player's
/// boss-hunt health; in any other fight the boss keeps its own, from <see cref="Health"/>.
/// </summary>
public class BossController : Component
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public const string MissingComponentWarning = "Some boss action is missing component, ignores action";
    public const float NoMissionEventTime = 60f;
    public const float FinalEscapeTime = 3f;
    public const float HitStarsLife = 2f;

    public ObjectTemplate? hitStars;
    /// <summary>Resource path of <see cref="hitStars"/> for template files.</summary>
    public string hitStarsPath = "";
    public int HitsBetweenEscapes = 3;
    public BossAction[] EntranceActions = [];
    public BossAction[] ContinuousActions = [];
    public BossAction[] AfterHitActions = [];
    public BossAction[] EscapeActions = [];
    public BossAction[] DeathActions = [];
    public BossAction[] FinalEscapeActions = [];
    public bool _stopContinuousActionsWhenDamaged;
    public float _damageDuration = 3f;

    /// <summary>The boss's health outside a boss-hunt fight, counted down by hits.</summary>
    public int Health = 10;

    protected Routine? _entranceRun;
    protected Routine? _continuousRun;
    protected Routine? _afterHitRun;
    protected Routine? _escapeRun;
    protected Routine? _deathRun;
    protected Routine? _finalEscapeRun;

    protected bool isImmune;
    /// <summary>The one request, shared by every run, to end the stoppable run at its next action.</summary>
    public bool InterruptContinuousLoop;
    protected int hitsTaken;
    protected BossHelmet? bossHelmet;
    protected BossSounds? bossSounds;
    bool _finalEscapeStarted;
    bool _endedMission;

    public bool IsImmune => isImmune;

    /// <summary>Escapes started in this fight.</summary>
    public int Escapes { get; private set; }

    /// <summary>Hits since the last escape.</summary>
    public int HitsTaken => hitsTaken;

    /// <summary>Whether the final escape has started; it starts once per fight.</summary>
    public bool FinalEscapeStarted => _finalEscapeStarted;

    /// <summary>Whether the death routine reported the kill.</summary>
    public bool MissionEnded => _endedMission;

    public BossHelmet? Helmet => bossHelmet;

    public BossSounds? Sounds => bossSounds ??= GetComponent<BossSounds>();

    public bool EntranceRunning => _entranceRun is { IsRunning: true };

    public bool ContinuousRunning => _continuousRun is { IsRunning: true };

    public bool EscapeRunning => _escapeRun is { IsRunning: true };

    public bool DeathRunning => _deathRun is { IsRunning: true };

    protected override void Start()
    {
        bossSounds ??= GetComponent<BossSounds>();
        bossHelmet ??= GetComponent<BossHelmet>();
        ResolveActionComponents();
        MissionManager? missions = _missions;
        if (missions != null)
        {
            missions.SetEventTime(missions.Mission?.WinTime ?? NoMissionEventTime);
            missions.ToggleEventTimer(true);
        }
        if (EntranceActions is { Length: > 0 })
            _entranceRun = StartRoutine(EntranceRoutine());
        else
            StartContinuousActions();
    }

    protected override void Update()
    {
        float eventTime = _missions?.EventTime ?? NoMissionEventTime;
        // Once per fight: a final-escape list may itself end the immunity that would otherwise hold it off.
        if (!_finalEscapeStarted && eventTime < FinalEscapeTime && !HeadImmune() && GetHealth() > 0)
            StartFinalEscape();
    }

    bool HeadImmune() => bossHelmet?.IsImmune() ?? isImmune;

    public virtual void StartFinalEscape()
    {
        _finalEscapeStarted = true;
        SetImmunity(true, true);
        SetPlayerImmunity(true);
        _finalEscapeRun = StartRoutine(ActionLoop(FinalEscapeActions, false, false));
    }

    /// <summary>One hit on the boss; the base controller counts every hit as one health point.</summary>
    public virtual void TakeHit(float damage, bool critical)
    {
        if (isImmune)
            return;
        if ((hitStars = BossEffects.Template(World, hitStars, hitStarsPath)) != null)
            TemplateLoader.Instantiate(hitStars, World, (bossHelmet?.Transform ?? Transform).Position, 0f).Destroy(HitStarsLife);
        Sounds?.PlaySound(BossSound.Damage);
        BossEffects.ShakeCamera(World);
        hitsTaken++;
        PlayArenaEffects();
        DecreaseHealth();
        if (GetHealth() < 1)
        {
            _deathRun = StartRoutine(DoDeathActions());
            return;
        }
        int r = HitsBetweenEscapes == 0 ? hitsTaken : hitsTaken % HitsBetweenEscapes;
        if (r != 0)
        {
            _afterHitRun = StartRoutine(ActionLoop(AfterHitActions, false, false));
            if (_stopContinuousActionsWhenDamaged)
            {
                if (_continuousRun != null)
                    StopRoutine(_continuousRun);
                CallLater(StartContinuousActions, _damageDuration);
            }
            return;
        }
        hitsTaken = 0;
        Escapes++;
        _escapeRun = StartRoutine(EscapeRoutine());
    }

    /// <summary>
    /// Takes one point off the health: the boss-hunt health through its shared action during a boss-hunt
    /// fight (dry run first), else the boss's own.
    /// </summary>
    public virtual void DecreaseHealth()
    {
        if (InBossHuntFight(out UserStateManager? users))
        {
            var action = new LogicBossHuntDealDamageAction();
            if (users.DryExecuteAction(action))
                users.ExecuteAction(new LogicBossHuntDealDamageAction());
            return;
        }
        if (Health > 0)
            Health--;
    }

    public virtual int GetHealth() =>
        InBossHuntFight(out _) && UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Events.BossHuntCurrentHealth : Health;

    /// <summary>Whether the player is in a boss-hunt fight, whose health is the player model's.</summary>
    public static bool InBossHuntFight([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out UserStateManager? users)
    {
        users = UserStateManager.Instance;
        return users != null && UserStateManager.TryGetPlayer(out PlayerModel? player)
            && player.IsBattleActive && player.BattleGameMode == LogicGameMode.BossHunt;
    }

    public virtual IEnumerator DoDeathActions()
    {
        SetImmunity(true, false);
        Sounds?.PlaySound(BossSound.Death);
        _missions?.ToggleEventTimer(false);
        SetPlayerImmunity(true);
        if (Object.GetComponentInParent<CarBehavior>() is { } car)
            car.setController(null);
        stopActions();
        yield return StartRoutine(ActionLoop(DeathActions, false, false));
        EndMission();
    }

    public virtual void SetImmunity(bool value, bool effect)
    {
        isImmune = value;
        bossHelmet?.SetImmunity(value, HelmetImmunitySource.BossControllerImmunityPhase);
    }

    /// <summary>Reports the kill: the mission's boss condition, and in a boss-hunt fight the hunt's win.</summary>
    public void EndMission()
    {
        _endedMission = true;
        _missions?.IncreaseConditionTypeBy(App.Missions.EndConditionType.KillBoss, 1);
        if (InBossHuntFight(out _))
            PlayerDataManager.Require().RaidBossDefeated();
    }

    public void StartContinuousActions()
    {
        if (ContinuousActions is { Length: > 0 } && Object.ActiveInHierarchy)
            _continuousRun = StartRoutine(ActionLoop(ContinuousActions, true, true));
    }

    public void stopActions()
    {
        InterruptContinuousLoop = true;
        if (_entranceRun != null)
            StopRoutine(_entranceRun);
    }

    /// <summary>Adds or removes the boss's immunity on player 1's current car's head.</summary>
    public void SetPlayerImmunity(bool immunity) =>
        BossEffects.PlayerOneHead()?.SetImmunity(immunity, HelmetImmunitySource.BossControllerPlayerImmunity);

    public void PlayArenaEffects() => BaseScene.instance?.Level?.PlayArenaEffects();

    /// <summary>Runs one action list; a stoppable run ends at the first action after an interrupt request.</summary>
    public IEnumerator ActionLoop(BossAction[]? actions, bool stoppable, bool loops)
    {
        if (actions == null || actions.Length == 0)
            yield break;
        do
        {
            foreach (BossAction action in actions)
            {
                BossComponent? component = action.component;
                bool needsComponent = action.actionType is >= BossActionType.StartComponentAndWaitItToFinish and <= BossActionType.StopComponent;
                if (needsComponent && (component == null || component.IsDestroyed))
                {
                    Log.Warning(MissingComponentWarning);
                }
                else
                {
                    float timed = action.duration > 0f ? action.duration : -1f;
                    switch (action.actionType)
                    {
                        case BossActionType.StartComponentAndWaitItToFinish:
                            yield return component!.RunComponentsCoroutine(timed);
                            break;
                        case BossActionType.StartComponentAndContinue:
                            component!.StartComponentCoroutine(timed);
                            break;
                        case BossActionType.StartComponentAndRunInDefinately:
                            component!.Activate();
                            break;
                        case BossActionType.StopComponent:
                            component!.Deactivate();
                            break;
                        case BossActionType.ActivateImmunity:
                            SetImmunity(true, true);
                            yield return Wait.Seconds(Math.Max(0f, action.duration));
                            break;
                        case BossActionType.DeactivateImmunity:
                            SetImmunity(false, true);
                            yield return Wait.Seconds(Math.Max(0f, action.duration));
                            break;
                        default:
                            yield return Wait.Seconds(Math.Max(0f, action.duration));
                            break;
                    }
                }
                if (stoppable && InterruptContinuousLoop)
                {
                    InterruptContinuousLoop = false;
                    yield break;
                }
            }
        }
        while (loops);
    }

    IEnumerator EntranceRoutine()
    {
        yield return Wait.Seconds(0.05f);
        Sounds?.PlaySound(BossSound.Entrance);
        yield return StartRoutine(ActionLoop(EntranceActions, false, false));
        StartContinuousActions();
    }

    IEnumerator EscapeRoutine()
    {
        Sounds?.PlaySound(BossSound.Escape);
        stopActions();
        _missions?.ToggleEventTimer(false);
        yield return StartRoutine(ActionLoop(EscapeActions, false, false));
        _missions?.ToggleEventTimer(true);
        Sounds?.PlaySound(BossSound.Return);
        StartContinuousActions();
    }

    // Templates name components by path from the car's root; lists built in code already hold them.
    void ResolveActionComponents()
    {
        Transform root = Object.GetComponentInParent<CarBehavior>()?.Transform ?? Transform.Root;
        foreach (BossAction[] list in new[] { EntranceActions, ContinuousActions, AfterHitActions, EscapeActions, DeathActions, FinalEscapeActions })
        {
            foreach (BossAction action in list ?? [])
            {
                if (action.component == null && !string.IsNullOrEmpty(action.componentPath))
                    action.component = BossEffects.FindComponent(root, action.componentPath);
            }
        }
    }
}
