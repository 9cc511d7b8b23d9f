/*
 * Decides, once per ZipStreakMenuNotices component, whether a quiet menu should announce a rift
 * arena or celebrate a win streak, and fills the two popups used for that. Update waits until
 * game, player, dialogs, menus and settings store are ready, then calls TryShow, which compares
 * the event and streak with two values kept in the SettingsStore. For each popup due, TryShow
 * fills its component, initialises and shows it, then records it in the store. Both popups take
 * their remaining time from ZuzNextRewardPopup.TimerText.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>The hot-streak popup of the rift event: the streak reached, the event's time left and the tickets the player holds.</summary>
public sealed class ZipStreakCombinedPopup : Component
{
    public SceneObject? ticketContainer;
    public UIText? timerText;
    public UIText? ticketCount;
    public UIText? streakText;

    public void ToggleTicketContainer(bool visible) => ticketContainer?.SetActive(visible);

    public void SetTimer(string text)
    {
        if (timerText is not null)
            timerText.Text = text;
    }

    /// <summary>Fills it for a streak of <paramref name="streak"/> wins; the tickets show only when the player has some.</summary>
    public void Fill(int streak, PlayerModel player, LogicZaveVodezeEventInfo rift)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rift);
        // The localized text serves as a format string, so a translation with a malformed
        // placeholder makes string.Format throw.
        if (streakText is not null)
            streakText.Text = string.Format(CultureInfo.InvariantCulture, UIBuild.Text("zipstreak_combined_streak"), streak);
        SetTimer(ZuzNextRewardPopup.TimerText(player, rift));
        int tickets = player.Inventory.NumRiftTickets;
        // The label is written even at zero ("× 0"); the container's visibility is what hides it.
        if (ticketCount is not null)
            ticketCount.Text = "× " + tickets.ToString(CultureInfo.InvariantCulture);
        ToggleTicketContainer(tickets > 0);
    }
}

/// <summary>Announces the arena of the month's rift event.</summary>
public sealed class ZipstreakMonthlyArenaPopup : Component
{
    public UIImage? thumbnail;
    public UIText? arenaTitle;
    public UIText? timerText;

    public void Fill(PlayerModel player, LogicZaveVodezeEventInfo rift)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rift);
        // A missing header clears the title, whereas a missing picture below leaves the
        // thumbnail's present sprite in place.
        if (arenaTitle is not null)
            arenaTitle.Text = rift.Header is { Length: > 0 } header ? UIBuild.Text(header) : "";
        if (thumbnail is not null && rift.GameModeSprite is { Length: > 0 } sprite && ResourceManagerMono.Instance?.GetEventGameModeSprite(sprite) is { } picture)
            thumbnail.Sprite = picture;
        if (timerText is not null)
            timerText.Text = ZuzNextRewardPopup.TimerText(player, rift);
    }
}

/// <summary>
/// On a quiet menu: announces a new month's rift arena once per event, and after a match that
/// brought the win streak to a milestone, the hot-streak popup (once per streak).
/// </summary>
public sealed class ZipStreakMenuNotices : Component
{
    public const string AnnouncedEventKey = "zipStreakAnnouncedEvent";
    /// <summary>
    /// Holds the highest streak celebrated in the current run of wins; 0 means none yet.
    /// </summary>
    public const string CelebratedStreakKey = "zipStreakCelebratedStreak";

    /// <summary>
    /// Set just before the single TryShow call, so whatever it decides, this component does not
    /// check again.
    /// </summary>
    bool _done;

    public static ZipStreakMenuNotices AddTo(Scene scene)
    {
        // Each call creates a new object with its own check, so a later menu needs another AddTo
        // to be looked at.
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject(nameof(ZipStreakMenuNotices)).AddComponent<ZipStreakMenuNotices>();
    }

    /// <summary>3, 5, 10 and every further 5 wins in a row.</summary>
    public static bool IsMilestone(int streak) => streak is 3 or 5 || (streak >= 10 && streak % 5 == 0);

    protected override void Update()
    {
        if (_done || GameManager.Instance is not { InitCompleted: true } game || UserStateManager.Instance is not { PlayerModel: { } player })
            return;
        // Any open or queued dialog or a running tutorial merely postpones the check to a later
        // frame, because _done is still false.
        if (QVDialogManager.Instance is not { } dialogs || dialogs.ShownDialogCount > 0 || dialogs.GetQueueLenght() > 0 || player.Tutorial.IsTutorialRunning()
            || MenuHandler.Instance is not { } menus || World.GetSystem<SettingsStore>() is not { } store)
            return;
        _done = true;
        TryShow(game.WinStreak, player, menus, store);
    }

    /// <summary>Which popups open now; each is remembered in <paramref name="store"/> so it opens once.</summary>
    public static List<Popups> TryShow(int winStreak, PlayerModel player, MenuHandler menus, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(menus);
        ArgumentNullException.ThrowIfNull(store);
        var shown = new List<Popups>();
        // A streak below the remembered one means the old run ended. With 10 stored and a streak
        // of 3, the mark drops to 0, so 3 can be celebrated again below.
        if (winStreak < store.GetInt(CelebratedStreakKey))
            store.SetInt(CelebratedStreakKey, 0);
        if (!player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift) || rift.EventId is not { } id)
        {
            // Saves here too, or the reset above could be lost when there is no current event.
            store.Save();
            return shown;
        }
        // The id is stored only if the popup exists, so a missing popup leaves the announcement
        // due for a later check.
        if (store.GetString(AnnouncedEventKey) != id.ToString() && menus.GetPopup(Popups.vavaviZaVevivozevMonthlyArena) is { } monthly)
        {
            monthly.GetComponent<ZipstreakMonthlyArenaPopup>()?.Fill(player, rift);
            Show(menus, monthly, "zipstreak_monthly_title");
            store.SetString(AnnouncedEventKey, id.ToString());
            shown.Add(Popups.vavaviZaVevivozevMonthlyArena);
        }
        // Unlike the announcement, this needs the event to be active. With 5 stored, a streak of 5
        // stays quiet, 6 to 9 are no milestones, and 10 opens the popup. Both popups may open in
        // one call, the arena first.
        if (rift.IsEventActive(player) && IsMilestone(winStreak) && winStreak > store.GetInt(CelebratedStreakKey)
            && menus.GetPopup(Popups.vavaviZaVevivozevCombined) is { } combined)
        {
            combined.GetComponent<ZipStreakCombinedPopup>()?.Fill(winStreak, player, rift);
            Show(menus, combined, "zipstreak_combined_title");
            store.SetInt(CelebratedStreakKey, winStreak);
            shown.Add(Popups.vavaviZaVevivozevCombined);
        }
        store.Save();
        return shown;
    }

    static void Show(MenuHandler menus, Popup popup, string titleKey)
    {
        // The popup's own Hide serves as both handlers, so either one simply closes it.
        popup.Init(UIBuild.Text(titleKey), "", "", "", "", null, default, popup.Hide, popup.Hide, -1f);
        menus.ShowPopup(popup, false, false);
    }
}
