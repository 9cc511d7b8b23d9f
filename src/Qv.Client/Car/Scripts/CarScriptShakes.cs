namespace Qv.Client.Car.Scripts;

/// <summary>The camera shakes car scripts ask the match for.</summary>
public static class CarScriptShakes
{
    public const string Gentle = "gentle";

    /// <summary>No preset of this name exists, so the camera shakes with its default shake.</summary>
    public const string Default = "default";
}
