using System.Text.Json;
using Sendero.Platform.Content;

namespace Sendero.Platform.Services;

/// <summary>
/// Build settings: a few addresses and identifiers kept out of the code. Read from a JSON file of string
/// values; an environment variable SENDERO_ + the key in upper case with dots as underscores overrides a value
/// ("privacy.url" becomes SENDERO_PRIVACY_URL).
/// </summary>
public sealed class Settings
{
    public const string PrivacyPolicyUrl = "privacy.url";
    public const string AdAppId = "ads.appId";
    public const string SupportAddress = "support.address";
    public const string SupportSubject = "support.subject";

    /// <summary>Every key the game reads; the file may set these and no others.</summary>
    public static readonly string[] Keys = { PrivacyPolicyUrl, AdAppId, SupportAddress, SupportSubject };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Set(string key, string value) => _values[key] = value;

    public IReadOnlyDictionary<string, string> Values => _values;

    public static string EnvironmentName(string key) =>
        "SENDERO_" + key.Replace('.', '_').ToUpperInvariant();

    /// <summary>Loads the file if it exists; problems are reported to the log as warnings and the defaults stay.</summary>
    public static Settings Load(string? path, Func<string, string?> environment, Log log)
    {
        var settings = new Settings();
        if (path is not null && File.Exists(path)) settings.ReadFile(path, log);
        foreach (string key in Keys)
        {
            string? v = environment(EnvironmentName(key));
            if (!string.IsNullOrEmpty(v)) settings.Set(key, v);
        }
        return settings;
    }

    private void ReadFile(string path, Log log)
    {
        string text;
        try
        {
            text = BoundedFile.ReadText(path, ReadLimits.Settings);
        }
        catch (FileReadError ex)
        {
            log.Warning($"Settings: {path}: {ex.Message}; using the defaults");
            return;
        }
        if (!ContentJson.TryParse(path, text, out JsonDocument? doc, out string? error))
        {
            log.Warning($"Settings: {error}; using the defaults");
            return;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Settings: {path}: {ContentJson.WrongType("the file", $"an object (fields: {string.Join(", ", Keys)})", root).Message}; using the defaults");
                return;
            }
            // One bad value leaves out that setting only.
            foreach (JsonProperty p in root.EnumerateObject())
            {
                try
                {
                    if (Array.IndexOf(Keys, p.Name) < 0) throw ContentJson.UnknownField(p.Name, Keys);
                    Set(p.Name, ContentJson.TextValue(p.Value, $"field \"{p.Name}\""));
                }
                catch (ContentDataError ex)
                {
                    log.Warning($"Settings: {path}: {ex.Message}; ignored");
                }
            }
        }
    }
}
