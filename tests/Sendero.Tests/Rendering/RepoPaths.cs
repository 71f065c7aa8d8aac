/*
 * Climbs from the test binaries to the nearest directory holding both Sendero.sln and a scenes
 * folder, throwing if none does.
 */
namespace Sendero.Tests.Rendering;

internal static class RepoPaths
{
    /// <summary>The repository's scenes folder, found by walking up from the test binaries.</summary>
    public static string Scenes
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "scenes");
                // Requiring the solution file rules out a scenes folder copied beside the
                // binaries.
                if (File.Exists(Path.Combine(dir.FullName, "Sendero.sln")) && Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("No scenes folder above " + AppContext.BaseDirectory);
        }
    }
}
