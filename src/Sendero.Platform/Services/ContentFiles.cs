using Sendero.Platform.Content;

namespace Sendero.Platform.Services;

/// <summary>The one way content folders are read: every *.json file, in name order, as (file name, text).</summary>
public static class ContentFiles
{
    /// <summary>Reads the folder's JSON files. A missing folder or an unreadable file becomes an error line,
    /// named by file, and the other files are still read.</summary>
    public static List<(string FileName, string Text)> ReadAll(string folder, string what, List<string> errors)
    {
        var files = new List<(string, string)>();
        if (!Directory.Exists(folder))
        {
            errors.Add($"{folder}: no such {what} folder");
            return files;
        }
        string[] paths = Directory.GetFiles(folder, "*.json");
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (string path in paths)
        {
            try
            {
                files.Add((Path.GetFileName(path), BoundedFile.ReadText(path, ReadLimits.ContentFile)));
            }
            catch (FileReadError ex)
            {
                errors.Add($"{Path.GetFileName(path)}: {ex.Message}");
            }
        }
        return files;
    }
}
