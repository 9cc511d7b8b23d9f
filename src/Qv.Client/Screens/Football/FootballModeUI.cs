using System.Numerics;
using Qv.Client.Match;
using Qv.Client.Modes.Football;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Football;

/// <summary>
/// The football panel over the classic scoreboard: the goal count of each side and the goal banner.
/// The classic panel's star rows keep only as many stars as the goals that win.
/// </summary>
public sealed class FootballModeUI : Component
{
    public UIText? blueGoals;
    public UIText? redGoals;
    public UIText? goalText;
    float _goalTextLeft;
    readonly BaseScene.PlayerScoredEventHandler _onScored;
    readonly BaseScene.GameStateChangedEventHandler _onState;

    public FootballModeUI()
    {
        _onScored = OnPlayerScored;
        _onState = OnGameStateChanged;
    }

    /// <summary>Builds the panel under the match screen <paramref name="root"/>.</summary>
    public static FootballModeUI Build(SceneObject root)
    {
        SceneObject panel = Node(root, "FootballModeUI", new Vector2(0.5f, 1f), new Vector2(260f, 56f), new Vector2(0f, -92f), new Vector2(0.5f, 1f));
        Image(panel, Panel(Ink.WithAlpha(0.85f), 20f, Gold.WithAlpha(0.9f), 2f), Color.White);
        FootballModeUI ui = panel.AddComponent<FootballModeUI>();
        ui.blueGoals = Label(panel, "BlueGoals", "0", 40f, MatchHud.P1Color, new Vector2(90f, 52f), new Vector2(-70f, 0f));
        Label(panel, "Dash", ":", 40f, Gold, new Vector2(30f, 52f));
        ui.redGoals = Label(panel, "RedGoals", "0", 40f, MatchHud.P2Color, new Vector2(90f, 52f), new Vector2(70f, 0f));
        ui.goalText = Label(root, "GoalText", "", 72f, Color.White, new Vector2(1000f, 100f), new Vector2(0f, 40f));
        ui.goalText.Object.SetActive(false);
        return ui;
    }

    // The scoreboard's rows keep as many stars as goals win: blue fills from the left, red from the right.
    protected override void Start()
    {
        if (Transform.Parent?.Object.GetComponentInChildren<Qv.Client.Screens.Classic.ClassicModeUI>(true) is not { } classic)
            return;
        int goals = (BaseScene.instance?.MatchLength ?? FootballScene.GoalsToWin);
        for (int i = goals; i < classic.p1BlancStars.Length; i++)
            classic.p1BlancStars[i].SetActive(false);
        for (int i = 0; i < classic.p2BlancStars.Length - goals; i++)
            classic.p2BlancStars[i].SetActive(false);
    }

    protected override void OnEnable()
    {
        BaseScene.PlayerScored += _onScored;
        BaseScene.GameStateChanged += _onState;
    }

    protected override void OnDisable()
    {
        BaseScene.PlayerScored -= _onScored;
        BaseScene.GameStateChanged -= _onState;
    }

    void OnPlayerScored(int player, int score, bool playerWon)
    {
        if (BaseScene.instance is not FootballScene scene)
            return;
        SetText(blueGoals, scene.footballScore1.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(redGoals, scene.footballScore2.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (goalText == null || player is not (1 or 2))
            return;
        string key = player == 1 ? (playerWon ? "blue_wins" : "blue_scores") : (playerWon ? "red_wins" : "red_scores");
        goalText.Text = Text(key);
        goalText.Color = player == 1 ? MatchHud.P1Color : MatchHud.P2Color;
        goalText.Object.SetActive(true);
        _goalTextLeft = playerWon ? float.PositiveInfinity : 2f;
    }

    void OnGameStateChanged(GameStateEvent state)
    {
        if (state != GameStateEvent.GameStarted)
            return;
        SetText(blueGoals, "0");
        SetText(redGoals, "0");
        goalText?.Object.SetActive(false);
    }

    protected override void Update()
    {
        if (goalText is not { Object.ActiveSelf: true })
            return;
        _goalTextLeft -= Clock.UnscaledDeltaTime;
        if (_goalTextLeft <= 0f)
            goalText.Object.SetActive(false);
    }
}
