/*
 * Joins the current dialog, the menu and the session state into one line, reading each from its
 * singleton and putting a fixed phrase where one is null, so a wait can fail before any of them
 * exists.
 */
using Qv.Client.App;
using Qv.Client.UI;

namespace Qv.Client.Tests.UI;

/// <summary>What the screen shows now, for the message of a wait that ran out.</summary>
static class UiState
{
    public static string Describe()
    {
        string dialog = QVDialogManager.Instance?.GetCurrentDialog() is { } shown
            ? $"current dialog {shown.DialogType} ('{shown.Object.Name}')"
            : "no dialog";
        string menu = AsyncMenuHandler.Instance is { } handler
            ? $"menu {handler.CurrentMenuType}{(handler.IsTransitionInProgress ? " (changing)" : "")}"
            : "no menu handler";
        string session = OnlineManager.Instance is { } online ? $"session {online.StateStatus}" : "no session";
        return $"{dialog}, {menu}, {session}";
    }
}
