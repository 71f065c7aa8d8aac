namespace Sendero.Platform.Scenes;

/// <summary>Where in a file a problem was found: entity path and id, component, field.</summary>
internal readonly record struct ErrorPlace(string? Entity, string? Id, string? Component, string? Field)
{
    public ErrorPlace WithComponent(string component) => this with { Component = component, Field = null };
    public ErrorPlace WithField(string field) => this with { Field = field };
}
