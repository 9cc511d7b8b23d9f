using Qv.Backend.Crew;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.Crew;

/// <summary>
/// Starts the crew lobby: sets the lobby's game context while enabled, starts the menu controller and
/// shows the crew grounds for a member, else the join screen. It then follows the crew client's
/// phase, so a kick or a crew found or left elsewhere switches the screen too.
/// </summary>
public sealed class CrewLobbyManager : Component
{
    public CrewMenuController? _menuController;
    public UIText? _noSession;

    CrewClientPhase? _shownPhase;

    public CrewMenuController MenuController => _menuController!;

    /// <summary>The crew menu on screen; none until the crew client has a session.</summary>
    public CrewMenuID? ActiveMenu => _menuController?.ActiveMenu is { Object.ActiveSelf: true } menu ? menu.MenuID : null;

    protected override void OnEnable()
    {
        GameContextTrigger trigger = Object.GetComponent<GameContextTrigger>() ?? Object.AddComponent<GameContextTrigger>();
        trigger.SetGameContext(GameContext.CrewLobby);
    }

    protected override void OnDisable() => Object.GetComponent<GameContextTrigger>()?.UnsetGameContext(GameContext.CrewLobby);

    protected override void Start()
    {
        _menuController?.Initialise();
        Follow();
    }

    protected override void Update() => Follow();

    void Follow()
    {
        GuildClient? client = CrewUI.Client;
        CrewClientPhase phase = client?.Phase ?? CrewClientPhase.NoSession;
        // A create or join on its way keeps the screen it started from until the crew's state arrives.
        if (phase is CrewClientPhase.CreatingGuild or CrewClientPhase.JoiningGuild || phase == _shownPhase)
            return;
        _shownPhase = phase;
        _noSession?.Object.SetActive(phase == CrewClientPhase.NoSession);
        if (phase == CrewClientPhase.NoSession)
            return;
        _menuController?.RequestMenu(client!.IsInActiveCrew ? CrewMenuID.CrewGroundsScreen : CrewMenuID.JoinCrewScreen);
    }
}
