namespace Sendero.Platform.Scenes;

/// <summary>A checked template: its entities (root first) and its ids, ready to be inlined or built.</summary>
internal sealed record TemplateParts(EntityPlan[] Nodes, IReadOnlyDictionary<string, IdEntry> Ids);
