using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>
/// The modes the mode select can show, each with its big and small button template. Only modes whose
/// lobby exists are listed: a mode left out is neither shown nor claimed.
/// </summary>
public sealed class GameModeMenuDataScriptable
{
    public const string DefaultPath = "Records/GameModeMenuData.json";

    [JsonInclude, JsonPropertyName("gameModes")]
    List<GameModeDataEntry> _gameModeDatas = [];

    public IReadOnlyList<GameModeDataEntry> GameModeDatas => _gameModeDatas;

    /// <summary>Reads the list from the resources; nothing, logged, when it is missing or malformed.</summary>
    public static GameModeMenuDataScriptable? Load(AssetStore assets, string path = DefaultPath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        string? text = assets.LoadResourceText(path);
        if (text == null)
        {
            Qv.Engine.Log.Error("#GameModeMenuDataScriptable - No mode list at " + path);
            return null;
        }
        try
        {
            GameModeMenuDataScriptable data = ContentJson.Deserialize<GameModeMenuDataScriptable>(text, path, ContentJson.StrictValueOptions, nameof(GameModeMenuDataScriptable));
            if (data._gameModeDatas.Select(e => e.GameMode).Distinct().Count() != data._gameModeDatas.Count)
                throw new InvalidDataException(path + ": a mode is listed twice");
            return data;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Qv.Engine.Log.Error("#GameModeMenuDataScriptable - " + e.Message);
            return null;
        }
    }
}

/// <summary>One mode of the mode select: its code, mode and the keys of its button templates.</summary>
public sealed class GameModeDataEntry
{
    [JsonInclude, JsonPropertyName("code")]
    public string Code { get; private set; } = "";

    [JsonInclude, JsonPropertyName("gameMode")]
    public LogicGameMode GameMode { get; private set; }

    [JsonInclude, JsonPropertyName("bigButtonTemplate")]
    public string BigButtonTemplate { get; private set; } = "";

    [JsonInclude, JsonPropertyName("smallButtonTemplate")]
    public string SmallButtonTemplate { get; private set; } = "";
}

/// <summary>One shown mode, in display order; a saga map entry carries its event.</summary>
public readonly record struct GameModeEntry(LogicGameMode GameMode, LogicPreferredGameModeButtonSize PreferredSize, LogicSagaMapEventId? SagaMapEventId = null);
