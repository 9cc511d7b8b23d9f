using System.Collections;
using Qv.Client.Match.Streak;

namespace Qv.Client.Match;

// The overcharge streak, run by its own part as a routine of the match.
public partial class BaseScene
{
    OverchargeStreak? _overchargeStreak;

    /// <summary>The overcharge streak of this match's cars.</summary>
    public OverchargeStreak Overcharge => _overchargeStreak ??= new OverchargeStreak(this);

    /// <summary>The overcharge streak of <paramref name="player"/>'s cars for <paramref name="duration"/> seconds.</summary>
    public IEnumerator doStreak(int player, float duration) => Overcharge.Run(player, duration);
}
