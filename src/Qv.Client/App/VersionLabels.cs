using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.App;

/// <summary>Shows the build's version ("3.14.2", with ".build" when there is a build number) in the text beside it.</summary>
public sealed class VisibleVersionNumber : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<UIText>() is { } text)
            text.Text = CurrentBundleVersion.Visible;
    }
}

/// <summary>Shows the version with its build time in the text beside it; only debug builds keep it.</summary>
public sealed class VersionNumberLabel : Component
{
    public const string VersionNumber = "v3.14.2 25-07-2022 09:03";

    protected override void Start()
    {
        if (GetComponent<UIText>() is { } text)
            text.Text = VersionNumber;
#if !DEBUG
        Object.Destroy();
#endif
    }
}
