namespace Sendero.Platform.Scenes;

/// <summary>A checked template: its entities (root first), its ids and its parameters, ready to be inlined or
/// built. A template with parameters is only inlined, where an instance gives their values.</summary>
internal sealed record TemplateParts(EntityPlan[] Nodes, IReadOnlyDictionary<string, IdEntry> Ids, IReadOnlyDictionary<string, ValueShape> Parameters);
