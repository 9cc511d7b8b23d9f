using System.Collections;

namespace Qv.Client.UI;

public sealed partial class QVDialogManager
{
    /// <summary>Longest a routine open waits for its template, in frame time.</summary>
    public const float RoutineLoadTimeoutSeconds = 5f;

    /// <summary>
    /// Opens a dialog from a routine: waits its turn behind the opens asked for before it, then for its
    /// template for at most 5 seconds of frame time; the routine ends when the dialog opened or failed.
    /// </summary>
    public IEnumerator OpenDialogRoutine(QVDialogType type, bool useQueue, Action<QVDialog>? initializeCallback)
    {
        OpenRequest request = Ask(type, useQueue, initializeCallback, timed: true);
        if (!request.IsOver)
            yield return request.Result.Task;
    }
}
