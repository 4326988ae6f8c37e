using System.Text.Json;

namespace Orvo.Validation;

/// <summary>One component as written, with the overrides of its template instance on top.</summary>
internal sealed class StageComponent(string type, JsonElement data, string scope, string path)
{
    private readonly List<JsonElement> _overrides = [];

    public string Type { get; } = type;

    /// <summary>The id prefix its references resolve in.</summary>
    public string Scope { get; } = scope;

    public string Path { get; } = path;

    /// <summary>Off when the file (or an override) says <c>"enabled": false</c>.</summary>
    public bool Enabled => !TryGet("enabled", out var e) || e.ValueKind != JsonValueKind.False;

    public void Override(JsonElement fields) => _overrides.Add(fields);

    /// <summary>A member by its content name, with or without the leading underscore; the last override wins.</summary>
    public bool TryGet(string field, out JsonElement value)
    {
        var bare = field.TrimStart('_');
        for (var i = _overrides.Count - 1; i >= 0; i--)
        {
            if (Find(_overrides[i], bare, out value))
            {
                return true;
            }
        }

        return Find(data, bare, out value);
    }

    private static bool Find(JsonElement obj, string bare, out JsonElement value)
    {
        if (obj.TryGetProperty(bare, out value) || obj.TryGetProperty("_" + bare, out value))
        {
            return true;
        }

        value = default;
        return false;
    }
}
