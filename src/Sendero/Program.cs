/*
 * Turns the command line into one run and returns its exit code. Help or a parse error ends the
 * process early; otherwise the options choose autoplay, fairness, headless or windowed play. The
 * last two each build a GameSetup with the same log but a different URL opener.
 */
using System.Globalization;
using Sendero.Desktop.CommandLine;
using Sendero.Desktop.Diagnostics;
using Sendero.Desktop.Services;
using Sendero.Desktop.Window;
using Sendero.Headless;
using Sendero.Platform.Services;

namespace Sendero.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Numbers in logs, dumps and messages read the same on every machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // The default above serves threads with no culture set explicitly; this sets the thread
        // already running.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        ParseOutcome outcome = CommandLineParser.Parse(args);
        // Help is tested before errors, so it wins when both are set, and exits 0.
        if (outcome.HelpRequested)
        {
            Console.Out.WriteLine(CommandLineParser.Usage);
            return 0;
        }
        if (outcome.Error is not null)
        {
            Console.Error.WriteLine($"Sendero: {outcome.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLineParser.Usage);
            return ParseOutcome.UsageExitCode;
        }
        foreach (string warning in outcome.Warnings) Console.Error.WriteLine($"Sendero: warning: {warning}");

        // Non-null is relied on here, after help and errors have returned.
        LaunchOptions options = outcome.Options!;
        // The order decides when several are set: autoplay, then fairness, then headless.
        if (options.Autoplay is not null)
            return AutoplayRunner.Run(options, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
        if (options.Fairness is not null)
            return FairnessRunner.Run(options, Environment.GetEnvironmentVariable, Console.Out, Console.Error);

        var startupLog = new Log { Sink = ConsoleLog.Sink(options.Verbose) };
        if (options.Headless)
        {
            // Nothing leaves a headless run: addresses are only recorded.
            GameSetup setup = GameSetup.FromOptions(options, Environment.GetEnvironmentVariable, new RecordingUrlOpener(), startupLog);
            return HeadlessRunner.Run(options, setup, Console.Out, Console.Error);
        }
        var opener = new SystemUrlOpener { Log = startupLog };
        GameSetup windowed = GameSetup.FromOptions(options, Environment.GetEnvironmentVariable, opener, startupLog);
        return DesktopHost.Run(options, windowed, Console.Error);
    }
}
