/*
 * Turns the parsed JSON of one scene or template into a flat list of entity plans, where a parent
 * stands before its children and indexes are the links. ReadScene and ReadTemplate are the ways
 * in: both walk the tree through ReadAny, which appends nodes and queues "#id" references, and
 * resolve the queue once the list is full. ReadValue turns JSON into value plans for fields,
 * arguments and overrides alike. Problems go through Error, which records and counts them, and a
 * count above zero withholds the result. The lists and the count belong to one file, so a reader
 * serves one call.
 */
using System.Numerics;
using System.Text.Json;
using Sendero.Platform.Animation;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Scenes;

/// <summary>
/// Reads one scene or template file into a flat plan, checking everything on the way and reporting every
/// problem it finds (it never stops at the first). Template instances are inlined, so a plan holds the
/// whole tree; "#id" references are resolved after the whole file is read.
/// </summary>
internal sealed class SceneFileReader
{
    /// <summary>
    /// These lists are what CheckKeys compares an object's keys with. A new key has to be added
    /// here as well as read below, or files that use it are reported for an unknown key.
    /// </summary>
    private static readonly string[] SceneKeys = { "scene", "entities" };
    private static readonly string[] TemplateKeys = { "template", "parameters", "entity" };
    private static readonly string[] EntityKeys = { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// "components" is left out on purpose: ReadInstance reports it with its own message and tells
    /// CheckKeys to skip it, so the mistake is named once.
    /// </summary>
    private static readonly string[] InstanceKeys = { "use", "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "arguments", "overrides", "children" };
    /// <summary>
    /// There is no "id" or "name" here, so an override cannot rename an entity and the names that
    /// later override paths walk stay as the template wrote them.
    /// </summary>
    private static readonly string[] OverrideKeys = { "path", "component", "fields", "tag", "layer", "active", "position", "rotation", "scale" };
    private static readonly string[] CurveKeys = { "keys" };
    private static readonly string[] ParameterUseKeys = { "parameter" };

    private readonly JsonSceneSource _source;
    private readonly ValidationSession _session;
    private readonly string _file;
    /// <summary>
    /// An entity is known by its index in this list: EntityPlan.Parent, IdEntry.Node and
    /// ReferenceValue.Node all hold such indexes. Nodes are therefore only appended; inserting,
    /// removing or sorting would make links already stored point at the wrong entity.
    /// </summary>
    private readonly List<EntityPlan> _nodes = new();
    /// <summary>
    /// Holds the ids written in this file only. Ids inside an inlined template stay in that
    /// template's own table, reached through IdEntry.Inner, so two instances of one template do not
    /// clash and "#instance/id" tells them apart.
    /// </summary>
    private readonly Dictionary<string, IdEntry> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry shares its ReferenceValue object with the field plan that uses it, so filling in
    /// the target during Resolve also completes the field.
    /// </summary>
    private readonly List<PendingReference> _pending = new();

    // The parameters of the template being read; a scene file has none.
    private Dictionary<string, ValueShape>? _parameters;
    /// <summary>
    /// Counts the problems of this file alone, while the session is also handed to the templates it
    /// uses. A broken template still counts here, because ReadInstance reports an error of its own
    /// at the "use" that named it.
    /// </summary>
    private int _errors;

    /// <summary>
    /// Only stores its arguments. The nodes, ids, pending references and error count start empty
    /// and are not cleared between calls, so each file needs a new reader.
    /// </summary>
    public SceneFileReader(JsonSceneSource source, ValidationSession session, string file)
    {
        _source = source;
        _session = session;
        _file = file;
    }

    /// <summary>
    /// Returns null if anything at all was reported. Apart from a root that is not an object, a
    /// fault does not end the reading: a wrong name, for example, is noted and the entities are
    /// still checked.
    /// </summary>
    public BuildPlan? ReadScene(JsonElement root, string expectedName)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(default, "a scene file holds an object { \"scene\": \"<name>\", \"entities\": [ ... ] }");
            return null;
        }
        CheckKeys(root, SceneKeys, default, "the scene file");
        if (!root.TryGetProperty("scene", out JsonElement name)) Error(default, "missing \"scene\" (the scene's name)");
        else if (name.ValueKind != JsonValueKind.String) Error(default, $"\"scene\" must be the scene's name, got {Shown(name)}");
        else if (name.GetString() != expectedName)
            Error(default, $"scene name \"{name.GetString()}\" does not match the file name \"{expectedName}\"");

        if (!root.TryGetProperty("entities", out JsonElement entities)) Error(default, "missing \"entities\" (a list of entities)");
        else if (entities.ValueKind != JsonValueKind.Array) Error(default, $"\"entities\" must be a list, got {Shown(entities)}");
        else foreach (JsonElement e in entities.EnumerateArray()) ReadAny(e, -1, null, default);

        // The order matters: references need every node and id in place, and the required fields
        // can be judged only after instances have had their arguments and overrides, which happens
        // during the walk above.
        ResolveReferences();
        CheckRequiredFields();
        OperationNameCheck.Run(_nodes, _ids, _source.Content, Error);
        return _errors == 0 ? new BuildPlan(_file, _nodes.ToArray()) : null;
    }

