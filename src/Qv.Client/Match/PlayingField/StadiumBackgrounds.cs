using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Arena;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.PlayingField;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// The stadium behind each round's arena: its theme, and the last round's stadium kept until the next
/// round's is chosen, so that the same one carries on instead of being built again.
/// </summary>
public sealed class StadiumBackgrounds
{
    readonly World _world;
    ObjectTemplate? _arenaBackgroundTemplate;
    ArenaBackground? _keptBackground;
    ObjectTemplate? _keptBackgroundTemplate;
    bool _unknownThemeLogged;

    public StadiumBackgrounds(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>The stadium kept from the last round, or none.</summary>
    public ArenaBackground? Kept => _keptBackground;

    /// <summary>The stadium theme behind <paramref name="arena"/>: its own, a mission's custom one, or the developer's chosen theme.</summary>
    public LevelTheme ThemeFor(Arena arena, RuntimeMission? mission, MatchSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(arena);
        LevelTheme theme = arena.theme;
        if (mission is { UseCustomLevelTheme: true })
        {
            // A damaged or newer mission record may name a theme this build does not have.
            if (Enum.IsDefined(mission.CustomLevelTheme))
                theme = mission.CustomLevelTheme;
            else
            {
                if (!_unknownThemeLogged)
                {
                    Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "#StadiumBackgrounds - Mission {0} names the unknown theme {1}; it plays on the default theme", mission.MissionID, (int)mission.CustomLevelTheme));
                }
                _unknownThemeLogged = true;
                theme = LevelTheme.Default;
            }
        }
        if (DevelopmentBuild.Enabled && settings?.DebugTheme is { } debug)
            theme = debug._backgroundTheme;
        return theme;
    }

    /// <summary>
    /// The round's stadium from <paramref name="template"/>: the kept one when it came from the same
    /// template, else a new one (the kept one goes). The camera rig under <paramref name="levelCamera"/> moves it.
    /// </summary>
    public ArenaBackground? Build(ObjectTemplate? template, Camera? levelCamera)
    {
        ArenaBackground? kept = _keptBackground;
        bool same = kept is { IsDestroyed: false } && template != null && ReferenceEquals(template, _keptBackgroundTemplate);
        if (!same)
            DropKept();
        _keptBackground = null;
        _keptBackgroundTemplate = null;
        _arenaBackgroundTemplate = template;
        if (template == null)
            return null;
        SceneObject background = same ? kept!.Object : TemplateLoader.Instantiate(template, _world, Vector2.Zero, 0f);
        if (same)
        {
            // Where a new one would stand: the camera rig moves it from there.
            background.Transform.Position = Vector2.Zero;
            background.Transform.Rotation = 0f;
        }
        if (levelCamera?.Transform.Parent?.Object.GetComponent<CameraMovementController>() is { } rig)
            rig._stadiumBackground = background.Transform;
        return background.GetComponent<ArenaBackground>();
    }

    /// <summary>Keeps <paramref name="current"/>, the round's stadium, off the field without destroying it: the next round may play in front of it again.</summary>
    public void KeepForNextRound(ArenaBackground? current)
    {
        DropKept();
        _keptBackground = current;
        _keptBackgroundTemplate = _arenaBackgroundTemplate;
        _arenaBackgroundTemplate = null;
    }

    /// <summary>Destroys a kept stadium the new round did not take.</summary>
    public void DropKept()
    {
        if (_keptBackground is { IsDestroyed: false } kept)
            kept.Object.Destroy();
        _keptBackground = null;
        _keptBackgroundTemplate = null;
    }
}
