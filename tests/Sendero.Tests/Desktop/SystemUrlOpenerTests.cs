/*
 * Checks which addresses SystemUrlOpener passes to the system and in what form. The launcher is a
 * delegate given to the constructor, so these tests record or fail a launch without starting a
 * process. Open answers true or false, and refusals and failed launches are also written to the
 * log.
 */
using System.Diagnostics;
using Sendero.Desktop.Services;
using Sendero.Platform.Services;

namespace Sendero.Tests.Desktop;

public class SystemUrlOpenerTests
{
    private sealed class Launches
    {
        public readonly List<ProcessStartInfo> Started = new();
        /// <summary>
        /// Matches the launcher delegate and returns true, so the opener sees every recorded launch
        /// as successful.
        /// </summary>
        public bool Start(ProcessStartInfo info)
        {
            Started.Add(info);
            return true;
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://sendero.example/levels")]
    [InlineData("ssh://sendero.example")]
    [InlineData("sendero.example/privacy")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--version")]
    [InlineData("")]
    [InlineData("   ")]
    public void OnlyWebAndMailAddressesReachTheSystem(string address)
    {
        var launches = new Launches();
        var log = new Log();
        var opener = new SystemUrlOpener(launches.Start) { Log = log };
        Assert.False(opener.Open(address));
        Assert.Empty(launches.Started);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Refused to open"));
    }

    /// <summary>
    /// The expected text is the parsed form: outer blanks go, an inner space becomes %20, a newline
    /// %0A and a tab %09. In the last case "--new-window" therefore stays inside the address
    /// instead of becoming an option of its own.
    /// </summary>
    [Theory]
    [InlineData("https://sendero.example/privacy", "https://sendero.example/privacy")]
    [InlineData("http://sendero.example/a b;rm -rf ~", "http://sendero.example/a%20b;rm%20-rf%20~")]
    [InlineData("mailto:support@sendero.example?subject=Nivel%207", "mailto:support@sendero.example?subject=Nivel%207")]
    [InlineData(" https://sendero.example/privacy\n--new-window\tx ", "https://sendero.example/privacy%0A--new-window%09x")]
    public void AnAllowedAddressIsHandedOnParsedAsOneArgumentWithoutAShell(string address, string handedOn)
    {
        var launches = new Launches();
        Assert.True(new SystemUrlOpener(launches.Start).Open(address));
        ProcessStartInfo info = Assert.Single(launches.Started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(handedOn, info.ArgumentList[^1]);
        // Arguments stays empty because the address travels in ArgumentList, which needs no
        // quoting by hand.
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void AFailedLaunchIsAFalseAnswerNotACrash()
    {
        var log = new Log();
        // Process.Start throws this exception type when a program cannot be started, so the opener
        // must catch it and log its message.
        var opener = new SystemUrlOpener(_ => throw new System.ComponentModel.Win32Exception("no such program")) { Log = log };
        Assert.False(opener.Open("https://sendero.example/privacy"));
        Assert.Contains(log.Lines, l => l.Text.Contains("no such program"));
    }
}
