/*
 * Checks actions that are set up as data: a target object, a component name, a method name and one
 * optional fixed argument. Start builds a scene with two objects that each carry a Receiver, whose
 * methods write to a Calls list, so a test can compare what ran and in which order. A
 * ConfiguredActionList logs failures and carries on, whereas a single ConfiguredAction throws.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Events;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Events;

public sealed class ConfiguredActionTests
{
    [Fact]
    public void ActionsCallTheNamedMethodWithTheirFixedArgument()
    {
        using var game = Start(out var target, out var other);
        var receiver = target.GetComponent<Receiver>()!;
        // The four Take entries share one method name, so the overload is picked by the argument
        // kind. "ReceiverBase" names a base class of the component actually present, and the long
        // name with a plus sign is the full name of the nested Receiver. The last entry leaves
        // BoolValue unset, so it passes false and switches the object off.
        var list = new ConfiguredActionList
        {
            Actions =
            [
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Ping) },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Take), Argument = ConfiguredArgumentKind.Int, IntValue = 3 },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Take), Argument = ConfiguredArgumentKind.Float, FloatValue = 1.5f },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Take), Argument = ConfiguredArgumentKind.String, StringValue = "s" },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Take), Argument = ConfiguredArgumentKind.Bool, BoolValue = true },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.TakeReceiver), Argument = ConfiguredArgumentKind.Object, ObjectValue = other },
                new ConfiguredAction { Target = target, Component = "ReceiverBase", Method = nameof(ReceiverBase.Inherited) },
                new ConfiguredAction { Target = other, Component = "Orvo.Platform.Tests.Events.ConfiguredActionTests+Receiver", Method = nameof(Receiver.Ping) },
                new ConfiguredAction { Target = other, Component = ConfiguredAction.SceneObjectTarget, Method = nameof(SceneObject.SetActive), Argument = ConfiguredArgumentKind.Bool },
            ],
        };

        Assert.Empty(list.Validate());
        list.Invoke(game.Engine.Log, "test");

        // Calls follow list order. "receiver other" shows that a SceneObject given as the argument
        // was turned into the Receiver on it, because TakeReceiver accepts a Receiver.
        Assert.Equal(["ping", "int 3", "float 1.5", "string s", "bool True", "receiver other", "inherited"], receiver.Calls);
        Assert.Equal(["ping"], other.GetComponent<Receiver>()!.Calls);
        Assert.False(other.ActiveSelf);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void UnresolvableActionsAreReportedWithWhatIsMissingAndTheRestStillRun()
    {
        using var game = Start(out var target, out var other);
        // The action list below still holds this reference, so its target is not null but
        // destroyed, which must be told apart from a missing target.
        other.Destroy();
        game.Step();
        // The first five actions cannot be resolved, each for a different reason, the sixth
        // resolves but throws when run, and the seventh is valid. Putting the valid one last shows
        // that earlier failures do not end the run.
        var list = new ConfiguredActionList
        {
            Actions =
            [
                new ConfiguredAction { Component = nameof(Receiver), Method = nameof(Receiver.Ping) },
                new ConfiguredAction { Target = target, Component = "Missing", Method = "Ping" },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = "Pong" },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Ping), Argument = ConfiguredArgumentKind.Int },
                new ConfiguredAction { Target = other, Component = nameof(Receiver), Method = nameof(Receiver.Ping) },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Fail) },
                new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = nameof(Receiver.Ping) },
            ],
        };

        // Five problems are expected, not six, because Fail exists and can be bound; its exception
        // appears just when it is invoked.
        Assert.Equal(
            [
                "Actions[0]: no target object for Receiver.Ping",
                "Actions[1]: no component Missing on 'target'",
                "Actions[2]: no method Pong() on Receiver of 'target'",
                "Actions[3]: no method Ping(int) on Receiver of 'target'",
                "Actions[4]: target object 'other' of Receiver.Ping is destroyed",
            ],
            list.Validate());

        list.Invoke(game.Engine.Log, "button 'b'");

        Assert.Equal(["ping"], target.GetComponent<Receiver>()!.Calls);
        var errors = game.Log.Messages(LogLevel.Error).ToList();
        // Five unresolved actions plus the exception from Fail make six errors.
        Assert.Equal(6, errors.Count);
        // The text passed to Invoke leads the logged line, so a reader can tell which caller owned
        // the list.
        Assert.StartsWith("button 'b': Actions[2]: no method Pong() on Receiver of 'target'", errors[2], StringComparison.Ordinal);
        Assert.Contains("boom", errors[5], StringComparison.Ordinal);
    }

    [Fact]
    public void InvokingAnUnboundActionThrowsWithTheProblem()
    {
        using var game = Start(out var target, out _);
        var action = new ConfiguredAction { Target = target, Component = nameof(Receiver), Method = "Nope" };

        var e = Assert.Throws<InvalidOperationException>(() => action.Invoke());

        // A lone action has no list around it, so the message carries neither a caller label nor
        // an index.
        Assert.Equal("no method Nope() on Receiver of 'target'", e.Message);
    }

    /// <summary>
    /// Gives back a running game that the caller must dispose, with both objects ready for use.
    /// </summary>
    private static HeadlessHarness Start(out SceneObject target, out SceneObject other)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out afterwards.
        SceneObject? t = null;
        SceneObject? o = null;
        var harness = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            t = scene.CreateObject("target");
            t.AddComponent<Receiver>();
            o = scene.CreateObject("other");
            o.AddComponent<Receiver>();
        }));
        // The callback has to run during this call, as the two locals are still null before it.
        harness.Start("S");
        target = t!;
        other = o!;
        return harness;
    }

    /// <summary>
    /// Holds Calls and Inherited apart from Receiver, so a test can address the component by its
    /// base class name.
    /// </summary>
    private class ReceiverBase : Component
    {
        public List<string> Calls { get; } = [];

        public void Inherited() => Calls.Add("inherited");
    }

    private sealed class Receiver : ReceiverBase
    {
        public void Ping() => Calls.Add("ping");

        /// <summary>
        /// The overloads differ just in parameter type, and each writes its type into the text,
        /// which reveals the one that was chosen.
        /// </summary>
        public void Take(int value) => Calls.Add($"int {value}");

        public void Take(float value) => Calls.Add($"float {value}");

        public void Take(string value) => Calls.Add($"string {value}");

        public void Take(bool value) => Calls.Add($"bool {value}");

        public void TakeReceiver(Receiver value) => Calls.Add($"receiver {value.Name}");

        /// <summary>
        /// Stands for a method that is found but fails while running; "boom" is looked for in the
        /// log.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("boom");
    }
}
