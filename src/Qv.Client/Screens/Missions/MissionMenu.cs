/*
 * Builds and runs a stadium's mission-card screen, from choosing a mission to loading its match.
 * Initialize builds the controls once and sets the two mode buttons; OnEnterMenu shows the ring. A
 * mode button, or a two-second wait after the last normal mission, starts a flip that Update
 * carries on frame by frame, swapping the ring's cards at the turn. Starting and unlocking both
 * work from the mission held by MissionManager. The pool in GameManager decides which stadium is
 * meant, and MissionMenuButton clears it before going back to the Missions menu.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Serialization;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Missions;

/// <summary>
/// A stadium's mission cards: flips between the normal missions and their hard-core versions, starts
/// the selected mission, and opens an offered one for a mission ticket.
/// </summary>
public sealed class MissionMenu : AsyncMenuBase
{
    public SceneObject? normalModeButton;
    public SceneObject? hardcoreModeButton;
    public SceneObject? scrollViewMissions;
    public MissionRingView? ringView;
    /// <summary>
    /// First half of a flip, with the angle rising to 90. Update clears it there and sets
    /// rotatingLeft for the second half.
    /// </summary>
    public bool rotatingRight;
    public bool rotatingLeft;
    /// <summary>
    /// Degrees per Update. At 9 the angle reaches 90 in the tenth frame, which also takes the first
    /// step back, so a whole flip lasts 19 frames.
    /// </summary>
    public float rotationSpeed = 9f;
    /// <summary>
    /// The angle before the latest step of the second half; the first half leaves it alone.
    /// </summary>
    public float lastAngle;
    /// <summary>
    /// The side asked for, set as a flip starts. The ring's hardcoreMissionsOn follows at 90
    /// degrees, so the two can differ during the first half.
    /// </summary>
    public bool hardcoreActive;
    bool _built;
    // The flip's angle about the vertical axis; the cards are squeezed by its cosine.
    float _angle;

    /// <summary>
    /// Covers both halves, so PlaySelectedMission refuses from the press until the cards are flat
    /// again.
    /// </summary>
    public bool IsFlipping => rotatingRight || rotatingLeft;

    public float FlipAngle => _angle;

    /// <summary>
    /// Also decides whether the hard-core side opens by itself. That needs at most one unlocked
    /// hard-core mission, so a player further on is not flipped over on each visit; missing player
    /// data counts as 0 and passes.
    /// </summary>
    public override void Initialize()
    {
        // Later calls keep the first build's objects; building again would put a second set of
        // controls under the same root.
        if (!_built)
        {
            _built = true;
            Build();
        }
        // Pool ids 0 to 7 count as stadiums; with another id, or no pool, both mode buttons are
        // hidden.
        bool stadium = GameManager.Instance?.CurrentMissionPool is { } pool && (int)pool.id is >= 0 and <= 7;
        normalModeButton?.SetActive(stadium);
        hardcoreModeButton?.SetActive(stadium);
        // Taken from the ring, so the button of the side already on show is the one switched off.
        bool hardcoreOn = ringView?.hardcoreMissionsOn ?? false;
        SetInteractable(hardcoreModeButton, !hardcoreOn);
        SetInteractable(normalModeButton, hardcoreOn);
        if (ringView != null)
            ringView.GoToItem(ringView.GetLatestMissionIndex(), 1f);
        // Right after the stadium's last normal mission was won, the hard-core side opens by itself.
        if (stadium && AllMissionsCompleted() && !hardcoreOn
            && (PlayerDataManager.Instance?.GetMissionPoolUnlockedHardcoreMissionCount(GameManager.Instance!.CurrentMissionPool!.id) ?? 0) <= 1
            && MissionManager.Instance is { Mission: { } current } missions && missions.IsCurrentlyComplete(current))
            StartRoutine(ShowHardcoreAfter(2f));
    }

    /// <summary>
    /// The ring exists once Initialize has run Build; before that, Show is skipped.
    /// </summary>
    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        AnalyticsController.SendUIFlowEvent("mission-cards");
        ringView?.Show();
    }

    /// <summary>
    /// Leaves by the same path as the on-screen back button, so both clear the pool.
    /// </summary>
    public override bool OnClickBackButtonClick()
    {
        MissionMenuButton.Transition();
        return true;
    }

    /// <summary>
    /// The completion check in showHardcoreMissions runs again after the wait, against the pool
    /// current by then.
    /// </summary>
    IEnumerator ShowHardcoreAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        showHardcoreMissions();
    }

    /// <summary>
    /// Does nothing for a null button or an object without a Button, so callers need no check of
    /// their own.
    /// </summary>
    static void SetInteractable(SceneObject? button, bool on)
    {
        if (button?.GetComponent<Button>() is { } b)
            b.Interactable = on;
    }

    /// <summary>
    /// False without a pool or a mission manager. All is true for an empty list, so a pool that
    /// yields no missions counts as completed.
    /// </summary>
    static bool AllMissionsCompleted()
    {
        if (GameManager.Instance?.CurrentMissionPool is not { } pool || MissionManager.Instance is not { } missions)
            return false;
        return missions.GetStadiumMissions(pool.id).All(m => missions.IsMissionCompleted(m.BackendCompliantId));
    }

    public void showHardcoreMissions()
    {
        if (!AllMissionsCompleted())
        {
            ShowHardcoreInfoPopUp();
            return;
        }
        rotatingRight = true;
        // Both buttons stay off until Update ends the flip, so a second press cannot change
        // hardcoreActive before the cards are swapped.
        SetInteractable(hardcoreModeButton, false);
        SetInteractable(normalModeButton, false);
        hardcoreActive = true;
    }

    /// <summary>
    /// Needs no completion check, unlike the way to the hard-core side. The movement is the same;
    /// hardcoreActive tells Update which cards to bring in.
    /// </summary>
    public void showNormalMissions()
    {
        rotatingRight = true;
        SetInteractable(normalModeButton, false);
        SetInteractable(hardcoreModeButton, false);
        hardcoreActive = false;
    }

    public static void ShowHardcoreInfoPopUp() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog =>
            (dialog as GenericInfoDialog)?.SetTexts(Text("hardcore"), Text("complete_mission_pool_to_open_hc")));

    protected override void Update()
    {
        // Degrees per frame: the flip takes the same number of frames at any frame rate.
        if (rotatingRight)
        {
            _angle += rotationSpeed;
            if (_angle >= 90f)
            {
                // Held at 90 so the way back starts edge-on whatever the step: a speed of 40 gives
                // 40, 80, then 90 instead of 120.
                _angle = 90f;
                rotatingRight = false;
                rotatingLeft = true;
                if (ringView != null)
                {
                    // The side is set before the refresh, so the cards are rebuilt for the new one
                    // while they are at their narrowest.
                    ringView.hardcoreMissionsOn = hardcoreActive;
                    ringView.RefreshCardsWithoutMovingToBeginning();
                }
            }
        }
        // Not an else: the frame that reaches 90 also steps back, ending at 81 with a speed of 9.
        if (rotatingLeft)
        {
            lastAngle = _angle;
            _angle -= rotationSpeed;
            if (_angle <= 0f)
            {
                _angle = 0f;
                rotatingLeft = false;
                // The side now on show keeps its button off; the other one becomes the way back.
                SetInteractable(hardcoreActive ? normalModeButton : hardcoreModeButton, true);
            }
        }
        if (scrollViewMissions != null)
        {
            // At 60 degrees the cards are half as wide. The floor keeps the width above zero near
            // 90; at a speed of 9 a frame ends at 81 at most, about 0.16, so it matters for other
            // speeds.
            float squeeze = MathF.Max(0.02f, MathF.Cos(_angle * MathF.PI / 180f));
            scrollViewMissions.Transform.LocalScale = new Vector2(squeeze, 1f);
        }
    }

    /// <summary>Starts the selected mission, checked in the version the menu shows.</summary>
    public void PlaySelectedMission()
    {
        // During the first half hardcoreActive already names the coming side while the old cards
        // still show.
        if (IsFlipping)
        {
            Log.Warning("Can't start mission while transitioning between normal and hardcore missions");
            return;
        }
        if (MissionManager.Instance is not { Mission: { } current } missions)
        {
            Log.Error("Mission missing");
            return;
        }
        // The version checked is the version played.
        RuntimeMission mission = hardcoreActive && !current.IsHardCoreVersion && current.HardcoreVersion is { } twin ? twin : current;
        // The manager is set up again just when the hard-core twin replaces its current mission.
        if (!ReferenceEquals(mission, current))
            missions.SetUp(mission);
        LogicMissionStatusOf(mission, out Qv.Shared.Model.LogicMissionStatus status);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Start mission: {0} ({1}) - HC: {2}", mission.MissionID, mission.MissionName, mission.IsHardCoreVersion));
        // An Unlockable mission must first be opened through UnlockSelectedMission.
        if (status is Qv.Shared.Model.LogicMissionStatus.None or Qv.Shared.Model.LogicMissionStatus.Unlockable)
        {
            Log.Warning("Can't start locked mission");
            return;
        }
        GameManager gman = GameManager.Require();
        gman.currentMissionType = GameManager.MissionType.Campaign;
        MatchSettings settings = MatchSettings.Require();
        settings.useMultipleCars = false;
        // Describes the mission after the twin was chosen. The goal target is the first
        // replacement string, or "-" when there are none.
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", gman.GenerateMatchID()),
            new("game_mode", "Campaign mission"),
            new("game_start_cause", "Menu"),
            new("last_game_mode", gman.lastGameMode.ToString()),
            new("mission_number", missions.GetSequentialMissionNumber(mission).ToString(CultureInfo.InvariantCulture)),
            new("mission_name", mission.MissionName),
            new("stadium_name", mission.MissionPoolType.ToString()),
            new("stadium_difficulty", mission.IsHardCoreVersion ? "hardcore" : "normal"),
            new("mission_goal_type", mission.MissionDescrption ?? ""),
            new("mission_goal_target", mission.MissionDescriptionReplaceStrings is { Length: > 0 } values ? values[0] : "-"),
        ]);
        // MatchSettings is shared, so flags are written out, the false ones too, instead of
        // keeping what was set before.
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.demoMode = false;
        settings.randomizeCarForEachRound = false;
        settings.hideRetryButton = false;
        settings.gameModeRewardsEnabled = true;
        settings.coopOn = false;
        settings.randomObjectsEnabled = true;
        // Must be set before the scene loads: MissionModeUI reads it as it starts, to decide
        // whether to show its panel.
        settings.gameMode = mission.GameMode;
        gman.SaveLastMainMenuAndMode(LogicMenuType.Missions, "mission-stadiums");
        World.LoadScene(GameScene.Name);
        gman.activeScene = GameManager.Scenes.Main;
    }

    /// <summary>
    /// Gives None without a manager, which the caller treats as locked.
    /// </summary>
    static void LogicMissionStatusOf(RuntimeMission mission, out Qv.Shared.Model.LogicMissionStatus status) =>
        status = MissionManager.Instance?.GetMissionStatus(mission.BackendCompliantId) ?? Qv.Shared.Model.LogicMissionStatus.None;

    /// <summary>Opens the selected offered mission for one mission ticket; without a ticket, the ticket shop.</summary>
    public void UnlockSelectedMission()
    {
        if (MissionManager.Instance is not { Mission: { } mission } missions)
        {
            Log.Error("Mission missing");
            return;
        }
        // Stops a press on a mission that is still locked or already open before the unlock is
        // tried.
        if (missions.GetMissionStatus(mission.BackendCompliantId) != Qv.Shared.Model.LogicMissionStatus.Unlockable)
            return;
        if (!missions.UnlockStadiumMissionWithTicket(mission, out MetaActionResult result))
        {
            // Other failures end here without a message or popup.
            if (result == ActionResult.NotEnoughMissionKeys)
            {
                Log.Info("Not enough mission tickets!");
                AsyncMenuHandler.Instance?.ShowMissionTicketsPopup();
            }
            return;
        }
        AnalyticsController.GenericAnalyticsEventV2("UnlockMission", [new("mission_id", mission.Id.ToString(CultureInfo.InvariantCulture))]);
        if (ringView != null)
        {
            ringView.UpdateItemPositions();
            ringView.RefreshCardsWithoutMovingToBeginning();
            ringView.RefreshSelected();
        }
    }

    public void IAPOnClick() => AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Shop, null);

    void Build()
    {
        SceneObject root = Object;
        // See-through: the stadium's arena, set as the stadium was entered, runs behind the cards.
        MissionBackdrop.Build(root);
        UIText title = Label(root, "Title", Text(GameManager.Instance?.CurrentMissionPool?.nameKey ?? "missions"), 42f, Gold, new Vector2(700, 60));
        title.Object.GetComponent<RectLayout>()!.Place(new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0, -56), new Vector2(0.5f, 0.5f));
        SceneObject back = TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150, 60), new Vector2(100, -56),
            Color.Parse("#5B6B86"), Color.Parse("#3B4860"), Color.White, MissionMenuButton.Transition, 28f);
        back.AddComponent<MissionMenuButton>();
        BuildTicketIndicator(root, new Vector2(-150, -108));

        normalModeButton = TextButton(root, "Normal", "normal", new Vector2(0.5f, 1f), new Vector2(170, 54), new Vector2(-100, -120),
            Color.Parse("#5BB7FF"), Color.Parse("#2E7BEA"), Color.White, showNormalMissions, 26f);
        hardcoreModeButton = TextButton(root, "Hardcore", "hardcore", new Vector2(0.5f, 1f), new Vector2(170, 54), new Vector2(100, -120),
            Color.Parse("#FF7A7A"), Color.Parse("#C0283A"), Color.White, showHardcoreMissions, 26f);

        // The ring stands high enough, and the centred card a little short of full size, for the buttons below it to
        // clear the player panel's trophy-road previews at the bottom.
        scrollViewMissions = Node(root, "Flip", new Vector2(0.5f, 0.5f), new Vector2(1200, 380), new Vector2(0, 50), new Vector2(0.5f, 0.5f));
        // A child of the Flip node, which Update squeezes, so the cards narrow together while the
        // buttons outside it keep their width.
        SceneObject ringObject = Node(scrollViewMissions, "CardRing", new Vector2(0.5f, 0.5f), new Vector2(1200, 380), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Inactive until the end of Build, so the ring view has its sizes and both buttons before
        // it becomes active.
        ringObject.SetActive(false);
        // An invisible surface that catches touches between the cards, which would otherwise fall
        // through to the backdrop.
        Image(ringObject, Sprite.Rectangle(8, 8, Color.Parse("#00000000")), Color.White, raycast: true);
        ringView = ringObject.AddComponent<MissionRingView>();
        ringView.maxVisibleItems = 5;
        // The outer cards stay clear of the side tabs at the screen's edges.
        ringView.ringWidth = 1000f;
        ringView.ringHeight = 50f;
        ringView.minObjectScale = 0.45f;
        ringView.itemScaleFactor = 0.94f;
        // A carousel: after the last mission the ring turns on to the first.
        ringView.repeating = true;

        SceneObject play = TextButton(root, "Play", "play", new Vector2(0.5f, 0f), new Vector2(240, 64), new Vector2(0, 170),
            Color.Parse("#7BE37B"), Color.Parse("#2E9E4A"), Ink, PlaySelectedMission, 34f);
        SceneObject unlock = TextButton(root, "Unlock", "unlock_with_ticket", new Vector2(0.5f, 0f), new Vector2(300, 64), new Vector2(0, 170),
            Color.Parse("#E4FF6A"), Color.Parse("#A8C81A"), Ink, UnlockSelectedMission, 30f);
        ringView.playMissionButton = play;
        ringView.unlockMissionButton = unlock;
        // Play and unlock share one place, so both start hidden and the ring view is given them to
        // work with.
        play.SetActive(false);
        unlock.SetActive(false);
        ringObject.SetActive(true);
    }

    /// <summary>The mission-ticket counter of the mission screens, top right.</summary>
    public static MissionTicketIndicator BuildTicketIndicator(SceneObject root, Vector2 offset)
    {
        // Anchored to the top right corner, so a negative offset on both axes brings the box into
        // the screen.
        SceneObject box = Node(root, "MissionTickets", new Vector2(1f, 1f), new Vector2(230, 64), offset, new Vector2(0.5f, 0.5f));
        Image(box, Panel(Color.Parse("#0B1426CC"), 24f, Color.Parse("#FFC84A"), 3f), Color.White);
        Image(Node(box, "Icon", new Vector2(0f, 0.5f), new Vector2(30, 44), new Vector2(30, 0)), Panel(Color.Parse("#FFC84A"), 8f, Ink, 2f) with { GradientEnd = Color.Parse("#E08A1C") }, Color.White);
        MissionTicketIndicator indicator = box.AddComponent<MissionTicketIndicator>();
        indicator._ticketCountLabel = Label(box, "Count", "", 26f, Color.White, new Vector2(150, 30), new Vector2(20, 10));
        indicator._timerLabel = Label(box, "Timer", "", 18f, Color.Parse("#B8C7DD"), new Vector2(150, 22), new Vector2(20, -16));
        // It was enabled before its labels were given.
        indicator.Refresh();
        return indicator;
    }
}

/// <summary>Leaves the mission cards for the stadium ring.</summary>
public sealed class MissionMenuButton : Component
{
    public static void Transition()
    {
        // Cleared first, so the Missions menu is reached with no stadium chosen, and cleared even
        // when there is no menu handler.
        if (GameManager.Instance is { } gman)
            gman.CurrentMissionPool = null;
        if (AsyncMenuHandler.Instance is not { } menus)
            return;
        // The cards are a lobby: opened, they are the stack's only entry, and back is the stadium menu.
        if (menus.StackSize() > 1)
            menus.CloseMenu(null, 1);
        else
            menus.OpenMenu(LogicMenuType.Missions, null);
    }
}
