using System.Diagnostics.CodeAnalysis;

namespace Sendero.Platform.Services;

/// <summary>Opens an address in the system browser or mail program.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address was refused or could not be handed over.</summary>
    bool Open(string address);
}

/// <summary>Remembers what was asked to open; used headless and in tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>Records the address as a real opener would hand it on: parsed.</summary>
    public bool Open(string address)
    {
        if (!UrlPolicy.TryParse(address, out Uri? uri)) return false;
        Opened.Add(uri.AbsoluteUri);
        return true;
    }
}

public static class UrlPolicy
{
    /// <summary>Only web and mail addresses are ever handed to the system.</summary>
    public static bool IsAllowed(string address) => TryParse(address, out _);

    /// <summary>The address parsed, when it is one that may be opened. Openers hand on its
    /// <see cref="Uri.AbsoluteUri"/>, never the text as written: control characters and spaces in it are
    /// percent-escaped there, so a line break in a setting cannot reach the system's opener.</summary>
    public static bool TryParse(string address, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(address.Trim(), UriKind.Absolute, out uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto))
            return true;
        uri = null;
        return false;
    }
}

/// <summary>The services of the machine the game runs on, handed to the engine by the program.</summary>
public sealed class AppServices
{
    public AppServices(DataFolder dataFolder, Settings settings, IUrlOpener urlOpener)
    {
        DataFolder = dataFolder;
        Settings = settings;
        UrlOpener = urlOpener;
    }

    public DataFolder DataFolder { get; }
    public Settings Settings { get; }
    public IUrlOpener UrlOpener { get; }

    /// <summary>The player's choices kept between starts; in memory only unless the program loads the file.</summary>
    public Preferences Preferences { get; init; } = Preferences.InMemory();

    /// <summary>The ad service; the house service unless the program plugs in another.</summary>
    public IAdService Ads { get; init; } = new HouseAdService();

    /// <summary>The platform the game runs on, as a short word ("linux", "windows", "osx").</summary>
    public string RuntimePlatform { get; init; } =
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "osx" : "linux";

    public static AppServices ForTests(string dataFolder) =>
        new(new DataFolder(dataFolder), new Settings(), new RecordingUrlOpener());
}
