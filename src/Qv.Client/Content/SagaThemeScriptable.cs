using System.Text.Json.Serialization;

namespace Qv.Client.Content;

/// <summary>A level theme's record: the arena look (ground, plants, tyre dust and sparks) that goes with it.</summary>
public sealed class SagaThemeScriptable
{
    [JsonInclude, JsonPropertyName("theme")]
    LevelTheme _themeID;

    [JsonInclude, JsonPropertyName("arenaMaterial")]
    ArenaMaterialID _arenaMaterialID;

    public SagaThemeScriptable()
    {
    }

    public SagaThemeScriptable(LevelTheme theme, ArenaMaterialID arenaMaterial)
    {
        _themeID = theme;
        _arenaMaterialID = arenaMaterial;
    }

    public LevelTheme ThemeID => _themeID;

    public ArenaMaterialID ArenaMaterialID => _arenaMaterialID;
}
