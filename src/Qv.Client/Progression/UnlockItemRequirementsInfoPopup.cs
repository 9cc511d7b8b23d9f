using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// The legacy popup that says what an item needs: the running collection event's text, and the required
/// items with which of them the player already owns.
/// </summary>
public sealed class UnlockItemRequirementsInfoPopup : Component
{
    public UIText? info1;

    public ContentInfoScriptable? Item { get; private set; }
    public IReadOnlyList<ContentInfoScriptable> RequiredItems { get; private set; } = [];

    protected override void OnEnable()
    {
        UIText? text = info1 ?? GetComponent<Popup>()?.descriptionObj?.GetComponent<UIText>();
        if (text is null)
            return;
        PlayerModel? player = UserStateManager.Instance?.PlayerModel;
        text.Text = player is not null && player.Events.TryGetActiveCollectionEvent(player, out var active) ? UIBuild.Text(active.LocKey ?? "") : "";
    }

    /// <summary>Fills the popup for <paramref name="item"/>: the event's items for it, else its own requirements.</summary>
    public void SetItem(ContentInfoScriptable item)
    {
        Item = item;
        IReadOnlyList<ContentInfoScriptable>? required = PlayerDataManager.Instance?.LookRequiredItemsFromEvent(item) ?? item.GetRequiredItems();
        if (required is null || required.Count == 0)
            return;
        RequiredItems = required;
    }
}
