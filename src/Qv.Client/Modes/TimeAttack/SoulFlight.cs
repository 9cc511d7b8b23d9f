using System.Numerics;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// On a rage soul: it floats where it appeared until the harvest pulls it, then flies to the top left of
/// the view, where the HUD's rage bar is.
/// </summary>
public sealed class SoulFlight : Component
{
    public float speed = 600f;
    public float drift = 12f;
    bool _pulled;

    public bool Pulled => _pulled;

    public void Pull() => _pulled = true;

    protected override void Update()
    {
        float dt = Clock.UnscaledDeltaTime;
        Vector2 p = Transform.Position;
        if (!_pulled)
        {
            Transform.Position = p + new Vector2(0f, drift * dt);
            return;
        }
        Vector2 target = Target();
        Vector2 to = target - p;
        float step = speed * dt;
        Transform.Position = to.Length() <= step ? target : p + Vector2.Normalize(to) * step;
    }

    Vector2 Target()
    {
        if (World.FindObjectWithTag(BaseScene.MainCameraTag)?.GetComponent<Camera>() is { } camera)
        {
            Vector2 c = camera.Transform.Position;
            float h = camera.OrthographicSize;
            return c + new Vector2(-h * 1.4f, h * 0.85f);
        }
        return new Vector2(-200f, 120f);
    }
}
