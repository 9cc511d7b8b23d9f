using Qv.Engine.Scenes;

namespace Qv.Client.Audio;

/// <summary>Plays one sound a set delay after its object becomes active.</summary>
public sealed class SoundOnEnable : Component
{
    public string _sound = "";
    public float _volume = 1f;
    public bool _playOnMenu;
    public float _delay;

    protected override void OnEnable() => CallLater(PlaySound, _delay);

    public void PlaySound()
    {
        if (_sound.Length == 0)
            return;
        // Pan 1 (right), as the menus were mixed with it.
        AudioManager.Instance?.FXPlayOneShot(_sound, _volume, 1f, 1f, _playOnMenu);
    }
}
