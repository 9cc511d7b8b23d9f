namespace Qv.Client.UI;

/// <summary>A button inside a dialog that closes that dialog when clicked.</summary>
public sealed class DialogCloseButton : AbstractButton
{
    public override void OnButtonOnClick() => Object.GetComponentInParent<QVDialog>()?.Close();
}
