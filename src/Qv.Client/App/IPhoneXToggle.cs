using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Shows its object only on extra-wide screens (or only on the others).</summary>
public sealed class IPhoneXToggle : Component
{
    public bool EnabledOnIPhoneX = true;

    protected override void Start()
    {
        var (width, height) = DeviceScreen.Size(World);
        Object.SetActive(DeviceScreen.IsExtraWide(width, height) == EnabledOnIPhoneX);
    }
}
