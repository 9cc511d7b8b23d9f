using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>Values one screen hands to the next during a run: the last match's gains, deep-link targets and one-time popup flags.</summary>
public sealed class RuntimeSettings : SingletonBase<RuntimeSettings>
{
    /// <summary>Parts, overflow parts and coins one car received in the last match.</summary>
    public sealed record CarPartPoolGain(LogicCarId CarId, int Parts, int OverflowParts, int Coins);

    public int trophiesGained;
    public int previousTrophiesAllTimeHigh;
    public int wrenchesGained;
    public Dictionary<LogicCarId, int> trophiesGainedPerCar = [];
    public bool hasBattlePassLevelUpBeenShown;
    public LogicGameMode QuestGameModeDeepLink = LogicGameMode.None;
    /// <summary>A menu a link asked for from another scene, opened by the menu scene when it is up; Unknown for none.</summary>
    public LogicMenuType MenuDeepLink = LogicMenuType.Unknown;
    /// <summary>A hub tab to open when the menu scene next starts (after a mail's rewards were shown); None for none.</summary>
    public CommunityHubTab CommunityHubDeepLink = CommunityHubTab.None;
    public QuestType QuestTabLoadedUponEnteringScene = QuestType.BattlePassDaily;
    public int roundsPlayed;
    public int roundsWon;
    public FramesPerSecond? fps;
    public float matchTime;
    public Dictionary<LogicCarId, CarPartPoolGain> carPartPoolGains = [];

    bool _showEventCurrencyPopup;
    bool _showMissionTicketsPopup;
    bool _sagaCameraDriveShown;

    /// <summary>The event-currency popup may show, and the player holds no basic ticket.</summary>
    public bool ShowEventCurrencyPopup
    {
        get => _showEventCurrencyPopup && BasicTickets < 1;
        set => _showEventCurrencyPopup = value;
    }

    /// <summary>The mission-tickets popup may show, and the player holds no mission key.</summary>
    public bool ShowMissionTicketsPopup
    {
        get => _showMissionTicketsPopup && MissionKeys < 1;
        set => _showMissionTicketsPopup = value;
    }

    public bool SagaCameraDriveShown
    {
        get => _sagaCameraDriveShown;
        set => _sagaCameraDriveShown = value;
    }

    static int BasicTickets => UserStateManager.TryGetPlayer(out var player) ? player.Inventory.NumBasicTickets : 0;

    static int MissionKeys => UserStateManager.TryGetPlayer(out var player) ? player.Inventory.NumMissionKeys : 0;

    protected override void OnAwake()
    {
        if (PlayerDataManager.Instance?.PlayerData != null)
            OnLoadPlayerData();
        QuestGameModeDeepLink = LogicGameMode.None;
        MenuDeepLink = LogicMenuType.Unknown;
    }

    public void OnLoadPlayerData()
    {
        _showEventCurrencyPopup = BasicTickets < 1;
        _showMissionTicketsPopup = MissionKeys < 1;
    }

    public void OnEventCurrencyChanged(int amount) => _showEventCurrencyPopup = BasicTickets < 1;

    public void OnMissionTicketsChanged(int amount) => _showMissionTicketsPopup = MissionKeys < 1;
}
