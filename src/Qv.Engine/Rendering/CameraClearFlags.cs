namespace Qv.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the target with the background colour first.</summary>
    SolidColor,

    /// <summary>Draw over what the target holds (an overlay camera).</summary>
    Nothing,
}
