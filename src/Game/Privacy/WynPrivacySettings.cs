/*
 * Holds the two developer accounts and the consent timeout, and builds them from a JSON file. Load
 * checks the root, the timeout and the account list in that order and stops at the first fault,
 * which Bad words as file, field and expectation. Text and Host read the single fields of an
 * account. The list must hold exactly two accounts because Developer indexes 0 and 1 without a
 * check of its own.
 */
using System.Text.Json;

namespace Wyn;

/// <summary>The kit's settings, read from content/config/privacy.json.</summary>
public sealed record WynPrivacySettings(IReadOnlyList<WynDeveloperSettings> Developers, double ConsentTimeoutSeconds)
{
    public const string FileName = "privacy.json";

    /// <summary>
    /// Two blank accounts keep Developer's indexing valid when no file has been loaded.
    /// </summary>
    public static WynPrivacySettings Default { get; } = new(
        [new("", "", ""), new("", "", "")],
        5.0);

    /// <summary>Developer 1 selects the second account; every other value the first.</summary>
    public WynDeveloperSettings Developer(int developerType) => developerType == 1 ? Developers[1] : Developers[0];

    /// <summary>Reads <paramref name="path"/>; a bad file throws one <see cref="FormatException"/> line naming the file, the field and what was expected.</summary>
    public static WynPrivacySettings Load(string path)
    {
        JsonDocument document;
        try
        {
            // Only JSON faults become a FormatException; an error from reading the file passes
            // through as it is.
            document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path}: not valid JSON (line {e.LineNumber + 1}): expected an object with \"developers\" and \"consentTimeoutSeconds\"");
        }

        // The elements are valid only until the document is disposed; what the result keeps are
        // strings and a double, which outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(path, "$", "an object");
            }

            // Applies only when the field is absent; a field that is present but null or of
            // another type is an error.
            var timeout = 5.0;
            if (root.TryGetProperty("consentTimeoutSeconds", out var t))
            {
                // The kind is tested first because TryGetDouble throws on an element that is not a
                // number. 0 is rejected and 600 accepted.
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out timeout) || timeout <= 0 || timeout > 600)
                {
                    throw Bad(path, "$.consentTimeoutSeconds", "a number of seconds greater than 0 and at most 600");
                }
            }

            if (!root.TryGetProperty("developers", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != 2)
            {
                throw Bad(path, "$.developers", "an array of exactly two developer accounts");
            }

            var developers = new List<WynDeveloperSettings>();
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The index is for the error text: the first account is reported as
                // "$.developers[0]".
                var at = $"$.developers[{i++}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw Bad(path, at, "an object with \"name\", \"consentHost\" and \"webHost\"");
                }

                developers.Add(new WynDeveloperSettings(
                    Text(path, item, at, "name"),
                    Host(path, item, at, "consentHost", allowEmpty: true),
                    Host(path, item, at, "webHost", allowEmpty: false)));
            }

            return new WynPrivacySettings(developers, timeout);
        }
    }

    /// <summary>
    /// An empty string passes, so an account's name may be blank; Host adds its own rule for empty
    /// text.
    /// </summary>
    private static string Text(string path, JsonElement item, string at, string field) =>
        item.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw Bad(path, $"{at}.{field}", "a string");

    private static string Host(string path, JsonElement item, string at, string field, bool allowEmpty)
    {
        var text = Text(path, item, at, field);
        if (text.Length == 0 && allowEmpty)
        {
            return "";
        }

        // Only scheme and host (and port): the kit appends its fixed paths itself.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            throw Bad(path, $"{at}.{field}", allowEmpty ? "\"\" or an http(s) scheme and host such as \"https://consent.example\"" : "an http(s) scheme and host such as \"https://www.example\"");
        }

        // Uri gives the path "/" with or without a trailing slash, so both forms pass the check;
        // trimming it keeps an appended path from starting with two slashes.
        return text.TrimEnd('/');
    }

    private static FormatException Bad(string path, string field, string expected) => new($"{path}: {field}: expected {expected}");
}
