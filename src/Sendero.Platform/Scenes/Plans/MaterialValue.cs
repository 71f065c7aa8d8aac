using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;

namespace Sendero.Platform.Scenes;

/// <summary>A material named in scene data: each build gets the scene's own copy of the definition,
/// the same object for every field of the scene that names it.</summary>
internal sealed class MaterialValue : ValuePlan
{
    private readonly Material _definition;

    public MaterialValue(Material definition) => _definition = definition;

    // Every entity of a build is made before any field is set, so the first one is there to ask.
    public override object? Produce(Entity[] built) => built[0].Scene.Materials.Get(_definition);
}
