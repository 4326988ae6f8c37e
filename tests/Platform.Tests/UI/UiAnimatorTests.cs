/*
 * Checks the show and hide clips of UiAnimator: the alpha and scale part-way through, the frame on
 * which their events fire, and the reaction to an unknown trigger. The animator works on the
 * CanvasGroup and transform of its own object, and its frame events call the Dialog component
 * there by name. Frame counts assume 60 steps a second, so 0.5 seconds is 30 steps; changing a
 * duration means changing the step counts too.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Events;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tweening;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.UI;

public sealed class UiAnimatorTests
{
    [Fact]
    public void ShowAndHideClipsFadeAndScaleThenCallTheirFrameEventsOnTheLastFrame()
    {
        UiAnimator? animator = null;
        CanvasGroup? group = null;
        Dialog? dialog = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            var obj = scene.Element("dialog", canvas, 0, 0, 200, 200);
            group = obj.AddComponent<CanvasGroup>();
            dialog = obj.AddComponent<Dialog>();
            animator = obj.AddComponent<UiAnimator>();
            animator.ShowDuration = 0.5f;
            animator.HideDuration = 0.25f;
            animator.ShowEase = Ease.Linear;
            animator.HideEase = Ease.Linear;
            animator.HiddenScale = 0.5f;
            animator.ShowFrameEvents.Actions.Add(new ConfiguredAction { Target = obj, Component = nameof(Dialog), Method = nameof(Dialog.DidShow) });
            animator.HideFrameEvents.Actions.Add(new ConfiguredAction { Target = obj, Component = nameof(Dialog), Method = nameof(Dialog.DidHide) });
        });
        // The dialog starts hidden before any trigger: alpha 0 and the HiddenScale of 0.5.
        Assert.Equal(0f, group!.Alpha);
        Assert.Equal(0.5f, animator!.Transform.LocalScale.X);

        animator.SetTrigger("Show");
        // 15 of 30 frames is half way, and with linear easing alpha is 0.5 and scale is 0.5 + 0.5
        // * 0.5 = 0.75.
        game.Step(15);
        Assert.True(animator.IsPlaying);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.75f, animator.Transform.LocalScale.X, 3);
        Assert.Empty(dialog!.Calls);

        // Brings the count to 29 frames, one short of the end, to pin the event to the 30th frame
        // exactly.
        game.Step(14);
        Assert.Empty(dialog.Calls);
        game.Step();
        Assert.Equal(["show"], dialog.Calls);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, group.Alpha);

        animator.SetTrigger("Hide");
        // Hiding takes 0.25 seconds, or 15 frames. Stepping twice that long shows that the event
        // is not repeated and the hidden state holds.
        game.Step(30);
        Assert.Equal(["show", "hide"], dialog.Calls);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, animator.Transform.LocalScale.X);
    }

    [Fact]
    public void UnknownTriggerIsReportedAndChangesNothing()
    {
        UiAnimator? animator = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            var obj = scene.Element("dialog", canvas, 0, 0, 200, 200);
            obj.AddComponent<CanvasGroup>();
            animator = obj.AddComponent<UiAnimator>();
        });

        animator!.SetTrigger("Open");

        Assert.False(animator.IsPlaying);
        // The warning has to quote the trigger name, so a misspelt trigger can be found from the
        // log.
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Open'", StringComparison.Ordinal));
    }

    private sealed class Dialog : Component
    {
        public List<string> Calls { get; } = [];

        public void DidShow() => Calls.Add("show");

        public void DidHide() => Calls.Add("hide");
    }
}
