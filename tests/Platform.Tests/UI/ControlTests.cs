/*
 * Drives Toggle and InputField controls with simulated clicks and key presses and checks the
 * state, events and configured actions that follow. A test builds its scene in the callback given
 * to UiTestScene.Start, which has run by the time Start returns, so the captured variables are set
 * from then on. Input then goes through the returned harness. Typed keys take effect on the next
 * Step, while a Click can be checked straight away. Recorder is the target of the configured
 * actions and counts how often it was called.
 */
using System.Numerics;
using Orvo.Platform.Events;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using R3;

namespace Orvo.Platform.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void ClickingAToggleFlipsItRunsItsActionsAndShowsTheCheckmark()
    {
        Toggle? toggle = null;
        Recorder? recorder = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            var obj = scene.Element("toggle", canvas, 0, 0, 100, 100);
            toggle = obj.AddComponent<Toggle>();
            toggle.Checkmark = scene.Element("check", obj.Transform, 10, 10, 20, 20).GetComponent<Image>();
            recorder = scene.CreateObject("recorder").AddComponent<Recorder>();
            // The action finds its method by component and method name, so nameof keeps the
            // strings in step with Recorder when it is renamed.
            toggle.OnValueChangedActions.Actions.Add(new ConfiguredAction { Target = recorder.Owner, Component = nameof(Recorder), Method = nameof(Recorder.Save) });
        });
        var values = new List<bool>();
        toggle!.OnValueChanged.Subscribe(values.Add);
        // Nothing here switched the checkmark off, so the toggle itself must have matched it to
        // its starting off state.
        Assert.False(toggle.Checkmark!.Enabled);

        game.Click(new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);

        // This point lies on the checkmark, which spans 10 to 30 on both axes. The click has to
        // bubble from that child image up to the toggle to flip it back.
        game.Click(new Vector2(15, 15));
        Assert.False(toggle.IsOn);

        // Sets the state to on without an event, then blocks input. If the silent set raised an
        // event, values would gain a third entry; if the blocked click got through, IsOn would end
        // false and Saves would reach 3.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        game.Click(new Vector2(50, 50));

        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], values);
        Assert.Equal(2, recorder!.Saves);
    }

    [Fact]
    public void StartingStateSetBeforeTheToggleIsLiveRunsNoActions()
    {
        Toggle? toggle = null;
        Recorder? recorder = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            recorder = scene.CreateObject("recorder").AddComponent<Recorder>();
            var obj = scene.Element("toggle", canvas, 0, 0, 100, 100);
            // The toggle is configured before it belongs to an object, so AddComponent attaches
            // one that is already on and already has an action. Attaching it must not count as a
            // change. The later click turns it off and accounts for the single save.
            toggle = new Toggle { IsOn = true };
            toggle.OnValueChangedActions.Actions.Add(new ConfiguredAction { Target = recorder.Owner, Component = nameof(Recorder), Method = nameof(Recorder.Save) });
            obj.AddComponent(toggle);
        });

        Assert.True(toggle!.IsOn);
        Assert.Equal(0, recorder!.Saves);
        game.Click(new Vector2(50, 50));
        Assert.False(toggle.IsOn);
        Assert.Equal(1, recorder.Saves);
    }

    [Fact]
    public void FocusedFieldTakesTypingAndEnterEndsTheEditOnce()
    {
        InputField? field = null;
        Recorder? recorder = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            var obj = scene.Element("field", canvas, 0, 0, 300, 80);
            field = obj.AddComponent<InputField>();
            field.TextComponent = scene.Element("text", obj.Transform, 0, 0, 300, 80, image: false).AddComponent<Label>();
            field.PlaceholderComponent = scene.Element("hint", obj.Transform, 0, 0, 300, 80, image: false).AddComponent<Label>();
            recorder = scene.CreateObject("recorder").AddComponent<Recorder>();
            field.OnEndEditActions.Actions.Add(new ConfiguredAction { Target = recorder.Owner, Component = nameof(Recorder), Method = nameof(Recorder.Save) });
        });
        var ended = new List<string>();
        field!.OnEndEdit.Subscribe(ended.Add);

        // No field has focus yet, so these keys must be dropped and not held back for the field
        // that is focused later.
        game.Keyboard.Type("lost");
        game.Step();
        Assert.Equal("", field.Text);

        game.Click(new Vector2(10, 10));
        Assert.True(field.IsFocused);
        // Keys are handled in the order they were queued: "12x" loses its x to the backspace and
        // then gains the 3, giving "123" within one frame.
        game.Keyboard.Type("12x").PressBackspace().Type("3");
        game.Step();
        Assert.Equal("123", field.Text);
        Assert.Equal("123", field.TextComponent!.Text);
        Assert.False(field.PlaceholderComponent!.Enabled);

        // Enter and the 4 arrive in the same frame. Enter ends the edit first, so the 4 finds no
        // focused field and the text stays "123".
        game.Keyboard.PressEnter().Type("4");
        game.Step();

        Assert.False(field.IsFocused);
        Assert.Equal("123", field.Text);
        Assert.Equal(["123"], ended);
        Assert.Equal(1, recorder!.Saves);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the five characters of "a-1 b" all pass. For integers a
    /// minus counts only at the start: "-1a2-3" loses the letter and the second minus and becomes
    /// "-123". With limit 2, "9876" stops at "98".
    /// </summary>
    [Theory]
    [InlineData(InputFieldContentType.Standard, 0, "a-1 b", "a-1 b")]
    [InlineData(InputFieldContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputFieldContentType.IntegerNumber, 0, "-1a2-3", "-123")]
    [InlineData(InputFieldContentType.IntegerNumber, 2, "9876", "98")]
    public void TypingIsFilteredByContentTypeAndCutAtTheLimit(InputFieldContentType type, int limit, string typed, string expected)
    {
        InputField? field = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            field = scene.Element("field", canvas, 0, 0, 300, 80).AddComponent<InputField>();
            field.ContentType = type;
            field.CharacterLimit = limit;
        });

        game.Click(new Vector2(10, 10));
        game.Keyboard.Type(typed);
        game.Step();

        Assert.Equal(expected, field!.Text);
    }

    [Fact]
    public void PressingElsewhereEndsTheEditAndClickingTheFieldAgainKeepsFocus()
    {
        InputField? field = null;
        using var game = UiTestScene.Start((scene, canvas) =>
            field = scene.Element("field", canvas, 0, 0, 300, 80).AddComponent<InputField>());
        var ended = new List<string>();
        field!.OnEndEdit.Subscribe(ended.Add);

        game.Click(new Vector2(10, 10));
        game.Keyboard.Type("7");
        game.Step();
        // A second click inside the field must not be taken for a press elsewhere, which would end
        // the edit and raise OnEndEdit early.
        game.Click(new Vector2(20, 20));
        Assert.True(field.IsFocused);
        Assert.Empty(ended);

        // Focus is checked between press and release because the press alone ends the edit. The
        // release must not end it again, so the list holds "7" once.
        game.Press(new Vector2(400, 400));
        Assert.False(field.IsFocused);
        game.Release();

        Assert.Equal(["7"], ended);
    }

    [Fact]
    public void DeactivatingTheFocusedFieldEndsTheEdit()
    {
        InputField? field = null;
        using var game = UiTestScene.Start((scene, canvas) =>
            field = scene.Element("field", canvas, 0, 0, 300, 80).AddComponent<InputField>());
        var ended = 0;
        field!.OnEndEdit.Subscribe(_ => ended++);
        game.Click(new Vector2(10, 10));

        // Deactivating the owner takes the field out of use without any pointer or key input. The
        // edit must still end, once, even though nothing was typed.
        field.Owner.SetActive(false);
        game.Step();

        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }

    private sealed class Recorder : Component
    {
        public int Saves { get; private set; }

        public void Save() => Saves++;
    }
}
