using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.UI;

namespace Qv.Client.Tutorial;

/// <summary>A simple dialog of info buttons: a title, a description and a picture.</summary>
public sealed class TutorialDialog : QVDialog
{
    public UIText? Title;
    public UIText? Description;
    public UIImage? DialogImage;
    public bool _UseOpenAnim;
    public bool _UseCloseAnim;
    public Button? _button;

    public void SetUp(string title, string description, Sprite? dialogSprite, bool useOpenAnim, bool useCloseAnim)
    {
        LocalizationManager? texts = LocalizationManager.Instance;
        if (Title is not null)
            Title.Text = texts?.GetString(title) ?? title;
        if (Description is not null)
            Description.Text = texts?.GetString(description) ?? description;
        if (DialogImage is not null && dialogSprite is not null)
            DialogImage.Sprite = dialogSprite;
        _UseOpenAnim = useOpenAnim;
        _UseCloseAnim = useCloseAnim;
        if (_button is not null)
            _button.Clicked -= Close;
        _button = Object.GetComponentInChildren<Button>(includeInactive: true);
        if (_button is not null)
            _button.Clicked += Close;
    }

    // Without the opening flag the dialog stays exactly as it was created.
    public override void Open()
    {
        if (_UseOpenAnim)
            base.Open();
    }

    /// <summary>Drops every waiting dialog and this one at once.</summary>
    public void CloseTutorial()
    {
        QVDialogManager.Require().EmptyQueue();
        if (!Object.IsDestroyed)
            Object.Destroy();
    }
}
