/*
 * Drives the help button's static entry point and reads the opened mail links back from the
 * recording opener that the test services supply.
 */
using Sendero.Platform.Services;
using Vandrel;

namespace Sendero.Tests.Liquids.Spawner;

/// <summary>The help button's mail: address and subject from the settings, escaped so neither can add
/// recipients or header fields of its own; the address keeps its last '@'.</summary>
public sealed class SupportMailTests
{
    [Theory]
    [InlineData("help@sendero.example", "Liquid help", "mailto:help@sendero.example?subject=Liquid%20help&body=")]
    [InlineData("a@b.example?cc=x@evil.example", "Water & lava?", "mailto:a%40b.example%3Fcc%3Dx@evil.example?subject=Water%20%26%20lava%3F&body=")]
    [InlineData("", "", "mailto:support@sendero.example?subject=Sendero%3A%20help%20with%20the%20liquid%20spawner&body=")]
    public void AskHelp_OpensAMailBuiltFromTheSettings(string address, string subject, string expected)
    {
        // In the second row the first '@', the '?' and the '=' of the address are escaped and only
        // the last '@' stays, so the "cc" remains part of the address text.
        var w = new LiquidWorld(2);
        Settings settings = w.Engine.Services.Settings;
        if (address.Length > 0) settings.Set(Settings.SupportAddress, address);
        if (subject.Length > 0) settings.Set(Settings.SupportSubject, subject);

        Vandrel_Spawner.askHelp(w.Engine);

        var opener = (RecordingUrlOpener)w.Engine.Services.UrlOpener;
        // Comparing the whole list also shows that just one link was opened.
        Assert.Equal(new[] { expected }, opener.Opened);
    }

    [Fact]
    public void WithNoSpawnerLeft_AskHelpOpensNothing()
    {
        var w = new LiquidWorld(2);
        w.Spawner.Entity.Destroy();
        // Runs a frame so that the destruction has taken effect before help is asked for.
        w.Frame();

        Vandrel_Spawner.askHelp(w.Engine);

        Assert.Empty(((RecordingUrlOpener)w.Engine.Services.UrlOpener).Opened);
    }
}
