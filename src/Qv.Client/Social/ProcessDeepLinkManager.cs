using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Social;

/// <summary>
/// Opens game modes and menus that a link from outside asks for ("gamemode", "menu" with "tab"), once
/// the player is online, out of a match and past the tutorial; a refused link is logged and dropped.
/// The link the game was started with is replayed once the start-up has reached the menu scene.
/// </summary>
public sealed class ProcessDeepLinkManager : SingletonBase<ProcessDeepLinkManager>
{
    const string GameSceneName = "Game";

    string _launchLink = "";
    DeepLinkService? _service;

    protected override void OnAwake()
    {
        if (DevelopmentBuild.Enabled)
            Log.Info("Init Deep Link Listening");
        _service = DeepLinkService.Instance;
        if (_service == null)
            return;
        _service.LinkActivated += Instance_LinkActivated;
        if (!string.IsNullOrEmpty(_service.LaunchLink))
            _launchLink = _service.LaunchLink;
    }

    protected override void OnDestroy()
    {
        if (_service != null)
            _service.LinkActivated -= Instance_LinkActivated;
        Unregister();
    }

    /// <summary>Replays the link the game was started with through the service; false when there was none or the replay failed.</summary>
    public bool TryTriggerApplicationStartDeepLink()
    {
        if (string.IsNullOrEmpty(_launchLink) || _service == null)
            return false;
        try
        {
            return _service.Deliver(_launchLink);
        }
        catch (Exception e)
        {
            Log.Warning("#ProcessDeepLinkManager - Start-up link failed: " + e.Message);
            return false;
        }
    }

    public void Instance_LinkActivated(DeepLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (link.Text.StartsWith(Helper12Traits.SurveyLinkPrefix, StringComparison.Ordinal))
            return;
        string scene = World.ActiveScene.Name;
        if (OnlineManager.Instance is not { StateStatus: OnlineStatus.Online })
        {
            Log.Warning("ProcessDeepLinkManager - Can't open deeplink before we're connected to the server");
            return;
        }
        if (scene == GameSceneName)
        {
            Log.Warning("ProcessDeepLinkManager - Can't open deeplink in game scene");
            return;
        }
        if (TutorialSteps.Instance is not { } tutorial || !tutorial.IsTutorialCompleted())
        {
            Log.Warning("ProcessDeepLinkManager - Tutorial still running, can't open deeplink!");
            return;
        }
        Log.Info("LinkActivated - Uri: " + link.Text + ", Raw: " + link.RawQuery);
        foreach ((string key, string value) in link.Parameters)
        {
            switch (key)
            {
                case "gamemode":
                    HandleGameMode(value);
                    break;
                case "menu":
                    HandleMenu(value, link.TryGetValue("tab", out string tab) ? tab : "");
                    break;
                case "tab":
                    break;
                default:
                    Log.Warning("Unhandled deep link key " + key + ", Uri: " + link.Text);
                    break;
            }
        }
    }

