/*
 * Reads, checks and holds the privacy kit's timeout and its two developer accounts. Load parses
 * the file into the nullable Document and DeveloperEntry shapes, validates each field and only
 * then builds the immutable record, so a caller gets complete settings or a ContentException. Text
 * and Host check single values, and Expected supplies the wording of the messages. Until loaded
 * settings are assigned, WynKit works with Default.
 */
using Orvo.Platform.Content;

namespace Wyn;

/// <summary>The kit's settings, read from content/config/privacy.json.</summary>
public sealed record WynPrivacySettings(IReadOnlyList<WynDeveloperSettings> Developers, double ConsentTimeoutSeconds)
{
    public const string FileName = "privacy.json";

    private const double DefaultConsentTimeoutSeconds = 5.0;

    /// <summary>
    /// Two blank accounts, so that Developer can index 0 or 1 before a file has been loaded.
    /// </summary>
    public static WynPrivacySettings Default { get; } = new(
        [new("", "", ""), new("", "", "")],
        DefaultConsentTimeoutSeconds);

    /// <summary>Developer 1 selects the second account; every other value the first.</summary>
    public WynDeveloperSettings Developer(int developerType) => developerType == 1 ? Developers[1] : Developers[0];

    /// <summary>
    /// Reads <paramref name="path"/>; a missing or bad file throws one <see cref="ContentException"/> line naming the
    /// file, the field and what was expected.
    /// </summary>
    public static WynPrivacySettings Load(string path)
    {
        var file = SettingsJson.Read(path, WynPrivacySettingsJson.Shared.WynPrivacy, Expected)
            ?? throw new ContentException(path, "$", "expected a settings file here, found none");
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too; 600 passes, 0 and 600.5 do not.
        if (!(file.ConsentTimeoutSeconds > 0 && file.ConsentTimeoutSeconds <= 600))
        {
            throw new ContentException(path, "$.consentTimeoutSeconds", Expected("$.consentTimeoutSeconds"));
        }

        // Exactly two, because Developer reads indexes 0 and 1 without a check of its own.
        if (file.Developers is not { Count: 2 } accounts)
        {
            throw new ContentException(path, "$.developers", Expected("$.developers"));
        }

        var developers = new List<WynDeveloperSettings>();
        for (var i = 0; i < accounts.Count; i++)
        {
            // The reported path carries the index, such as $.developers[1].webHost, so the message
            // points at the account at fault.
            var at = $"$.developers[{i}]";
            var account = accounts[i] ?? throw new ContentException(path, at, Expected("$.developers[]"));
            developers.Add(new WynDeveloperSettings(
                Text(path, $"{at}.name", account.Name),
                Host(path, $"{at}.consentHost", account.ConsentHost, allowEmpty: true),
                Host(path, $"{at}.webHost", account.WebHost, allowEmpty: false)));
        }

        return new WynPrivacySettings(developers, file.ConsentTimeoutSeconds);
    }

    /// <summary>
    /// The keys for account fields have empty brackets, so one entry serves both accounts; Host
    /// passes its indexed path through SettingsJson.Shape before asking.
    /// </summary>
    private static string Expected(string field) => field switch
    {
        "$.consentTimeoutSeconds" => "expected a number of seconds greater than 0 and at most 600",
        "$.developers" => "expected an array of exactly two developer accounts",
        "$.developers[]" => "expected an object with \"name\", \"consentHost\" and \"webHost\"",
        "$.developers[].consentHost" => "expected \"\" or an http(s) scheme and host such as \"https://consent.example\"",
        "$.developers[].webHost" => "expected an http(s) scheme and host such as \"https://www.example\"",
        _ => "expected a string",
    };

    /// <summary>
    /// Only null is refused; an empty string passes, so an account's name may be blank.
    /// </summary>
    private static string Text(string path, string field, string? text) => text ?? throw new ContentException(path, field, "expected a string");

    private static string Host(string path, string field, string? value, bool allowEmpty)
    {
        var text = Text(path, field, value);
        if (text.Length == 0 && allowEmpty)
        {
            return "";
        }

        // Only scheme and host (and port): the kit appends its fixed paths itself.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            throw new ContentException(path, field, Expected(SettingsJson.Shape(field)));
        }

        // The slash goes because the fixed paths are appended to this value.
        return text.TrimEnd('/');
    }

    /// <summary>The file as written; an absent timeout keeps its default, a null one is of the wrong kind.</summary>
    internal sealed record Document
    {
        public double ConsentTimeoutSeconds { get; set; } = DefaultConsentTimeoutSeconds;

        /// <summary>
        /// Nullable as a list and in its entries, so that a missing list or a null account reaches
        /// Load and is reported there with its path.
        /// </summary>
        public IReadOnlyList<DeveloperEntry?>? Developers { get; set; }
    }

    /// <summary>One developer account as written.</summary>
    internal sealed record DeveloperEntry
    {
        public string? Name { get; set; }

        public string? ConsentHost { get; set; }

        public string? WebHost { get; set; }
    }
}
