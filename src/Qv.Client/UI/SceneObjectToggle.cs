using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>A button that shows or hides its target.</summary>
public sealed class SceneObjectToggle : AbstractButton
{
    public SceneObject? _target;

    public void OnToggleOnClick() => _target?.SetActive(!_target.ActiveInHierarchy);

    public override void OnButtonOnClick() => OnToggleOnClick();
}
