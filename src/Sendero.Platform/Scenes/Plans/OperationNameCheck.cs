/*
 * Looks for message names in a finished plan that no behaviour on the receiving entity would
 * answer, and reports them through the error callback without building anything. Run makes a
 * one-use checker, and CheckAll walks the nodes, sending operation fields to CheckOperationField
 * and state machines to CheckClipEvents. Both routes end in Answers, which asks MessageDispatch
 * about each behaviour type on the node. Answers also fills a shared list that the message and its
 * spelling suggestion read, so it has to run before either is composed.
 */
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Messaging;

namespace Sendero.Platform.Scenes;

/// <summary>
/// Checks that every operation a plan names is answered by a behaviour on the entity it is sent to:
/// each [Operation] text against the entity its target member holds, and each event of the clips an
/// AnimationStateMachine can play against the machine's own entity (that is where clip events go).
/// Runs on a whole plan, once overrides are applied and references resolved. A name whose target is not
/// set is left alone: a template may leave the target for the scene that uses it to set.
/// </summary>
internal sealed class OperationNameCheck
{
    private readonly IReadOnlyList<EntityPlan> _nodes;
    private readonly IContentLookup _content;
    private readonly Action<ErrorPlace, string> _error;
    private readonly Dictionary<int, string> _idOfNode = new();
    /// <summary>
    /// Scratch list, valid only for the node last passed to Answers.
    /// </summary>
    private readonly List<Type> _behaviours = new();

    private OperationNameCheck(IReadOnlyList<EntityPlan> nodes, IReadOnlyDictionary<string, IdEntry> ids,
        IContentLookup content, Action<ErrorPlace, string> error)
    {
        _nodes = nodes;
        _content = content;
        _error = error;
        // TryAdd keeps the first id met when several name the same node, where Add would throw.
        foreach (var (id, entry) in ids) _idOfNode.TryAdd(entry.Node, id);
    }

    public static void Run(IReadOnlyList<EntityPlan> nodes, IReadOnlyDictionary<string, IdEntry> ids,
        IContentLookup content, Action<ErrorPlace, string> error) =>
        new OperationNameCheck(nodes, ids, content, error).CheckAll();

    private void CheckAll()
    {
        for (int n = 0; n < _nodes.Count; n++)
        {
            List<ComponentPlan> components = _nodes[n].Components;
            for (int c = 0; c < components.Count; c++)
            {
                ComponentPlan plan = components[c];
                List<FieldAssignment> fields = plan.Fields;
                // Only fields assigned in the plan are visited, so a name that comes from a
                // component's own default value is not seen here.
                for (int f = 0; f < fields.Count; f++)
                    if (fields[f].Field.OperationTarget is FieldBinding target) CheckOperationField(n, plan, fields[f], target);
                if (plan.Type.Type == typeof(AnimationStateMachine)) CheckClipEvents(n, plan);
            }
        }
    }

    private void CheckOperationField(int node, ComponentPlan plan, FieldAssignment operation, FieldBinding targetField)
    {
        ValuePlan? target = ValueOf(plan, targetField);
        if (target is null) return;
        if (operation.Value is ListValue names)
        {
            if (target is not ListValue targets) return;
            // Names and targets pair by index, and a surplus on either side is ignored: three
            // names with two targets check only [0] and [1].
            int count = Math.Min(names.Items.Count, targets.Items.Count);
            for (int i = 0; i < count; i++)
                Check(names.Items[i], targets.Items[i], node, plan, $"{operation.Field.Name}[{i}]");
        }
        else Check(operation.Value, target, node, plan, operation.Field.Name);
    }

