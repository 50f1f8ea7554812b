/*
 * Tests a text field from focus to end of editing: which characters it accepts, who owns the
 * keyboard, which events it raises and where its caret stands. `MakeField` builds the field with
 * its text and placeholder labels plus a second box to click on, and `Type` queues text and steps
 * a frame so that the field can take it. A test must click the field before typing, since text
 * that arrives without focus is ignored.
 */
using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit, as the cases that pass 0 and keep their whole text show.
    /// </summary>
    static (UiRig rig, InputField field, Label text, Label placeholder) MakeField(ContentType type = ContentType.Standard, int limit = 0)
    {
        var rig = new UiRig();
        var node = rig.Box("InputField", null, 0, 0, 300, 60);
        var textNode = new PebbleStorm.Engine.SceneGraph.Node("Text", rig.Scene);
        textNode.SetParent(node);
        var text = textNode.AddComponent<Label>();
        // Width, left alignment and font size fix the numbers of the caret test: text starts at
        // -140 and a character is 11 wide.
        text.Rect.Size = new Vector2(280, 50);
        text.Alignment = TextAnchor.MiddleLeft;
        text.FontSize = 20;
        var phNode = new PebbleStorm.Engine.SceneGraph.Node("Placeholder", rig.Scene);
        phNode.SetParent(node);
        var placeholder = phNode.AddComponent<Label>();
        placeholder.Text = "0";
        var field = node.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.CharacterLimit = limit;
        // Gives the tests something other than the field to click, at Y 400 and clear of the
        // field's 60 units of height.
        rig.Box("Elsewhere", null, 0, 400, 100, 100);
        rig.Step();
        return (rig, field, text, placeholder);
    }

    static void Type(UiRig rig, string text)
    {
        rig.Scene.Input.AddText(text);
        rig.Step();
    }

    /// <summary>
    /// Characters are judged one by one against the text so far. A minus is kept only at the start
    /// of an integer, so "5-" gives "5" and "--5" gives "-5", and it counts towards the limit:
    /// "-1234" with 3 gives "-12". Refused characters use up nothing: "-7x1.25" as Digits with 3
    /// gives "712".
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hi 好!", "Hi 好!")]
    [InlineData(ContentType.IntegerNumber, 0, "12a-3", "123")]
    [InlineData(ContentType.IntegerNumber, 0, "-12", "-12")]
    [InlineData(ContentType.IntegerNumber, 0, "--5", "-5")]
    [InlineData(ContentType.IntegerNumber, 0, "5-", "5")]
    [InlineData(ContentType.IntegerNumber, 3, "12345", "123")]
    [InlineData(ContentType.IntegerNumber, 3, "-1234", "-12")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.3", "1.23")]
    [InlineData(ContentType.Alphanumeric, 0, "a b_1Z", "ab1Z")]
    [InlineData(ContentType.Digits, 3, "-7x1.25", "712")]
    [InlineData(ContentType.Digits, 0, "+42 ", "42")]
    public void Typing_keeps_what_the_content_type_and_limit_allow(ContentType type, int limit, string typed, string expected)
    {
        var (rig, field, text, _) = MakeField(type, limit);
        rig.Click(0, 0);
        Assert.True(field.IsFocused);
        Type(rig, typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, text.Text);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("a click elsewhere")]
    [InlineData("the field switched off")]
    [InlineData("the field destroyed")]
    public void A_focused_field_has_the_keyboard_until_editing_ends(string how)
    {
        var (rig, field, _, _) = MakeField();
        var input = rig.Scene.Input;
        Assert.False(input.KeyboardTaken);
        rig.Click(0, 0);
        Assert.Same(field, input.KeyboardOwner);

        switch (how)
        {
            case "Enter": input.PressKey(Key.Enter); rig.Step(); break;
            case "a click elsewhere": rig.Click(0, 400); break;
            // No frame is stepped here, so the keyboard must be given up during `SetActive`
            // itself; the destroyed case below gets a frame first.
            case "the field switched off": field.Node.SetActive(false); break;
            default: field.Node.Destroy(); rig.Step(); break;
        }
        Assert.False(field.IsFocused);
        Assert.False(input.KeyboardTaken);
    }

    [Fact]
    public void A_field_gives_back_only_the_keyboard_it_has()
    {
        var (rig, field, _, _) = MakeField();
        var input = rig.Scene.Input;
        var other = new object();
        input.TakeKeyboard(other);
        // The field never had focus, so switching it off must leave the other owner's hold on the
        // keyboard alone.
        field.Node.SetActive(false);
        Assert.Same(other, input.KeyboardOwner);
        input.ReleaseKeyboard(other);
        Assert.False(input.KeyboardTaken);
    }

    [Fact]
    public void Nothing_is_typed_into_a_field_without_focus()
    {
        var (rig, field, _, _) = MakeField();
        Type(rig, "abc");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Backspace_deletes_and_Enter_ends_editing_with_the_text()
    {
        var (rig, field, _, placeholder) = MakeField(ContentType.IntegerNumber);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        rig.Click(0, 0);
        // Both characters arrive in one frame and raise one change, "42", not one for each
        // character.
        Type(rig, "42");
        Assert.False(placeholder.Enabled);
        // Each Backspace gets its own frame, which gives the separate changes "4" and "". The
        // placeholder returns as soon as the text is empty, though the field still has focus.
        rig.Scene.Input.PressKey(Key.Backspace);
        rig.Step();
        rig.Scene.Input.PressKey(Key.Backspace);
        rig.Step();
        Assert.True(placeholder.Enabled);
        Type(rig, "7");
        rig.Scene.Input.PressKey(Key.Enter);
        rig.Step();

        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "42", "4", "", "7" }, changes);
        Assert.Equal(new[] { "7" }, ends);
        // Editing has ended, so this must neither change the text nor bring the focus back.
        Type(rig, "9");
        Assert.Equal("7", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_editing_and_a_press_on_the_field_does_not()
    {
        var (rig, field, _, _) = MakeField();
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        rig.Click(0, 0);
        // X 10 is still on the 300-wide field, so the press must not count as leaving it.
        rig.Click(10, 0);
        Assert.True(field.IsFocused);
        rig.Click(0, 400);
        Assert.False(field.IsFocused);
        rig.Click(300, -500); // over nothing: still no second end
        Assert.Single(ends);
    }

    [Fact]
    public void Setting_the_text_filters_it_and_raises_the_event_only_on_a_change()
    {
        var (_, field, _, _) = MakeField(ContentType.IntegerNumber, 4);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // The letter is dropped first and the rest is cut to four characters, giving "1234". The
        // second assignment then equals the stored text and must raise nothing.
        field.Text = "x12345";
        field.Text = "1234";
        Assert.Equal("1234", field.Text);
        Assert.Equal(new[] { "1234" }, changes);
    }

    [Fact]
    public void An_end_edit_listener_may_give_the_focus_back()
    {
        var (rig, field, _, _) = MakeField();
        // The listener runs while editing is ending. The focus it takes back must survive whatever
        // the field still does after raising the event, or the last assertions fail.
        field.OnEndEdit.AddListener(_ =>
        {
            field.Text = "";
            field.ActivateInputField();
        });
        rig.Click(0, 0);
        Type(rig, "7 codes");
        rig.Scene.Input.PressKey(Key.Enter);
        rig.Step();
        Assert.True(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void The_caret_blinks_after_the_last_character()
    {
        var (rig, field, text, _) = MakeField();
        Assert.False(field.IsCaretVisible);
        rig.Click(0, 0);
        Type(rig, "ab");
        Assert.Equal(2, field.CaretIndex);
        // left-aligned in a 280-wide label: the text starts at -140, "ab" is 2 × 0.55 × 20 wide
        Assert.Equal(-140f + 22f, field.CaretLocalPosition.X, 3);
        Assert.True(field.IsCaretVisible);
        rig.Step(36);  // 0.6 s
        Assert.False(field.IsCaretVisible);
        rig.Step(30);  // 1.1 s
        Assert.True(field.IsCaretVisible);
        // Moving the caret back one character puts it after "a", at -140 + 11 = -129.
        rig.Scene.Input.PressKey(Key.Left);
        rig.Step();
        Assert.Equal(-140f + 11f, field.CaretLocalPosition.X, 3);
        // The caret is kept apart from the text: neither showing nor moving it adds a character to
        // the label.
        Assert.Equal(text.Text, field.Text);
    }
}
