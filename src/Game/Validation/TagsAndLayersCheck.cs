using Orvo.Platform.Content;
using Orvo.Platform.Physics;

namespace Orvo.Validation;

/// <summary>
/// Tags are compared as exact strings at run time, so a misspelt one silently breaks a rule; every tag used must be
/// one the game knows. Layer 6 is the anchors' layer: whatever sits there is taken by the pick ray.
/// </summary>
public sealed class TagsAndLayersCheck : IContentCheck
{
    /// <summary>Untagged; success areas; the character's bodies and clear-zone balls; the stage camera; drawn bars; drawing areas.</summary>
    public static readonly IReadOnlySet<string> KnownTags = new HashSet<string>(StringComparer.Ordinal)
    {
        "Untagged", "SuccessArea", "Player", "MainCamera", "Enemy", "DrawArea",
    };

    public void Check(ContentInspector content, IList<ContentProblem> problems)
    {
        var files = content.Content.Scenes.Names.Select(content.Scene).Concat(content.Content.Templates.Names.Select(content.Template));
        foreach (var file in files.OfType<InspectedScene>())
        {
            // Objects written inside a template answer to the template's own file.
            foreach (var obj in file.Objects.Where(o => !file.IsFromTemplate(o)))
            {
                if (!KnownTags.Contains(obj.Tag))
                {
                    problems.Add(new ContentProblem(file.File, $"{file.PathOf(obj)}.tag", $"unknown tag \"{obj.Tag}\"; known tags: {string.Join(", ", KnownTags)}"));
                }

                if (obj.Layer == StageRulesCheck.AnchorLayer && obj.GetComponent<Collider>() is null)
                {
                    problems.Add(new ContentProblem(file.File, $"{file.PathOf(obj)}.layer", $"\"{obj.Name}\" is on the anchors' layer {StageRulesCheck.AnchorLayer} without a collider, so it can never be picked"));
                }
            }
        }
    }
}
