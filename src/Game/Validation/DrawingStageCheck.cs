using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>
/// A listed stage that draws (it has a <c>PhyscisLineCreater</c> or a <c>DrawAdapter</c>) must be able to turn a
/// stroke into a bar and the bar into a clear: an adapter driving a line creator, a drawing-area tag on the creator
/// and a collider carrying that tag, a <c>ClearZone</c>, and a body tagged "Player" (a rigid
/// body with a collider) for the bar to guide into it.
/// </summary>
public sealed class DrawingStageCheck : IContentCheck
{
    private static readonly string[] s_colliderTypes = ["BoxCollider", "SphereCollider", "CapsuleCollider", "MeshCollider"];

    public void Check(ContentSet content, IList<ContentProblem> problems)
    {
        if (StageList.Read(content, new List<ContentProblem>()) is not { } stages)
        {
            return;
        }

        foreach (var name in stages.Names.Distinct().Where(content.Scenes.Contains))
        {
            if (StageGraph.Read(content, name) is { } graph)
            {
                CheckScene(graph, problems);
            }
        }
    }

    private static void CheckScene(StageGraph graph, IList<ContentProblem> problems)
    {
        var creaters = graph.ComponentsOfType("PhyscisLineCreater").ToList();
        var adapters = graph.ComponentsOfType("DrawAdapter").ToList();
        if (creaters.Count == 0 && adapters.Count == 0)
        {
            return;
        }

        const string why = "a drawing stage needs it to turn strokes into bars";
        if (creaters.Count == 0)
        {
            problems.Add(new ContentProblem(graph.File, "$.objects", $"DrawAdapter without a PhyscisLineCreater: {why}"));
        }

        if (adapters.Count == 0)
        {
            problems.Add(new ContentProblem(graph.File, "$.objects", $"PhyscisLineCreater without a DrawAdapter feeding it the taps: {why}"));
        }

        foreach (var (_, adapter) in adapters)
        {
            if (!adapter.TryGet("lineCreater", out var target) || graph.Resolve(adapter, target)?.Component("PhyscisLineCreater") is null)
            {
                problems.Add(new ContentProblem(graph.File, $"{adapter.Path}.lineCreater", "expected a reference to an object with a PhyscisLineCreater (\"@id/PhyscisLineCreater\")"));
            }
        }

        foreach (var (_, creater) in creaters)
        {
            if (!creater.TryGet("drawAreaTagName", out var tag) || tag.ValueKind != JsonValueKind.String || tag.GetString() is not { Length: > 0 } tagName)
            {
                problems.Add(new ContentProblem(graph.File, $"{creater.Path}.drawAreaTagName", "expected the tag of the drawing-area colliders"));
                continue;
            }

            if (!graph.Objects.Any(o => o.Tag == tagName && o.Components.Any(c => s_colliderTypes.Contains(c.Type))))
            {
                problems.Add(new ContentProblem(graph.File, $"{creater.Path}.drawAreaTagName", $"no object tagged \"{tagName}\" has a collider, so no stroke can start"));
            }
        }

        if (!graph.ComponentsOfType("ClearZone").Any())
        {
            problems.Add(new ContentProblem(graph.File, "$.objects", "no ClearZone: a drawing stage clears when a \"Player\" body reaches one"));
        }

        if (!graph.Objects.Any(o => o.Tag == "Player" && o.Component("RigidBody") is not null && o.Components.Any(c => s_colliderTypes.Contains(c.Type))))
        {
            problems.Add(new ContentProblem(graph.File, "$.objects", "no body tagged \"Player\" (RigidBody and a collider) for the drawn bar to guide into the ClearZone"));
        }
    }
}
