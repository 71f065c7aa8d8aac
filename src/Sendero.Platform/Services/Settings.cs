using System.Text.Json;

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

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Set(string key, string value) => _values[key] = value;

    public IReadOnlyDictionary<string, string> Values => _values;

    public static string EnvironmentName(string key) =>
        "SENDERO_" + key.Replace('.', '_').ToUpperInvariant();

    /// <summary>Loads the file if it exists; problems are reported to the log and the defaults stay.</summary>
    public static Settings Load(string? path, Func<string, string?> environment, Log log)
    {
        var settings = new Settings();
        if (path is not null && File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    log.Warning($"Settings file {path}: expected an object of string values; using defaults.");
                }
                else
                {
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String) settings.Set(p.Name, p.Value.GetString()!);
                        else log.Warning($"Settings file {path}: \"{p.Name}\" must be a string; ignored.");
                    }
                }
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"Settings file {path} could not be read ({ex.Message}); using defaults.");
            }
        }
        foreach (string key in new[] { PrivacyPolicyUrl, AdAppId, SupportAddress, SupportSubject })
        {
            string? v = environment(EnvironmentName(key));
            if (!string.IsNullOrEmpty(v)) settings.Set(key, v);
        }
        return settings;
    }
}
