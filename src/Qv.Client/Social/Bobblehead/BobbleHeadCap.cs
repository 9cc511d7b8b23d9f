using Qv.Client.App;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.Bobblehead;

/// <summary>The bobblehead's seasonal cap: it stops showing after its date.</summary>
public sealed class BobbleHeadCap : Component
{
    public DateTime stopShowingCap = new(2017, 1, 1, 6, 0, 0, DateTimeKind.Utc);

    protected override void OnEnable()
    {
        if (GameManager.Require().TimeManager.GetServerOrDeviceTime() >= stopShowingCap)
            Object.SetActive(false);
    }
}
