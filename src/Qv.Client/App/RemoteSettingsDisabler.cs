using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Hides its object whenever it is shown; the key and value are kept for screens that set them but are not consulted.</summary>
public sealed class RemoteSettingsDisabler : Component
{
    public string Key = "";

    public bool DisableWhenValueIs;

    public bool DisableByDefault = true;

    protected override void OnEnable()
    {
        if (DisableByDefault)
            Object.SetActive(false);
    }
}
