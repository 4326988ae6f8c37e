/*
 * Pins the order in which the engine's systems act within one frame. Probes, callbacks and
 * listeners all write to one shared Journal, which records only while open. The first frame runs
 * with it closed, and at its end Driver arms a tween, a timer, a frame item, a routine, a new
 * component and a physics contact. The test then queues a deep link and a pointer release, opens
 * the journal, steps once and compares the lines. A system that moves within the frame changes
 * that list.
 */
using System.Collections;
using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tests.UI;
using Orvo.Platform.UI;
using R3;

namespace Orvo.Platform.Tests;

public sealed class EngineFrameTests
{
    // Records only while the frame under watch runs.
    private sealed class Journal
    {
        public List<string> Lines { get; } = [];

        public bool Open { get; set; }

        public void Add(string line)
        {
            if (Open)
            {
                Lines.Add(line);
            }
        }
    }

    private sealed class StartProbe : Component
    {
        public Journal Journal { get; set; } = null!;

        public string Line { get; set; } = "start";

        protected override void OnStart() => Journal.Add(Line);
    }

    private sealed class DestroyProbe : Component
    {
        public Journal Journal { get; set; } = null!;

        protected override void OnDestroyed() => Journal.Add("destroy");
    }

    private sealed class TriggerProbe : Component
    {
        public Journal Journal { get; set; } = null!;

        protected override void OnTriggerEnter(Collider other)
        {
            Journal.Add("trigger");
            // An object created during the physics step still starts in the same frame, before the
            // updates; its own line tells it from the newcomer's start.
            var probe = Owner.Scene.CreateObject("made by trigger").AddComponent<StartProbe>();
            probe.Journal = Journal;
            probe.Line = "start after trigger";
        }
    }

    // Arms one of everything at the end of the first frame, so that all of it comes due in the second.
    private sealed class Driver : Component
    {
        private int _lateUpdates;

        public Journal Journal { get; set; } = null!;

        public Transform Mover { get; set; } = null!;

        public CanvasGroup Group { get; set; } = null!;

        public SceneObject Doomed { get; set; } = null!;

        protected override void OnUpdate()
        {
            Journal.Add("update");
            // The open journal marks the watched frame. Without this test the first frame would
            // already destroy the object and ask for the next scene.
            if (Journal.Open)
            {
                // Both requests are made during update but carried out at the end of the frame,
                // which is why "destroy" and "load" come after "late" and "click".
                Doomed.Destroy();
                Engine.Scenes.Load("next");
            }
        }

        protected override void OnLateUpdate()
        {
            Journal.Add("late");
            // The count is 0 only on the first late update, so arming happens once; the watched
            // frame leaves here after writing "late".
            if (_lateUpdates++ > 0)
            {
                return;
            }

            Owner.Scene.CreateObject("newcomer").AddComponent<StartProbe>().Journal = Journal;
            // Moves the sphere from x = 10 to the centre of the trigger box. Its physics step for
            // this frame is over, so contact is found in the next one.
            Mover.Position = Vector3.Zero;
            // One millisecond, like the timer below, is meant to be shorter than a frame, so both
            // are due by the next one.
            Engine.Tweens.FadeAlpha(Group, 0f, 0.001f, onComplete: () => Journal.Add("tween"));
            Observable.Timer(TimeSpan.FromMilliseconds(1), Engine.TimeProvider).Subscribe(_ => Journal.Add("timer")).AddTo(this);
            Observable.EveryUpdate(Engine.FrameProvider).Take(1).Subscribe(_ => Journal.Add("frame item")).AddTo(this);
            StartRoutine(Routine());
        }

        private IEnumerator Routine()
        {
            // Carries the line over to the frame after the one that started the routine.
            yield return null;
            Journal.Add("routine");
        }
    }

    [Fact]
    public void EachSystemTakesItsStepInTheFrameInOrder()
    {
        var journal = new Journal();
        using var game = new HeadlessHarness(new CodeSceneSource()
            .Add("S", scene =>
            {
                var area = scene.CreateObject("area");
                var box = area.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = Vector3.One;
                var mover = scene.CreateObject("mover");
                // Starts well outside the unit box, which reaches only 0.5 from its centre, so no
                // contact happens in the first frame.
                mover.Transform.Position = new Vector3(10, 0, 0);
                mover.AddComponent<SphereCollider>().Radius = 0.1f;
                mover.AddComponent<TriggerProbe>().Journal = journal;

                var rig = HumanoidRigBuilder.Build(scene);
                rig.Transform.Position = new Vector3(0, 0, 20);
                var animator = rig.AddComponent<Animator>();
                animator.Layers[0].IkPass = true;
                // The animation step is seen through this handler, which needs the layer's IK pass
                // turned on above.
                animator.IkPass += _ => journal.Add("animation");

                var canvas = scene.CreateObject("canvas");
                canvas.AddComponent<Canvas>();
                var group = canvas.AddComponent<CanvasGroup>();
                scene.ButtonAt("button", canvas.Transform, 0, 0, 100, 100).AddListener(() => journal.Add("click"));

                var doomed = scene.CreateObject("doomed");
                doomed.AddComponent<DestroyProbe>().Journal = journal;
                var driver = scene.CreateObject("driver").AddComponent<Driver>();
                driver.Journal = journal;
                driver.Mover = mover.Transform;
                driver.Group = group;
                driver.Doomed = doomed;
            })
            .Add("next", _ => journal.Add("load"))).Start("S");
        using var link = game.Engine.DeepLinks.Attach(_ => journal.Add("deep link"));

        // Presses the middle of the 100 by 100 button and runs the first frame, in which Driver
        // arms everything.
        game.Press(new Vector2(50, 50));
        // Posted after that frame so that the link waits for the watched one; the release below
        // likewise turns into a click only there.
        game.Engine.DeepLinks.Post("orvo://stage/1");
        game.Pointer.Release();
        journal.Open = true;
        game.Step();
        journal.Open = false;

        Assert.Equal(
            ["deep link", "start", "trigger", "start after trigger", "update", "tween", "timer", "frame item", "routine", "animation", "late", "click", "destroy", "load"],
            journal.Lines);
        Assert.Equal("next", game.ActiveScene.Name);
    }
}
