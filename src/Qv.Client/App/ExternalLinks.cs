namespace Qv.Client.App;

/// <summary>
/// The addresses the game opens outside itself. They are settings, not code: empty until a release
/// names them, and an empty address is never opened.
/// </summary>
public static class ExternalLinks
{
    public static string AppStore { get; set; } = "";
    public static string Facebook { get; set; } = "";
    public static string Discord { get; set; } = "";
    public static string Youtube { get; set; } = "";
}
