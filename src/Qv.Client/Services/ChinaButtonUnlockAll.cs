using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Services;

/// <summary>
/// The one-market build's unlock-all button: it removes its own object when the scene starts, so the
/// button never shows and unlocks nothing.
/// </summary>
public sealed class ChinaButtonUnlockAll : Component
{
    public Button? _unlockAllButton;
    public List<Sprite> sprites = [];

    protected override void Start() => Object.Destroy();
}
