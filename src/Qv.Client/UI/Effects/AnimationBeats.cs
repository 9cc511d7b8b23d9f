namespace Qv.Client.UI.Effects;

// Set from outside every frame (car parts drive them), so that the effects stay free of what drives them.

/// <summary>A frame animation whose beat a car part sets every frame (the effect library's frame animations).</summary>
public interface IFrameAnimationBeat
{
    float TimeBetweenFrames { get; set; }
}

/// <summary>A swing whose speed a car part sets every frame (the effect library's limited rotation: walking legs).</summary>
public interface ISwingSpeed
{
    float SwingSpeed { get; set; }
}
