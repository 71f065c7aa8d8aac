namespace Sendero.Platform.Scenes;

/// <summary>A "#id" read from a file, resolved once every entity of the file is known.</summary>
internal readonly record struct PendingReference(ReferenceValue Value, string Text, Type? Component, ErrorPlace Place);
