namespace Qv.Shared.Config;

/// <summary>The base of a settings row: a configuration entry that holds one row instead of a library.</summary>
public abstract class GameConfigKeyValue<TSelf>
    where TSelf : GameConfigKeyValue<TSelf>
{
}
