using Orvo.Platform.Analytics;
using Orvo.Platform.Content;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Tracking;
using Wyn;

namespace Orvo.Validation;

/// <summary>
/// The settings files of <c>config/</c>, read by the very loaders the game runs at start, so a file that passes
/// validation is one the game takes: a consent host that is not http(s), a batch size of 0 or a negative frame count
/// are problems here as they are there.
/// </summary>
public sealed class ConfigurationCheck : IContentCheck
{
    internal static readonly (string Name, Action<string> Load)[] Loaders =
    [
        ("analytics", path => AnalyticsUploadSettings.Load(path)),
        ("gameanalytics", path => GameAnalyticsSettings.Load(path)),
        ("attribution", path => AttributionSettings.Load(path)),
        ("social", path => SocialSettings.Load(path)),
        ("clickhouse", path => ClickHouseSettings.Load(path)),
        ("tracking", path => TrackingSettings.Load(path)),
        (Path.GetFileNameWithoutExtension(WynPrivacySettings.FileName), path => WynPrivacySettings.Load(path)),
    ];

    public void Check(ContentInspector content, IList<ContentProblem> problems)
    {
        var directory = Path.Combine(content.Content.Folder.Root, ContentFolder.ConfigFolder);
        foreach (var (name, load) in Loaders)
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
        }
    }
}
