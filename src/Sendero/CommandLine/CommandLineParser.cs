/*
 * Turns the argument list into either launch options with warnings, a help request or a single
 * error message. A table of rules gives each option its kind of value and the change it makes to
 * the options record. Parse walks the arguments once, finds the rule, converts the text with
 * Convert and applies the result, remembering which names were given. Checks on combinations come
 * after that walk, so the order of options on the command line does not matter to them. The first
 * problem found ends the parse, and its message is returned, not thrown.
 */
using System.Globalization;
using Sendero.Headless;
using Sendero.Platform.Scripts;

namespace Sendero.Desktop.CommandLine;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>. Pure: no files are touched, nothing is printed.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Written by hand, not built from KnownOptions or the limits in LaunchOptions: a new option,
    /// or a changed limit or default, has to be entered here as well.
    /// </summary>
    public const string Usage = """
        Usage: Sendero [options]

          --help               show this text and exit
          --scene NAME         the first scene to load (default "Menu")
          --data-dir DIR       where progress is kept (default: SENDERO_DATA_DIR, else the per-user data folder)
          --content DIR        the content folder with the scenes (default: the one beside the program)
          --frames N           quit after N frames (at most 100000000)
          --screenshot FILE    save a PNG of the last frame at quit (needs a window)
          --dump FILE          write the final state as JSON at quit
          --verbose            also show the game's development lines, not only warnings and errors

        Scripted runs (the same result every time):
          --headless           run without a window
          --input FILE         a JSON list of timed clicks, for example
                               [{"time": 2.5, "world": [1, -2]}, {"time": 3, "screen": [270, 480]},
                                {"time": 4, "entity": "Llave 2"}]
                               (with a window too: the clicks replace the mouse, at a fixed frame time,
                               so a replay can be watched and caught with --frames and --screenshot)
          --seconds S          headless: run for S seconds of frame time (default 10, unless --frames is
                               given; at most 86400, a day)
          --dt SECONDS         the fixed frame time of a scripted run, 0.001 to 0.1 (default 1/60)

        Replaying levels' stored solutions (solutions/NAME.json beside the scenes), headless:
          --autoplay LEVELS    play the solution of each level until the level is won, the hero dies or the
                               solution's time limit passes, and print which; LEVELS is a name, names
                               separated by commas ("Nivel 3, Nivel 7") or all; the replays run side by side
                               (--dt applies; --data-dir only for one replay, else each gets a fresh folder)
          --failing WHICH      with one level: play one of its failing sequences instead, by name or number from 0
          --all-failing        play every failing sequence of each level too; each must lose
          --fairness LEVELS    play every order of every subset of each level's pins at several paces and
                               start times, and the solution with each click early or late; print every
                               play that wins out of order, every loss of the solution, every pin not needed
          --jobs N             --autoplay, --fairness: replays run at once (default: one per core)

        Exit codes: 0 done (for --autoplay: every solution won and every failing sequence lost; for --fairness:
        no level leaks), 1 the run failed (not won, a leak),
        2 bad command line, input file or solution file, or no solution for the level.
        """;

    /// <summary>
    /// The kind fixes the type of the boxed value that Convert produces: string for Text and Path,
    /// int for FrameCount and Count, double for RunSeconds and FrameTime. None takes no value, and
    /// Parse passes true in its place.
    /// </summary>
    private enum ValueKind { None, Text, Path, FrameCount, RunSeconds, FrameTime, Count }

    /// <summary>
    /// Apply returns a changed copy of the options and casts the boxed value itself, so its cast
    /// must match the type that Kind yields; unboxing an int as a double, for instance, throws at
    /// run time.
    /// </summary>
    private sealed record OptionRule(string Name, ValueKind Kind, bool HeadlessOnly,
        Func<LaunchOptions, object, LaunchOptions> Apply);

    /// <summary>
    /// Both --autoplay and --fairness turn Headless on themselves, so these runs pass the window
    /// check at the end of Parse without --headless being given.
    /// </summary>
    private static readonly OptionRule[] KnownOptions =
    {
        new("--scene", ValueKind.Text, false, (o, v) => o with { Scene = (string)v }),
        new("--data-dir", ValueKind.Path, false, (o, v) => o with { DataDir = (string)v }),
        new("--content", ValueKind.Path, false, (o, v) => o with { ContentDir = (string)v }),
        new("--frames", ValueKind.FrameCount, false, (o, v) => o with { Frames = (int)v }),
        new("--screenshot", ValueKind.Path, false, (o, v) => o with { Screenshot = (string)v }),
        new("--dump", ValueKind.Path, false, (o, v) => o with { Dump = (string)v }),
        new("--headless", ValueKind.None, false, (o, _) => o with { Headless = true }),
        new("--input", ValueKind.Path, false, (o, v) => o with { InputScript = (string)v }),
        new("--seconds", ValueKind.RunSeconds, true, (o, v) => o with { Seconds = (double)v }),
        new("--dt", ValueKind.FrameTime, false, (o, v) => o with { FrameTime = (double)v }),
        new("--verbose", ValueKind.None, false, (o, _) => o with { Verbose = true }),
        new("--autoplay", ValueKind.Text, false, (o, v) => o with { Autoplay = (string)v, Headless = true }),
        new("--failing", ValueKind.Text, false, (o, v) => o with { Failing = (string)v }),
        new("--all-failing", ValueKind.None, false, (o, _) => o with { AllFailing = true }),
        new("--fairness", ValueKind.Text, false, (o, v) => o with { Fairness = (string)v, Headless = true }),
        new("--jobs", ValueKind.Count, false, (o, v) => o with { Jobs = (int)v }),
    };

    // What an --autoplay or --fairness run takes from the level's solution file instead of the command line.
    private static readonly string[] AutoplayFixes = { "--scene", "--input", "--seconds", "--frames" };
    // A fairness check plays thousands of times, each in a fresh data folder, and keeps only the verdicts.
    private static readonly string[] FairnessRefuses = { "--failing", "--all-failing", "--dump", "--data-dir" };

    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        // Help is looked for before anything else, so it wins over errors anywhere on the line and
        // even where a value would stand: "--scene -h" shows the help.
        for (int i = 0; i < args.Count; i++)
            if (args[i] is "--help" or "-h") return new ParseOutcome(null, true, null, Array.Empty<string>());

        var options = new LaunchOptions();
        // Holds the names actually given. It catches repeats, and lets the later checks tell an
        // option given on the command line from one left at its default.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // Only the first '=' splits, so "--scene=a=b" gives the name "--scene" and the value
            // "a=b". The index must be above 2 so that there is a name between the dashes and the
            // sign; "--=x" stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            OptionRule? option = Find(name);
            if (option is null)
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'." : $"unexpected argument '{arg}' (options start with --).");
            if (!seen.Add(option.Name)) return Fail($"{option.Name} is given more than once.");

            if (option.Kind == ValueKind.None)
            {
                if (inlineValue is not null) return Fail($"{option.Name} takes no value.");
                options = option.Apply(options, true);
                continue;
            }

            string? raw = inlineValue;
            // Null means there was no '=' at all. "--scene=" gives an empty string instead, which
            // does not take the next argument and is then refused by Convert as blank.
            if (raw is null)
            {
                // A next argument that starts with "--" counts as another option, not as the
                // value; such a value can still be given as "--scene=--x". A single dash is let
                // through, so "--seconds -5" reaches Convert and is refused there as not above 0.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{option.Name} needs a value ({Describe(option.Kind)}).");
                // Moving the index on here keeps the loop from reading the value again as an
                // option.
                raw = args[++i];
            }
            // Convert returns null on success, which does not match the string pattern, so past
            // this line the value is set.
            if (Convert(option.Kind, raw, out object? value) is string problem)
                return Fail($"{option.Name}: {problem}.");
            options = option.Apply(options, value!);
        }

        // Comes before the checks that ask for --autoplay, so "--fairness all --failing 0" is told
        // that the two do not go together rather than to add --autoplay.
        if (options.Fairness is not null)
        {
            if (options.Autoplay is not null) return Fail("--autoplay and --fairness are two different runs: give one of them.");
            foreach (string other in AutoplayFixes)
                if (seen.Contains(other)) return Fail($"{other} does not go with --fairness: the levels and their solution files decide it.");
            foreach (string other in FairnessRefuses)
                if (seen.Contains(other)) return Fail($"{other} does not go with --fairness: every play gets a fresh data folder and only its verdict is kept.");
        }
        if (options.Autoplay is null && seen.Contains("--failing"))
            return Fail("--failing picks a failing sequence of an --autoplay level; give --autoplay NAME too.");
        if (options.Autoplay is null && seen.Contains("--all-failing"))
            return Fail("--all-failing replays the failing sequences of --autoplay levels; give --autoplay LEVELS too.");
        if (options.Autoplay is null && options.Fairness is null && seen.Contains("--jobs"))
            return Fail("--jobs sets how many replays of --autoplay or --fairness run at once; give one of them too.");
        if (seen.Contains("--failing") && seen.Contains("--all-failing"))
            return Fail("--failing picks one failing sequence and --all-failing plays them all: give one of them.");
        if (options.Autoplay is not null)
        {
            foreach (string other in AutoplayFixes)
                if (seen.Contains(other)) return Fail($"{other} does not go with --autoplay: the level and its solution file decide it.");
        }
        // Tests the final Headless value, after all options are applied, so "--seconds 5
        // --headless" is as good as the other way round.
        if (!options.Headless)
        {
            foreach (OptionRule option in KnownOptions)
                if (option.HeadlessOnly && seen.Contains(option.Name)) return Fail($"{option.Name} only applies to --headless runs.");
        }

        // Unlike the conflicts above, this leaves a usable run, so the options are returned along
        // with the warning.
        var warnings = new List<string>();
        if (options.Headless && options.Screenshot is not null)
            warnings.Add("--screenshot needs a window; a headless run saves none.");
        return new ParseOutcome(options, false, null, warnings);
    }

    /// <summary>
    /// With Error set and no help requested, the outcome's ExitCode becomes UsageExitCode; Options
    /// is null, so there is nothing to run with.
    /// </summary>
    private static ParseOutcome Fail(string message) => new(null, false, message, Array.Empty<string>());

    private static OptionRule? Find(string name)
    {
        foreach (OptionRule option in KnownOptions)
            if (option.Name == name) return option;
        return null;
    }

    /// <summary>
    /// The wording has to read well in two messages: "needs a value (a name)" and "'x' is not a
    /// name".
    /// </summary>
    private static string Describe(ValueKind kind) => kind switch
    {
        ValueKind.Text => "a name",
        ValueKind.Path => "a file or folder path",
        ValueKind.FrameCount => "a whole number of frames, 1 or more",
        ValueKind.RunSeconds or ValueKind.FrameTime => "a number of seconds above 0",
        ValueKind.Count => "a whole number, 1 or more",
        _ => "a value",
    };

    /// <summary>The value, or what is wrong with it (it reads after "--name: ").</summary>
    private static string? Convert(ValueKind kind, string raw, out object? value)
    {
        // Stays null on every failing path; callers may use the value only when the returned
        // message is null.
        value = null;
        string notKind = $"'{raw}' is not {Describe(kind)}";
        switch (kind)
        {
            case ValueKind.Text:
            case ValueKind.Path:
                // Trimming serves the blank test only; the value is kept as typed, outer spaces
                // included.
                if (raw.Trim().Length == 0) return notKind;
                value = raw;
                return null;
            case ValueKind.FrameCount:
                // NumberStyles.None admits digits only: no sign, space or separator. Parsing also
                // fails when the number overflows an int, and IsDigits tells the two apart:
                // "3000000000" is too large, while "1.5" is not a whole number of frames.
                if (!int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    return IsDigits(raw) ? $"{raw} is too large; a run is at most {Show(LaunchOptions.MaxFrames)} frames" : notKind;
                if (frames < 1) return notKind;
                if (frames > LaunchOptions.MaxFrames) return $"{raw} is too large; a run is at most {Show(LaunchOptions.MaxFrames)} frames";
                value = frames;
                return null;
            case ValueKind.Count:
                if (!int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1) return notKind;
                value = count;
                return null;
            case ValueKind.RunSeconds:
            case ValueKind.FrameTime:
                // Float style accepts a sign, outer spaces and an exponent, so "1e-2" is 0.01, but
                // the invariant culture refuses "1,5". NaN and infinity can come out of a
                // successful parse, and NaN would slip past the comparison with 0, hence the
                // separate finite test.
                if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0) return notKind;
                if (kind == ValueKind.RunSeconds && seconds > LaunchOptions.MaxSeconds)
                    return $"{Show(seconds)} is longer than the longest run, {Show(LaunchOptions.MaxSeconds)} s (a day)";
                if (kind == ValueKind.FrameTime && seconds > LaunchOptions.MaxFrameTime)
                    return $"{Show(seconds)} is longer than the longest frame time, {Show(LaunchOptions.MaxFrameTime)} s";
                if (kind == ValueKind.FrameTime && seconds < LaunchOptions.MinFrameTime)
                    return $"{Show(seconds)} is shorter than the shortest frame time, {Show(LaunchOptions.MinFrameTime)} s";
                value = seconds;
                return null;
            default:
                return notKind;
        }
    }

    /// <summary>
    /// False for empty text, so "--frames=" is reported as not a number instead of as too large.
    /// </summary>
    private static bool IsDigits(string raw)
    {
        if (raw.Length == 0) return false;
        foreach (char c in raw)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// The invariant culture prints a limit such as 0.1 with a point on every machine, the same
    /// form that Convert reads.
    /// </summary>
    private static string Show(double number) => number.ToString(CultureInfo.InvariantCulture);
}
