using Orvo.Platform.Content;
using Orvo.Platform.Services;
using Wyn;

namespace Orvo.Validation;

/// <summary>
/// The settings files of <c>config/</c>, read by the very loaders the game runs at start, so a file that passes
/// validation is one the game takes: a consent host that is not http(s), a batch size of 0 or a negative frame count
/// are problems here as they are there.
/// </summary>
public sealed class ConfigurationCheck : IContentCheck
{
    private static readonly (string Name, Action<string> Load)[] s_loaders =
    [
        ("analytics", path => AnalyticsUploadSettings.Load(path)),
        ("gameanalytics", path => GameAnalyticsSettings.Load(path)),
        ("attribution", path => AttributionSettings.Load(path)),
        ("social", path => SocialSettings.Load(path)),
        ("clickhouse", path => ClickHouseSettings.Load(path)),
        ("tracking", path => TrackingSettings.Load(path)),
        (Path.GetFileNameWithoutExtension(WynPrivacySettings.FileName), path => WynPrivacySettings.Load(path)),
    ];

    public void Check(ContentSet content, IList<ContentProblem> problems)
    {
        var directory = Path.Combine(content.Folder.Root, ContentFolder.ConfigFolder);
        foreach (var (name, load) in s_loaders)
        {
            var file = ContentFolder.RelativePath(ContentFolder.ConfigFolder, name);
            var path = Path.Combine(directory, name + ".json");

            // A file that is not even JSON was already reported by the validator's own read.
            if (!File.Exists(path) || problems.Any(p => p.File == file))
            {
                continue;
            }

            try
            {
                load(path);
            }
            catch (ContentException e)
            {
                problems.Add(new ContentProblem(file, e.JsonPath, e.Problem));
            }
            catch (FormatException e)
            {
                problems.Add(Problem(file, path, e.Message));
            }
        }
    }

    /// <summary>"path: $.field: what" from a loader's one-line message, as a problem of <paramref name="file"/>.</summary>
    private static ContentProblem Problem(string file, string path, string message)
    {
        var text = message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;
        var colon = text.IndexOf(": ", StringComparison.Ordinal);
        return text.StartsWith('$') && colon > 0 ? new ContentProblem(file, text[..colon], text[(colon + 2)..]) : new ContentProblem(file, "$", text);
    }
}
