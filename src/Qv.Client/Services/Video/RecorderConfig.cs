namespace Qv.Client.Services.Video;

/// <summary>How a recorder records: how much motion it keeps, how many frames a second, and at what share of the screen's size.</summary>
public sealed class RecorderConfig
{
    /// <summary>Above this side length a screen is recorded at half size whatever was asked.</summary>
    public const int LargeScreenSide = 1920;

    float _motionFactor = 0.7f;

    public RecorderConfig()
    {
    }

    public RecorderConfig(float motionFactor, int targetFrameRate, float videoScale, int screenWidth, int screenHeight)
    {
        MotionFactor = motionFactor;
        TargetFrameRate = targetFrameRate;
        VideoScale = videoScale;
        if (Math.Max(screenWidth, screenHeight) > LargeScreenSide)
            VideoScale = 0.5f;
    }

    public float MotionFactor
    {
        get => _motionFactor;
        set => _motionFactor = Math.Clamp(value, 0f, 1f);
    }

    public int TargetFrameRate { get; set; } = 30;

    public float VideoScale { get; set; } = 1f;
}
