using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>One helmet shown on every image of a small view, with its name when the view has a label for it.</summary>
public sealed class HelmetIconController : Component
{
    public UIImage[] _images = [];
    public UIText? _helmetName;

    /// <summary>Shows the helmet; an id without a content record changes nothing.</summary>
    public void SetHelmet(LogicHelmetId helmetId)
    {
        if (ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(helmetId)) is not { } helmet)
            return;
        if (_images.Length == 0)
        {
            var found = new List<UIImage>();
            Object.GetComponentsInChildren(found, includeInactive: true);
            _images = [.. found];
        }
        foreach (UIImage image in _images)
        {
            image.Sprite = helmet.Thumb;
        }
        if (_helmetName != null)
            _helmetName.Text = LocalizationManager.Instance?.GetString(helmet.NameKey) ?? helmet.NameKey;
    }
}
