namespace Qv.Shared.Config;

/// <summary>
/// The fixed core options of the shared logic. They are installed once, before any configuration
/// or model is made; a configuration refuses to be built before that, so client and server can
/// never run the rules with different core options.
/// </summary>
public sealed class GlobalOptions
{
    private static readonly object InstallLock = new();
    private static volatile GlobalOptions? _installed;

    private GlobalOptions()
    {
    }

    public string GameMagic { get; } = "KXQ!";

    public int MinLogicVersion { get; } = 32;

    /// <summary>Also the logic version that the client stamps on models it creates offline.</summary>
    public int MaxLogicVersion { get; } = 32;

    public int LoginProtocolVersion { get; } = 1;

    /// <summary>Mixed into crew invite codes so that codes of this game do not collide with others.</summary>
    public byte CrewInviteCodeSalt { get; } = 0x5A;

    public IReadOnlyList<string> SharedLogicNamespaces { get; } = ["Game.Logic"];

    /// <summary>The installed options, or null before <see cref="Install"/>.</summary>
    public static GlobalOptions? Installed => _installed;

    /// <summary>Installs the options; later calls return the same instance.</summary>
    public static GlobalOptions Install()
    {
        lock (InstallLock)
        {
            return _installed ??= new GlobalOptions();
        }
    }

    internal static GlobalOptions Require(string user) =>
        _installed ?? throw new InvalidOperationException(user + " needs GlobalOptions.Install() to have run first");
}
