using InGame.DebugMode;
using Orvo.Platform.Physics;
using Orvo.Playtests.Support;
using Xunit.Abstractions;

namespace Orvo.Playtests.Stages;

/// <summary>
/// Later laps of the cycle of stages are harder than the first: each scene shows its easiest variant on lap 1 and a
/// variant with less time or smaller goals (and never more of either) on laps 2 and 3. Most scenes also shrink
/// their goals on later laps; a scene left out of <see cref="s_smallerLaterGoals"/> is harder by time alone.
/// </summary>
public sealed class LapPlaytests(ITestOutputHelper output)
{
    // The play order of the first nineteen stages before the twentieth was added; a later lap must not reorder it.
    private static readonly string[] s_firstLapOrder =
        ["Stage1", "Stage12", "Stage2", "Stage3", "Stage6", "Stage8", "Stage5", "Stage13", "Stage4", "Stage7", "Stage9", "Stage10", "Stage11", "Stage14", "Stage15", "Stage16", "Stage17", "Stage18", "Stage19"];

    // The scenes whose lap 3 shows smaller goals than lap 1; the others are harder by time alone.
    private static readonly string[] s_smallerLaterGoals =
        ["Stage1", "Stage2", "Stage3", "Stage4", "Stage5", "Stage6", "Stage7", "Stage9", "Stage10", "Stage11", "Stage12", "Stage13", "Stage14", "Stage15", "Stage16", "Stage17", "Stage18", "Stage19", "Stage20"];

    public static TheoryData<string> ScenesWithSmallerLaterGoals() => [.. s_smallerLaterGoals];

    [Fact]
    public void TheFirstLapKeepsItsOrder()
    {
        using var probe = new ShippedGame();
        var names = StageSolution.StageNames(probe.Content);
        Assert.Equal(s_firstLapOrder, names.Take(s_firstLapOrder.Length));
        Assert.Equal(20, names.Count);
    }

    [Theory]
    [MemberData(nameof(StageSolution.NumberedStages), MemberType = typeof(StageSolution))]
    public void LapsTwoAndThreeOfEveryStageAreHarderThanLapOne(int stageNumber, string scene)
    {
        int count;
        using (var probe = new ShippedGame())
        {
            count = StageSolution.StageNames(probe.Content).Count;
        }

        var laps = Enumerable.Range(0, 3).Select(lap => Shown(stageNumber + (lap * count), scene)).ToList();
        output.WriteLine($"{scene}: " + string.Join(", ", laps.Select((l, i) => $"lap {i + 1} {l.Variant} {l.PlayTime} s, smallest goal {l.SmallestGoal:0.00} m")));

        Assert.Equal(3, laps.Select(l => l.Variant).Distinct().Count());
        foreach (var later in laps.Skip(1))
        {
            Assert.True(later.PlayTime <= laps[0].PlayTime && later.SmallestGoal <= laps[0].SmallestGoal + 1e-4f, $"{scene}: {later.Variant} gives more time or bigger goals than lap 1's {laps[0].Variant}");
            Assert.True(later.PlayTime < laps[0].PlayTime || later.SmallestGoal < laps[0].SmallestGoal - 1e-4f, $"{scene}: {later.Variant} is no harder than lap 1's {laps[0].Variant}");
        }

        Assert.True(laps[2].PlayTime <= laps[1].PlayTime, $"{scene}: lap 3 gives more time than lap 2");
    }

    // Goals are compared rank by rank, smallest with smallest: each of lap 3's is strictly smaller than lap 1's of
    // the same rank, and lap 2's lie between the two.
    [Theory]
    [MemberData(nameof(ScenesWithSmallerLaterGoals))]
    public void LapThreeShowsEveryGoalSmallerThanLapOne(string scene)
    {
        var stageNumber = StageSolution.NumberOf(scene);
        int count;
        using (var probe = new ShippedGame())
        {
            count = StageSolution.StageNames(probe.Content).Count;
        }

        var laps = Enumerable.Range(0, 3).Select(lap => Shown(stageNumber + (lap * count), scene)).ToList();
        for (var lap = 0; lap < laps.Count; lap++)
        {
            output.WriteLine($"{scene} lap {lap + 1} ({laps[lap].Variant}, {laps[lap].PlayTime} s): goals " + string.Join(", ", laps[lap].Goals.Select(r => $"{r:0.000}")) + " m");
        }

        var first = laps[0].Goals;
        Assert.NotEmpty(first);
        foreach (var (later, lap) in new[] { (laps[1], 2), (laps[2], 3) })
        {
            Assert.True(later.Goals.Length == first.Length, $"{scene}: lap {lap} shows {later.Goals.Length} goals, lap 1 {first.Length}");
            for (var i = 0; i < first.Length; i++)
            {
                Assert.True(later.Goals[i] <= first[i] + 1e-4f, $"{scene}: lap {lap}'s goal {later.Goals[i]:0.000} m is bigger than lap 1's {first[i]:0.000} m");
                Assert.True(lap == 2 ? later.Goals[i] >= laps[2].Goals[i] - 1e-4f : later.Goals[i] < first[i] - 1e-4f, $"{scene}: lap {lap}'s goal {later.Goals[i]:0.000} m against lap 1's {first[i]:0.000} m and lap 3's {laps[2].Goals[i]:0.000} m");
            }
        }
    }

    // A goal is a success area or a touch zone (the bell, the basket); its size is a sphere's radius or half a box's
    // width, in the world.
    private static (string Variant, float PlayTime, float SmallestGoal, float[] Goals) Shown(int stageNumber, string scene)
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = stageNumber;
        game.BootTo(scene);
        game.Harness.Step(2);
        var manager = game.Find("StageManager").GetComponent<Orvo.Stage.StageManager>()!;
        var shown = manager.stages.Where(v => v.ActiveSelf).ToList();
        Assert.True(shown.Count == 1, $"{scene} at stage {stageNumber}: {shown.Count} variants active");
        var goals = game.Scene.AllObjects()
            .Where(o => (o.Tag == "SuccessArea" || o.GetComponent<ClearZone>() is not null) && o.ActiveInHierarchy)
            .Select(GoalSize)
            .OfType<float>()
            .Order()
            .ToArray();
        return (shown[0].Name, shown[0].GetComponent<Orvo.Stage.Stage>()!.playTime, goals.DefaultIfEmpty(float.PositiveInfinity).Min(), goals);
    }

    private static float? GoalSize(Orvo.Platform.Scenes.SceneObject goal) =>
        goal.GetComponent<SphereCollider>() is { } sphere ? sphere.Radius * sphere.Transform.LossyScale.X
        : goal.GetComponent<BoxCollider>() is { } box ? box.Size.X * box.Transform.LossyScale.X / 2f
        : null;
}
