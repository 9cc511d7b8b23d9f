using Qv.Engine.Time;

namespace Qv.Client.UI.Effects;

/// <summary>The main camera's shake, which effects set off without knowing the match that owns the camera.</summary>
public interface ICameraShake
{
    void shakeScreenWithCustomStrength(float length, float speed, float strength, bool useCurve);

    void shakeScreenWithCustomCurve(float length, float speed, float strength, Curve shakeCurve);
}
