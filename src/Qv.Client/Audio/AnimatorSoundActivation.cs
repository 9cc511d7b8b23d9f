using Qv.Engine.Scenes;

namespace Qv.Client.Audio;

/// <summary>Plays sounds by name when the object's animation calls it, each name with its own volume, pitch and pan.</summary>
public sealed class AnimatorSoundActivation : Component
{
    public sealed class SoundSetting
    {
        public string Name = "";
        public float Pitch = 1f;
        public float Pan;
        public float Volume = 1f;
    }

    public List<SoundSetting> _sounds = new();

    public void PlaySound(string name)
    {
        AudioManager? audio = AudioManager.Instance;
        if (audio == null)
            return;
        SoundSetting? setting = _sounds.Find(sound => sound.Name == name);
        if (setting != null)
            audio.FXPlayOneShot(setting.Name, setting.Volume, setting.Pitch, setting.Pan, playInMenu: true);
        else
            audio.FXPlayOneShot(name, playInMenu: true, cancelAudio: false);
    }
}
