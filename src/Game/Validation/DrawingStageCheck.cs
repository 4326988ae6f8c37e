using Orvo.Platform.Content;
using Orvo.Platform.Physics;

namespace Orvo.Validation;

/// <summary>
/// A listed stage that draws (it has a <c>PhyscisLineCreater</c> or a <c>DrawAdapter</c>) must be able to turn a
/// stroke into a bar and the bar into a clear: an adapter driving a line creator, a drawing-area tag on the creator
/// and a collider carrying that tag, a <c>ClearZone</c>, and a body tagged "Player" (a rigid
/// body with a collider) for the bar to guide into it.
/// </summary>
public sealed class DrawingStageCheck : IContentCheck
{
    public void Check(ContentInspector content, IList<ContentProblem> problems)
    {
        foreach (var scene in StageList.StageScenes(content))
        {
            CheckScene(scene, problems);
        }
    }

    private static void CheckScene(InspectedScene scene, IList<ContentProblem> problems)
    {
        var creaters = scene.Components<PhyscisLineCreater>().ToList();
        var adapters = scene.Components<DrawAdapter>().ToList();
        if (creaters.Count == 0 && adapters.Count == 0)
        {
            return;
        }

        const string why = "a drawing stage needs it to turn strokes into bars";
        if (creaters.Count == 0)
        {
            problems.Add(new ContentProblem(scene.File, "$.objects", $"{nameof(DrawAdapter)} without a {nameof(PhyscisLineCreater)}: {why}"));
        }

        if (adapters.Count == 0)
        {
            problems.Add(new ContentProblem(scene.File, "$.objects", $"{nameof(PhyscisLineCreater)} without a {nameof(DrawAdapter)} feeding it the taps: {why}"));
        }

        foreach (var adapter in adapters.Where(a => a.LineCreater is null))
        {
            problems.Add(new ContentProblem(scene.File, $"{scene.PathOf(adapter)}.lineCreater", $"expected a reference to an object with a {nameof(PhyscisLineCreater)} (\"@id/{nameof(PhyscisLineCreater)}\")"));
        }

        foreach (var creater in creaters)
        {
            var at = $"{scene.PathOf(creater)}.drawAreaTagName";
            if (creater.DrawAreaTagName is not { Length: > 0 } tagName)
            {
                problems.Add(new ContentProblem(scene.File, at, "expected the tag of the drawing-area colliders"));
                continue;
            }

            if (!scene.Objects.Any(o => o.Tag == tagName && o.GetComponent<Collider>() is not null))
            {
                problems.Add(new ContentProblem(scene.File, at, $"no object tagged \"{tagName}\" has a collider, so no stroke can start"));
            }
        }

        if (!scene.Components<ClearZone>().Any())
        {
            problems.Add(new ContentProblem(scene.File, "$.objects", $"no {nameof(ClearZone)}: a drawing stage clears when a \"Player\" body reaches one"));
        }

        if (!scene.Objects.Any(o => o.Tag == "Player" && o.GetComponent<RigidBody>() is not null && o.GetComponent<Collider>() is not null))
        {
            problems.Add(new ContentProblem(scene.File, "$.objects", $"no body tagged \"Player\" ({nameof(RigidBody)} and a collider) for the drawn bar to guide into the {nameof(ClearZone)}"));
        }
    }
}
