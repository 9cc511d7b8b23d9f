using BenchmarkDotNet.Attributes;
using Qv.Client.Social.Leaderboards;

namespace Qv.Bench.UI;

/// <summary>
/// Drawing the 257 leaderboard flags, as the first opening of the leaderboards does.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*FlagSpritesBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FlagSpritesBenchmark
{
    [Benchmark]
    public bool DrawAllFlags()
    {
        FlagSpriteUtility.LoadFlagSprites();
        return FlagSpriteUtility.FlagSpritesLoaded;
    }
}
