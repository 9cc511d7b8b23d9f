/*
 * Tests the command lines of the benchmark probes at three depths: parsing alone, one probe run in
 * this process, and the built program started as its own process. Table rows hold a probe name and
 * a line with placeholders; Args fills in real paths and splits the line, and Probes.Find supplies
 * the probe that parses it. Refused lines are judged by the text written to the error writer,
 * accepted ones by the option values that Describe turns into text. A temporary folder is created
 * for each test case and deleted by Dispose.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;

namespace Qv.Bench.Tests;

/// <summary>
/// Every probe refuses a command line it cannot run as asked, before it starts, with one line: what
/// was wrong and its usage. Lines are split at spaces; {file} is an existing file, {dir} an existing
/// folder (with no game in it), {missing} a path where nothing is.
/// </summary>
public sealed class ProbeArgumentTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the
    /// constructor writes into it. xUnit makes a new instance per case, so cases do not share
    /// files.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("qv-bench-args-").FullName;
    readonly string _file;

    public ProbeArgumentTests()
    {
        // An empty JSON object is enough here, because the parsing tests need a file that exists,
        // not one that a runtime could start from.
        _file = Path.Combine(_dir, "runtimeconfig.json");
        File.WriteAllText(_file, "{}");
    }

    /// <summary>
    /// Removes whatever a test left in the folder along with the file made by the constructor.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The same filling serves arguments and expected texts, so both name the same paths within one
    /// case. {here} is the folder of the running tests, which the game options accept as a game
    /// folder, in contrast to {dir}. The path behind {missing} is never created.
    /// </summary>
    string Fill(string text) => text
        .Replace("{file}", _file, StringComparison.Ordinal)
        .Replace("{dir}", _dir, StringComparison.Ordinal)
        .Replace("{missing}", Path.Combine(_dir, "missing"), StringComparison.Ordinal)
        .Replace("{here}", AppContext.BaseDirectory, StringComparison.Ordinal);

    /// <summary>
    /// Paths are filled in before the split, so they must not contain spaces, or one argument would
    /// become two. An empty line gives an empty array, which stands for a probe started without
    /// arguments.
    /// </summary>
    string[] Args(string line) => Fill(line).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The table is static and the folder belongs to an instance, so rows keep placeholders until a
    /// case runs. Each row is meant to break one rule: a value that is no number or is out of
    /// range, a misspelled option, an option without its value, a repeated option, or one argument
    /// too many. For example, {here} is accepted alone, so the line that gives a={here} twice fails
    /// for the repeated name, and port 70000 fails because ports end at 65535.
    /// </summary>
    public static readonly TheoryData<string, string> BadLines = new()
    {
        { "physics-share", "abc" }, { "physics-share", "0" }, { "physics-share", "1001" }, { "physics-share", "6 maybe" }, { "physics-share", "6 on 7" },
        { "soak", "abc" }, { "soak", "0" }, { "soak", "--drwaing" }, { "soak", "--seed" }, { "soak", "--seed -1" }, { "soak", "--seed x" },
        { "soak", "--seed 1 --seed 2" }, { "soak", "5 6" }, { "soak", "--trace {file}/under" }, { "soak", "--tiers all" },
        { "host-soak", "1" }, { "host-soak", "8 0" }, { "host-soak", "--host" }, { "host-soak", "--host a" }, { "host-soak", "--host a={missing}" },
        { "host-soak", "--host a={file} --il-host a={file}" }, { "host-soak", "8 3 4" },
        { "first-import", "abc" }, { "first-import", "0" }, { "first-import", "--trace 3" }, { "first-import", "--trace --entries" }, { "first-import", "--tracee" },
        { "start-trace", "abc" }, { "start-trace", "0" }, { "start-trace", "--game" }, { "start-trace", "--game x=/nope" }, { "start-trace", "--game x" },
        { "start-trace", "--game x={dir}" }, { "start-trace", "--game a={here} --game a={here}" }, { "start-trace", "3 4" },
        { "content-read", "abc" }, { "content-read", "0" }, { "content-read", "--game" }, { "content-read", "--game x={missing}" }, { "content-read", "--game x" },
        { "content-read", "--game x={dir}" }, { "content-read", "--game a={here} --game a={here}" }, { "content-read", "3 4" },
        { "frame-fill", "" }, { "frame-fill", "--breakdown" }, { "frame-fill", "MatchDemo abc" }, { "frame-fill", "MatchDemo 0" }, { "frame-fill", "MatchDemo 10 --shot" },
        { "frame-fill", "MatchDemo --shot {missing}/x.png" }, { "frame-fill", "MatchDemo --shot {dir}" }, { "frame-fill", "MatchDemo --ab-off" }, { "frame-fill", "MatchDemo --ab-own" },
        { "frame-fill", "MatchDemo --abb" }, { "frame-fill", "MatchDemo 10 20" },
        { "frame-floor", "abc" }, { "frame-floor", "0" }, { "frame-floor", "8 0" }, { "frame-floor", "8 120 3" }, { "frame-floor", "--rounds 8" },
        { "frame-table", "0" }, { "frame-table", "12x" }, { "frame-table", "NotAScene" }, { "frame-table", "300 Menu Nope" }, { "frame-table", "--menu" },
        { "legacy-save-fuzz", "abc" }, { "legacy-save-fuzz", "0" }, { "legacy-save-fuzz", "5 x" }, { "legacy-save-fuzz", "5 1 2" },
        { "match-frames", "abc" }, { "match-frames", "0" }, { "match-frames", "5 0" }, { "match-frames", "5 600 both" }, { "match-frames", "5 600 koth maybe" },
        { "match-frames", "5 600 koth on fast" }, { "match-frames", "5 600 koth on steady more" },
        { "draw-census", "--order --outside" }, { "draw-census", "--census" }, { "draw-census", "order" },
        { "koth-ratio", "abc" }, { "koth-ratio", "0" }, { "koth-ratio", "600 5 7" }, { "koth-ratio", "--shot" }, { "koth-ratio", "--shot {missing}" },
        { "match-trace", "abc" }, { "match-trace", "0" }, { "match-trace", "-5" }, { "match-trace", "10 x" }, { "match-trace", "10 3 4" },
        { "shower-frames", "abc" }, { "shower-frames", "5 0" }, { "shower-frames", "5 600 21,x" }, { "shower-frames", "5 600 -1" },
        { "shower-frames", "5 600 21 maybe" }, { "shower-frames", "5 600 21 on 9" },
        { "scene-shot", "" }, { "scene-shot", "Menu" }, { "scene-shot", "Menu 3" }, { "scene-shot", "Menu x {dir}/o.png" }, { "scene-shot", "Menu 0 {dir}/o.png" },
        { "scene-shot", "Menu 3 {missing}/o.png" }, { "scene-shot", "Menu 3 {dir}" }, { "scene-shot", "Menu 3 {dir}/o.png x" }, { "scene-shot", "Menu 3 {dir}/o.png 1 2" },
        { "start-allocs", "abc" }, { "start-allocs", "0" }, { "start-allocs", "--profil" }, { "start-allocs", "200 300" },
        { "boss-weapons", "abc" }, { "boss-weapons", "0" }, { "boss-weapons", "1200 lasr" }, { "boss-weapons", "1200 laser," }, { "boss-weapons", "1200 all x" },
        { "rift-frames", "abc" }, { "rift-frames", "5 0" }, { "rift-frames", "5 600 1" },
        { "saga-frames", "abc" }, { "saga-frames", "0" }, { "saga-frames", "1200 1" },
        { "saga-map", "abc" }, { "saga-map", "20 0" }, { "saga-map", "20 1200 1" },
        { "crew-step", "abc" }, { "crew-step", "0" }, { "crew-step", "5 6" }, { "crew-step", "--rounds 5" },
        { "cluster-load", "abc" }, { "cluster-load", "0" }, { "cluster-load", "-1" }, { "cluster-load", "10 0" }, { "cluster-load", "10 x" },
        { "cluster-load", "--setups=sqlite,0" }, { "cluster-load", "--setups=postgres" }, { "cluster-load", "--setups=" }, { "cluster-load", "--setups=1 --setups=3" },
        { "cluster-load", "--client-cores=a;b" }, { "cluster-load", "--backlog-ms=abc" }, { "cluster-load", "--backlog-ms=0" }, { "cluster-load", "--trace={file}" },
        { "cluster-load", "--setups sqlite" },
        { "cluster-failover", "abc" }, { "cluster-failover", "0" }, { "cluster-failover", "--floodd" }, { "cluster-failover", "5 6" },
        { "cluster-load-clients", "" }, { "cluster-load-clients", "10" }, { "cluster-load-clients", "x 1" }, { "cluster-load-clients", "10 0" },
        { "cluster-load-clients", "10 70000" }, { "cluster-load-clients", "10 80,x" }, { "cluster-load-clients", "10 80 extra" },
    };

    /// <summary>
    /// Each row becomes its own test case, so one line that is wrongly accepted does not hide the
    /// others.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_refused_with_one_line_and_the_usage(string name, string line)
    {
        // An unknown name is a mistake in the table, not a refused line, so it throws instead of
        // looking like a passed refusal.
        Probe probe = Probes.Find(name) ?? throw new InvalidOperationException("no probe " + name);
        var errors = new StringWriter();

        // A refusal is reported as false plus text in the writer; an exception from here would
        // fail the test.
        bool parsed = probe.TryParse(Args(line), errors, out _);

        Assert.False(parsed, $"{name} {line} was taken");
        string[] lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Exactly one non-empty line may be written, so a second complaint or a stack trace fails
        // the case.
        string only = Assert.Single(lines);
        // The line reads as the probe's name, the reason and the usage, as in "soak: reason;
        // usage: ...". The reason itself is left open, so its wording can change without touching
        // the table.
        Assert.StartsWith(name + ": ", only);
        Assert.EndsWith("; usage: " + probe.Usage, only);
    }

    [Fact]
    public void Every_probe_has_bad_lines_in_the_table()
    {
        // Gathers the probe names from the first column; a registered probe without a row is then
        // listed by name. A new probe therefore needs at least one bad line before this passes.
        var covered = BadLines.Select(row => (string)row[0]).ToHashSet();
        string[] missing = [.. Probes.All.Select(p => p.Name).Where(n => !covered.Contains(n))];
        Assert.True(missing.Length == 0, "no bad lines for " + string.Join(", ", missing));
    }

    // What the probes read from lines they took before; a list is shown as [a,b].
    [Theory]
    [InlineData("physics-share", "", "Matches=6 Drawing=False")]
    [InlineData("physics-share", "12 on", "Matches=12 Drawing=True")]
    [InlineData("soak", "", "Matches=1000 FirstSeed=1 Drawing=False TraceFolder=null NoWarmUp=False Tiers=False TierNames=False")]
    [InlineData("soak", "20 --seed 5 --drawing --no-warm-up --tiers names --trace {dir}/t", "Matches=20 FirstSeed=5 Drawing=True TraceFolder={dir}/t NoWarmUp=True Tiers=True TierNames=True")]
    [InlineData("soak", "3 --tiers", "Matches=3 FirstSeed=1 Drawing=False TraceFolder=null NoWarmUp=False Tiers=True TierNames=False")]
    [InlineData("host-soak", "", "Matches=8 Rounds=3 Hosts=[]")]
    [InlineData("host-soak", "4 2 --host a={file} --il-host b={file}",
        "Matches=4 Rounds=2 Hosts=[Host { Name = a, RuntimeConfig = {file}, PlainIl = False, WarmUp = False },Host { Name = b, RuntimeConfig = {file}, PlainIl = True, WarmUp = False }]")]
    [InlineData("first-import", "", "Run=Launches Launches=10")]
    [InlineData("first-import", "4", "Run=Launches Launches=4")]
    [InlineData("first-import", "--entries", "Run=Entries Launches=1")]
    [InlineData("start-trace", "", "BareWindow=False Launches=10 Games=[]")]
    [InlineData("start-trace", "--bare-window", "BareWindow=True Launches=0 Games=[]")]
    [InlineData("start-trace", "4 --game base={here}", "BareWindow=False Launches=4 Games=[(base, {here})]")]
    [InlineData("content-read", "", "Launches=10 Games=[(game, {here})] Child=null")]
    [InlineData("content-read", "4 --game base={here}", "Launches=4 Games=[(base, {here})] Child=null")]
    [InlineData("frame-fill", "MatchDemo", "Scene=MatchDemo Frames=600 Breakdown=False Shot=null Turns=null Off=null NoAroundHidden=False Own=null")]
    [InlineData("frame-fill", "Menu 120 --breakdown --ab --ab-split --no-around-hidden", "Scene=Menu Frames=120 Breakdown=True Shot=null Turns=--ab-split Off=null NoAroundHidden=True Own=null")]
    [InlineData("frame-fill", "Menu --ab --ab-off background --shot {dir}/a.png", "Scene=Menu Frames=600 Breakdown=False Shot={dir}/a.png Turns=--ab-off Off=background NoAroundHidden=False Own=null")]
    [InlineData("frame-fill", "LobbyOfflineDemo --ab-own Middle", "Scene=LobbyOfflineDemo Frames=600 Breakdown=False Shot=null Turns=--ab-own Off=null NoAroundHidden=False Own=Middle")]
    [InlineData("frame-floor", "", "Rounds=8 Frames=120")]
    [InlineData("frame-floor", "12 60", "Rounds=12 Frames=60")]
    [InlineData("frame-table", "Shop Menu", "Frames=300 Scenes=[Shop,Menu]")]
    [InlineData("frame-table", "60 Menu", "Frames=60 Scenes=[Menu]")]
    [InlineData("legacy-save-fuzz", "", "Count=100000 Seed=20261229")]
    [InlineData("legacy-save-fuzz", "50 -4", "Count=50 Seed=-4")]
    [InlineData("match-frames", "", "Rounds=5 Frames=600 Only= Drawn= Steady=False")]
    [InlineData("match-frames", "3 200 koth on steady", "Rounds=3 Frames=200 Only=koth Drawn=on Steady=True")]
    [InlineData("draw-census", "--outside", "Order=False Outside=True")]
    [InlineData("koth-ratio", "", "Frames=600 Rounds=5 Shots=null")]
    [InlineData("koth-ratio", "--shot {dir} 300", "Frames=300 Rounds=5 Shots={dir}")]
    [InlineData("match-trace", "", "Frames=5400 Seed=3")]
    [InlineData("match-trace", "600 -2", "Frames=600 Seed=-2")]
    [InlineData("shower-frames", "", "Rounds=5 Frames=600 Levels=[21,97,99,98,96,25,24,23,22] Drawn=")]
    [InlineData("shower-frames", "2 100 21,97 on", "Rounds=2 Frames=100 Levels=[21,97] Drawn=on")]
    [InlineData("scene-shot", "Menu 3 {dir}/o.png 11", "Scene=Menu Frames=3 Output={dir}/o.png Seed=11")]
    [InlineData("start-allocs", "--profile", "Rounds=200 Profile=True")]
    [InlineData("start-allocs", "50", "Rounds=50 Profile=False")]
    [InlineData("boss-weapons", "", "Frames=1200 Groups=[none,cannons,minigun,laser,all]")]
    [InlineData("boss-weapons", "600 laser,more", "Frames=600 Groups=[laser,more]")]
    [InlineData("rift-frames", "", "Rounds=5 Frames=600")]
    [InlineData("saga-frames", "300", "Frames=300")]
    [InlineData("saga-map", "", "Builds=20 Frames=1200")]
    [InlineData("crew-step", "", "Rounds=20000")]
    [InlineData("cluster-load", "", "Seconds=10 Clients=[64,1000] Setups=[sqlite,1,3] ClientCores=null BoardRows=False Trace=null BacklogInterval=null Others=[]")]
    [InlineData("cluster-load", "2.5 8 16 --setups=sqlite,3 --client-cores=5-9,11 --board-rows --backlog-ms=2.5",
        "Seconds=2.5 Clients=[8,16] Setups=[sqlite,3] ClientCores=5-9,11 BoardRows=True Trace=null BacklogInterval=00:00:00.0025000 Others=[2.5,8,16,--client-cores=5-9,11,--board-rows,--backlog-ms=2.5]")]
    [InlineData("cluster-failover", "3 --flood", "Runs=3 Flood=True")]
    [InlineData("cluster-load-clients", "10 4000,4001 --board-rows", "Count=10 Ports=[4000,4001] BoardRows=True")]
    public void A_good_line_reads_as_before(string name, string line, string expected)
    {
        Probe probe = Probes.Find(name) ?? throw new InvalidOperationException("no probe " + name);

        // Defaults and given values are both covered. For cluster-load, "2.5 8 16" becomes 2.5
        // seconds and the client counts 8 and 16, and Others repeats the given arguments apart
        // from --setups. A bare start-trace has 10 launches, while --bare-window sets them to 0.
        object options = probe.Parse(Args(line));

        // Fill runs on the expected text too, since the folder's name is different in each case.
        Assert.Equal(Fill(expected), Describe(options));
    }

    /// <summary>
    /// Reads the public properties by reflection, in the order it returns them, and joins them as
    /// Name=Value. Adding, renaming or reordering a property of an options type therefore changes
    /// the text that the rows have to match.
    /// </summary>
    static string Describe(object options) =>
        string.Join(' ', options.GetType().GetProperties().Where(p => p.Name != "EqualityContract").Select(p => p.Name + "=" + Render(p.GetValue(options))));

    /// <summary>
    /// The order of the arms matters. A string is also a sequence of characters, so it has to be
    /// taken before IEnumerable or "Menu" would become [M,e,n,u]. The invariant culture keeps 2.5
    /// from turning into 2,5 on some machines, and that arm also renders enums and time spans.
    /// Booleans, tuples and records fall through to ToString. Null shows as null but an empty
    /// string as nothing, as in "Only= Drawn=".
    /// </summary>
    static string Render(object? value) => value switch
    {
        null => "null",
        string text => text,
        IEnumerable list => "[" + string.Join(',', list.Cast<object?>().Select(Render)) + "]",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// The line is well formed, so parsing lets it through, and the unknown scene is found while
    /// running. The refusal still has to look like one from parsing: same layout, exit code 2.
    /// </summary>
    [Fact]
    public void A_scene_the_game_does_not_have_is_refused_once_the_game_is_up()
    {
        Probe probe = Probes.Find("scene-shot")!;
        var errors = new StringWriter();

        int exit = probe.Run(["NoSuchScene", "1", Path.Combine(_dir, "o.png")], errors);

        Assert.Equal(2, exit);
        // The whole text is compared, so nothing else may be written to the error writer; TrimEnd
        // drops just the line ending.
        Assert.Equal("scene-shot: no scene named 'NoSuchScene'; usage: " + probe.Usage, errors.ToString().TrimEnd());
        // A refused run must not leave an image behind, not even an empty one.
        Assert.False(File.Exists(Path.Combine(_dir, "o.png")));
    }

    // The program itself: exit code 2, the one line on the error stream, nothing else (no stack trace).
    [Theory]
    [InlineData("start-trace abc")]
    [InlineData("start-trace --game x=/nope")]
    [InlineData("match-trace abc")]
    public async Task The_program_exits_with_2_and_one_line(string line)
    {
        // Both streams are redirected so that they can be checked separately, which requires
        // UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dotnet host takes the program's dll as its first argument, and what follows is
        // passed on to the program. ArgumentList handles quoting, so an argument arrives as it was
        // split.
        start.ArgumentList.Add(BenchProgram());
        foreach (string arg in Args(line))
            start.ArgumentList.Add(arg);
        using Process bench = Process.Start(start)!;
        // Reading of the output starts before the error stream is awaited. Otherwise a child that
        // filled the output pipe would block while this test waited for its errors.
        Task<string> output = bench.StandardOutput.ReadToEndAsync();
        string errors = await bench.StandardError.ReadToEndAsync();
        // The 60 seconds start once the error stream has closed and bound the wait for the exit;
        // when they run out, the wait throws and the test fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await bench.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, bench.ExitCode);
        // Splitting at the line feed may leave a carriage return at the end on Windows; the
        // pattern below is not anchored at the end, so that does no harm.
        string only = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^[a-z-]+: .+; usage: ", only);
        // The refusal belongs on the error stream, and standard output has to stay empty. The
        // reading task completes when the child closes that stream.
        Assert.Equal("", await output);
    }

    static string BenchProgram()
    {
        // The benchmark program is expected in the same output folder as the tests.
        string path = Path.Combine(AppContext.BaseDirectory, "Qv.Bench.dll");
        // dotnet needs Qv.Bench.runtimeconfig.json beside the dll to start it. Checking first
        // gives a clear message instead of a host error that would look like a wrong exit code.
        Assert.True(File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")), "no runtimeconfig beside " + path);
        return path;
    }
}
