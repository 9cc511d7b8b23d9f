/*
 * Shows one entry of the migration history and, on confirmation, executes an action that marks it
 * seen, using the id that Setup must have stored beforehand.
 */
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Client.App;

namespace Qv.Client.Screens.Dialogs;

/// <summary>Tells the player of one change made to their data; confirming marks it seen, so it shows once.</summary>
public sealed class MigrationDialog : QVDialog
{
    public UIText? _title;
    public UIText? _description;
    public string _migrationId = "";

    public void Setup(LogicMigrationHistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _migrationId = entry.Id ?? "";
        LocalizationManager? texts = LocalizationManager.Instance;
        // Falls back from the localized text to the raw key, then to an empty string.
        if (_title != null)
            _title.Text = texts?.GetString(entry.Title ?? "") ?? entry.Title ?? "";
        if (_description != null)
        {
            string format = texts?.GetString(entry.Description ?? "") ?? entry.Description ?? "";
            object[] arguments = [.. (entry.DescriptionArguments ?? []).Cast<object>()];
            // Without arguments the text is shown as it is, so braces in it are not parsed as
            // placeholders.
            _description.Text = arguments.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arguments);
        }
    }

    public void OnConfirmClick()
    {
        Close();
        var seen = new LogicMarkMigrationSeenAction(_migrationId);
        // The dry run gates the real one: a rejected action is not executed, though the dialog has
        // closed by then.
        if (UserStateManager.Instance is { } users && users.DryExecuteAction(seen, logFailed: true))
            users.ExecuteAction(seen);
    }
}

/// <summary>The migration notice's confirm button.</summary>
public sealed class MigrationConfirmButton : AbstractButton
{
    public override void OnButtonOnClick() => Object.GetComponentInParent<MigrationDialog>()?.OnConfirmClick();
}
