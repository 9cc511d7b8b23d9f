namespace Qv.Bench;

/// <summary>
/// One plain run of this program, taken by name: its usage, how it reads its command line and what it
/// runs. A command line it refuses ends it before anything starts, with one line on the error stream
/// (what was wrong, and the usage) and exit code 2.
/// </summary>
sealed class Probe
{
    public const int Refused = 2;

    readonly Func<ProbeArguments, object> _parse;
    readonly Func<object, int> _run;

    Probe(string name, string usage, Func<ProbeArguments, object> parse, Func<object, int> run)
    {
        Name = name;
        Usage = usage;
        _parse = parse;
        _run = run;
    }

    public static Probe Of<T>(string name, string usage, Func<ProbeArguments, T> parse, Func<T, int> run) where T : notnull =>
        new(name, usage, a => parse(a), o => run((T)o));

    public string Name { get; }

    public string Usage { get; }

    /// <summary>The run's settings read from <paramref name="args"/>; a <see cref="UsageException"/> when it refuses them.</summary>
    public object Parse(string[] args)
    {
        var arguments = new ProbeArguments(args);
        object options = _parse(arguments);
        arguments.End();
        return options;
    }

    /// <summary>Reads the command line; false, with the one line written to <paramref name="errors"/>, when it is refused.</summary>
    public bool TryParse(string[] args, TextWriter errors, out object? options)
    {
        try
        {
            options = Parse(args);
            return true;
        }
        catch (UsageException refused)
        {
            errors.WriteLine(Line(refused));
            options = null;
            return false;
        }
    }

    public int Run(string[] args, TextWriter errors)
    {
        if (!TryParse(args, errors, out object? options))
            return Refused;
        try
        {
            return _run(options!);
        }
        catch (UsageException refused)
        {
            // Refused once the game is up, where what a name means is known only to it (a scene, a scene object).
            errors.WriteLine(Line(refused));
            return Refused;
        }
    }

    string Line(UsageException refused) => $"{Name}: {refused.Message}; usage: {Usage}";
}
