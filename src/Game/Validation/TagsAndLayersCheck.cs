using Orvo.Platform.Content;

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

    private static readonly string[] s_colliders = ["SphereCollider", "BoxCollider", "CapsuleCollider", "MeshCollider"];

    public void Check(ContentSet content, IList<ContentProblem> problems)
    {
        foreach (var scene in content.Scenes.Names)
        {
            if (StageGraph.Read(content, scene) is { } graph)
            {
                foreach (var obj in graph.Objects.Where(o => o.Scope.Length == 0))
                {
                    CheckObject(graph.File, obj, problems);
                }
            }
        }

        foreach (var template in content.Templates.Names)
        {
            if (StageGraph.ReadTemplate(content, template) is { } graph)
            {
                foreach (var obj in graph.Objects.Where(o => o.Scope.Length == 0))
                {
                    CheckObject(graph.File, obj, problems);
                }
            }
        }
    }

    private static void CheckObject(string file, StageObject obj, IList<ContentProblem> problems)
    {
        if (!KnownTags.Contains(obj.Tag))
        {
            problems.Add(new ContentProblem(file, $"{obj.Path}.tag", $"unknown tag \"{obj.Tag}\"; known tags: {string.Join(", ", KnownTags)}"));
        }

        if (obj.HasLayer && obj.Layer is < 0 or > 31)
        {
            problems.Add(new ContentProblem(file, $"{obj.Path}.layer", $"layer {obj.Layer} is outside 0 to 31"));
        }

        if (obj.Layer == StageRulesCheck.AnchorLayer && !obj.Components.Any(c => s_colliders.Contains(c.Type)))
        {
            problems.Add(new ContentProblem(file, $"{obj.Path}.layer", $"\"{obj.Name}\" is on the anchors' layer {StageRulesCheck.AnchorLayer} without a collider, so it can never be picked"));
        }
    }
}
