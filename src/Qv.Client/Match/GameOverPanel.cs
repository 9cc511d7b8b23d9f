using Qv.Client.App;
using Qv.Client.Missions;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>The end-of-match panel: back to the lobby, retry, and setup; its buttons forward to the match screen.</summary>
public sealed class GameOverPanel : Component
{
    public SceneObject? buttonSetupObj;
    public SceneObject? buttonBackObj;
    public SceneObject? buttonPanelObj;
    public SceneObject? shineObj;
    public UIText? infoText;

    GameUI? GameUi => Object.GetComponentInParent<GameUI>();

    protected override void OnCreate()
    {
        shineObj?.SetActive(false);
        buttonPanelObj?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (MatchSettings.Instance is { gameMode: GameMode.Multiplayer })
            buttonSetupObj?.SetActive(false);
        // Missions are not played here yet, so the buttons always show; a mission would hide setup.
        buttonPanelObj?.SetActive(true);
        if (MissionManager.Instance?.Mission != null)
            buttonSetupObj?.SetActive(false);
        if (infoText != null)
            infoText.Text = "";
    }

    protected override void OnDisable()
    {
        shineObj?.SetActive(false);
        buttonPanelObj?.SetActive(false);
    }

    public void OnClickBack() => GameUi?.OnClickBack();

    public void OnClickRetry() => GameUi?.OnClickRetry();

    public void OnClickSetup() => GameUi?.OnClickSetup();
}
