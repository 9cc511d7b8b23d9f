using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Client.App;

namespace Qv.Client.Screens.Dialogs;

/// <summary>Tells an offline player whether the server is back; a click goes back online, or reminds what offline play means.</summary>
public sealed class OfflineStateIndicator : ConnectionIndicator
{
    public enum ConnectionState
    {
        Online = 0,
        Offline = 1,
        Maintenance = 2,
    }

    public LocalizedLabel? statusText;
    ConnectionState _state = ConnectionState.Offline;

    public ConnectionState State => _state;

    // Our server reports no maintenance window ahead of time, so the maintenance state shows only while it lasts.
    protected override void Refresh(bool force)
    {
        OnlineStatus status = OnlineManager.Instance?.StateStatus ?? OnlineStatus.Pending;
        ConnectionState state = status == OnlineStatus.MaintenanceActive ? ConnectionState.Maintenance
            : status == OnlineStatus.Reconnected ? ConnectionState.Online
            : ConnectionState.Offline;
        if (state == _state && !force)
            return;
        _state = state;
        statusText?.SetKey(state switch
        {
            ConnectionState.Maintenance => "ongoing_maintenance",
            ConnectionState.Online => "offl_go_back_online_button",
            _ => "youre_offline",
        });
    }

    public void IndicatorClicked()
    {
        switch (_state)
        {
            case ConnectionState.Online:
                OnlineManager.Require().ReloadFromSplash();
                break;
            case ConnectionState.Offline:
                QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.OfflineReminder, false, null);
                break;
            default:
                OfflineDialog.ShowMaintenanceDialog(null);
                break;
        }
    }
}
