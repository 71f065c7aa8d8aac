namespace Sendero.Platform.Scenes;

/// <summary>One component of a planned entity and the fields data sets on it.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(ComponentType type) => Type = type;

    public ComponentType Type { get; }
    public List<FieldAssignment> Fields { get; } = new();

    /// <summary>Sets a field, replacing an earlier value of the same field (an instance override wins).</summary>
    public void Assign(FieldBinding field, ValuePlan value)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Field != field) continue;
            Fields[i] = new FieldAssignment(field, value);
            return;
        }
        Fields.Add(new FieldAssignment(field, value));
    }

    public bool Sets(FieldBinding field)
    {
        for (int i = 0; i < Fields.Count; i++) if (Fields[i].Field == field) return true;
        return false;
    }

    public ComponentPlan Rebase(int offset)
    {
        var copy = new ComponentPlan(Type);
        for (int i = 0; i < Fields.Count; i++) copy.Fields.Add(new FieldAssignment(Fields[i].Field, Fields[i].Value.Rebase(offset)));
        return copy;
    }
}
