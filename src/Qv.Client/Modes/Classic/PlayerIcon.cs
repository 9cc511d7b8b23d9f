using System.Collections;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Modes.Classic;

/// <summary>
/// The person-or-computer icon of an arcade player card. It shows the stored choice when it starts and
/// re-reads it only when toggled, popping as it changes.
/// </summary>
public sealed class PlayerIcon : Component
{
    public int _player = 1;
    public UIImage? _image;
    public Sprite? _playerIcon;
    public Sprite? _cpuIcon;
    public ScaleEffect? _scaleEffect;
    Routine? _animationRoutine;

    string Key => _player == 1 ? AIButton.Player1Key : AIButton.Player2Key;

    /// <summary>The toggle routine last started, while it runs.</summary>
    public bool IsAnimating => _animationRoutine is { IsRunning: true };

    protected override void Start() => UpdateIcon();

    /// <summary>The computer icon when the card's stored value is 1 or more, the person icon otherwise.</summary>
    public void UpdateIcon()
    {
        if (_image == null)
            return;
        int value = World.GetSystem<SettingsStore>()?.GetInt(Key, 0) ?? 0;
        _image.Sprite = value >= 1 ? _cpuIcon : _playerIcon;
    }

    /// <summary>Bound to the card's person/computer switch: a second toggle replaces the first one's routine.</summary>
    public void ToggleIcon()
    {
        if (_animationRoutine is { IsRunning: true })
            StopRoutine(_animationRoutine);
        _animationRoutine = StartRoutine(GetToggleRoutine(null));
    }

    /// <summary>A new toggle routine for the caller to run; <paramref name="onCompleteCallback"/> runs at its end.</summary>
    public IEnumerator GetToggleRoutine(Action? onCompleteCallback)
    {
        _scaleEffect?.SetProgress(0f);
        UpdateIcon();
        if (_scaleEffect != null)
            yield return _scaleEffect.GetScaleRoutine();
        onCompleteCallback?.Invoke();
    }
}
