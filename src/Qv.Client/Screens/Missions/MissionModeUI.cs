using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Missions;

/// <summary>
/// The match's mission panel: slides in with the mission's name and goal at the start, on pause and on
/// a retry, and shows its hint once a short delay has run out.
/// </summary>
public sealed class MissionModeUI : Component
{
    const float SlideSpeed = 6f;
    static readonly Vector2 Shown = new(0f, -100f);
    static readonly Vector2 Hidden = new(0f, 140f);

    public UIText? missionTitleText;
    public UIText? missionNameText;
    public UIText? missionDescriptionText;
    public UIText? tutorialText;
    public float delay = 2f;
    public RectLayout? panel;
    bool _popupShowing;
    float _slide;
    bool _started;
    bool _wasPaused;
    float _shownFor;
    bool _shownByPause;

    /// <summary>Seconds of play the panel stays in after it slid in, unless the match is paused.</summary>
    public float showSeconds = 4f;

    public bool PopupShowing => _popupShowing;

    /// <summary>The panel at the top of <paramref name="screen"/>, hidden.</summary>
    public static MissionModeUI Build(SceneObject screen)
    {
        SceneObject holder = Fill(screen, "MissionModeUI");
        MissionModeUI ui = holder.AddComponent<MissionModeUI>();
        SceneObject box = Node(holder, "Panel", new Vector2(0.5f, 1f), new Vector2(560f, 150f), Hidden, new Vector2(0.5f, 0.5f));
        Image(box, Panel(Color.Parse("#0B1426E6"), 24f, Gold, 3f), Color.White);
        ui.panel = box.GetComponent<RectLayout>();
        box.SetActive(false);
        ui.missionTitleText = Label(box, "Title", Text("mission"), 22f, Gold, new Vector2(520f, 28f), new Vector2(0f, 52f));
        ui.missionNameText = Label(box, "Name", "", 32f, Color.White, new Vector2(520f, 40f), new Vector2(0f, 16f));
        ui.missionDescriptionText = Label(box, "Goal", "", 24f, Color.Parse("#D6E2F0"), new Vector2(520f, 32f), new Vector2(0f, -22f));
        ui.tutorialText = Label(box, "Hint", "", 20f, Color.Parse("#9FD3FF"), new Vector2(520f, 26f), new Vector2(0f, -54f));
        ui.tutorialText.Object.SetActive(false);
        Qv.Engine.Rendering.Text.Font? font = LocalizationManager.Instance?.GetCurrentFontFamily();
        foreach (UIText label in new[] { ui.missionTitleText, ui.missionNameText, ui.missionDescriptionText, ui.tutorialText })
            label.Font = font;
        return ui;
    }

    static bool Hides() =>
        MatchSettings.Instance?.gameMode == GameMode.TimeAttack || GameManager.Instance?.selectedGameMode is GameMode.RaidBoss or GameMode.TimeAttack;

    protected override void OnEnable() => BaseScene.GameStateChanged += OnGameState;

    protected override void OnDisable() => BaseScene.GameStateChanged -= OnGameState;

    protected override void Start()
    {
        _started = true;
        if (!Hides() && MissionManager.Instance?.Mission != null)
            ShowMissionPopUp(false);
    }

    void OnGameState(GameStateEvent state)
    {
        // A retry starts the game again: the goal is shown again.
        if (state == GameStateEvent.GameStarted && _started && !Hides() && MissionManager.Instance?.Mission != null)
            ShowMissionPopUp(false);
    }

    public void ShowMissionPopUp(bool missionCompleted)
    {
        _shownByPause = false;
        tutorialText?.Object.SetActive(false);
        if (missionCompleted)
        {
            SetText(missionTitleText, Text("mission_complete"));
        }
        else if (MissionManager.Instance?.Mission is { } mission)
        {
            SetText(missionNameText, Text(mission.MissionName));
            SetText(missionDescriptionText, mission.MissionDescriptionReplaceStrings is { Length: > 0 } values
                ? LocalizationManager.Instance?.GetFormattedString(mission.MissionDescrption ?? "", values, true) ?? ""
                : Text(mission.MissionDescrption ?? ""));
            SetText(tutorialText, string.IsNullOrEmpty(mission.HelpText) ? Text("mission_hint_default") : Text(mission.HelpText));
        }
        _popupShowing = true;
        _shownFor = 0f;
    }

    public void ShowMissionPopup()
    {
        _popupShowing = true;
        _shownFor = 0f;
    }

    public void HideMissionPopup()
    {
        _popupShowing = false;
        _shownByPause = false;
    }

    protected override void Update()
    {
        // A fixed step per frame, as the hint's timing has always been.
        delay -= 0.016f;
        if (delay <= 0f && tutorialText is { } hint && !hint.Object.ActiveSelf && _popupShowing)
            hint.Object.SetActive(true);
        bool paused = BaseScene.instance is { } scene && scene.Paused;
        if (paused != _wasPaused && MissionManager.Instance?.Mission != null && !Hides())
        {
            // A pause shows the goal and the resume takes it away again; the start view's pause
            // does not cut short the goal shown for the match's start.
            if (paused && !_popupShowing)
            {
                ShowMissionPopup();
                _shownByPause = true;
            }
            else if (!paused && _shownByPause)
            {
                HideMissionPopup();
            }
        }
        _wasPaused = paused;
        if (_popupShowing && !paused && !_shownByPause)
        {
            _shownFor += Clock.UnscaledDeltaTime;
            if (_shownFor >= showSeconds)
                HideMissionPopup();
        }
        float target = _popupShowing ? 1f : 0f;
        // Out of sight the panel is not drawn at all.
        if (panel != null && panel.Object.ActiveSelf != (_popupShowing || _slide > 0f))
            panel.Object.SetActive(_popupShowing || _slide > 0f);
        if (_slide != target)
        {
            float step = SlideSpeed * Clock.UnscaledDeltaTime;
            _slide = _slide < target ? MathF.Min(target, _slide + step) : MathF.Max(target, _slide - step);
            if (panel != null)
                panel.AnchoredPosition = Vector2.Lerp(Hidden, Shown, _slide);
        }
    }
}
