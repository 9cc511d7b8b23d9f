using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>What is on screen now; screens set and clear their bits, the current context is their union.</summary>
[Flags]
public enum GameContext
{
    None = 0,
    Splash = 1,
    GameModeSelection = 2,
    ShopMenu = 4,
    RoadTripMenu = 8,
    BattleArenaMenu = 16,
    PartyModeMenu = 32,
    ZaveVodezeMenu = 64,
    BattlePass = 128,
    DailyQuests = 256,
    CrewLobby = 512,
    CharacterOnScreen = 1024,
    TutorialOnScreen = 2048,
    CommunityHub = 4096,
    Paused = 8192,
    FindingMatch = 16384,
    ChatEnabled = 32768,
    ChatOnScreen = 65536,
    MatchRunning = 131072,
    Offer = 262144,
    GachaOpening = 524288,
    Transition = 1048576,
    FullScreenContent = 2097152,
}

/// <summary>How a screen announces its context bits; nobody references the manager directly.</summary>
public sealed class GameContextTrigger : Component
{
    public delegate void GameContextEvent(GameContext gameContext);

    static readonly StateSlot<GameContextEvent?> s_onSetGameContextTriggered = new();
    public static event GameContextEvent? OnSetGameContextTriggered
    {
        add => s_onSetGameContextTriggered.Value += value;
        remove => s_onSetGameContextTriggered.Value -= value;
    }

    static readonly StateSlot<GameContextEvent?> s_onUnsetGameContextTriggered = new();
    public static event GameContextEvent? OnUnsetGameContextTriggered
    {
        add => s_onUnsetGameContextTriggered.Value += value;
        remove => s_onUnsetGameContextTriggered.Value -= value;
    }

    public void SetGameContext(GameContext gameContext) => s_onSetGameContextTriggered.Value?.Invoke(gameContext);

    public void UnsetGameContext(GameContext gameContext) => s_onUnsetGameContextTriggered.Value?.Invoke(gameContext);
}

/// <summary>Combines the announced bits into the current context and tells every change (also an unchanged one).</summary>
public sealed class GameContextManager : Component
{
    public delegate void GameContextUpdated(GameContext gameContext);

    static readonly StateSlot<GameContextUpdated?> s_onCurrentGameContextUpdated = new();
    public static event GameContextUpdated? OnCurrentGameContextUpdated
    {
        add => s_onCurrentGameContextUpdated.Value += value;
        remove => s_onCurrentGameContextUpdated.Value -= value;
    }

    GameContext _currentGameContext = GameContext.None;

    public GameContext CurrentGameContext
    {
        get => _currentGameContext;
        set
        {
            _currentGameContext = value;
            Log.Info($"game context updated, current game context: {value}");
            s_onCurrentGameContextUpdated.Value?.Invoke(value);
        }
    }

    protected override void OnEnable()
    {
        GameContextTrigger.OnSetGameContextTriggered -= Set;
        GameContextTrigger.OnUnsetGameContextTriggered -= Unset;
        GameContextTrigger.OnSetGameContextTriggered += Set;
        GameContextTrigger.OnUnsetGameContextTriggered += Unset;
    }

    protected override void OnDisable()
    {
        GameContextTrigger.OnSetGameContextTriggered -= Set;
        GameContextTrigger.OnUnsetGameContextTriggered -= Unset;
    }

    void Set(GameContext flags) => CurrentGameContext = _currentGameContext | flags;

    void Unset(GameContext flags) => CurrentGameContext = _currentGameContext & ~flags;
}

/// <summary>Sets its context bits while its object is active.</summary>
public sealed class GameContextSetter : Component
{
    public GameContext _contextToSet;

    GameContextTrigger Trigger => GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>();

    protected override void OnEnable() => Trigger.SetGameContext(_contextToSet);

    protected override void OnDisable() => Trigger.UnsetGameContext(_contextToSet);
}

/// <summary>A button that is not interactable while the context holds every bit of one of its conditions.</summary>
public sealed class GameContextDependedButton : Component
{
    public List<GameContext> _disableConditions = [];

    protected override void OnCreate() => GameContextManager.OnCurrentGameContextUpdated += OnContextUpdated;

    protected override void OnDestroy() => GameContextManager.OnCurrentGameContextUpdated -= OnContextUpdated;

    void OnContextUpdated(GameContext context)
    {
        if (GetComponent<Button>() is not { } button)
            return;
        bool disabled = false;
        foreach (GameContext condition in _disableConditions)
        {
            if ((context & condition) == condition)
            {
                disabled = true;
                break;
            }
        }
        button.Interactable = !disabled;
    }
}
