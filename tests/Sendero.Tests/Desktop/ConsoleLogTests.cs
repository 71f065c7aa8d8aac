/*
 * Checks how the sink from ConsoleLog.Sink routes a log line: warnings and errors go to the error
 * writer, info to the output writer only when verbose.
 */
using Sendero.Desktop.Diagnostics;
using Sendero.Platform.Services;

namespace Sendero.Tests.Desktop;

public class ConsoleLogTests
{
    [Theory]
    [InlineData(LogLevel.Info, false, "", "")]
    [InlineData(LogLevel.Info, true, "[frame 7] info: Rod", "")]
    [InlineData(LogLevel.Warning, false, "", "[frame 7] warning: Rod")]
    [InlineData(LogLevel.Error, false, "", "[frame 7] error: Rod")]
    [InlineData(LogLevel.Error, true, "", "[frame 7] error: Rod")]
    public void DevelopmentLinesReachTheConsoleOnlyWhenVerbose(LogLevel level, bool verbose, string output, string errors)
    {
        var outWriter = new StringWriter();
        var errorWriter = new StringWriter();
        var log = new Log(() => 7) { Sink = ConsoleLog.Sink(verbose, outWriter, errorWriter) };

        log.Write(level, "Rod");

        Assert.Equal(output, outWriter.ToString().TrimEnd());
        Assert.Equal(errors, errorWriter.ToString().TrimEnd());
        // The log keeps the line even when the sink prints nothing, as for Info without verbose,
        // where both writers stay empty.
        Assert.Single(log.Lines);
    }
}
