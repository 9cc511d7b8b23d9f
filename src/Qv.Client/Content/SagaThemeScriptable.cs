using System.Text.Json.Serialization;

namespace Qv.Client.Content;

/// <summary>A level theme's record: the arena look (ground, plants, tyre dust and sparks) that goes with it.</summary>
public sealed class SagaThemeScriptable
{
    [JsonInclude, JsonPropertyName("theme")]
    internal LevelTheme _themeID;

    [JsonInclude, JsonPropertyName("arenaMaterial")]
    internal ArenaMaterialID _arenaMaterialID;

    [JsonInclude, JsonPropertyName("waterType")]
    internal SagaWaterType _waterType = SagaWaterType.None;

    [JsonInclude, JsonPropertyName("background")]
    internal ArenaBackgroundID _backgroundID;

    public SagaThemeScriptable()
    {
    }

    public SagaThemeScriptable(LevelTheme theme, ArenaMaterialID arenaMaterial, SagaWaterType waterType = SagaWaterType.None, ArenaBackgroundID background = default)
    {
        _themeID = theme;
        _arenaMaterialID = arenaMaterial;
        _waterType = waterType;
        _backgroundID = background;
    }

    public LevelTheme ThemeID => _themeID;

    public ArenaMaterialID ArenaMaterialID => _arenaMaterialID;

    /// <summary>The liquid the theme brings; <see cref="SagaWaterType.None"/> keeps the arena's.</summary>
    public SagaWaterType WaterType => _waterType;

    public ArenaBackgroundID BackgroundID => _backgroundID;
}
