/*
 * Runs the pop-up card for one calendar mission, from opening over the calendar to starting the
 * match. OpenDailyMissionCard stores the mission and starts Spawn, which fades the backdrop in,
 * fills the card through RefreshCardInfo and then scales it up; CloseDailyMissionCard starts
 * Despawn, which undoes this in reverse. Both keep their routine in _animationRoutine, so opening
 * and closing replace each other. Beside the card, two replay cards may show and trade places
 * through swapReplayCards, guarded by cardsAreMoving. PlayMission works on the stored mission, so
 * a card must have been opened first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Services.Video;
using Qv.Client.Social.Replays;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Missions;

/// <summary>The background of the card for a mission theme.</summary>
public sealed class DailyMissionCardTheme
{
    /// <summary>
    /// The key SetBackground compares with the mission's own theme to pick this entry.
    /// </summary>
    public MissionTheme missionTheme;
    public Sprite? cardBackground;
    /// <summary>
    /// Used in place of cardBackground when the mission has EpicBorder set.
    /// </summary>
    public Sprite? epicCardBackground;
}

/// <summary>
/// The card a calendar day or chest opens over the calendar: the mission's name, goal and coin prize
/// on a themed background with its rarity marks; play starts the mission. Tells listeners (the
/// chests) when it opens and closes.
/// </summary>
public sealed class DailyMissionCard : Component
{
    public enum DailyMissionCardEvent
    {
        Open = 0,
        Close = 1,
    }

    public delegate void DoOnDailyMissionCardEvent(DailyMissionCardEvent cardEvent);

    /// <summary>
    /// Decides two things: which calendar's themed sprites SetBackground asks for, and whether
    /// PlayMission may run the daily start action, which is for SuperStar only.
    /// </summary>
    public CalendarType type;
    public UIText? title;
    public UIText? description;
    public UIText? prize;
    /// <summary>
    /// Maps progress 0 to 1 onto the backdrop's strength; without a curve the progress itself is
    /// used, clamped to that range.
    /// </summary>
    public Curve? fadeEasingCurve;
    /// <summary>
    /// Progress per second, so 4 makes a fade last about a quarter of a second.
    /// </summary>
    public float fadeEasingSpeed = 4f;
    public Curve? cardEasingCurve;
    public float cardEasingSpeed = 4f;
    public DailyMissionCardTheme[] cardThemes = [];
    public Sprite? rareBorder;
    public Sprite? legendaryBorder;
    public Sprite? achievementBorder;
    public UIImage? fadeBackground;
    public SceneObject? cardObject;
    public UIImage? cardBackground;
    public UIImage? achievementIcon;
    public UIImage? borderIcon;
    public Curve? swapEasingCurve;
    /// <summary>
    /// Progress per second of a swap: at 3 the cards trade places in about a third of a second.
    /// </summary>
    public float swapSpeed = 3f;
    public SceneObject? switchButton;
    public ReplayCard? replayCardRecord;
    public ReplayCard? replayCardFeatured;
    RuntimeMission? _mission;
    /// <summary>
    /// The one handle for both Spawn and Despawn; each start stops the other first, or two loops
    /// would write the same alpha and scale.
    /// </summary>
    Routine? _animationRoutine;
    /// <summary>
    /// 0 while the record card is in front, 1 while the featured card is.
    /// </summary>
    int cardOnTop;
    bool cardsAreMoving;

    /// <summary>
    /// Starts with an empty handler, so raising the event needs no null check even when nobody
    /// listens.
    /// </summary>
    public event DoOnDailyMissionCardEvent OnDailyMissionCardEvent = static _ => { };

    public RuntimeMission? Mission => _mission;

    /// <summary>The card is up (opening or open), not closing or closed.</summary>
    public bool IsOpen { get; private set; }

    public void NotifyDailyMissionCardEvent(DailyMissionCardEvent cardEvent) => OnDailyMissionCardEvent(cardEvent);

    /// <summary>A swap of the replay cards is under way.</summary>
    public bool CardsAreMoving => cardsAreMoving;

    protected override void Start()
    {
        if (!ResourceManagerMono.IsVideoRecordingEnabled() && replayCardRecord != null)
            replayCardRecord.Object.SetActive(false);
    }

    public void OpenDailyMissionCard(RuntimeMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        Log.Info("opening mission card");
        Object.SetActive(true);
        IsOpen = true;
        // Raised before _mission is replaced: a listener that reads Mission during Open still gets
        // the previous mission, or null at the first opening.
        NotifyDailyMissionCardEvent(DailyMissionCardEvent.Open);
        _mission = mission;
        StopRoutine(_animationRoutine);
        _animationRoutine = StartRoutine(Spawn());
        ShowReplays(mission);
    }

    // Community videos of the mission come in beside the card while matches are recorded here; the
    // gate is read at each opening, so turning recording on in the settings shows them at once.
    void ShowReplays(RuntimeMission mission)
    {
        bool recording = ResourceManagerMono.IsVideoRecordingEnabled();
        // Switching needs two cards, so the button stays hidden if either is missing, even with
        // recording on.
        switchButton?.SetActive(recording && replayCardRecord != null && replayCardFeatured != null);
        replayCardRecord?.Object.SetActive(recording);
        if (!recording)
            return;
        replayCardRecord?.ShowMissionReplay(mission, MissionReplayType.WorldRecord);
        replayCardFeatured?.ShowMissionReplay(mission, MissionReplayType.Featured);
    }

    public void CloseDailyMissionCard()
    {
        Log.Info("closing mission card");
        // Only the open state changes here; _mission is kept, so Mission still returns the last
        // one shown after closing.
        IsOpen = false;
        NotifyDailyMissionCardEvent(DailyMissionCardEvent.Close);
        StopRoutine(_animationRoutine);
        _animationRoutine = StartRoutine(Despawn());
        if (ResourceManagerMono.IsVideoRecordingEnabled())
        {
            replayCardRecord?.DismissReplayCard();
            replayCardFeatured?.DismissReplayCard();
        }
        switchButton?.SetActive(false);
    }

    /// <summary>Brings the replay card behind to the front; nothing while a swap runs or a card slides.</summary>
    public void swapReplayCards()
    {
        // Cards still sliding in or out have no place yet to trade.
        if (cardsAreMoving || replayCardRecord == null || replayCardFeatured == null || replayCardRecord.IsSliding || replayCardFeatured.IsSliding)
            return;
        // Flips between 0 and 1: 1 - 0 = 1 brings the featured card forward, 1 - 1 = 0 the record
        // card.
        cardOnTop = 1 - cardOnTop;
        bool recordInFront = cardOnTop == 0;
        replayCardRecord.worldRecordText?.SetActive(recordInFront);
        replayCardFeatured.featuredReplayText?.SetActive(!recordInFront);
        // Set before the routine starts, so a second tap is turned away by the guard above until
        // Swap clears it at its end.
        cardsAreMoving = true;
        // The card coming to the front goes in as the second argument, since Swap raises b over a.
        StartRoutine(recordInFront ? Swap(replayCardFeatured, replayCardRecord) : Swap(replayCardRecord, replayCardFeatured));
    }

    // A moves to where B was and B to A; halfway through B is drawn over A and takes its glow.
    IEnumerator Swap(ReplayCard a, ReplayCard b)
    {
        RectLayout? layoutA = a.GetComponent<RectLayout>(), layoutB = b.GetComponent<RectLayout>();
        // Cards with a RectLayout move by anchored position, others by local position; Place makes
        // the same choice when writing, so start and target stay in one coordinate space.
        Vector2 startA = layoutA?.AnchoredPosition ?? a.Transform.LocalPosition, startB = layoutB?.AnchoredPosition ?? b.Transform.LocalPosition;
        // Each takes the other's place as it stands when in.
        Vector2 moveA = b.endPos - startA, moveB = a.endPos - startB;
        UIImage? lightA = a.lightEffect?.GetComponent<UIImage>(), lightB = b.lightEffect?.GetComponent<UIImage>();
        // Both lights are on during the swap so they can cross-fade: a's alpha runs from 1 to 0
        // while b's runs from 0 to 1. Afterwards only a's is switched off.
        a.lightEffect?.SetActive(true);
        b.lightEffect?.SetActive(true);
        // The cards also slide to these places when they come in again.
        (a.endPos, b.endPos) = (b.endPos, a.endPos);
        (a.startPos, b.startPos) = (b.startPos, a.startPos);
        float progress = 0f;
        bool crossed = false;
        while (progress < 1f)
        {
            progress += Clock.DeltaTime * swapSpeed;
            // The last step can carry progress past 1, for example 0.98 to 1.03. The fallback
            // clamps that to 1, so the cards land exactly on their targets; a curve gets the raw
            // value and has to end at 1 itself.
            float e = swapEasingCurve?.Evaluate(progress) ?? Math.Clamp(progress, 0f, 1f);
            Place(a, layoutA, startA + moveA * e);
            Place(b, layoutB, startB + moveB * e);
            if (lightA != null)
                lightA.Color = lightA.Color with { A = Math.Clamp(1f - progress, 0f, 1f) };
            if (lightB != null)
                lightB.Color = lightB.Color with { A = Math.Clamp(progress, 0f, 1f) };
            // The flag makes the change of order happen once. A frame long enough to jump from
            // under 0.5 to past 1 still gets here, because the loop condition is tested only after
            // this pass.
            if (!crossed && progress > 0.5f)
            {
                crossed = true;
                // Both indices are read before either is written, since moving one sibling can
                // shift the other. With a at 5 and b at 4, a is sent to 4 and b to 5.
                int indexA = a.Transform.SiblingIndex, indexB = b.Transform.SiblingIndex;
                a.Transform.SetSiblingIndex(indexB);
                b.Transform.SetSiblingIndex(indexA);
                a.glow?.SetActive(false);
                b.glow?.SetActive(true);
            }
            yield return null;
        }
        a.lightEffect?.SetActive(false);
        cardsAreMoving = false;
    }

    static void Place(ReplayCard card, RectLayout? layout, Vector2 position)
    {
        if (layout != null)
            layout.AnchoredPosition = position;
        else
            card.Transform.LocalPosition = position;
    }

    IEnumerator Spawn()
    {
        // The card is filled between the two animations, so it grows with the new mission's texts
        // already in place.
        yield return Fade(1);
        RefreshCardInfo();
        yield return Scale(1);
    }

    IEnumerator Despawn()
    {
        yield return Scale(-1);
        yield return Fade(-1);
    }

    IEnumerator Fade(int direction)
    {
        // Without a backdrop the fade ends at once, and Spawn or Despawn goes on with its other
        // steps.
        if (fadeBackground == null)
            yield break;
        Color colour = fadeBackground.Color;
        fadeBackground.Object.SetActive(true);
        // Starts from the far end whatever the current alpha is, so reopening during a close
        // begins again from transparent.
        float progress = direction > 0 ? 0f : 1f;
        while (true)
        {
            // The sign of direction lets one loop serve both ways: with speed 4 and a 0.05 second
            // frame, progress moves by 0.2, up when opening and down when closing.
            progress += direction * Clock.DeltaTime * fadeEasingSpeed;
            float alpha = fadeEasingCurve?.Evaluate(progress) ?? Math.Clamp(progress, 0f, 1f);
            // The full fade stops at 0.7 alpha, so the calendar stays visible behind the card; the
            // colour's other channels keep the values read before the loop.
            fadeBackground.Color = colour with { A = alpha * 0.7f };
            yield return null;
            // Tested after the yield, so the final value is on screen for a frame before the
            // backdrop is hidden or the next animation starts.
            if (direction > 0 ? progress >= 1f : progress <= 0f)
                break;
        }
        if (direction < 0)
            fadeBackground.Object.SetActive(false);
    }

    /// <summary>
    /// Same loop as Fade, applied evenly to both axes of the card; only the closing direction
    /// deactivates the object, after its smallest size has been shown.
    /// </summary>
    IEnumerator Scale(int direction)
    {
        if (cardObject == null)
            yield break;
        cardObject.SetActive(true);
        float progress = direction > 0 ? 0f : 1f;
        while (true)
        {
            progress += direction * Clock.DeltaTime * cardEasingSpeed;
            float scale = cardEasingCurve?.Evaluate(progress) ?? Math.Clamp(progress, 0f, 1f);
            cardObject.Transform.LocalScale = new Vector2(scale, scale);
            yield return null;
            if (direction > 0 ? progress >= 1f : progress <= 0f)
                break;
        }
        if (direction < 0)
            cardObject.SetActive(false);
    }

    public void RefreshCardInfo()
    {
        // Nothing to show before the first opening, so an early call leaves the card as it is.
        if (_mission is not { } mission)
            return;
        LocalizationManager? texts = LocalizationManager.Instance;
        // With no localization manager the key itself is shown, here and for the description.
        if (title != null)
            title.Text = texts?.GetString(mission.MissionName) ?? mission.MissionName;
        if (description != null)
        {
            string key = mission.MissionDescrption ?? "";
            // Only a non-empty list of values takes the formatting path; a null or empty one uses
            // the plain text.
            description.Text = mission.MissionDescriptionReplaceStrings is { Length: > 0 } values
                ? texts?.GetFormattedString(key, values, true) ?? key
                : texts?.GetString(key) ?? key;
        }
        if (prize != null)
        {
            // The mission's coins times the current reward multiplier: 50 coins at a multiplier of
            // 2 read "100 coins". With no mission manager the amount is 0, and with no game
            // manager the multiplier is 1.
            int coins = (MissionManager.Instance?.CoinRewardAmount(mission) ?? 0) * (GameManager.Instance?.GetRewardMultiplier() ?? 1);
            // The prize is coins: the amount says so, as the other reward lines do.
            prize.Text = coins.ToString(CultureInfo.InvariantCulture) + " " + (texts?.GetString("coins") ?? "coins");
        }
        SetBackground(mission);
        achievementIcon?.Object.SetActive(mission.Rarity == Rarity.Achievement);
        if (borderIcon != null)
        {
            Sprite? border = mission.Rarity switch
            {
                Rarity.Rare or Rarity.Epic => rareBorder,
                Rarity.Legendary => legendaryBorder,
                Rarity.Achievement => achievementBorder,
                _ => null,
            };
            // Common missions hide the border. For another rarity the icon changes only if its
            // sprite is assigned; otherwise it keeps its current state.
            if (mission.Rarity == Rarity.Common)
                borderIcon.Object.SetActive(false);
            else if (border != null)
            {
                borderIcon.Object.SetActive(true);
                borderIcon.Sprite = border;
            }
        }
    }

    void SetBackground(RuntimeMission mission)
    {
        if (cardBackground == null)
            return;
        // These two themes take their picture from the active calendar theme instead of
        // cardThemes. With no theme or no sprite for the element, the current background stays.
        if (mission.MissionTheme is MissionTheme.CalendarDefined or MissionTheme.CalendarDefinedGolden)
        {
            bool golden = mission.MissionTheme == MissionTheme.CalendarDefinedGolden;
            CalendarUIElementID element = type == CalendarType.Event
                ? golden ? CalendarUIElementID.EventCalendarGoldenMissionCard : CalendarUIElementID.EventCalendarMissionCard
                : golden ? CalendarUIElementID.CalendarGoldenMissionCard : CalendarUIElementID.CalendarMissionCard;
            if (GameManager.Instance?.ThemeManager is { HasTheme: true } themes && themes.GetThemedSprite(element) is { } themed)
                cardBackground.Sprite = themed;
            return;
        }
        // The loop doesn't stop at a match, so if two entries share a theme the later one wins;
        // with no match the background is unchanged.
        foreach (DailyMissionCardTheme entry in cardThemes)
        {
            if (entry.missionTheme == mission.MissionTheme)
                cardBackground.Sprite = mission.EpicBorder ? entry.epicCardBackground : entry.cardBackground;
        }
    }

    /// <summary>Starts the card's mission as a match; back from it the calendar opens again.</summary>
    public void PlayMission()
    {
        if (_mission is not { } mission || MissionManager.Instance is not { } missions)
            return;
        // A day once played stays open: after midnight it is not put behind an advert again. Event days
        // are bought, never opened here.
        if (type == CalendarType.SuperStar && UserStateManager.TryGetPlayer(out PlayerModel? player) && !player.Missions.IsDailyMissionUnlocked(mission.BackendCompliantId))
        {
            var start = new PlayerStartDailyMissionAction(mission.BackendCompliantId);
            // The dry run tests the action first, and a refusal is neither logged nor executed.
            // The match below starts in either case.
            if (UserStateManager.Require().DryExecuteAction(start, logFailed: false))
                UserStateManager.Require().ExecuteAction(start);
        }
        GameManager gman = GameManager.Require();
        MatchSettings settings = MatchSettings.Require();
        settings.useMultipleCars = false;
        // The mission must be handed to the manager before the scene loads, so that the match
        // finds it set up.
        missions.SetUp(mission);
        gman.currentMissionType = GameManager.MissionType.Calendar;
        // The goal target reported is the first replacement value of the description, or "-" when
        // there are none.
        AnalyticsController.GenericAnalyticsEventV2("GameStarted",
        [
            new("game_id", gman.GenerateMatchID()),
            new("game_mode", "Calendar mission"),
            new("game_start_cause", "Menu"),
            new("last_game_mode", gman.lastGameMode.ToString()),
            new("mission_name", mission.MissionName),
            new("mission_goal_type", mission.MissionDescrption ?? ""),
            new("mission_goal_target", mission.MissionDescriptionReplaceStrings is { Length: > 0 } values ? values[0] : "-"),
        ]);
        // One human against the computer: player one's AI is off, player two's is on. Every switch
        // is written out, so none keeps the value an earlier match gave it.
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.coopOn = false;
        settings.demoMode = false;
        settings.randomizeCarForEachRound = false;
        settings.hideRetryButton = false;
        settings.gameModeRewardsEnabled = true;
        settings.randomObjectsEnabled = true;
        settings.gameMode = mission.GameMode;
        gman.SaveLastMainMenuAndMode(LogicMenuType.Calendar, "calendar");
        World.LoadScene(GameScene.Name);
        gman.activeScene = GameManager.Scenes.Main;
    }
}
