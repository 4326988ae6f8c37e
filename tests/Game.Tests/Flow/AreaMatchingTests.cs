using Orvo.ClearJadge;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Flow;

/// <summary>
/// The matching of anchors to success areas runs inside the physics step on every enter and exit, so a limb moving
/// in and out of areas during play must not allocate once the first contacts have been seen.
/// </summary>
public sealed class AreaMatchingTests : IDisposable
{
    private readonly HeadlessHarness _game = new HeadlessHarness(new CodeSceneSource().Add("Empty", _ => [])).Start("Empty");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void LimbsEnteringAndLeavingAreasAllocateNothingAfterWarmUp()
    {
        var scene = _game.ActiveScene;
        var hand = scene.CreateObject("RightHandAnchor");
        var foot = scene.CreateObject("LeftFootAnchor");
        var pan = scene.CreateObject("Pan");
        var lid = scene.CreateObject("Lid");
        var matching = new AreaMatching();
        var sizes = new int[4];

        // One round: the hand meets both areas (one goal), the foot shares the lid (two goals), then both leave.
        void Round()
        {
            matching.Add(hand, pan);
            matching.Add(hand, lid);
            sizes[0] = matching.Size;
            matching.Add(foot, lid);
            sizes[1] = matching.Size;
            matching.Remove(hand, pan);
            sizes[2] = matching.Size;
            matching.Remove(hand, lid);
            matching.Remove(foot, lid);
            sizes[3] = matching.Size;
        }

        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Round();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal([1, 2, 1, 0], sizes);
        Assert.True(allocated == 0, $"{allocated} B allocated over 100 rounds of enters and exits");
    }
}
