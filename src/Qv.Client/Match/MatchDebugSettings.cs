using Qv.Client.App;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// Developer overrides for matches, set on the component in a scene template: power-ups on every
/// arena, and the battle arenas of a debug theme in list order. A release build keeps none: the
/// component removes itself when it is created, so the guarded reads answer their defaults.
/// </summary>
public sealed class MatchDebugSettings : SingletonBase<MatchDebugSettings>
{
    [TemplateField] public bool _powerUpsEverywhere;
    [TemplateField] public bool _playLevelsInOrder;
    [TemplateField] public int _levelStartIndex;

    /// <summary>Spawn a random power-up whenever a level is built; false without a live instance.</summary>
    public static bool PowerUpsEverywhere
    {
        get => DevelopmentBuild.Enabled && Instance is { _powerUpsEverywhere: true };
        set
        {
            if (DevelopmentBuild.Enabled && Instance is { } settings)
                settings._powerUpsEverywhere = value;
        }
    }

    /// <summary>A debug theme's arenas come in list order instead of at random.</summary>
    public bool PlayLevelsInOrder => _playLevelsInOrder;

    /// <summary>Where the in-order cycle through a debug theme's arenas begins.</summary>
    public int LevelStartIndex => _levelStartIndex;

    protected override void OnAwake()
    {
        if (!DevelopmentBuild.Enabled)
            Destroy();
    }
}
