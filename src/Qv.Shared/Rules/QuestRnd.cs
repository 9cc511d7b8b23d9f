namespace Qv.Shared.Rules;

/// <summary>The quest generators' draws over a model's own generator; every draw advances that generator.</summary>
public sealed class QuestRnd
{
    public QuestRnd(RandomPCG rnd)
    {
        Rnd = rnd ?? throw new ArgumentNullException(nameof(rnd));
    }

    public RandomPCG Rnd { get; }

    public int NextInt(int maxExclusive) => Rnd.NextInt(maxExclusive);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included; one draw.</summary>
    public int Range(int min, int max) => Rnd.NextScaledRange(min, max);

    /// <summary>One element; an empty list gives the default without a draw.</summary>
    public T? Choice<T>(IReadOnlyList<T> list) => Rnd.Choice(list);
}
