using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The abstract form in which a player model travels whole (the session's initial state): code 1 is <see cref="PlayerModel"/>.</summary>
[MetaSerializable]
public interface IPlayerModelBase
{
}
