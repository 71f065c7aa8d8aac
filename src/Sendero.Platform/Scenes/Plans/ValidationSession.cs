namespace Sendero.Platform.Scenes;

/// <summary>One validation run: the errors found so far and the templates loaded or refused during it.</summary>
internal sealed class ValidationSession
{
    public List<SceneError> Errors { get; } = new();

    /// <summary>Templates that loaded cleanly in this run, in order. A template that later fails
    /// withdraws those that completed while it was loading, since they may refer to it.</summary>
    public List<JsonTemplate> Completed { get; } = new();
}
