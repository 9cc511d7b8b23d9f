namespace Qv.Client.Save;

/// <summary>Switches of earlier releases; the device settings store holds the live ones.</summary>
[Serializable]
public sealed class Settings
{
    public bool soundEffectsOn = true;
    public bool musicOn = true;
    public bool randomObjectsOn = true;
    public bool everyplayOn = true;
}
