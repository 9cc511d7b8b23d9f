/*
 * Stands in for any listener interface and turns each call into a line of text that tests can
 * compare. DispatchProxy routes every interface method to Invoke, which formats the name and
 * arguments and adds them to a list.
 */
using System.Reflection;
using Qv.Shared.Model;

namespace Qv.Shared.Tests.Model;

/// <summary>Records every listener call as "Name(arg, arg)" in call order.</summary>
public class RecordingListener : DispatchProxy
{
    public List<string> Calls { get; } = [];

    public static (TListener Listener, List<string> Calls) Create<TListener>()
        where TListener : class
    {
        TListener listener = DispatchProxy.Create<TListener, RecordingListener>();
        return (listener, ((RecordingListener)(object)listener).Calls);
    }

    /// <summary>
    /// The server proxy writes into the client proxy's list, so the one returned list shows the
    /// order of calls across both listeners.
    /// </summary>
    public static List<string> AttachTo(PlayerModel player)
    {
        (IPlayerModelClientListener client, List<string> calls) = Create<IPlayerModelClientListener>();
        IPlayerModelServerListener server = DispatchProxy.Create<IPlayerModelServerListener, RecordingListener>();
        ((RecordingListener)(object)server).Share(calls);
        player.ClientListener = client;
        player.ServerListener = server;
        return calls;
    }

    /// <summary>
    /// Null means that the proxy records into its own Calls; once set, the shared list replaces it.
    /// </summary>
    private List<string>? _shared;

    private void Share(List<string> calls) => _shared = calls;

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        (_shared ?? Calls).Add(targetMethod!.Name + "(" + string.Join(", ", (args ?? []).Select(Describe)) + ")");
        return null;
    }

    /// <summary>
    /// A string is itself enumerable and must be excluded, or it would be printed as a list of
    /// characters. Nested lists are described recursively.
    /// </summary>
    private static string Describe(object? arg) => arg switch
    {
        null => "null",
        System.Collections.IEnumerable list and not string => "[" + string.Join(", ", list.Cast<object?>().Select(Describe)) + "]",
        _ => arg.ToString() ?? "",
    };
}
