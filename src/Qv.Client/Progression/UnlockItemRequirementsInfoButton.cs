using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Engine.Scenes;

namespace Qv.Client.Progression;

/// <summary>
/// The info button beside a car, helmet or arena that other items unlock, or that a running collection
/// event gives: opens the requirements popup, and pays the event's first look once.
/// </summary>
public sealed class UnlockItemRequirementsInfoButton : Component
{
    public ContentInfoScriptable? item;

    // For whether the button shows; the tap's grant requires the model.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnEnable()
    {
        if (item is null || item.IsOwned)
        {
            Object.SetActive(false);
            return;
        }
        if (item.GetRequiredItems().Count > 0)
            return;
        if (GameManager.Instance?.HasInternetConnection != true || Player is not { } player
            || !player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active)
            || !RewardIs(active.Reward?.MaybeRef, item))
            Object.SetActive(false);
    }

    /// <summary>Whether <paramref name="reward"/>'s leading car, car parts, helmet or arena is <paramref name="item"/>.</summary>
    public static bool RewardIs(RewardData? reward, ContentInfoScriptable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (reward is null)
            return false;
        // Each item kind is asked on its own: a bundle that also pays coins reads as coins by its main kind.
        return item.ItemType switch
        {
            ItemType.Car => reward.Cars is { Count: > 0 } cars ? LegacyId.GetFor(cars[0]) == item.ID
                : reward.CarParts is { Count: > 0 } parts && parts[0].CarId is { } car && LegacyId.GetFor(car) == item.ID,
            ItemType.Helmet => reward.Helmets is { Count: > 0 } helmets && LegacyId.GetFor(helmets[0]) == item.ID,
            ItemType.Level => reward.Arenas is { Count: > 0 } arenas && LegacyId.GetFor(arenas[0]) == item.ID,
            _ => false,
        };
    }

    public void OpenInfoPopup()
    {
        if (item is null || MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.EventUnlockRequirementsPopup) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, default, popup.Hide, null, -1f);
        popup.GetComponent<UnlockItemRequirementsInfoPopup>()?.SetItem(item);
        menus.ShowPopup(popup, false, false);
        PlayerModel player = UserStateManager.RequirePlayer();
        if (player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active) && !EventSeen())
        {
            SideBarEvent.GrantFirstOpening(active.EventId);
            MarkEventSeen();
        }
    }

    public bool EventSeen() =>
        Player is { } player && player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active)
        && active.EventId is { } id && player.Events.HasSeenCollectionEvent(id);

    public void MarkEventSeen()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active) && active.EventId is { } id)
            UserStateManager.Require().ExecuteAction(new LogicMarkCollectionEventSeenAction(id));
    }
}
