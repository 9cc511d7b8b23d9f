using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;

namespace Qv.Client.Modes.Battle.Leagues;

/// <summary>A score multiplier for the cars of one arena theme.</summary>
public sealed record LeagueRule(LevelTheme theme, float scoreMultiplier);

/// <summary>
/// One tier of the battle arena: the trophies needed to reach it, its cars, helmets and arenas, and
/// the match values it plays with.
/// </summary>
public sealed class League
{
    public string LeagueName = "New leagua";
    public Sprite? LeagueIcon;
    public List<ContentInfoScriptable> ItemPool = [];
    public List<ArenaContentInfoScriptable> EndGameArenas = [];
    public int RequiredTrophyCount;
    public int TotalScoreValue = 500;
    public int opponentCarLevel;
    public int WinTrophyCount = 1;
    public int LoseTrophyCount = 1;
    public List<LeagueRule> LeagueRules = [];

    public List<CarContentInfoScriptable> Cars => ItemPool.OfType<CarContentInfoScriptable>().ToList();

    public List<HelmetContentInfoScriptable> Helmets => ItemPool.OfType<HelmetContentInfoScriptable>().ToList();

    public List<ArenaContentInfoScriptable> Arenas => ItemPool.OfType<ArenaContentInfoScriptable>().ToList();

    public List<CarContentInfoScriptable> GetRandomCars(int count) => PickInOrder(Cars, count, "Car");

    public List<HelmetContentInfoScriptable> GetRandomHelmets(int count) => PickInOrder(Helmets, count, "Helmet");

    public List<ArenaContentInfoScriptable> GetRandomArenas(int count, bool endGame) =>
        PickInOrder(endGame && EndGameArenas.Count > 0 ? new List<ArenaContentInfoScriptable>(EndGameArenas) : Arenas, count, "Arena");

    /// <summary>The multiplier of the last rule for the car's theme; 1 without one.</summary>
    public float GetThemeRuleMultiplier(ContentInfoScriptable car)
    {
        ArgumentNullException.ThrowIfNull(car);
        float multiplier = 1f;
        foreach (LeagueRule rule in LeagueRules)
        {
            if (rule.theme == car.Theme)
                multiplier = rule.scoreMultiplier;
        }
        return multiplier;
    }

    // Drops entries at random until `count` are left, so the survivors keep their pool order.
    static List<T> PickInOrder<T>(List<T> pool, int count, string kind)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), kind + " count value does not make sense: " + count + ". Must be geater than zero!");
        if (count > pool.Count)
            throw new ArgumentOutOfRangeException(nameof(count), kind + " count value does not make sense: " + count + ". Must be less than pool size!");
        int remove = pool.Count - count;
        for (int i = 0; i < remove; i++)
            pool.RemoveAt(GameRandom.Range(0, pool.Count));
        return pool;
    }
}
