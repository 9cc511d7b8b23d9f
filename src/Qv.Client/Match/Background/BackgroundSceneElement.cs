using Qv.Engine.Scenes;
using Qv.Client.App;

namespace Qv.Client.Match.Background;

/// <summary>Shows or hides its object when it stands in the menus' background match; in a real match it leaves it alone.</summary>
public sealed class BackgroundSceneElement : Component
{
    public bool showInBackgroundScene;

    protected override void Start()
    {
        if (MatchSettings.Instance is { demoMode: true })
            Object.SetActive(showInBackgroundScene);
    }
}
