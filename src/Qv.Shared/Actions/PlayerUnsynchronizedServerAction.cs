using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>An outcome the client may not decide (gacha results, generated shops, spinner results, gifts, tags): issued by the server, executed by the client when it arrives.</summary>
[MetaSerializable]
public abstract partial class PlayerUnsynchronizedServerAction : PlayerActionBase
{
}
