using System.Globalization;

namespace Qv.Bench;

/// <summary>
/// One probe's command line, read by what the probe takes: flags and options by name wherever they
/// stand, then the plain values in their order. A value it cannot read, and anything left unread at
/// <see cref="End"/>, is refused with a <see cref="UsageException"/>, before the probe starts: a
/// misspelt argument would otherwise measure something other than what was asked for, or fail deep in
/// a run with a stack trace.
/// </summary>
sealed class ProbeArguments
{
    readonly string[] _args;
    readonly bool[] _read;

    public ProbeArguments(string[] args)
    {
        _args = args;
        _read = new bool[args.Length];
    }

    /// <summary>The command line as given.</summary>
    public IReadOnlyList<string> Given => _args;

    public static UsageException Refuse(string what) => new(what);

    static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    /// <summary>Whether <paramref name="name"/> is given (once or more).</summary>
    public bool Flag(string name)
    {
        bool found = false;
        for (int i = 0; i < _args.Length; i++)
        {
            if (!_read[i] && _args[i] == name)
                found = _read[i] = true;
        }
        return found;
    }

    /// <summary>The value after <paramref name="name"/> (<c>--name VALUE</c>), or null when the option is not given.</summary>
    public string? Option(string name) => Options(name) switch
    {
        [] => null,
        [var one] => one.Value,
        _ => throw Refuse($"{name} is given more than once"),
    };

    /// <summary>Every <c>NAME VALUE</c> pair of the given option names, in the order they stand.</summary>
    public List<(string Name, string Value)> Options(params string[] names)
    {
        var found = new List<(string, string)>();
        for (int i = 0; i < _args.Length; i++)
        {
            if (_read[i] || !names.Contains(_args[i]))
                continue;
            if (i + 1 >= _args.Length || IsOption(_args[i + 1]))
                throw Refuse($"{_args[i]} needs a value");
            found.Add((_args[i], _args[i + 1]));
            _read[i] = _read[i + 1] = true;
            i++;
        }
        return found;
    }

    /// <summary>The value of <c>NAME=VALUE</c>, or null when not given.</summary>
    public string? Assigned(string name)
    {
        string? value = null;
        for (int i = 0; i < _args.Length; i++)
        {
            if (_read[i] || !_args[i].StartsWith(name + "=", StringComparison.Ordinal))
                continue;
            if (value != null)
                throw Refuse($"{name} is given more than once");
            value = _args[i][(name.Length + 1)..];
            if (value.Length == 0)
                throw Refuse($"{name}= needs a value");
            _read[i] = true;
        }
        return value;
    }

    /// <summary>
    /// Whether <paramref name="name"/> is given, and whether the word that may follow it
    /// (<paramref name="word"/>, as in <c>--tiers [names]</c>) does.
    /// </summary>
    public (bool Given, bool WithWord) FlagWithWord(string name, string word)
    {
        int at = Array.FindIndex(_args, a => a == name);
        if (at < 0 || _read[at])
            return (false, false);
        if (Array.FindIndex(_args, at + 1, a => a == name) >= 0)
            throw Refuse($"{name} is given more than once");
        _read[at] = true;
        bool withWord = at + 1 < _args.Length && _args[at + 1] == word;
        if (withWord)
            _read[at + 1] = true;
        return (true, withWord);
    }

    /// <summary>The next plain value not read yet (one not starting with <c>--</c>), or null when none is left.</summary>
    public string? Plain()
    {
        for (int i = 0; i < _args.Length; i++)
        {
            if (_read[i] || IsOption(_args[i]))
                continue;
            _read[i] = true;
            return _args[i];
        }
        return null;
    }

    /// <summary>Every plain value not read yet, in order.</summary>
    public List<string> Rest()
    {
        var rest = new List<string>();
        while (Plain() is { } value)
            rest.Add(value);
        return rest;
    }

    /// <summary>The next plain value, which must be given.</summary>
    public string Required(string what) => Plain() ?? throw Refuse($"{what} is missing");

