/*
 * Exercises text entry from focus to end of edit: typing, validation, length limit, caret editing,
 * and the keys that submit, cancel or leave. Field builds an input field centred on its own canvas
 * and logs submit and end-edit events in the order they fire. Tests focus it by a click, by
 * ActivateInputField or by Enter on the selected field, then send keys through the kit and compare
 * the text, the focus state or that log.
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 leaves the length free; tests that need a limit or a validation pass just that
    /// argument.
    /// </summary>
    private static (UITestKit Kit, InputField Field, List<string> Log) Field(int limit = 0, CharacterValidation validation = CharacterValidation.None)
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var bg = UIFactory.Image(canvas, "field", Color.White, Vector2.Zero, new Vector2(300, 50));
        var text = UIFactory.Text(bg, "text", "", 24);
        text.RectTransform.Stretch();
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholder = UIFactory.Text(bg, "placeholder", "Enter name...", 24);
        // The field sits on the background image's object, so a click on the image reaches it.
        // Text and placeholder are children and have to be wired up by hand.
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.CharacterValidation = validation;
        var log = new List<string>();
        // Both events write to one log with a prefix, so their relative order can be checked as
        // well as their text.
        field.OnSubmitText.AddListener(s => log.Add("submit " + s));
        field.OnEndEdit.AddListener(s => log.Add("end " + s));
        kit.Step();
        return (kit, field, log);
    }

    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Click_focuses_typing_fills_the_text_and_enter_submits()
    {
        var (kit, field, log) = Field();
        kit.Click(Centre);
        Assert.True(field.IsFocused);
        kit.Type("Nettle");
        Assert.Equal("Nettle", field.Text);
        Assert.Equal("Nettle", field.TextComponent!.Text);
        // The placeholder gives way as soon as there is text.
        Assert.False(field.Placeholder!.Enabled);
        // Enter submits first and ends the edit second, and both events carry the final text.
        kit.Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "submit Nettle", "end Nettle" }, log);
    }

    /// <summary>
    /// Characters are refused one at a time, judged by what is already there. For "-12-a3" the
    /// leading minus stays, the second minus and the letter are dropped, and "-123" remains.
    /// Decimal keeps the first point only, Name drops a leading or doubled space, EmailAddress
    /// drops a second @ and a doubled dot. Even None refuses the tab.
    /// </summary>
    [Theory]
    [InlineData(CharacterValidation.Integer, "-12-a3", "-123")]
    [InlineData(CharacterValidation.Decimal, "1.2.3x", "1.23")]
    [InlineData(CharacterValidation.Alphanumeric, "ab_c 1!", "abc1")]
    [InlineData(CharacterValidation.Name, " jo  an'n", "jo an'n")]
    [InlineData(CharacterValidation.EmailAddress, "a@b@c..d e", "a@bc.de")]
    [InlineData(CharacterValidation.None, "any\tthing", "anything")]
    public void Validation_refuses_what_it_does_not_accept(CharacterValidation validation, string typed, string expected)
    {
        var (kit, field, _) = Field(validation: validation);
        field.ActivateInputField();
        kit.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Character_limit_holds_for_typing_and_for_text_set_in_code()
    {
        var (kit, field, _) = Field(limit: 5);
        field.ActivateInputField();
        kit.Type("abcdefgh");
        Assert.Equal("abcde", field.Text);
        // The limit also cuts text set from code, keeping the front part.
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
        // Validation runs before the limit: "a-b-c-d-e-f" becomes "abcdef" and is then cut to
        // "abcde". Cutting first would leave "a-b-c" and end as "abc".
        field.CharacterValidation = CharacterValidation.Alphanumeric;
        field.Text = "a-b-c-d-e-f";
        Assert.Equal("abcde", field.Text);
    }

    [Fact]
    public void Caret_and_selection_edit_in_place()
    {
        var (kit, field, _) = Field();
        field.Text = "hello";
        field.ActivateInputField();                // whole text selected
        Assert.Equal("hello", field.SelectedText);
        // Typing replaces the selection, so the whole of "hello" gives way to "J".
        kit.Type("J");
        Assert.Equal("J", field.Text);
        kit.Type("ay");
        // Home puts the caret before the "J". After ">" is typed the caret stands between the two,
        // so Delete takes the "J" and leaves ">ay".
        kit.Press(Key.Home);
        kit.Type(">");
        Assert.Equal(">Jay", field.Text);
        kit.Press(Key.Delete);
        Assert.Equal(">ay", field.Text);
        kit.Press(Key.End);
        kit.Press(Key.Backspace);
        Assert.Equal(">a", field.Text);
        // Shift stays down over both presses, so the selection grows from the end of ">a" to its
        // start instead of the caret just moving.
        kit.Input.SetKey(Key.LeftShift, true);
        kit.Press(Key.Left);
        kit.Press(Key.Left);
        kit.Input.SetKey(Key.LeftShift, false);
        Assert.Equal(">a", field.SelectedText);
        // Backspace removes the whole selection rather than one character, and the empty text
        // brings the placeholder back.
        kit.Press(Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);
    }

    [Fact]
    public void Focused_field_keeps_the_arrows_from_moving_the_selection()
    {
        var (kit, field, _) = Field();
        var canvas = field.GetComponentInParent<Canvas>()!;
        // The button at offset (0, 100) lies below the field, so Down would move to it if the
        // field did not keep the key.
        var other = UIFactory.Button(canvas, "other", "Other", new Vector2(0, 100));
        kit.Step();
        field.ActivateInputField();
        kit.Press(Key.Down);
        Assert.Same(field.GameObject, kit.UI.CurrentSelected);
        // Escape ends the edit, after which the same Down key navigates again.
        kit.Press(Key.Escape);
        Assert.False(field.IsFocused);
        kit.Press(Key.Down);
        Assert.Same(other.GameObject, kit.UI.CurrentSelected);
    }

    [Fact]
    public void Enter_on_a_selected_field_focuses_it_without_submitting()
    {
        var (kit, field, log) = Field();
        // Select marks the field as selected without starting an edit. The first Enter only opens
        // it; the second submits.
        field.Select();
        kit.Press(Key.Enter);
        Assert.True(field.IsFocused);
        Assert.Empty(log);
        kit.Type("ok");
        kit.Press(Key.Enter);
        Assert.Equal(new[] { "submit ok", "end ok" }, log);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        var (kit, field, log) = Field();
        kit.Click(Centre);
        kit.Type("x");
        // Leaving by a click logs "end x" alone: the edit ends with its text kept but not
        // submitted.
        kit.Click(new Vector2(10, 10));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "end x" }, log);
    }

    [Fact]
    public void Tab_leaves_a_focused_field_for_the_next_button_and_escape_reaches_the_cancel_handler_above()
    {
        var (kit, field, _) = Field();
        var canvas = field.GetComponentInParent<Canvas>()!;
        var next = UIFactory.Button(canvas, "next", "Next", new Vector2(0, 100), new Vector2(200, 50));
        var cancels = 0;
        // The trigger sits on the canvas, an ancestor of the field, so it counts an Escape only if
        // the cancel travels upwards.
        canvas.GameObject.AddComponent<UIEventTrigger>().Cancelled.AddListener(() => cancels++);
        kit.Step();

        field.ActivateInputField();
        kit.Step();
        kit.Press(Key.Escape);
        Assert.Equal(1, cancels);

        // Escape ended the first edit, so the field must be activated again for Tab to be tried
        // from a focused state.
        field.ActivateInputField();
        kit.Step();
        kit.Press(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.True(next.IsSelected);
    }
}
