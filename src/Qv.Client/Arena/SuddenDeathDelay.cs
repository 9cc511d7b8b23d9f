using Qv.Client.Content;
namespace Qv.Client.Arena;

/// <summary>How many seconds after the countdown has run out one sudden-death kind starts (negative: before).</summary>
public sealed class SuddenDeathDelay
{
    public SuddenDeathType suddenDeathType;
    public float delay;
}
