using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI;

/// <summary>
/// Base of every dialog the dialog manager opens: plays its scale-in on open and its scale-out on close
/// (when its object carries a <see cref="ScaleAnimationEffect"/>), closes on the back key, and at the
/// end of closing releases its template and destroys itself.
/// </summary>
public class QVDialog : Component
{
    Routine? _routine;

    public QVDialogManager.QVDialogType DialogType;

    /// <summary>The manager makes the dialog fill its whole area.</summary>
    public bool StretchToFit;

    /// <summary>Set by the manager; called with the dialog when it is shown, before <see cref="Open"/>.</summary>
    public Action<QVDialog>? InitializeCallback { get; set; }

    /// <summary>The load that produced the dialog; released when the dialog is destroyed.</summary>
    public DialogHandle? TemplateHandle { get; set; }

    public virtual void Open()
    {
        Object.SetActive(true);
        StopRoutine(_routine);
        _routine = StartRoutine(OpenRoutine());
    }

    public virtual void OnBackButtonPress() => Close();

    /// <summary>Leaves the manager's stack at once (when the manager shows it) and plays the closing, then destroys the dialog.</summary>
    public virtual void Close()
    {
        StopRoutine(_routine);
        _routine = Object.ActiveInHierarchy ? StartRoutine(CloseRoutine()) : null;
        if (_routine is null)
            Finish();
        // Only a dialog the manager shows takes the top of its stack; one laid over a screen leaves the stack alone.
        if (QVDialogManager.Instance is { } manager && manager.IsShown(this))
        {
            manager.OnCurrentDialogClosed();
            manager.NextDialog();
        }
    }

    protected virtual IEnumerator OpenRoutine()
    {
        if (GetComponent<ScaleAnimationEffect>() is { } effect)
            yield return effect.GetScaleInAnimation();
    }

    protected virtual IEnumerator CloseRoutine()
    {
        if (GetComponent<ScaleAnimationEffect>() is { } effect)
            yield return effect.GetScaleOutAnimation(false);
        Finish();
    }

    protected override void OnDestroy() => TemplateHandle?.Release();

    void Finish()
    {
        TemplateHandle?.Release();
        Object.Destroy();
    }
}
