namespace Sendero.Platform.Scenes;

/// <summary>What an id of a file names: an entity of its plan and, for a template instance, the ids inside it.</summary>
internal sealed class IdEntry
{
    public required int Node { get; init; }

    /// <summary>The entity's path of names in its file, for messages.</summary>
    public required string Path { get; init; }

    /// <summary>The ids of the instance's template (their nodes counted from the template's own root).</summary>
    public IReadOnlyDictionary<string, IdEntry>? Inner { get; init; }

    /// <summary>Where the template's root sits in this plan.</summary>
    public int InnerOffset { get; init; }

    public string? TemplatePath { get; init; }

    /// <summary>The instance's template could not be loaded (already reported): references into it are not checked.</summary>
    public bool Broken { get; init; }
}
