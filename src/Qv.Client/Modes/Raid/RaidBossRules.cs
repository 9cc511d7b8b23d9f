using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Raid;

/// <summary>
/// What a boss-hunt fight adds to the king-of-the-hill controller: the phase's boss car when its
/// mission names one (otherwise the boss stands in the mission's arena), the win when the mission
/// is complete, and the escape when the fight's countdown is over. A boss that does not report the
/// hunt's win itself still advances the hunt: the win action runs once at the victory while the
/// fight is open.
/// </summary>
public sealed class RaidBossRules : Component
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    readonly BaseScene.GameStateChangedEventHandler _onState;
    bool _bossPending = true;

    public RaidBossRules() => _onState = GameStateChanged;

    /// <summary>The boss car this fight brought in, if its mission names one.</summary>
    public CarBehavior? Boss { get; private set; }

    /// <summary>Wins whose hunt action this fight ran itself (the boss did not).</summary>
    public int WinsReported { get; private set; }

    protected override void OnEnable()
    {
        BaseScene.GameStateChanged -= _onState;
        BaseScene.GameStateChanged += _onState;
    }

    protected override void OnDisable() => BaseScene.GameStateChanged -= _onState;

    void GameStateChanged(GameStateEvent e)
    {
        if (e == GameStateEvent.RoundStarted)
            _bossPending = true;
    }

    protected override void Update()
    {
        if (BaseScene.instance is not { Level: { } arena } match || match.roundOver)
            return;
        MissionManager? missions = _missions;
        if (_bossPending)
        {
            _bossPending = false;
            if (missions?.Mission is { BossTemplate: { } template })
                Boss = BossCars.Spawn(match, template, 2, arena.SpawnPositionP2);
            // A boss controller runs the fight's countdown itself; the other bosses' fights get it here.
            if (missions?.Mission is { } mission && !missions.IsEventRunning && World.FindComponent<BossController>() == null)
            {
                missions.SetEventTime(mission.WinTime);
                missions.ToggleEventTimer(true);
            }
        }
        if (missions?.Mission == null)
            return;
        if (missions.IsCurrentlyComplete())
        {
            ReportWinIfOpen();
            match.EndRound(true, "win");
            return;
        }
        // The boss's final escape starts with 3 s left; when the countdown is out the boss has got away.
        if (missions.IsEventRunning && missions.EventTime <= 0f)
            match.EndRound(true, "lose");
    }

    /// <summary>
    /// Runs the hunt's win once when the boss's kill did not (its fight is still open). Such a boss
    /// keeps no hunt health of its own (its phase has health 1): the kill takes what is left first,
    /// as the win is only accepted once the health is gone.
    /// </summary>
    public void ReportWinIfOpen()
    {
        if (!BossController.InBossHuntFight(out UserStateManager? users) || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        for (int left = player.Events.BossHuntCurrentHealth; left > 0; left--)
        {
            if (!users.DryExecuteAction(new LogicBossHuntDealDamageAction()))
                break;
            users.ExecuteAction(new LogicBossHuntDealDamageAction());
        }
        if (!users.DryExecuteAction(new LogicBossHuntBattleWinAction(), out MetaActionResult result))
        {
            Log.Warning("#RaidBossRules - The phase's win was refused: " + result);
            return;
        }
        users.ExecuteAction(new LogicBossHuntBattleWinAction());
        WinsReported++;
    }
}
