using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>Turns its object steadily in real time (the highlight behind the newest star).</summary>
public sealed class UISpin : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Clock.UnscaledDeltaTime;
}
