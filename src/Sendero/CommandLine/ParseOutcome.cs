using Sendero.Headless;

namespace Sendero.Desktop.CommandLine;

/// <summary>The result of reading a command line: options to run with, a request for help, or an error.</summary>
public sealed record ParseOutcome(LaunchOptions? Options, bool HelpRequested, string? Error, IReadOnlyList<string> Warnings)
{
    public const int UsageExitCode = ExitCodes.BadInput;

    /// <summary>0 for help, 2 for a bad command line; null when the program should go on and run.</summary>
    public int? ExitCode => HelpRequested ? 0 : Error is not null ? UsageExitCode : null;
}
