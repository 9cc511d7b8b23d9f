using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Social;

/// <summary>The player's selected helmet: its thumbnail on every image of the view and its name, redrawn when another is selected.</summary>
public sealed class PlayerHelmetIconController : Component
{
    public UIImage[] _images = [];
    public UIText? _helmetName;

    bool _listening;
    bool _waitingForContent;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            QvCommandEvents.OnSelectedHelmetUpdated += Refresh;
            _listening = true;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            QvCommandEvents.OnSelectedHelmetUpdated -= Refresh;
            _listening = false;
        }
        WaitForContent(false);
    }

    // The content registry may still be loading when the view opens: look again each second until it answers.
    void WaitForContent(bool wait)
    {
        if (wait == _waitingForContent)
            return;
        _waitingForContent = wait;
        if (wait)
            RechargeManager.OnTimerRefresh += Refresh;
        else
            RechargeManager.OnTimerRefresh -= Refresh;
    }

    /// <summary>Shows the selected helmet; without its content record nothing changes.</summary>
    public void Refresh()
    {
        if (!UserStateManager.TryGetPlayer(out var player)
            || ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(player.GameModes.SelectedHelmet)) is not { } helmet)
        {
            WaitForContent(_listening);
            return;
        }
        WaitForContent(false);
        UIImage[] images = _images;
        if (images.Length == 0)
        {
            var found = new List<UIImage>();
            Object.GetComponentsInChildren(found, includeInactive: true);
            images = _images = [.. found];
        }
        foreach (UIImage image in images)
        {
            image.Sprite = helmet.Thumb;
            image.Object.SetActive(helmet.Thumb != null);
        }
        if (_helmetName != null)
            _helmetName.Text = LocalizationManager.Instance?.GetString(helmet.NameKey) ?? helmet.NameKey;
    }
}
