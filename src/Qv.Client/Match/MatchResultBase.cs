using Qv.Client.App;

namespace Qv.Client.Match;

/// <summary>The outcome of the last match, kept for the end screens.</summary>
public sealed class MatchResultBase : SingletonBase<MatchResultBase>
{
    public bool PlayerWon { get; set; }
}
