namespace Orvo.Platform.Net;

/// <summary>A decoded value, or a one-line reason why the text could not be decoded.</summary>
public readonly record struct JsonDecodeResult<T>(T? Value, string Error)
    where T : class
{
    public bool Succeeded => Value is not null;
}
