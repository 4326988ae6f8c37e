namespace Wyn.Consent;

/// <summary>The consent service's answer; only <see cref="message"/> is used.</summary>
public sealed class ResponseData
{
    public string? country_code;
    public string? state_name;
    public string? city_name;
    public string? postal_code;
    public string? message;

    public bool NeedConsent() => message is not null && message.Trim().Length > 0;
}
