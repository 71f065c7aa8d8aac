/*
 * Walks up from the folder of the test binaries to the nearest one holding both Sendero.sln and a
 * scenes folder, and derives the animation and sound paths from it.
 */
namespace Sendero.Tests.Animation;

/// <summary>Finds the repository's scenes folder from wherever the tests run.</summary>
internal static class ContentFolders
{
    public static string Scenes
    {
        get
        {
            // Parent is null at the root, which ends the search and leads to the exception.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "scenes");
                if (File.Exists(Path.Combine(d.FullName, "Sendero.sln")) && Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("No scenes folder above " + AppContext.BaseDirectory);
        }
    }

    public static string Animations => Path.Combine(Scenes, "animations");
    public static string Sounds => Path.Combine(Scenes, "sounds");
}
