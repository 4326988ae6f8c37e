using System.Text.Json;

namespace Orvo.Platform.Net;

/// <summary>Decodes JSON answers into plain records without letting a decode failure escape as an exception.</summary>
public static class JsonText
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <summary>Decodes <paramref name="text"/> as a <typeparamref name="T"/>; members the record lacks are ignored.</summary>
    public static JsonDecodeResult<T> Decode<T>(string text)
        where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, s_options);
            return value is null
                ? new JsonDecodeResult<T>(null, $"expected a JSON object for {typeof(T).Name}, found null")
                : new JsonDecodeResult<T>(value, "");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            return new JsonDecodeResult<T>(null, $"not a valid {typeof(T).Name}{where}: {FirstLine(e.Message)}");
        }
        catch (NotSupportedException e)
        {
            return new JsonDecodeResult<T>(null, $"cannot decode {typeof(T).Name}: {FirstLine(e.Message)}");
        }
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
