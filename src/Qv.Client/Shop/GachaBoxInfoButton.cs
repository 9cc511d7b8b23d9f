using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>The "i" of a gacha box on shop and offer screens: opens the box's information dialog.</summary>
public sealed class GachaBoxInfoButton : Component
{
    public string _gachaBoxId = "";
    Action? _onclick;

    protected override void OnEnable()
    {
        _onclick ??= OnClickListener;
        if (GetComponent<Button>() is { } button)
            button.Clicked += _onclick;
    }

    protected override void OnDisable()
    {
        if (_onclick != null && GetComponent<Button>() is { } button)
            button.Clicked -= _onclick;
    }

    public void OnClickListener()
    {
        if (string.IsNullOrEmpty(_gachaBoxId))
            return;
        // The box's information needs no player: before a session the shipped configuration holds the box.
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        if (config is null || LogicGachaBoxId.FromString(_gachaBoxId) is not { } id || !config.GachaBoxes.TryGetValue(id, out LogicGachaBoxInfo? row))
            return;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GachaBoxInfo, false, dialog => (dialog as GachaBoxInfoDialog)?.Setup(row));
    }

    /// <summary>The car information dialog for a box that draws from car pools, the box information dialog otherwise.</summary>
    public static void OpenInfoFor(LogicGachaBoxInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        QVDialogManager dialogs = QVDialogManager.Require();
        if (row.CarPoolIds.Count > 0)
            dialogs.OpenDialog(QVDialogManager.QVDialogType.GachaBoxCarInfo, false, dialog => (dialog as GachaBoxCarInfoDialog)?.Setup(row));
        else
            dialogs.OpenDialog(QVDialogManager.QVDialogType.GachaBoxInfo, false, dialog => (dialog as GachaBoxInfoDialog)?.Setup(row));
    }
}
