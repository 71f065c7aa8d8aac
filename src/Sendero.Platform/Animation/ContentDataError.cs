namespace Sendero.Platform.Animation;

/// <summary>A fault in a content data file; the message names the field, the caller adds file and item.</summary>
internal sealed class ContentDataError(string message) : Exception(message);
