using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>A checked field value, ready to be produced for each built copy.</summary>
internal abstract class ValuePlan
{
    /// <summary>The value for one build; <paramref name="built"/> holds the entities of that build by plan index.</summary>
    public abstract object? Produce(Entity[] built);

    /// <summary>The same value inside a bigger plan whose nodes start at <paramref name="offset"/>.</summary>
    public virtual ValuePlan Rebase(int offset) => this;

    public virtual bool IsNull => false;
}
