namespace Orvo.Platform.Net;

/// <summary>The outcome of a finished web request.</summary>
/// <param name="Error">Why it failed, or <see cref="WebRequestError.None"/>.</param>
/// <param name="StatusCode">The HTTP status, or 0 when no answer arrived.</param>
/// <param name="Text">The body as text (empty when there was none or it was too large).</param>
/// <param name="Message">A one-line description of the failure for the log; empty on success.</param>
public sealed record WebResponse(WebRequestError Error, int StatusCode, string Text, string Message)
{
    public bool Succeeded => Error == WebRequestError.None;
}
