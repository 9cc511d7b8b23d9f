/*
 * Holds scene-object tags as compile-time strings, so code that sets a tag and code that tests it
 * can share one spelling; a changed value reaches other assemblies only when they are rebuilt.
 */
namespace Qv.Client.App;

/// <summary>The tags scene objects carry.</summary>
public static class GameObjectTags
{
    public const string HELMET = "Helmet";
    public const string BODY = "Body";
    public const string TYRE = "Tyre";
    public const string PROP = "Prop";
    public const string PART = "Part";
    /// <summary>
    /// Ends in the text of PART, so a suffix or substring test for "Part" matches both; compare
    /// whole strings.
    /// </summary>
    public const string DETACHED_PART = "DetachedPart";
    public const string TURRET = "Turret";
    public const string EVERYPLAY = "Everyplay";
    public const string SUPERSONIC = "Supersonic";
    public const string ASSET_MANAGER = "AssetManager";
    public const string BULLET = "Bullet";
    public const string WATER = "Water";
    public const string LEVEL = "Level";
    public const string GAME_MANAGER = "GameManager";
    public const string UI_CAMERA = "UICamera";
    public const string MAIN_CAMERA = "MainCamera";
}
