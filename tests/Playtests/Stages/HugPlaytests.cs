using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Rendering;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>
/// The hug reads as a hug at its clear, in the body as drawn: the near arm goes round behind the friend's back and
/// its hand shows past the friend's far side, the other hand rests on the friend's near side in front of it, and the
/// friend's own near arm ends behind the character's back.
/// </summary>
public sealed class HugPlaytests
{
    private const string Scene = "Stage8";

    public static TheoryData<int> Variants()
    {
        var first = StageSolution.NumberOf(Scene);
        var names = StageSolution.StageNames(GameComposition.LoadContent()).Count;
        var data = new TheoryData<int>();
        for (var lap = 0; lap < StageSolution.VariantCount(GameComposition.LoadContent(), Scene); lap++)
        {
            data.Add(first + (lap * names));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void AtTheClearTheArmsWrapRoundTheFriend(int stageNumber)
    {
        using var game = new ShippedGame().PlayStage(stageNumber, Scene);
        StageSolution.For(game.Content, Scene, stageNumber - 1).Replay(game);
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 120), $"stage {stageNumber} did not clear");
        game.Harness.Step(30);

        var animator = game.Find("Character").GetComponent<Animator>()!;
        Vector3 Bone(HumanBodyBones bone) => animator.GetBoneTransform(bone)!.Position;
        var torso = game.Find("FriendTorso");
        var centre = torso.Transform.Position;
        var radius = torso.GetComponent<ShapeRenderer>()!.Radius;

        // Near arm: the elbow lies behind the friend's back, within the friend's width, and the hand comes out past
        // the far side of the friend's body.
        var elbow = Bone(HumanBodyBones.LeftLowerArm);
        Assert.InRange(elbow.X, centre.X - radius, centre.X + radius);
        Assert.True(elbow.Z > centre.Z + radius, $"the near elbow at {elbow} is not behind the friend's back (torso at {centre}, radius {radius})");
        var nearHand = Bone(HumanBodyBones.LeftHand);
        Assert.True(nearHand.X > centre.X + radius, $"the near hand at {nearHand} does not show past the friend's far side");

        // Far arm: across the character's own body to the friend's near side, in front of the friend.
        var farHand = Bone(HumanBodyBones.RightHand);
        Assert.InRange(farHand.X, centre.X - radius - 0.1f, centre.X);
        Assert.True(farHand.Z < centre.Z, $"the far hand at {farHand} is behind the friend");

        // The friend hugs back: its near hand is behind the character's chest, past the character's middle.
        var friendHand = game.Find("FriendHandRight").Transform.Position;
        var chest = Bone(HumanBodyBones.Chest);
        Assert.True(friendHand.X < chest.X, $"the friend's hand at {friendHand} does not reach round the character (chest at {chest})");
        Assert.True(friendHand.Z > chest.Z, $"the friend's hand at {friendHand} is in front of the character");
    }
}
