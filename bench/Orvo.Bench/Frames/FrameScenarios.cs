namespace Orvo.Bench.Frames;

/// <summary>Every measured moment, in groups; the scenarios of a group run interleaved and are compared with each other.</summary>
public static class FrameScenarios
{
    public static IEnumerable<Func<FrameScenario>[]> Groups()
    {
        foreach (var stage in Stages())
        {
            yield return [() => new StagePlayScenario(stage)];
        }

        yield return [() => new DrawnLineScenario()];
        RagdollLayerScenario? layer = null;
        yield return [() => layer = new RagdollLayerScenario(), () => new RagdollBareScenario(layer!)];
        yield return [() => new IkScenario(fullBody: true), () => new IkScenario(fullBody: false)];
    }

    /// <summary>The shipped stages in play order, from the stage list the game itself reads.</summary>
    public static IEnumerable<string> Stages() => GameComposition.LoadContent().Assets.Load<SceneNames>("SceneNames").names;
}
