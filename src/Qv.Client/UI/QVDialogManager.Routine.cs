using System.Collections;
using Qv.Engine;
using Qv.Engine.Assets;

namespace Qv.Client.UI;

public sealed partial class QVDialogManager
{
    /// <summary>Longest a routine open waits for its template, in frame time.</summary>
    public const float RoutineLoadTimeoutSeconds = 5f;

    /// <summary>Opens a dialog from a routine, waiting frame by frame for its template for at most 5 seconds.</summary>
    public IEnumerator OpenDialogRoutine(QVDialogType type, bool useQueue, Action<QVDialog>? initializeCallback)
    {
        IsOpeningInProgress = true;
        if (World.GetSystem<ITemplateSource>() is not { } source)
        {
            Log.Error($"Failed to load dialog of type {type}!");
            IsOpeningInProgress = false;
            yield break;
        }
        var handle = new DialogHandle(source, source.LoadTemplateAsync(DialogKey(type)));
        float waited = 0f;
        while (!handle.IsDone && waited < RoutineLoadTimeoutSeconds)
        {
            yield return null;
            waited += Clock.DeltaTime;
        }
        try
        {
            if (handle.IsDone && handle.Result is { } template)
                InstantiateDialog(type, template, handle, useQueue, initializeCallback);
            else
            {
                Log.Error($"Failed to load dialog of type {type}!");
                handle.Release();
            }
        }
        finally
        {
            IsOpeningInProgress = false;
        }
    }
}
