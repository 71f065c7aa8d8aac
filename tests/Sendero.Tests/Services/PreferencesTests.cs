/*
 * Checks Preferences against real files: a save and load round trip, faulty or oversized text, a
 * store with no file and a folder that cannot be written. xUnit builds a new instance for each
 * case, so each has its own folder name and log, and Dispose removes the folder. Faults are
 * expected as warnings in the log, with the defaults kept: sound on, large text off, no window.
 */
using Sendero.Platform.Services;

namespace Sendero.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Naming the folder must not create it: PreferencesKeptNowhereWriteNothing checks that it is
    /// absent, and LoadFrom creates it for itself.
    /// </summary>
    private readonly DataFolder _folder = new(Path.Combine(Path.GetTempPath(), "sendero-prefs-" + Guid.NewGuid().ToString("N")));
    private readonly Log _log = new();

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder.Path)) Directory.Delete(_folder.Path, recursive: true);
    }

    private string FilePath => Path.Combine(_folder.Path, Preferences.FileName);

    private Preferences LoadFrom(string text)
    {
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(FilePath, text);
        return Preferences.Load(_folder, _log);
    }

    private List<string> Warnings() => _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    [Fact]
    public void WhatIsSavedComesBackAtTheNextStart()
    {
        Preferences first = Preferences.Load(_folder, _log);
        Assert.True(first.SoundOn);
        Assert.False(first.LargeText);
        Assert.Null(first.Window);

        first.SoundOn = false;
        first.LargeText = true;
        // The negative x must come back unchanged, so a position left of the origin counts as
        // valid.
        first.Window = new SavedWindow(-1200, 40, 409, 728, Fullscreen: true);
        first.Save(_log);

        Preferences next = Preferences.Load(_folder, _log);
        Assert.False(next.SoundOn);
        Assert.True(next.LargeText);
        Assert.Equal(new SavedWindow(-1200, 40, 409, 728, true), next.Window);
        Assert.Empty(Warnings());
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The columns are the file text, a piece of the expected warning, then sound and large text
    /// after loading. A bad field costs only itself: with sound "off" the default true stays while
    /// largeText is still taken. Text cut short loses everything, even the sound value before the
    /// break. A fault inside window drops the whole window.
    /// </summary>
    [Theory]
    [InlineData("{ \"sound\": false, \"largeText\": ", "not valid JSON", true, false)]
    [InlineData("[1, 2]", "the file must be an object", true, false)]
    [InlineData("{ \"sound\": \"off\", \"largeText\": true }", "field \"sound\" must be true or false, not \"off\"; ignored", true, true)]
    [InlineData("{ \"volume\": 3, \"sound\": false }", "unknown field \"volume\" (known: sound, largeText, window); ignored", false, false)]
    [InlineData("{ \"window\": { \"x\": 0, \"y\": 0, \"width\": 0, \"height\": 700 } }", "field \"width\" is 0; it must be at least 1; ignored", true, false)]
    [InlineData("{ \"window\": { \"x\": 0, \"y\": 0, \"width\": 400, \"height\": 700, \"maximised\": true } }", "unknown field \"maximised\"", true, false)]
    [InlineData("{ \"window\": { \"x\": 0, \"width\": 400, \"height\": 700 } }", "field \"y\" is missing", true, false)]
    public void AFaultNamesTheFileAndLeavesOnlyTheGoodValues(string text, string fault, bool soundOn, bool largeText)
    {
        Preferences p = LoadFrom(text);
        Assert.Equal(soundOn, p.SoundOn);
        Assert.Equal(largeText, p.LargeText);
        Assert.Null(p.Window);
        // Single also fails on a second warning, so each fault must be reported once.
        string warning = Assert.Single(Warnings());
        Assert.StartsWith($"Preferences: {FilePath}: ", warning);
        Assert.Contains(fault, warning);
    }

    [Fact]
    public void AFileOverItsSizeLimitIsNotReadAndTheDefaultsStay()
    {
        // The text is valid JSON that turns sound off, so finding sound still on shows that the
        // content was not used.
        Preferences p = LoadFrom("{ \"sound\": false, \"x\": \"" + new string('a', 70_000) + "\" }");
        Assert.True(p.SoundOn);
        Assert.Contains("size limit", Assert.Single(Warnings()));
    }

    [Fact]
    public void PreferencesKeptNowhereWriteNothing()
    {
        Preferences p = Preferences.InMemory();
        p.SoundOn = false;
        p.Save(_log);
        Assert.Null(p.FilePath);
        Assert.False(Directory.Exists(_folder.Path));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsAWarningAndTheChoiceStaysInMemory()
    {
        // The data folder's place is taken by a file, so nothing can be written under it.
        File.WriteAllText(_folder.Path, "in the way");
        try
        {
            Preferences p = Preferences.Load(_folder, _log);
            p.LargeText = true;
            p.Save(_log);
            Assert.True(p.LargeText);
            // The log covers both Load and Save, so a load over the blocked path must add no
            // warning of its own.
            Assert.Contains("cannot be written", Assert.Single(Warnings()));
        }
        finally
        {
            // Dispose looks only for a directory, so this file has to be removed here.
            File.Delete(_folder.Path);
        }
    }
}
