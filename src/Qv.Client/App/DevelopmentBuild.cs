namespace Qv.Client.App;

/// <summary>Whether this is a development build: debugging keys act only there, never in player builds.</summary>
public static class DevelopmentBuild
{
#if DEBUG
    public const bool IsDevelopment = true;
#else
    public const bool IsDevelopment = false;
#endif
}