    /// <summary>The next plain value when it is one of <paramref name="words"/>; null when none is left.</summary>
    public string? Word(string what, params string[] words)
    {
        string? value = Plain();
        if (value != null && !words.Contains(value))
            throw Refuse($"{what} '{value}' is none of {string.Join(", ", words)}");
        return value;
    }

    /// <summary>A whole number of things, written in plain digits, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int Count(string text, string what, int min = 1, int max = int.MaxValue)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            throw Refuse($"{what} '{text}' is not a whole number");
        if (value < min || value > max)
            throw Refuse(max == int.MaxValue ? $"{what} {value} is less than {min}" : $"{what} {value} is outside {min} to {max}");
        return value;
    }

    /// <summary>The next plain value as a count, or <paramref name="fallback"/> when none is left.</summary>
    public int Count(string what, int fallback, int min = 1, int max = int.MaxValue) =>
        Plain() is { } text ? Count(text, what, min, max) : fallback;

    /// <summary>A seed: any whole number, signed.</summary>
    public static int Seed(string text, string what = "seed") =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw Refuse($"{what} '{text}' is not a whole number");

    /// <summary>A positive, finite decimal number (seconds, milliseconds).</summary>
    public static double Positive(string text, string what)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
            throw Refuse($"{what} '{text}' is not a number");
        if (value <= 0)
            throw Refuse($"{what} {text} is not more than 0");
        return value;
    }

    /// <summary>
    /// A folder the probe writes into, made if missing: refused when its name cannot be a path or
    /// when what already stands there, or nearest above it, is a file.
    /// </summary>
    public static string OutputFolder(string text, string what)
    {
        string full = FullPath(text, what);
        for (string? at = full; at != null; at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at))
                return full;
            if (File.Exists(at))
                throw Refuse($"{what} '{text}' is not a folder ('{at}' is a file)");
        }
        return full;
    }

    /// <summary>A folder that must exist already (the probe writes files into it).</summary>
    public static string ExistingFolder(string text, string what)
    {
        string full = FullPath(text, what);
        return Directory.Exists(full) ? full : throw Refuse($"{what} '{text}' is no existing folder");
    }

    /// <summary>A file the probe writes: refused when its folder does not exist or the name is a folder.</summary>
    public static string OutputFile(string text, string what)
    {
        string full = FullPath(text, what);
        if (Directory.Exists(full))
            throw Refuse($"{what} '{text}' is a folder");
        if (!Directory.Exists(Path.GetDirectoryName(full)))
            throw Refuse($"{what} '{text}' is in no existing folder");
        return full;
    }

    /// <summary>
    /// The game builds named by <c>--game NAME=FOLDER</c>, in the order given: each folder must hold
    /// <paramref name="builtFile"/>, and a name may be given once.
    /// </summary>
    public List<(string Name, string Folder)> GameBuilds(string builtFile)
    {
        var games = new List<(string Name, string Folder)>();
        foreach ((_, string value) in Options("--game"))
        {
            if (value.Split('=', 2) is not [{ Length: > 0 } name, { Length: > 0 } folder])
                throw Refuse($"--game '{value}' is not NAME=FOLDER");
            if (folder.Contains('\0') || !File.Exists(Path.Combine(folder, builtFile)))
                throw Refuse($"--game {name}: '{folder}' holds no built game ({builtFile})");
            if (games.Any(g => g.Name == name))
                throw Refuse($"game '{name}' is named twice");
            games.Add((name, Path.GetFullPath(folder)));
        }
        return games;
    }

    /// <summary>A file the probe reads, which must exist.</summary>
    public static string InputFile(string text, string what)
    {
        string full = FullPath(text, what);
        return File.Exists(full) ? full : throw Refuse($"{what} '{text}' is no file");
    }

    static string FullPath(string text, string what)
    {
        if (text.Length == 0 || text.Contains('\0'))
            throw Refuse($"{what} '{text}' is not a path");
        return Path.GetFullPath(text);
    }

    /// <summary>Refuses whatever is left unread: an unknown option or a value too many.</summary>
    public void End()
    {
        int at = Array.IndexOf(_read, false);
        if (at >= 0)
            throw Refuse(IsOption(_args[at]) ? $"unknown option '{_args[at]}'" : $"one value too many: '{_args[at]}'");
    }
}