    private void Check(ValuePlan name, ValuePlan target, int node, ComponentPlan plan, string field)
    {
        // Null, empty text and any value that is not constant text name no operation, so they pass
        // without an error.
        if (name is not ConstantValue { Value: string { Length: > 0 } operation }) return;
        // Only a reference to a node of this plan can be checked, because the behaviours are read
        // from that node's component plans.
        if (target is not ReferenceValue { Node: >= 0 } reference) return;
        if (Answers(reference.Node, operation)) return;
        string targetPath = PathOf(reference.Node);
        string message = _behaviours.Count == 0
            ? $"\"{targetPath}\" has no behaviour to answer \"{operation}\""
            : $"no behaviour on \"{targetPath}\" answers \"{operation}\"" + Suggestion(operation);
        _error(PlaceOf(node, plan, field), message);
    }

    private void CheckClipEvents(int node, ComponentPlan plan)
    {
        if (!plan.Type.TryGetField(nameof(AnimationStateMachine.Controller), out FieldBinding controller)) return;
        // The pattern also rejects a controller whose constant is null, so a machine with no
        // controller named is skipped.
        if (ValueOf(plan, controller) is not ConstantValue { Value: string name }) return;
        if (_content.FindMachine(name) is not StateMachineDefinition machine) return;
        HashSet<string>? reported = null;
        foreach (AnimationClip clip in machine.Clips)
        {
            foreach (AnimationEvent e in clip.Events)
            {
                // The set is touched only for unanswered names, and Add returns false for a
                // repeat. An operation missing from three clips therefore gives one error per
                // component, naming the first clip that calls it.
                if (Answers(node, e.Operation) || !(reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.Operation)) continue;
                string message = _behaviours.Count == 0
                    ? $"clip \"{clip.Name}\" of machine \"{machine.Name}\" calls \"{e.Operation}\", but this entity has no behaviour to answer it"
                    : $"clip \"{clip.Name}\" of machine \"{machine.Name}\" calls \"{e.Operation}\", which no behaviour on this entity answers"
                      + Suggestion(e.Operation);
                _error(PlaceOf(node, plan, controller.Name), message);
            }
        }
    }

    /// <summary>True when a behaviour on the node answers the operation; either way <see cref="_behaviours"/>
    /// is left holding the node's behaviour types, for the message.</summary>
    private bool Answers(int node, string operation)
    {
        // Without this, behaviours of the previously checked node would leak into the next message
        // and its suggestion.
        _behaviours.Clear();
        bool answered = false;
        List<ComponentPlan> components = _nodes[node].Components;
        for (int i = 0; i < components.Count; i++)
        {
            Type type = components[i].Type.Type;
            if (!typeof(Behaviour).IsAssignableFrom(type)) continue;
            _behaviours.Add(type);
            answered |= MessageDispatch.Handles(type, operation);
        }
        return answered;
    }

    private string Suggestion(string operation)
    {
        var known = new List<string>();
        foreach (Type type in _behaviours) known.AddRange(MessageDispatch.OperationsOf(type));
        return NameSuggestion.DidYouMean(operation, known);
    }

    /// <summary>
    /// Null means the plan does not assign the field; a field assigned a null constant still
    /// returns a ValuePlan.
    /// </summary>
    private static ValuePlan? ValueOf(ComponentPlan plan, FieldBinding field)
    {
        for (int i = 0; i < plan.Fields.Count; i++)
            if (plan.Fields[i].Field == field) return plan.Fields[i].Value;
        return null;
    }

    /// <summary>
    /// The id is null for a node that no id names, so the path is then what identifies the entity.
    /// </summary>
    private ErrorPlace PlaceOf(int node, ComponentPlan plan, string field) =>
        new(PathOf(node), _idOfNode.GetValueOrDefault(node), plan.Type.Name, field);

    private string PathOf(int node)
    {
        // Climbs the parent indexes until a root's -1, putting each name in front: for Lock under
        // Door under Level, "Lock" becomes "Door/Lock" and then "Level/Door/Lock".
        string path = _nodes[node].Name;
        for (int p = _nodes[node].Parent; p >= 0; p = _nodes[p].Parent) path = _nodes[p].Name + "/" + path;
        return path;
    }
}
