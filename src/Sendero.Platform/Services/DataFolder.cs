/*
 * Holds the path of the game's data folder, which Resolve takes from the first source that gives a
 * non-empty value; nothing here creates the folder or checks that it exists.
 */
namespace Sendero.Platform.Services;

/// <summary>The per-user folder where the game keeps its progress.</summary>
public sealed class DataFolder
{
    public DataFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>--data-dir, else SENDERO_DATA_DIR, else the platform's per-user data folder.</summary>
    public static DataFolder Resolve(string? commandLine, Func<string, string?> environment)
    {
        // An empty value counts as not given, here and for the variables below.
        if (!string.IsNullOrEmpty(commandLine)) return new DataFolder(commandLine);
        string? fromEnv = environment("SENDERO_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnv)) return new DataFolder(fromEnv);
        if (OperatingSystem.IsLinux())
        {
            string? xdg = environment("XDG_DATA_HOME");
            // XDG_DATA_HOME=/data gives /data/Sendero; without it the result is
            // .local/share/Sendero under the user's home.
            string baseDir = !string.IsNullOrEmpty(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return new DataFolder(System.IO.Path.Combine(baseDir, "Sendero"));
        }
        return new DataFolder(System.IO.Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Sendero"));
    }
}
