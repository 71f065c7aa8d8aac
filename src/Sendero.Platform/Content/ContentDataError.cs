namespace Sendero.Platform.Content;

/// <summary>A fault in a content data file; the message names the field, the caller adds file and item.</summary>
public sealed class ContentDataError(string message) : Exception(message);
