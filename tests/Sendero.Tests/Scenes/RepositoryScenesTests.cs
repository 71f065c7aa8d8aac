using System.Text.Json;
using Sendero.Platform;
using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

/// <summary>Every scene and template file kept in the repository must load.</summary>
public class RepositoryScenesTests
{
    // Folders under scenes/ that hold other data formats, read by their own loaders.
    private static readonly string[] OtherData = { "art", "animations", "sounds", "solutions" };

    [Fact]
    public void EverySceneAndTemplateFileValidates()
    {
        string scenes = Path.Combine(RepositoryRoot(), "scenes");
        if (!Directory.Exists(scenes)) return;

        var registry = new ComponentRegistry(typeof(Engine).Assembly, System.Reflection.Assembly.Load("Sendero.Game"));
        var source = new JsonSceneSource(scenes, registry, new AnyContent(), LayerTable(scenes), log: null);
        var problems = new List<string>();
        foreach (string file in Directory.EnumerateFiles(scenes, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(scenes, file).Replace('\\', '/');
            string top = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            if (relative == "layers.json" || OtherData.Contains(top)) continue;

            IReadOnlyList<SceneError> errors;
            if (top == SceneCatalog.TemplatesFolder) errors = source.ValidateTemplate(relative[..^".json".Length]);
            else if (top.Length == 0) errors = source.Validate(relative[..^".json".Length]);
            else
            {
                problems.Add($"scenes/{relative}: neither a scene (scenes/*.json) nor a template (scenes/templates/)");
                continue;
            }
            foreach (SceneError e in errors) problems.Add(e.ToString());
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sendero.sln"))) return d.FullName;
        throw new InvalidOperationException("No Sendero.sln above " + AppContext.BaseDirectory);
    }

    // Layer names from scenes/layers.json: a list of names (index = layer), or {"layers": [...]}, or
    // {"Name": index, ...}. Without the file only "Default" (0) is known.
    private static Func<string, int> LayerTable(string scenes)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal) { ["Default"] = 0 };
        string file = Path.Combine(scenes, "layers.json");
        if (File.Exists(file))
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            JsonElement root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("layers", out JsonElement list)) root = list;
            if (root.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (JsonElement n in root.EnumerateArray())
                {
                    if (n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0) names[n.GetString()!] = i;
                    i++;
                }
            }
            else if (root.ValueKind == JsonValueKind.Object)
                foreach (JsonProperty p in root.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number) names[p.Name] = p.Value.GetInt32();
        }
        return name => names.TryGetValue(name, out int i) ? i : -1;
    }

    // Content names are checked by the content loaders' own tests; here every name passes.
    private sealed class AnyContent : IContentLookup
    {
        public bool Has(ContentKind kind, string name) => true;
    }
}