    /// <summary>Opens the lobby of the mode a link names, when the player has it (and, for the saga map and the rift, its event runs).</summary>
    public void HandleGameMode(string gameModeString)
    {
        string name = gameModeString switch
        {
            "zavevodeze" => nameof(LogicGameMode.ZaveVodeze),
            "sagamap" => nameof(LogicGameMode.SagaMap),
            "battlearena" => nameof(LogicGameMode.BattleArena),
            "missions" => nameof(LogicGameMode.Missions),
            "classic1p" => nameof(LogicGameMode.Classic1P),
            "classic2p" => nameof(LogicGameMode.Classic2P),
            _ => gameModeString,
        };
        if (!TryParseMode(name, out LogicGameMode mode))
        {
            Log.Warning("ProcessDeepLinkManager - Got invalid gameModeString " + gameModeString);
            return;
        }
        PlayerModel player = UserStateManager.RequirePlayer();
        if (mode == LogicGameMode.None || !player.GameModes.AvailableGameModesContains(mode))
        {
            Log.Warning($"ProcessDeepLinkManager - Tried to open game mode {mode} that hasn't been unlocked yet");
            return;
        }
        if (mode == LogicGameMode.SagaMap && !player.Events.TryFindActiveSagamapEvent(player, out _))
        {
            Log.Warning("ProcessDeepLinkManager - Tried to open Saga Map deeplink but no event is active");
            return;
        }
        if (mode == LogicGameMode.ZaveVodeze && !(player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift) && rift.IsEventActive(player)))
        {
            Log.Warning("ProcessDeepLinkManager - Tried to open Zave Vodeze deeplink but no event is active");
            return;
        }
        RuntimeSettings.Require().QuestGameModeDeepLink = mode;
        if (mode == LogicGameMode.SagaMap)
        {
            GameManager.Require().selectedGameMode = GameMode.SagaMission;
            LoadScene(AsyncMenuHandler.SagaMapSceneName);
        }
        else
        {
            // The menu scene's deep-link handler opens the lobby once the scene is up.
            LoadScene(AsyncMenuHandler.MenuSceneName);
        }
    }

    // A name with its exact case, or the value's number.
    static bool TryParseMode(string text, out LogicGameMode mode)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            mode = (LogicGameMode)number;
            return Enum.IsDefined(mode);
        }
        return Enum.TryParse(text, ignoreCase: false, out mode) && Enum.IsDefined(mode) && !text.Contains(',', StringComparison.Ordinal);
    }

    /// <summary>Opens the menu a link names; for the shop, on the page of <paramref name="tabString"/> when it names one.</summary>
    public void HandleMenu(string menuString, string tabString)
    {
        switch (menuString)
        {
            case "battlepass":
                AnalyticsController.SendUIFlowEvent("battle_pass");
                LoadScene(Progression.BattlePassScene.Name);
                break;
            case "quests":
                AnalyticsController.SendUIFlowEvent("quests");
                LoadScene(Progression.QuestScene.Name);
                break;
            case "shop":
                OpenShop(tabString);
                break;
            case "crews":
                AnalyticsController.SendUIFlowEvent("crews");
                LoadScene(Crew.CrewLobbyScene.Name);
                break;
            case "modeselection":
                OpenModeSelection();
                break;
            default:
                Log.Warning("ProcessDeepLinkManager - Got invalid menuString " + menuString);
                break;
        }
    }

    void OpenShop(string tab)
    {
        string? page = null;
        if (tab.Length > 0)
        {
            Log.Info("Tab: " + tab);
            // Our shop's pages are named: each link tab goes to the page that sells what it names.
            page = tab switch
            {
                "gacha" => "gacha_shop",
                "offers" => Shop.KioskShopPages.OffersShopId,
                "coinoffers" or "resources" or "coins" => Shop.KioskShopPages.ResourcesShopId,
                "gemoffers" or "gems" => Shop.KioskShopPages.GemsShopId,
                _ => null,
            };
            if (page == null)
                Log.Warning("Invalid shop tab " + tab);
        }
        AnalyticsController.SendUIFlowEvent("shop");
        if (World.SceneRegistry.Contains(Shop.KioskShopScene.Name))
            Shop.KioskShopScene.Open(World, page);
        else
            Log.Warning("#ProcessDeepLinkManager - No scene named " + Shop.KioskShopScene.Name);
    }

    void OpenModeSelection()
    {
        bool inMenu = World.ActiveScene.Name == AsyncMenuHandler.MenuSceneName;
        AnalyticsController.SendUIFlowEvent("game_mode_selection");
        if (inMenu && AsyncMenuHandler.Instance is { } menus)
        {
            menus.OpenMenu(LogicMenuType.ModeSelection, null);
            return;
        }
        // Elsewhere the menu scene opens it when it is up, as it does a mode's lobby.
        RuntimeSettings.Require().MenuDeepLink = LogicMenuType.ModeSelection;
        LoadScene(AsyncMenuHandler.MenuSceneName);
    }

    void LoadScene(string name)
    {
        if (World.SceneRegistry.Contains(name))
            World.LoadScene(name);
        else
            Log.Warning("#ProcessDeepLinkManager - No scene named " + name);
    }
}
