using System.Text.Json;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.App.Missions;

/// <summary>
/// A calendar event match the older car selection offers: the mode it is offered in, the mission
/// whose rules it plays, whether the players' helmets are kept, and the screen's objects shown or
/// hidden while it is offered.
/// </summary>
public sealed class EventMissionTemplate
{
    /// <summary>The event matches shipped with the car selection.</summary>
    public const string ContentPath = "Records/Missions/Events/EventMatches.json";

    public GameMode requiredGameMode = GameMode.Multiplayer;
    public MissionTemplate? missionTemplate;
    public bool allowChoosingHelmets;
    [System.Text.Json.Serialization.JsonIgnore] public SceneObject[] elementsEnabled = [];
    [System.Text.Json.Serialization.JsonIgnore] public SceneObject[] elementsDisabled = [];

    sealed class Shipped
    {
        public EventMissionTemplate[] templates = [];
    }

    /// <summary>The shipped event matches with a mission each; none (logged) when the file is missing or unreadable.</summary>
    public static EventMissionTemplate[] Load(AssetStore? assets)
    {
        string? text = assets?.LoadResourceText(ContentPath);
        if (text == null)
        {
            Log.Error("#EventMissionTemplate - No event matches " + ContentPath);
            return [];
        }
        try
        {
            Shipped? shipped = JsonSerializer.Deserialize<Shipped>(text, MissionLayout.Options);
            return shipped?.templates.Where(t => t?.missionTemplate != null).ToArray() ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"#EventMissionTemplate - {ContentPath} is not a list of event matches: {e.Message}");
            return [];
        }
    }
}
