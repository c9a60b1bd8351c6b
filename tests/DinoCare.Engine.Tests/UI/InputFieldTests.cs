/*
 * Exercises the single-line input field with simulated pointer presses, typed text, editing keys
 * and a replaced clipboard. Field builds the UI and clicks the field, so a test begins with it
 * focused; text and keys then go to the UI system, which passes them to the focused field. Caret
 * and selection positions count UTF-16 units, whereas the character limit counts code points, and
 * the emoji cases keep the two apart.
 */
using DinoCare.Engine.UI;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Returns the field already focused by a click at its centre. The caller owns the fixture and
    /// has to dispose it. A limit of 0 means no limit.
    /// </summary>
    private static (UiFixture Ui, InputField Field, UiText Placeholder) Field(int limit = 0)
    {
        var ui = new UiFixture();
        var box = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "name", 0f, 0f, 400f, 60f);
        var field = box.SceneObject.AddComponent<InputField>();
        var text = RectTransform.Create("text", box.RectTransform).Stretch().SceneObject.AddComponent<UiText>();
        var placeholder = RectTransform.Create("hint", box.RectTransform).Stretch().SceneObject.AddComponent<UiText>();
        placeholder.Value = "Name your dinosaur";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        ui.Step();
        ui.Pointers.PointerDown(1, ui.Px(0f, 0f));
        ui.Pointers.PointerUp(1, ui.Px(0f, 0f));
        return (ui, field, placeholder);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_and_replaces_the_placeholder()
    {
        var (ui, field, placeholder) = Field();
        using var _ = ui;
        Assert.True(field.IsFocused);
        Assert.True(placeholder.SceneObject.ActiveSelf || field.Value.Length == 0);

        ui.System.TypeText("Rex");
        ui.System.TypeText("小恐龙");
        ui.Step();

        Assert.Equal("Rex小恐龙", field.Value);
        Assert.Equal(6, field.CaretPosition);
        Assert.Equal("Rex小恐龙", field.TextComponent!.Value);
        Assert.False(placeholder.SceneObject.ActiveSelf);

        // A press elsewhere takes the keyboard away and ends the edit.
        string? ended = null;
        field.OnEndEdit.AddListener(v => ended = v);
        ui.Pointers.PointerDown(1, ui.Px(0f, 500f));
        ui.System.TypeText("!");
        Assert.Equal("Rex小恐龙", ended);
        Assert.Equal("Rex小恐龙", field.Value);
    }

    /// <summary>
    /// With the caret at 3 and the anchor at 1, "in" is selected, so Backspace leaves "do" with the
    /// caret at 1. In "a😀b" the emoji fills positions 1 and 2, so one key press moves or deletes
    /// two units and the caret never stops between them. In each case no selection is left.
    /// </summary>
    [Theory]
    // value, caret, selection anchor, key, modifiers, expected value, expected caret
    [InlineData("dino", 4, 4, UiKey.Backspace, UiKeyModifiers.None, "din", 3)]
    [InlineData("dino", 0, 0, UiKey.Backspace, UiKeyModifiers.None, "dino", 0)]
    [InlineData("dino", 1, 1, UiKey.Delete, UiKeyModifiers.None, "dno", 1)]
    [InlineData("dino", 3, 1, UiKey.Backspace, UiKeyModifiers.None, "do", 1)]
    [InlineData("a😀b", 3, 3, UiKey.Backspace, UiKeyModifiers.None, "ab", 1)] // a surrogate pair goes as one
    [InlineData("a😀b", 1, 1, UiKey.Delete, UiKeyModifiers.None, "ab", 1)]
    [InlineData("a😀b", 1, 1, UiKey.Right, UiKeyModifiers.None, "a😀b", 3)]
    [InlineData("a😀b", 3, 3, UiKey.Left, UiKeyModifiers.None, "a😀b", 1)]
    [InlineData("dino", 2, 2, UiKey.Home, UiKeyModifiers.None, "dino", 0)]
    [InlineData("dino", 2, 2, UiKey.End, UiKeyModifiers.None, "dino", 4)]
    [InlineData("dino", 3, 1, UiKey.Left, UiKeyModifiers.None, "dino", 1)] // collapses to the selection's start
    public void Editing_keys_change_the_value_and_caret(string value, int caret, int anchor, UiKey key, UiKeyModifiers modifiers, string expected, int expectedCaret)
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        field.Value = value;
        // The anchor comes first and the caret second, the reverse of the order in the test data.
        field.Select(anchor, caret);
        ui.System.PressKey(key, modifiers);

        Assert.Equal(expected, field.Value);
        Assert.Equal(expectedCaret, field.CaretPosition);
        Assert.False(field.HasSelection);
    }

    /// <summary>
    /// Three shifted steps from position 0 select "big". Typing four letters over it puts the caret
    /// at 4, behind the new text, and Control+A selects the whole value for the next replacement.
    /// </summary>
    [Fact]
    public void Typing_replaces_the_selection_and_shift_extends_it()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        field.Value = "big dino";
        field.CaretPosition = 0;
        ui.System.PressKey(UiKey.Right, UiKeyModifiers.Shift);
        ui.System.PressKey(UiKey.Right, UiKeyModifiers.Shift);
        ui.System.PressKey(UiKey.Right, UiKeyModifiers.Shift);
        Assert.Equal("big", field.SelectedText);

        ui.System.TypeText("tiny");
        Assert.Equal("tiny dino", field.Value);
        Assert.Equal(4, field.CaretPosition);

        ui.System.PressKey(UiKey.A, UiKeyModifiers.Control);
        ui.System.TypeText("霸王龙");
        Assert.Equal("霸王龙", field.Value);
    }

    /// <summary>
    /// Two typed characters leave room for two of the three pasted ones, and the rest is cut
    /// instead of the whole paste being refused.
    /// </summary>
    [Fact]
    public void The_character_limit_counts_code_points_and_cuts_typing_and_paste()
    {
        var (ui, field, _) = Field(limit: 4);
        using var __ = ui;
        ui.System.TypeText("小恐");
        ui.System.Paste("龙宝宝");
        Assert.Equal("小恐龙宝", field.Value);

        ui.System.TypeText("x");
        Assert.Equal("小恐龙宝", field.Value);

        // Replacing a selection frees its characters first; an emoji counts as one.
        field.Select(2, 4);
        // Two characters are freed, so two of the three emoji fit. That makes four code points but
        // six UTF-16 units, hence the caret at 2 + 2 * 2 = 6.
        ui.System.TypeText("😀😀😀");
        Assert.Equal("小恐😀😀", field.Value);
        Assert.Equal(4, InputField.CodePointCount(field.Value));
        Assert.Equal(6, field.CaretPosition);
    }

    /// <summary>
    /// The clipboard is a pair of delegates here, so the system's own is not touched. Control+V
    /// reads through one, and Control+X writes "Tri" through the other before removing it from the
    /// value.
    /// </summary>
    [Fact]
    public void Paste_from_the_clipboard_drops_control_characters_and_line_breaks()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        ui.System.ReadClipboard = () => "Tri\tcera\ntops";
        string? copied = null;
        ui.System.WriteClipboard = s => copied = s;
        ui.System.PressKey(UiKey.V, UiKeyModifiers.Control);
        Assert.Equal("Triceratops", field.Value);

        field.Select(0, 3);
        ui.System.PressKey(UiKey.X, UiKeyModifiers.Control);
        Assert.Equal("Tri", copied);
        Assert.Equal("ceratops", field.Value);
    }

    /// <summary>
    /// A press puts the caret at the nearest gap between glyphs. One unit into the second glyph is
    /// still before that glyph's middle, so the caret goes to 1.
    /// </summary>
    [Fact]
    public void Enter_submits_a_single_line_field_and_a_press_places_the_caret()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        ui.System.TypeText("WWWW");
        ui.Step(30); // long enough after the focusing click not to make a double click
        string? submitted = null;
        field.OnSubmit.AddListener(v => submitted = v);

        // The text starts at the field's left edge; a press just past the first glyph's middle puts the caret after it.
        var layout = field.TextComponent!.Layout;
        var g = layout.Glyphs[1];
        var rect = field.TextComponent.RectTransform.Rect;
        ui.Pointers.PointerDown(1, ui.Px(rect.X + g.X + 1f, 0f));
        ui.Pointers.PointerUp(1, ui.Px(rect.X + g.X + 1f, 0f));
        Assert.Equal(1, field.CaretPosition);

        // A quick second click selects everything.
        ui.Pointers.PointerDown(1, ui.Px(rect.X + g.X + 1f, 0f));
        ui.Pointers.PointerUp(1, ui.Px(rect.X + g.X + 1f, 0f));
        Assert.Equal("WWWW", field.SelectedText);

        ui.System.PressKey(UiKey.Enter);
        Assert.Equal("WWWW", submitted);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// The caret is a single entry in the draw list, so comparing counts shows whether it is drawn:
    /// one fewer in the off half, and still without it once the field has lost focus.
    /// </summary>
    [Fact]
    public void A_focused_field_draws_a_blinking_caret()
    {
        var (ui, field, _) = Field();
        using var __ = ui;
        ui.System.TypeText("Rex");
        ui.Step();
        int withCaret = ui.Canvas.DrawList.Count;
        ui.Step(36); // 0.6 s: the caret is in its off half
        int blinkedOff = ui.Canvas.DrawList.Count;
        Assert.Equal(withCaret - 1, blinkedOff);

        field.Unfocus();
        ui.Step();
        Assert.Equal(blinkedOff, ui.Canvas.DrawList.Count);
    }
}
