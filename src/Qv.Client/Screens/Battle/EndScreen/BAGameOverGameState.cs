using System.Globalization;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens.Currency;

namespace Qv.Client.Screens.Battle.EndScreen;

public enum BAGameOverState
{
    Intro,
    Summary,
}

/// <summary>
/// The first battle end screen: victory or defeat over both decks, then on a touch the result window
/// with the trophies each deck car won or lost; a second touch moves on.
/// </summary>
public sealed class BAGameOverGameState : GameState
{
    public const string Id = "ba_game_over_game_state";

    public BAGameOverState gameOverState;
    public bool isVictory;
    public float loadDelay = 0.5f;
    public float enableInputAfter = 0.5f;
    public float trophyCounterDelay = 0.3f;
    public Color victoryColor = Color.Parse("#FFD54F");
    public Color defeatColor = Color.Parse("#EF5350");
    public BattleEndScreenBehaviour? victoryAnimation;
    public BattleEndScreenDefeatBehaviour? defeatAnimation;
    public UIText? resultLabel;
    public SceneObject? resultWindow;
    public SceneObject? playerInfoWindow;
    public readonly List<NumberCounter> trophyCountersWin = new();
    public readonly List<NumberCounter> trophyCountersLose = new();
    public SceneObject? trophyCountersWinParent;
    public SceneObject? trophyCountersLoseParent;
    public EmblemController? playerEmblem;
    public UIText? playerName;
    public EmblemController? opponentEmblem;
    public UIText? opponentName;
    public readonly List<string> victoryLocalizationKeys = ["battle_victory_1", "battle_victory_2"];
    public readonly List<string> loseLocalizationKeys = ["battle_defeat_1", "battle_defeat_2"];

    bool _entered;
    bool _loaded;
    bool _listening;
    bool _leaving;
    float _enteredAt;

    public override string GameStateId => Id;

    public bool Listening => _listening;

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        isVictory = BattleScene.playerWonPreviousMatch;
        if (resultLabel != null)
        {
            resultLabel.Text = Localized(isVictory ? "victory" : "defeat");
            resultLabel.Color = isVictory ? victoryColor : defeatColor;
        }
        resultWindow?.SetActive(false);
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        if (playerName != null)
            playerName.Text = player?.Avatar.Name ?? "";
        playerEmblem?.InitialiseEmblem(player?.Social.PlayerEmblem);
        if (opponentName != null)
            opponentName.Text = MatchSettings.Instance?.opponentName ?? "";
        // An opponent without an emblem shows none.
        if (opponentEmblem != null)
        {
            LogicEmblemData? emblem = MatchSettings.Instance?.OpponentEmblem;
            opponentEmblem.Object.SetActive(emblem != null);
            if (emblem != null)
                opponentEmblem.InitialiseEmblem(emblem);
        }
        playerInfoWindow?.SetActive(false);
        victoryAnimation?.Object.SetActive(false);
        defeatAnimation?.Object.SetActive(false);
    }

    public override void EnterGameState()
    {
        RestoreNormalTime(World);
        gameOverState = BAGameOverState.Intro;
        _entered = true;
        _loaded = false;
        _listening = false;
        _leaving = false;
        _enteredAt = World.Clock.Time;
        Object.SetActive(true);
    }

    public override void ExitGameState()
    {
        _listening = false;
        _leaving = false;
        _entered = false;
        victoryAnimation?.Hide();
        defeatAnimation?.Hide();
        resultWindow?.SetActive(false);
        Object.SetActive(false);
    }

    protected override void Update()
    {
        if (!_entered)
            return;
        float since = World.Clock.Time - _enteredAt;
        if (!_loaded && since >= loadDelay)
        {
            _loaded = true;
            (BaseScene.instance as BattleScene)?.DestroyAllCars();
            Open(playerInfoWindow, null);
            PlayAnimation();
        }
        if (!_listening && since >= loadDelay + enableInputAfter)
            _listening = true;
        if (_listening && World.GetSystem<InputSystem>()?.PointerWentDown == true)
            Touched();
    }

    /// <summary>
    /// Time scale 1 and the normal physics step: the battle's last knockout leaves the slow motion's short
    /// step behind, and with it a frame may carry only 8 short steps of game time, so the intro's waits
    /// would last many times longer on a slow machine.
    /// </summary>
    public static void RestoreNormalTime(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (BaseScene.instance is { IsDestroyed: false } scene)
            scene.StopSlowMotion();
        world.Clock.TimeScale = 1f;
        if (!world.Clock.InFixedStep)
            world.Clock.FixedDeltaTime = Qv.Engine.Time.Clock.DefaultFixedDeltaTime;
    }

    void PlayAnimation()
    {
        BattleEndScreenAnimation? animation = isVictory ? victoryAnimation : defeatAnimation;
        if (animation == null)
            return;
        animation.Setup();
        animation.Show();
    }

    /// <summary>A touch: the first shows the results, the second moves on.</summary>
    public void Touched()
    {
        if (!_listening)
            return;
        if (gameOverState == BAGameOverState.Intro)
        {
            OnAnimationFinished();
            return;
        }
        _listening = false;
        _leaving = true;
        Close(playerInfoWindow, null);
        Close(resultWindow, () =>
        {
            // Left some other way while the window closed: nothing more to do.
            if (!_entered || !_leaving)
                return;
            _leaving = false;
            MoveToNextGameState();
        });
    }

    /// <summary>The end animation is over: the results show (again, counting from 0).</summary>
    public void OnAnimationFinished()
    {
        gameOverState = BAGameOverState.Summary;
        List<string> keys = isVictory ? victoryLocalizationKeys : loseLocalizationKeys;
        if (resultLabel != null && keys.Count > 0)
            resultLabel.Text = Localized(keys[Qv.Engine.GameRandom.Range(0, keys.Count)]);
        Open(resultWindow, StartCounters);
    }

    // The windows open and close animated when they carry a window controller, at once otherwise.
    static void Open(SceneObject? window, Action? opened)
    {
        if (window?.GetComponent<WindowController>() is { } controller)
        {
            controller.OpenWindow(opened);
            return;
        }
        window?.SetActive(true);
        opened?.Invoke();
    }

    static void Close(SceneObject? window, Action? closed)
    {
        if (window?.GetComponent<WindowController>() is { } controller)
        {
            controller.CloseWindow(() =>
            {
                window.SetActive(false);
                closed?.Invoke();
            });
            return;
        }
        window?.SetActive(false);
        closed?.Invoke();
    }

    void StartCounters()
    {
        trophyCountersWinParent?.SetActive(isVictory);
        trophyCountersLoseParent?.SetActive(!isVictory);
        List<NumberCounter> counters = isVictory ? trophyCountersWin : trophyCountersLose;
        List<int> gains = MatchSettings.Instance?.BATrophyGains ?? [];
        // Each car's gain counts up from 0, the first at once and the others one after another.
        for (int i = 0; i < counters.Count; i++)
        {
            int gain = i < gains.Count ? gains[i] : 0;
            counters[i].Prefix = gain >= 0 ? "+" : "";
            counters[i].RunCounter(0, gain, trophyCounterDelay * i, 0f);
        }
    }

    /// <summary>"+g" for a gain of 0 or more, the plain number for a loss.</summary>
    public static string GainText(int gain) =>
        (gain >= 0 ? "+" : "") + gain.ToString(CultureInfo.InvariantCulture);

    static string Localized(string key) => Localization.LocalizationManager.Instance?.GetString(key) ?? key;
}
