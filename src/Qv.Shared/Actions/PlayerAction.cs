using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>An ordinary action: issued by the client, executed at once on its model and sent to the server, which executes it on its copy.</summary>
[MetaSerializable]
public abstract partial class PlayerAction : PlayerActionBase
{
    /// <summary>The source and sink of developer grants and takes, and of the tutorial restart's resets.</summary>
    protected const string DebugSource = "debug";
}