    /// <summary>
    /// Gives the nodes, ids and parameters that ReadInstance inlines elsewhere. Indexes in the
    /// result count from this template's own root at 0, and the reader of the instance shifts them
    /// to where the copy lands.
    /// </summary>
    public TemplateParts? ReadTemplate(JsonElement root, string expectedPath)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(default, "a template file holds an object { \"template\": \"<path>\", \"entity\": { ... } }");
            return null;
        }
        CheckKeys(root, TemplateKeys, default, "the template file");
        if (!root.TryGetProperty("template", out JsonElement path)) Error(default, "missing \"template\" (the template's path)");
        else if (path.ValueKind != JsonValueKind.String) Error(default, $"\"template\" must be the template's path, got {Shown(path)}");
        else if (path.GetString() != expectedPath)
            Error(default, $"template path \"{path.GetString()}\" does not match the file's path \"{expectedPath}\"");
        // Has to come before the entity is read, since FindParameter looks each use up in this
        // table. A template without parameters gets an empty table rather than null, and null is
        // how FindParameter recognises a scene.
        _parameters = ReadParameters(root);

        if (!root.TryGetProperty("entity", out JsonElement entity)) Error(default, "missing \"entity\" (the template's root entity)");
        else if (entity.ValueKind != JsonValueKind.Object) Error(default, $"\"entity\" must be one entity object, got {Shown(entity)}");
        else ReadAny(entity, -1, null, default);

        // References must be resolved before the nodes are handed out. ReferenceValue.Rebase
        // creates a new object, so a target filled in after that would reach only the old one, and
        // the inlined one would keep -1 plus the offset.
        ResolveReferences();
        OperationNameCheck.Run(_nodes, _ids, _source.Content, Error);
        // The count is checked as well because users of the parts take Nodes[0] as the template's
        // root without testing for it.
        return _errors == 0 && _nodes.Count > 0 ? new TemplateParts(_nodes.ToArray(), _ids, _parameters) : null;
    }

    // Required fields are checked on the whole scene, once every instance has had its overrides: a template
    // may leave a reference for the scene that uses it to set.
    private void CheckRequiredFields()
    {
        // Turns the id table round, from node to id, so that an error can name the entity. Nodes
        // that came from inside a template have no entry here, and their errors carry a path
        // without an id.
        var ids = new Dictionary<int, string>();
        foreach (var (id, entry) in _ids) ids.TryAdd(entry.Node, id);
        for (int n = 0; n < _nodes.Count; n++)
        {
            EntityPlan node = _nodes[n];
            for (int c = 0; c < node.Components.Count; c++)
            {
                ComponentPlan plan = node.Components[c];
                for (int i = 0; i < plan.Type.Fields.Count; i++)
                {
                    FieldBinding f = plan.Type.Fields[i];
                    // A field counts as set whether the template, an argument or an override set
                    // it, since all of them write into the same ComponentPlan.
                    if (!f.IsRequired || plan.Sets(f)) continue;
                    var place = new ErrorPlace(PathOf(n), ids.GetValueOrDefault(n), plan.Type.Name, f.Name);
                    Error(place, "required field is not set");
                }
            }
        }
    }

    /// <summary>
    /// Builds the path from the bottom up by following parent indexes until a root, whose parent is
    /// -1. With nodes "Menu" (parent -1), "Panel" (parent 0) and "Button" (parent 1), node 2 gives
    /// "Button", then "Panel/Button", then "Menu/Panel/Button".
    /// </summary>
    private string PathOf(int node)
    {
        string path = _nodes[node].Name;
        for (int p = _nodes[node].Parent; p >= 0; p = _nodes[p].Parent) path = _nodes[p].Name + "/" + path;
        return path;
    }

    // ---- entities ------------------------------------------------------------------------------

    private void ReadAny(JsonElement e, int parent, string? parentPath, ErrorPlace parentPlace)
    {
        // The element has no path of its own yet, so the error is placed at the parent, or at the
        // file when the element stands at the top.
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(parentPlace, $"expected an entity object, got {Shown(e)}");
            return;
        }
        // The mere presence of "use" makes it an instance, even when its value is wrong, so a bad
        // "use" is reported as such and not as an unknown key of an entity.
        if (e.TryGetProperty("use", out _)) ReadInstance(e, parent, parentPath, parentPlace);
        else ReadEntity(e, parent, parentPath, parentPlace);
    }

    private void ReadEntity(JsonElement e, int parent, string? parentPath, ErrorPlace parentPlace)
    {
        // The name falls back to the id and then to "Entity", so there is a path to put in
        // messages even when the name is missing or bad. Problems with either are held in the
        // flags until that path exists.
        string? id = ReadId(e, out bool badId);
        string name = ReadName(e, out bool badName) ?? id ?? "Entity";
        string path = parentPath is null ? name : parentPath + "/" + name;
        var place = new ErrorPlace(path, id, null, null);
        ReportIdAndName(e, badId, badName, place);
        CheckKeys(e, EntityKeys, place, "an entity");

        // The node joins the list before its components and children are read. Its index is
        // thereby fixed for the children to use as their parent, and parents come before children
        // in the plan.
        var node = new EntityPlan { Name = name, Parent = parent };
        int index = _nodes.Count;
        _nodes.Add(node);
        RegisterId(id, new IdEntry { Node = index, Path = path }, place);
        ReadEntityValues(e, node, place);

        if (e.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array) Error(place.WithField("components"), $"expected a list of components, got {Shown(components)}");
            else foreach (JsonElement c in components.EnumerateArray()) ReadComponent(c, node, place);
        }
        // Runs after the whole component list is read, so a component may stand before the one it
        // requires.
        CheckRequiredComponents(node, place);
        ReadChildren(e, index, path, place);
    }

    private void ReadInstance(JsonElement e, int parent, string? parentPath, ErrorPlace parentPlace)
    {
        // The template is resolved before the place is made, because its root entity's name is the
        // second choice for the instance's name. A text without a usable template still leaves the
        // last part of its path: "templates/Door" gives "Door".
        string? id = ReadId(e, out bool badId);
        JsonElement useElement = e.GetProperty("use");
        string? use = useElement.ValueKind == JsonValueKind.String ? useElement.GetString() : null;
        string? problem = null;
        JsonTemplate? template = use is null ? null : _source.ResolveTemplate(use, _session, forInstance: true, out problem);
        TemplateParts? parts = template?.Parts;

        string name = ReadName(e, out bool badName) ?? parts?.Nodes[0].Name ?? LastSegment(use) ?? id ?? "Entity";
        string path = parentPath is null ? name : parentPath + "/" + name;
        var place = new ErrorPlace(path, id, null, null);
        ReportIdAndName(e, badId, badName, place);
        if (e.TryGetProperty("components", out _))
            Error(place.WithField("components"), "a template instance has no \"components\" of its own; change its fields with \"overrides\"");
        // A key skipped here is one already reported just above.
        CheckKeys(e, InstanceKeys, place, "a template instance", skip: "components");
        if (use is null) Error(place.WithField("use"), $"expected a template path such as \"templates/Name\", got {Shown(useElement)}");
        else if (parts is null) Error(place.WithField("use"), problem ?? $"template \"{use}\" has errors");

        // The number of nodes so far is where the template's root will land, and the distance by
        // which each index inside the template has to move.
        int offset = _nodes.Count;
        EntityPlan root;
        if (parts is not null)
        {
            EntityPlan[] inner = parts.Nodes;
            // The template's nodes go in as one unbroken run, in their own order. With offset 10,
            // an inner node whose parent is 0 gets parent 10, and one whose parent is 2 gets 12;
            // only the root takes the instance's own parent. BindArguments and FindInInstance rely
            // on this run being exactly parts.Nodes.Length long.
            for (int k = 0; k < inner.Length; k++)
                _nodes.Add(inner[k].Rebase(offset, k == 0 ? parent : inner[k].Parent + offset));
            root = _nodes[offset];
            root.Name = name;
            root.TemplatePath = use;
        }
        else
        {
            // Stand-in so the instance's own children and values are still checked.
            root = new EntityPlan { Name = name, Parent = parent };
            _nodes.Add(root);
        }
        // Inner and InnerOffset let Resolve step from this id into the template's ids. Broken
        // marks an instance whose template could not be used, so references through it stay quiet
        // instead of adding follow-on errors to the one already reported.
        RegisterId(id, new IdEntry
        {
            Node = offset, Path = path, Inner = parts?.Ids, InnerOffset = offset, TemplatePath = use, Broken = parts is null,
        }, place);
        // Runs after inlining, so what the instance writes replaces the values the template gave
        // its root, and what it leaves out stays as the template had it.
        ReadEntityValues(e, root, place);
        // Arguments before overrides, so an override may still replace a field a parameter set.
        if (parts is not null) BindArguments(e, parts, offset, use!, place);

        if (e.TryGetProperty("overrides", out JsonElement overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array) Error(place.WithField("overrides"), $"expected a list of overrides, got {Shown(overrides)}");
            else if (parts is not null)
                foreach (JsonElement o in overrides.EnumerateArray()) ReadOverride(o, offset, parts.Nodes.Length, use!, path, place);
        }
        // The instance's own children come last and are appended behind the template's run of
        // nodes. Overrides have been applied by then, and their paths reach only entities of the
        // template.
        ReadChildren(e, offset, path, place);
    }

    /// <summary>
    /// The children hang under the node at the given index. For an instance that is the template's
    /// root, so they become siblings of the children the template already has there.
    /// </summary>
    private void ReadChildren(JsonElement e, int index, string path, ErrorPlace place)
    {
        if (!e.TryGetProperty("children", out JsonElement children)) return;
        if (children.ValueKind != JsonValueKind.Array)
        {
            Error(place.WithField("children"), $"expected a list of entities, got {Shown(children)}");
            return;
        }
        foreach (JsonElement child in children.EnumerateArray()) ReadAny(child, index, path, place);
    }

    // Id and name are read before the entity's place is known, and their problems reported once it is.
    private static string? ReadId(JsonElement e, out bool bad)
    {
        // Null with bad set to false means there is no id; null with bad set to true means there
        // is one that cannot be used. Callers need the difference to report only the second case.
        bad = false;
        if (!e.TryGetProperty("id", out JsonElement id)) return null;
        string? text = id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        if (text is null || !IsWord(text))
        {
            bad = true;
            return null;
        }
        return text;
    }

    /// <summary>
    /// "/" and "#" are shut out because they are the punctuation of references: an id "a/b" could
    /// not be told from id "b" inside instance "a". Parameter names keep to the same rule.
    /// </summary>
    private static bool IsWord(string text) =>
        text.Length > 0 && !text.Contains('/') && !text.Contains('#') && !text.Any(char.IsWhiteSpace);

    // Names are walked with "/" (override paths, FindChild), so a name cannot hold one.
    private static string? ReadName(JsonElement e, out bool bad)
    {
        bad = false;
        if (!e.TryGetProperty("name", out JsonElement name)) return null;
        if (name.ValueKind == JsonValueKind.String && !name.GetString()!.Contains('/')) return name.GetString();
        bad = true;
        return null;
    }

    /// <summary>
    /// Reading the properties with GetProperty is sound because a flag is set only when the
    /// property was found.
    /// </summary>
    private void ReportIdAndName(JsonElement e, bool badId, bool badName, ErrorPlace place)
    {
        if (badId) Error(place.WithField("id"), $"an id is a word without spaces, \"/\" or \"#\", got {Shown(e.GetProperty("id"))}");
        if (badName) Error(place.WithField("name"), $"an entity's name is a text without \"/\", got {Shown(e.GetProperty("name"))}");
    }

    /// <summary>
    /// The first holder of an id keeps it. A second entity with the same id stays in the plan, so
    /// its contents are still checked, but references go to the first.
    /// </summary>
    private void RegisterId(string? id, IdEntry entry, ErrorPlace place)
    {
        if (id is null) return;
        if (_ids.TryGetValue(id, out IdEntry? first))
        {
            Error(place, $"duplicate id \"{id}\" (already used by entity \"{first.Path}\")");
            return;
        }
        _ids[id] = entry;
    }

    // The values every entity and instance may set on its own root: tag, layer, active, transform.
    private void ReadEntityValues(JsonElement e, EntityPlan node, ErrorPlace place)
    {
        // Each key that is absent or has a bad value leaves the node as it was. For a new entity
        // that is the plan's default, and for an instance or an override it is what the template
        // or an earlier override set.
        if (e.TryGetProperty("tag", out JsonElement tag))
        {
            if (tag.ValueKind == JsonValueKind.String) node.Tag = tag.GetString()!;
            else Error(place.WithField("tag"), $"expected a text, got {Shown(tag)}");
        }
        if (e.TryGetProperty("layer", out JsonElement layer)) ReadLayer(layer, node, place.WithField("layer"));
        if (e.TryGetProperty("active", out JsonElement active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = active.GetBoolean();
            else Error(place.WithField("active"), $"expected true or false, got {Shown(active)}");
        }
        if (e.TryGetProperty("position", out JsonElement position))
        {
            if (TryReadVector2(position, out Vector2 p)) node.Position = p;
            else Error(place.WithField("position"), $"expected a pair [x, y], got {Shown(position)}");
        }
        if (e.TryGetProperty("rotation", out JsonElement rotation))
        {
            if (TryReadFloat(rotation, out float r)) node.Rotation = r;
            else Error(place.WithField("rotation"), $"expected a number of degrees, got {Shown(rotation)}");
        }
        if (e.TryGetProperty("scale", out JsonElement scale))
        {
            if (TryReadVector2(scale, out Vector2 s)) node.Scale = s;
            else Error(place.WithField("scale"), $"expected a pair [x, y], got {Shown(scale)}");
        }
    }

    private void ReadLayer(JsonElement layer, EntityPlan node, ErrorPlace place)
    {
        // A number has to be whole and within 0..31, so 32, -1 and 1.5 all end at the error below.
        // A text is looked up as a layer name instead, and LayerIndex reports its own failure.
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int n) && n is >= 0 and < 32)
        {
            node.Layer = n;
            return;
        }
        if (layer.ValueKind == JsonValueKind.String)
        {
            int index = LayerIndex(layer.GetString()!, place);
            if (index >= 0) node.Layer = index;
            return;
        }
        Error(place, $"expected a layer name or a layer number 0..31, got {Shown(layer)}");
    }

    /// <summary>
    /// Returns an index within 0..31, or -1 once the problem has been reported. Callers treat -1 as
    /// "already reported" and add no message. ReadLayerMask depends on the upper limit, since a C#
    /// int shift keeps only the low five bits of its count, so 33 would act as 1.
    /// </summary>
    private int LayerIndex(string name, ErrorPlace place)
    {
        int index = _source.LayerOf(name);
        if (index < 0) Error(place, $"unknown layer \"{name}\"");
        else if (index > 31) Error(place, $"layer \"{name}\" has number {index}, beyond the 32 layers a mask can hold");
        else return index;
        return -1;
    }

    /// <summary>
    /// Called for plain entities only. An instance cannot add or remove components, so its entities
    /// keep the set that was checked when the template was read.
    /// </summary>
    private void CheckRequiredComponents(EntityPlan node, ErrorPlace place)
    {
        for (int i = 0; i < node.Components.Count; i++)
        {
            ComponentType type = node.Components[i].Type;
            for (int r = 0; r < type.RequiredComponents.Count; r++)
            {
                Type needed = type.RequiredComponents[r];
                if (node.FindComponent(needed) < 0)
                    Error(place.WithComponent(type.Name), $"needs a {needed.Name} component on the same entity");
            }
        }
    }

    // ---- components and overrides --------------------------------------------------------------

    private void ReadComponent(JsonElement c, EntityPlan node, ErrorPlace place)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            Error(place.WithField("components"), $"a component is an object {{ \"type\": ..., fields }}, got {Shown(c)}");
            return;
        }
        // When the type is unknown the fields are not looked at, as there is nothing to check them
        // against.
        ComponentType? type = ReadComponentType(c, "type", place);
        if (type is null) return;
        ErrorPlace componentPlace = place.WithComponent(c.GetProperty("type").GetString()!);
        var plan = new ComponentPlan(type);
        // Made anew for each component object, so the rule against writing a field twice covers
        // one object. An override may still write a field that the template has set.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in c.EnumerateObject())
        {
            if (p.Name == "type") continue;
            ReadFieldInto(plan, p, componentPlace, seen);
        }
        node.Components.Add(plan);
    }

    /// <summary>
    /// The key is a parameter because a component names its class under "type" and an override
    /// under "component". Returns null only after reporting the reason.
    /// </summary>
    private ComponentType? ReadComponentType(JsonElement c, string key, ErrorPlace place)
    {
        if (!c.TryGetProperty(key, out JsonElement typeName))
        {
            Error(place, $"a component needs a \"{key}\" naming its class");
            return null;
        }
        if (typeName.ValueKind != JsonValueKind.String)
        {
            Error(place, $"\"{key}\" must name a component class, got {Shown(typeName)}");
            return null;
        }
        if (_source.Registry.TryGet(typeName.GetString()!, out ComponentType type)) return type;
        Error(place, $"unknown component type \"{typeName.GetString()}\"" + NameSuggestion.DidYouMean(typeName.GetString()!, _source.Registry.Names));
        return null;
    }

    /// <summary>
    /// Assigns the field only if every check passes; on a fault the plan keeps whatever it held
    /// before, which for an override is the template's value. Components and overrides both come
    /// through here, so both follow the same rules.
    /// </summary>
    private void ReadFieldInto(ComponentPlan plan, JsonProperty p, ErrorPlace componentPlace, HashSet<string> seen)
    {
        ErrorPlace fieldPlace = componentPlace.WithField(p.Name);
        if (!seen.Add(p.Name))
        {
            Error(fieldPlace, "the field is written twice");
            return;
        }
        if (!plan.Type.TryGetField(p.Name, out FieldBinding field))
        {
            string? near = plan.Type.SuggestField(p.Name);
            Error(fieldPlace, $"{plan.Type.Name} has no such field" + (near is null ? "" : $" (did you mean \"{near}\"?)"));
            return;
        }
        // A parameter use has to be spotted first, because it is an object and ReadValue would
        // judge it by the field's shape. In the shape's eyes {"parameter": "level"} is no number
        // and would be refused.
        ValuePlan? value = IsParameterUse(p.Value)
            ? ReadParameterUse(p.Value, field, fieldPlace)
            : ReadValue(field.Shape, p.Value, fieldPlace, field, topLevel: true);
        if (value is null) return;
        // Catches a null written on purpose. A required field that is simply left out is found
        // later by CheckRequiredFields, and only for a scene.
        if (field.IsRequired && value.IsNull)
        {
            Error(fieldPlace, "required field cannot be null");
            return;
        }
        plan.Assign(field, value);
    }

    /// <summary>
    /// Finds the entity by path, sets its own values, then the fields of one component on it. A
    /// missing path means the root of the instance. Overrides run in file order against the live
    /// nodes, so a later one works on top of what an earlier one left.
    /// </summary>
    private void ReadOverride(JsonElement o, int offset, int count, string use, string instancePath, ErrorPlace instancePlace)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            Error(instancePlace.WithField("overrides"),
                $"an override is an object {{ \"path\", \"component\", \"fields\" }} or {{ \"path\", \"position\", ... }}, got {Shown(o)}");
            return;
        }
        CheckKeys(o, OverrideKeys, instancePlace, "an override");
        string path = "";
        if (o.TryGetProperty("path", out JsonElement pathElement))
        {
            if (pathElement.ValueKind != JsonValueKind.String)
            {
                Error(instancePlace.WithField("overrides"), $"an override's \"path\" is a text such as \"Panel/Button\", got {Shown(pathElement)}");
                return;
            }
            path = pathElement.GetString()!;
        }
        int target = FindInInstance(offset, count, path);
        if (target < 0)
        {
            Error(instancePlace.WithField("overrides"), $"override path \"{path}\": template \"{use}\" has no such entity");
            return;
        }
        var place = new ErrorPlace(path.Length == 0 ? instancePath : instancePath + "/" + path, instancePlace.Id, null, null);
        // Applied before the component is looked at, so one override can move an entity and change
        // a component's fields together.
        ReadEntityValues(o, _nodes[target], place);
        if (!o.TryGetProperty("component", out _))
        {
            if (o.TryGetProperty("fields", out _)) Error(place.WithField("fields"), "an override's \"fields\" need the \"component\" they belong to");
            return;
        }
        ComponentType? type = ReadComponentType(o, "component", place);
        if (type is null) return;
        ErrorPlace componentPlace = place.WithComponent(type.Name);

        // Takes the first component of that exact type, so on an entity with two of a kind the
        // override reaches the earlier one.
        ComponentPlan? plan = null;
        List<ComponentPlan> components = _nodes[target].Components;
        for (int i = 0; i < components.Count && plan is null; i++)
            if (components[i].Type == type) plan = components[i];
        if (plan is null)
        {
            Error(componentPlace, $"the entity has no {type.Name} in template \"{use}\" to override");
            return;
        }
        if (!o.TryGetProperty("fields", out JsonElement fields)) return;
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Error(componentPlace, $"an override's \"fields\" is an object of field values, got {Shown(fields)}");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in fields.EnumerateObject()) ReadFieldInto(plan, p, componentPlace, seen);
    }

    // Names down from the instance root, as Entity.FindChild walks them once built.
    private int FindInInstance(int offset, int count, string path)
    {
        // Follows the path one name at a time within the template's run of nodes. With offset 10
        // and "Panel/Button", it first seeks a node named "Panel" with parent 10, say 11, then
        // "Button" with parent 11. If siblings share a name the first in file order is taken.
        // Returns -1 as soon as a step finds nothing.
        int current = offset;
        if (path.Length == 0) return current;
        foreach (string part in path.Split('/'))
        {
            int next = -1;
            for (int k = offset + 1; k < offset + count && next < 0; k++)
                if (_nodes[k].Parent == current && _nodes[k].Name == part) next = k;
            if (next < 0) return -1;
            current = next;
        }
        return current;
    }

    // ---- parameters ----------------------------------------------------------------------------

    // A template may declare parameters, { "level": "int" }; its fields use them as { "parameter": "level" }
    // and every instance gives each one a value in its "arguments".
    private Dictionary<string, ValueShape> ReadParameters(JsonElement root)
    {
        // A faulty declaration is reported and left out of the table, so a use of that parameter
        // is reported as unknown too. Ordinal comparison makes "Level" and "level" two parameters.
        var declared = new Dictionary<string, ValueShape>(StringComparer.Ordinal);
        if (!root.TryGetProperty("parameters", out JsonElement parameters)) return declared;
        var place = new ErrorPlace(null, null, null, "parameters");
        if (parameters.ValueKind != JsonValueKind.Object)
        {
            Error(place, $"expected an object of parameters {{ \"name\": type }}, got {Shown(parameters)}");
            return declared;
        }
        foreach (JsonProperty p in parameters.EnumerateObject())
        {
            if (!IsWord(p.Name)) Error(place, $"a parameter's name is a word without spaces, \"/\" or \"#\", got \"{p.Name}\"");
            else if (declared.ContainsKey(p.Name)) Error(place, $"parameter \"{p.Name}\" is declared twice");
            else if (p.Value.ValueKind == JsonValueKind.String && ParameterTypes.Find(p.Value.GetString()!) is ValueShape shape) declared[p.Name] = shape;
            else Error(place, $"parameter \"{p.Name}\": expected a type, {ParameterTypes.Listed}, got {Shown(p.Value)}");
        }
        return declared;
    }

    private static bool IsParameterUse(JsonElement v) => v.ValueKind == JsonValueKind.Object && v.TryGetProperty("parameter", out _);

    /// <summary>
    /// Leaves a ParameterValue in the field as a marker to be replaced by BindArguments wherever
    /// the template is used. The types are compared here, once, while the template is read: an int
    /// parameter may fill a float field, but not the other way round.
    /// </summary>
    private ValuePlan? ReadParameterUse(JsonElement use, FieldBinding field, ErrorPlace place)
    {
        CheckKeys(use, ParameterUseKeys, place, "a parameter use");
        if (FindParameter(use, place) is not (string name, ValueShape shape)) return null;
        if (!ParameterTypes.Fits(shape, field.Shape))
        {
            Error(place, $"parameter \"{name}\" is {ParameterTypes.NameOf(shape)}, but the field takes {field.Shape.Describe()}");
            return null;
        }
        return new ParameterValue(name, field);
    }

    /// <summary>
    /// Shared by fields and arguments. The caller must have seen that "parameter" exists, which
    /// IsParameterUse does, since GetProperty throws when it is missing.
    /// </summary>
    private (string Name, ValueShape Shape)? FindParameter(JsonElement use, ErrorPlace place)
    {
        JsonElement name = use.GetProperty("parameter");
        if (name.ValueKind != JsonValueKind.String)
        {
            Error(place, $"a parameter use names its parameter, {{ \"parameter\": \"name\" }}, got {Shown(use)}");
            return null;
        }
        string text = name.GetString()!;
        if (_parameters is null)
        {
            Error(place, $"parameter \"{text}\": only a template has parameters");
            return null;
        }
        if (!_parameters.TryGetValue(text, out ValueShape? shape))
        {
            Error(place, $"unknown parameter \"{text}\" ({Declared(_parameters)})");
            return null;
        }
        return (text, shape);
    }

    // Each field the template set from a parameter is read again from the argument, as if the instance had
    // written the value there; an argument may itself pass on a parameter of the template being read.
    private void BindArguments(JsonElement e, TemplateParts parts, int offset, string use, ErrorPlace instancePlace)
    {
        // Checks the arguments against the declared parameters first, then puts them into the
        // fields. It must run before the overrides for one more reason: an override may set a
        // field to a parameter of the template being read, and that name must not be looked up
        // among this instance's arguments.
        ErrorPlace place = instancePlace.WithField("arguments");
        var given = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        if (e.TryGetProperty("arguments", out JsonElement arguments))
        {
            if (arguments.ValueKind != JsonValueKind.Object)
            {
                Error(place, $"expected an object of arguments {{ \"name\": value }}, got {Shown(arguments)}");
                return;
            }
            // The set of names records every argument written, good or bad, and the table of given
            // values only those that fit. An argument of the wrong type is thereby reported for
            // its type and not a second time as missing.
            foreach (JsonProperty a in arguments.EnumerateObject())
            {
                ErrorPlace argumentPlace = place.WithField("arguments." + a.Name);
                if (!named.Add(a.Name))
                {
                    Error(argumentPlace, "the argument is given twice");
                    continue;
                }
                if (!parts.Parameters.TryGetValue(a.Name, out ValueShape? shape))
                {
                    Error(argumentPlace, $"template \"{use}\" has no parameter \"{a.Name}\" ({Declared(parts.Parameters)})");
                    continue;
                }
                if (ArgumentFits(shape, a.Value, argumentPlace)) given[a.Name] = a.Value;
            }
        }
        foreach (var (name, shape) in parts.Parameters)
            if (!named.Contains(name)) Error(place, $"missing argument \"{name}\" ({ParameterTypes.NameOf(shape)}) of template \"{use}\"");

        for (int n = offset; n < offset + parts.Nodes.Length; n++)
        {
            List<ComponentPlan> components = _nodes[n].Components;
            for (int c = 0; c < components.Count; c++)
            {
                List<FieldAssignment> fields = components[c].Fields;
                for (int f = 0; f < fields.Count; f++)
                {
                    // A field whose argument is missing or bad keeps its ParameterValue. That
                    // cannot reach a built scene, because an error has been counted by then and no
                    // plan is returned.
                    if (fields[f].Value is not ParameterValue parameter || !given.TryGetValue(parameter.Name, out JsonElement argument)) continue;
                    var fieldPlace = new ErrorPlace(PathOf(n), instancePlace.Id, components[c].Type.Name, parameter.Field.Name);
                    // When the argument is itself a parameter use, the inner name is swapped for
                    // the outer one, to be bound when the template being read is used in turn. The
                    // loop moves on after the swap, so an outer parameter that shares its name
                    // with an inner one is not bound twice.
                    ValuePlan? value = IsParameterUse(argument)
                        ? new ParameterValue(argument.GetProperty("parameter").GetString()!, parameter.Field)
                        : ReadValue(parameter.Field.Shape, argument, fieldPlace, parameter.Field, topLevel: true);
                    if (value is not null) fields[f] = new FieldAssignment(parameter.Field, value);
                }
            }
        }
    }

    /// <summary>
    /// Tests the argument against the parameter's type alone and throws the value plan away. What
    /// depends on the field, such as a known content name or an enum choice, is checked when
    /// BindArguments reads it again for each field.
    /// </summary>
    private bool ArgumentFits(ValueShape shape, JsonElement argument, ErrorPlace place)
    {
        // With topLevel off, a list of layer names is not taken for an int parameter, as that form
        // belongs to a field.
        if (!IsParameterUse(argument)) return ReadValue(shape, argument, place, null, topLevel: false) is not null;
        CheckKeys(argument, ParameterUseKeys, place, "a parameter use");
        if (FindParameter(argument, place) is not (string outer, ValueShape outerShape)) return false;
        if (ParameterTypes.Fits(outerShape, shape)) return true;
        Error(place, $"the argument is {ParameterTypes.NameOf(shape)}, but parameter \"{outer}\" is {ParameterTypes.NameOf(outerShape)}");
        return false;
    }

    private static string Declared(IReadOnlyDictionary<string, ValueShape> parameters) =>
        parameters.Count == 0 ? "it has none" : "it has " + string.Join(", ", parameters.Keys.Select(k => $"\"{k}\""));

    // ---- values --------------------------------------------------------------------------------

    private ValuePlan? ReadValue(ValueShape shape, JsonElement v, ErrorPlace place, FieldBinding? field, bool topLevel)
    {
        // Null is settled here for all kinds, so no case below has to handle it. From here on a
        // null result means that the problem has been reported, and callers add nothing to it.
        if (v.ValueKind == JsonValueKind.Null)
            return shape.AcceptsNull ? ConstantValue.Null : Expected(shape, v, place, topLevel);

        switch (shape.Kind)
        {
            case ValueKind.Int:
                // A fraction or a number outside the int range fails TryGetInt32 and ends in the
                // error. A list is read as a layer mask only when it is the field's whole value,
                // so an inner list in a list of ints is refused.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return new ConstantValue(i);
                if (v.ValueKind == JsonValueKind.Array && topLevel) return ReadLayerMask(v, place);
                return Expected(shape, v, place, topLevel);
            case ValueKind.Float:
                return TryReadFloat(v, out float f) ? new ConstantValue(f) : Expected(shape, v, place, topLevel);
            case ValueKind.Double:
                return v.ValueKind == JsonValueKind.Number ? new ConstantValue(v.GetDouble()) : Expected(shape, v, place, topLevel);
            case ValueKind.Bool:
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(v.GetBoolean()) : Expected(shape, v, place, topLevel);
            case ValueKind.String:
                if (v.ValueKind != JsonValueKind.String) return Expected(shape, v, place, topLevel);
                string text = v.GetString()!;
                // The lookup needs a field that names a content kind, so it does not happen while
                // an argument is only being tested, when there is no field. An empty text is
                // accepted without a lookup.
                if (field?.Content is ContentKind kind && text.Length > 0 && !_source.Content.Has(kind, text))
                {
                    Error(place, $"unknown {KindName(kind)} \"{text}\"");
                    return null;
                }
                return new ConstantValue(text);
            case ValueKind.Enum:
                // The names are compared first because Enum.Parse alone would also take a text
                // such as "3" or several names joined by commas.
                if (v.ValueKind == JsonValueKind.String && shape.EnumNames!.Contains(v.GetString()!))
                    return new ConstantValue(Enum.Parse(shape.Type, v.GetString()!));
                return Expected(shape, v, place, topLevel);
            case ValueKind.Nullable:
                // Only the inner shape matters now, since null was dealt with above. The field and
                // topLevel are passed on, so a nullable int field takes a layer list just as a
                // plain one does.
                return ReadValue(shape.Element!, v, place, field, topLevel);
            case ValueKind.Vector2:
                return TryReadVector2(v, out Vector2 vector) ? new ConstantValue(vector) : Expected(shape, v, place, topLevel);
            case ValueKind.Colour:
                return TryReadColour(v, out Rgba colour) ? new ConstantValue(colour) : Expected(shape, v, place, topLevel);
            case ValueKind.Entity:
            case ValueKind.Component:
                // The text needs a "#" and at least one character after it. Whether the entity
                // exists is left to Resolve, as it may stand further down in the file.
                if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 1 } reference || reference[0] != '#')
                    return Expected(shape, v, place, topLevel);
                var target = new ReferenceValue();
                _pending.Add(new PendingReference(target, reference, shape.Kind == ValueKind.Component ? shape.Type : null, place));
                return target;
            case ValueKind.Template:
                if (v.ValueKind != JsonValueKind.String) return Expected(shape, v, place, topLevel);
                JsonTemplate? template = _source.ResolveTemplate(v.GetString()!, _session, forInstance: false, out string? problem);
                if (template is null)
                {
                    Error(place, problem!);
                    return null;
                }
                // A template held as a value is used without an "arguments" object, so one that
                // needs arguments is refused here, while the file and field can still be named.
                if (template.TakesArguments)
                {
                    Error(place, JsonSceneSource.SpawnedWithoutArguments(template));
                    return null;
                }
                return new ConstantValue(template);
            case ValueKind.Curve:
                return ReadCurve(v, place) is Curve curve ? new ConstantValue(curve) : null;
            case ValueKind.Material:
                if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) return Expected(shape, v, place, topLevel);
                if (_source.Content.FindMaterial(v.GetString()!) is not Rendering.Material definition)
                {
                    Error(place, _source.Content.MaterialFault(v.GetString()!) is string fault
                        ? $"material \"{v.GetString()}\" is invalid: {fault}"
                        : $"unknown material \"{v.GetString()}\" (no file materials/{v.GetString()}.json)");
                    return null;
                }
                return new MaterialValue(definition);
            case ValueKind.List:
            case ValueKind.Array:
                if (v.ValueKind != JsonValueKind.Array) return Expected(shape, v, place, topLevel);
                // A slot stays empty when its element fails, but then the array is dropped.
                // Reading goes on past a bad element so that the others are checked too. The index
                // becomes part of the field's name in errors, such as "points[2]", and
                // "points[2][0]" for a list within a list.
                var items = new ValuePlan[v.GetArrayLength()];
                bool ok = true;
                int index = 0;
                foreach (JsonElement item in v.EnumerateArray())
                {
                    ValuePlan? element = ReadValue(shape.Element!, item, place.WithField($"{place.Field}[{index}]"), field, topLevel: false);
                    if (element is null) ok = false;
                    else items[index] = element;
                    index++;
                }
                return ok ? new ListValue(shape.Type, shape.Element!.Type, shape.Kind == ValueKind.Array, items) : null;
            default:
                Error(place, $"scene data cannot set a field of type {TypeName(shape.Type)}");
                return null;
        }
    }

    /// <summary>
    /// Sets one bit for each layer named: layers 1 and 3 give 2 | 8 = 10. An empty list gives 0, a
    /// repeated name changes nothing, and layer 31 sets the sign bit, so the int is then negative.
    /// One bad name drops the whole mask, but the rest are still checked.
    /// </summary>
    private ValuePlan? ReadLayerMask(JsonElement list, ErrorPlace place)
    {
        int mask = 0;
        bool ok = true;
        foreach (JsonElement item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                Error(place, $"a layer mask is a list of layer names, got {Shown(item)} in it");
                ok = false;
                continue;
            }
            int index = LayerIndex(item.GetString()!, place);
            if (index < 0) ok = false;
            else mask |= 1 << index;
        }
        return ok ? new ConstantValue(mask) : null;
    }

    private Curve? ReadCurve(JsonElement v, ErrorPlace place)
    {
        const string shapeText = "a curve {\"keys\": [[t, v], ...]}";
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("keys", out JsonElement keys) || keys.ValueKind != JsonValueKind.Array)
        {
            Error(place, $"expected {shapeText}, got {Shown(v)}");
            return null;
        }
        CheckKeys(v, CurveKeys, place, "a curve");
        var list = new CurveKey[keys.GetArrayLength()];
        int n = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            // Unlike lists and masks, this stops at the first bad key. A pair is read the same way
            // as a vector, with X as the time and Y as the value.
            if (!TryReadVector2(key, out Vector2 tv))
            {
                Error(place, $"a curve key is a pair [time, value], got {Shown(key)}");
                return null;
            }
            list[n++] = new CurveKey(tv.X, tv.Y);
        }
        return new Curve(list);
    }

    /// <summary>
    /// Its result is null in every case; it has a return type only so that ReadValue can report and
    /// leave in one expression. The longer wording for ints appears just where ReadValue would
    /// accept a layer list.
    /// </summary>
    private ValuePlan? Expected(ValueShape shape, JsonElement got, ErrorPlace place, bool topLevel)
    {
        string wanted = shape.Kind == ValueKind.Int && topLevel ? "a whole number or a list of layer names" : shape.Describe();
        Error(place, $"expected {wanted}, got {Shown(got)}");
        return null;
    }

    private static bool TryReadFloat(JsonElement v, out float value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        double d = v.GetDouble();
        // A number such as 1e39 fits a double but would turn into infinity as a float, so it is
        // refused before the cast. Digits beyond a float's precision are simply rounded.
        if (Math.Abs(d) > float.MaxValue) return false;
        value = (float)d;
        return true;
    }

    private static bool TryReadVector2(JsonElement v, out Vector2 value)
    {
        value = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return false;
        if (!TryReadFloat(v[0], out float x) || !TryReadFloat(v[1], out float y)) return false;
        value = new Vector2(x, y);
        return true;
    }

    private static bool TryReadColour(JsonElement v, out Rgba colour)
    {
        colour = default;
        if (v.ValueKind == JsonValueKind.String) return Rgba.TryParseHex(v.GetString()!, out colour);
        // A list needs three or four parts, each within 0..1, so values on a 0..255 scale are
        // refused. The fourth slot starts at 1: [1, 0.5, 0] gives an opaque colour, and a fourth
        // number replaces that 1.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4)) return false;
        Span<float> c = stackalloc float[4] { 0, 0, 0, 1 };
        for (int i = 0; i < v.GetArrayLength(); i++)
            if (!TryReadFloat(v[i], out c[i]) || c[i] < 0 || c[i] > 1) return false;
        colour = new Rgba(c[0], c[1], c[2], c[3]);
        return true;
    }

    // ---- references ----------------------------------------------------------------------------

    private void ResolveReferences()
    {
        foreach (PendingReference p in _pending) Resolve(p);
    }

    private void Resolve(PendingReference p)
    {
        // Splits the text after the "#" into an id and the ids inside instances below it. An empty
        // part, as in "#a//b" or "#a/", is refused before any lookup.
        string[] parts = p.Text[1..].Split('/');
        if (Array.IndexOf(parts, "") >= 0)
        {
            Error(p.Place, $"bad reference \"{p.Text}\" (write \"#id\" or \"#instance/id\")");
            return;
        }
        if (!_ids.TryGetValue(parts[0], out IdEntry? entry))
        {
            Error(p.Place, $"dangling reference \"{p.Text}\": no entity has id \"{parts[0]}\"");
            return;
        }
        // Indexes in a template's id table count from that template's root, so the offsets of the
        // instances passed through are summed. For "#house/door/knob", with house at 5, door at 2
        // in its template and knob at 1 in door's, the base goes 0, 5, 7 and the node 5, 7, 8.
        int baseIndex = 0;
        int node = entry.Node;
        for (int k = 1; k < parts.Length; k++)
        {
            if (entry.Broken) return;
            if (entry.Inner is null)
            {
                Error(p.Place, $"dangling reference \"{p.Text}\": \"#{string.Join('/', parts, 0, k)}\" is not a template instance");
                return;
            }
            baseIndex += entry.InnerOffset;
            string template = entry.TemplatePath!;
            if (!entry.Inner.TryGetValue(parts[k], out IdEntry? next))
            {
                Error(p.Place, $"dangling reference \"{p.Text}\": template \"{template}\" has no id \"{parts[k]}\"");
                return;
            }
            entry = next;
            node = baseIndex + entry.Node;
        }
        // The target keeps its -1 here. That does no harm, as the broken template was reported at
        // its instance and the result is withheld.
        if (entry.Broken) return;
        p.Value.Node = node;
        if (p.Component is null) return;
        // The field wants a component and not the entity, so the entity must have one that fits
        // the field's type. Its index is stored, and ReferenceValue.Produce uses it to pick from
        // the built entity's components.
        int component = _nodes[node].FindComponent(p.Component);
        if (component < 0)
        {
            Error(p.Place, $"\"{p.Text}\" (entity \"{entry.Path}\") has no {p.Component.Name} component");
            return;
        }
        p.Value.ComponentIndex = component;
    }

    // ---- helpers -------------------------------------------------------------------------------

    private void CheckKeys(JsonElement obj, string[] allowed, ErrorPlace place, string what, string? skip = null)
    {
        HashSet<string>? seen = null;
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (p.Name == skip) continue;
            if (Array.IndexOf(allowed, p.Name) < 0) Error(place, $"unknown key \"{p.Name}\" in {what}");
            else if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                Error(place, $"key \"{p.Name}\" is written twice in {what}");
        }
    }

    /// <summary>
    /// Each problem has to be reported through here: one added to the session directly would not
    /// raise the count, and the plan would be returned despite it.
    /// </summary>
    private void Error(ErrorPlace place, string message)
    {
        _errors++;
        _session.Errors.Add(new SceneError(_file, message)
        {
            Entity = place.Entity, EntityId = place.Id, Component = place.Component, Field = place.Field,
        });
    }

    /// <summary>
    /// Keeps messages short. Up to 40 characters the JSON is shown as written; beyond that an
    /// object or list is only named, and other values are cut to 37 characters plus "...", again
    /// 40.
    /// </summary>
    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        if (raw.Length <= 40) return raw;
        return v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => raw[..37] + "...",
        };
    }

    /// <summary>
    /// Without a "/" LastIndexOf gives -1, and adding 1 makes the slice start at 0, so the whole
    /// text is returned.
    /// </summary>
    private static string? LastSegment(string? path) => path is null ? null : path[(path.LastIndexOf('/') + 1)..];

    private static string KindName(ContentKind kind) => kind switch
    {
        ContentKind.Art => "art",
        ContentKind.Animation => "animation",
        ContentKind.Sound => "sound",
        ContentKind.Shader => "shader",
        ContentKind.Material => "material",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Generic types are stored with a suffix such as "List`1"; the part from the backtick on is
    /// cut and the arguments are written out by the same method, so nested ones work as well. A
    /// list of lists of ints gives "List&lt;List&lt;Int32&gt;&gt;".
    /// </summary>
    private static string TypeName(Type t) =>
        t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">" : t.Name;
}
