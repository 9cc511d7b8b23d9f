using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Content;

/// <summary>The game logo: the localized logo and no achievements button in the CN region, the normal ones elsewhere.</summary>
public sealed class LogoHelper : Component
{
    public Sprite? normalLogo;
    public Sprite? localizedLogo;
    public SceneObject? achievementButton;
    UIImage? _logo;

    protected override void Start()
    {
        _logo = Object.GetComponent<UIImage>();
        bool china = PlayerDataManager.Instance?.PlayerRegion == CountryCodes.CN;
        if (_logo != null)
            _logo.Sprite = china ? localizedLogo : normalLogo;
        achievementButton?.SetActive(!china);
    }
}
