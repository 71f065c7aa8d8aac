namespace Sendero.Platform.Content;

/// <summary>
/// The most the game reads from one file of each kind. Each is far above what the game's own files need, and
/// low enough that a wrong file (a huge dump, a device, an endless pipe) is refused before it fills memory.
/// </summary>
public static class ReadLimits
{
    /// <summary>The progress file; the game writes about 160 bytes.</summary>
    public const int ProgressFile = 4 * 1024;

    /// <summary>The settings file: a few addresses and identifiers.</summary>
    public const int Settings = 64 * 1024;

    /// <summary>The player's preferences: a switch or two and the window's place.</summary>
    public const int Preferences = 64 * 1024;

    /// <summary>One scene, template, art, animation, sound, material, layer table, shader, input script or
    /// solution file. The largest of the game's own, the menu, is about 90 KB.</summary>
    public const int ContentFile = 4 * 1024 * 1024;

    /// <summary>One font file; the game's are about 0.7 MB.</summary>
    public const int Font = 32 * 1024 * 1024;

    /// <summary>The rasterised art kept in the data folder; the game writes about 3 MB.</summary>
    public const int ArtCache = 256 * 1024 * 1024;
}
