/*
 * Exercises a single-line edit of a 300 by 40 input field at the canvas centre through simulated
 * clicks, typing and keys. The constructor wires a label, a placeholder and two listeners; a test
 * usually calls Focus, then types and taps keys, each of which runs at least one frame, and reads
 * back the text, caret or selection. The two recording lists tell apart a change of the text from
 * the end of an edit.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class InputFieldTests : ControlsFixture
{
    private readonly InputField _field;
    private readonly Text _label;
    private readonly Text _placeholder;
    /// <summary>
    /// Gets the full text after each change, so typing "ab" in one frame still adds "a" and then
    /// "ab".
    /// </summary>
    private readonly List<string> _changes = new();
    /// <summary>
    /// Gets the final text once per finished edit, whether Return, Escape or a click elsewhere
    /// ended it.
    /// </summary>
    private readonly List<string> _ends = new();

    public InputFieldTests()
    {
        var background = UiScene.Add<Image>(CanvasRect, "Field", Vector2.Zero, new Vector2(300, 40));
        // The inset of 4 makes the label 292 wide, from canvas x -146 to 146. Tests that click at
        // the text's edges rely on these numbers.
        _label = Stretched(background.Transform, "Text", 4).Node.AddComponent<Text>();
        _label.fontSize = 20;
        _label.alignment = TextAnchor.MiddleLeft;
        _placeholder = Stretched(background.Transform, "Placeholder", 4).Node.AddComponent<Text>();
        _placeholder.text = "Enter text...";
        _placeholder.raycastTarget = false;
        _field = background.Node.AddComponent<InputField>();
        _field.textComponent = _label;
        _field.placeholder = _placeholder;
        _field.onValueChanged.AddListener(_changes.Add);
        _field.onEndEdit.AddListener(_ends.Add);
        Host.Step();
    }

    /// <summary>
    /// Focuses by a real click at the field's centre, so it also places the caret and counts as the
    /// first click of a possible double click.
    /// </summary>
    private void Focus()
    {
        Click(Centre);
        Assert.True(_field.isFocused);
    }

    [Fact]
    public void ClickingFocusesTypingEditsAndEnterEndsTheEditOnce()
    {
        Focus();
        Type("ab");
        Type("c");
        Assert.Equal("abc", _field.text);
        Assert.Equal("abc", _label.text);
        Assert.Equal(new[] { "a", "ab", "abc" }, _changes);
        Assert.Empty(_ends);
        Tap(KeyCode.Return);
        Assert.False(_field.isFocused);
        Assert.Equal(new[] { "abc" }, _ends);
        // The field has lost focus, so these characters must reach neither the text nor the list
        // of ended edits.
        Type("zzz");
        Assert.Equal("abc", _field.text);
        Assert.Single(_ends);
    }

    [Fact]
    public void FocusMovingAwayEndsTheEditOnceAndAnotherClickStartsANewOne()
    {
        Focus();
        Type("hi");
        Click(Centre + new Vector2(0, 200));
        Assert.False(_field.isFocused);
        Assert.Equal(new[] { "hi" }, _ends);
        // A second click outside finds no edit in progress and must not report another end.
        Click(Centre + new Vector2(0, 250));
        Assert.Single(_ends);
        // The pause keeps the next click from pairing with an earlier one; a double click would
        // select "hi" and the "!" would then replace it.
        Host.StepFrames(30);
        Focus();
        Type("!");
        Tap(KeyCode.KeypadEnter);
        Assert.Equal(new[] { "hi", "hi!" }, _ends);
    }

    [Fact]
    public void EscapePutsBackTheTextEditingBeganWith()
    {
        _field.text = "keep";
        _changes.Clear();
        Focus();
        Type("XYZ");
        Tap(KeyCode.Escape);
        Assert.Equal("keep", _field.text);
        // The end of the edit is still reported, with the restored text and not with what had been
        // typed.
        Assert.Equal(new[] { "keep" }, _ends);
    }

    [Fact]
    public void CaretKeysBackspaceDeleteAndSelectionEditWhereTheCaretIs()
    {
        Focus();
        Type("hello");
        // The caret goes from 5 to 3, so Backspace removes the second "l" and leaves the caret at
        // 2. Home and Delete then take off the "h".
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.Backspace);
        Assert.Equal("helo", _field.text);
        Assert.Equal(2, _field.caretPosition);
        Tap(KeyCode.Home);
        Tap(KeyCode.Delete);
        Assert.Equal("elo", _field.text);
        Tap(KeyCode.End);
        Type("!");
        Assert.Equal("elo!", _field.text);

        // Shift stays down over both arrow taps, moving the caret from 4 to 2 while the other end
        // of the selection stays at 4. That selects "o!", which the typed "w" replaces.
        Host.Input.KeyDown(KeyCode.LeftShift);
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.LeftArrow);
        Host.Input.KeyUp(KeyCode.LeftShift);
        Host.Step();
        Assert.Equal("o!", _field.selectedText);
        Type("w");
        Assert.Equal("elw", _field.text);
        Tap(KeyCode.Home);
        // At the start of the text there is nothing before the caret, so Backspace changes
        // nothing.
        Tap(KeyCode.Backspace);
        Assert.Equal("elw", _field.text);
    }

    [Fact]
    public void SelectAllCopyCutAndPasteGoThroughTheClipboard()
    {
        // Services is shared state, so the in-memory clipboard goes in before the first copy and
        // the test reads back from the same one.
        Services.Clipboard = new MemoryClipboard();
        Focus();
        Type("copy me");
        WithCtrl(KeyCode.A);
        Assert.Equal("copy me", _field.selectedText);
        WithCtrl(KeyCode.C);
        Assert.Equal("copy me", Services.Clipboard.GetText());
        // End drops the selection; otherwise the paste would replace the selected text instead of
        // adding to it.
        Tap(KeyCode.End);
        WithCtrl(KeyCode.V);
        Assert.Equal("copy mecopy me", _field.text);
        WithCtrl(KeyCode.A);
        WithCtrl(KeyCode.X);
        Assert.Equal("", _field.text);
        Assert.Equal("copy mecopy me", Services.Clipboard.GetText());
        // The placeholder comes back as soon as the text is empty, even though the field was not
        // left.
        Assert.True(_placeholder.Enabled);
    }

    [Fact]
    public void ChineseAndOtherNonLatinTextIsTypedLikeAnyOther()
    {
        Focus();
        Type("你好");
        Type("，世界 😀");
        Assert.Equal("你好，世界 😀", _field.text);
        // The emoji takes two chars in a C# string. One Backspace has to remove both, leaving the
        // space before it.
        Tap(KeyCode.Backspace);
        Assert.Equal("你好，世界 ", _field.text);
    }

    [Fact]
    public void TheValidatorRefusesCharactersByReturningNul()
    {
        var seen = new List<(string, int, char)>();
        // The callback gets the text accepted so far, the insertion index and the typed character,
        // and returns the character to insert. For "a1b2", "a" becomes "A", "1" arrives with "A"
        // and index 1 and is refused, "b" becomes "B" and "2" is refused. Refused characters cause
        // no change report.
        _field.onValidateInput = (text, index, c) =>
        {
            seen.Add((text, index, c));
            return char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c);
        };
        Focus();
        Type("a1b2");
        Assert.Equal("AB", _field.text);
        Assert.Equal(("A", 1, '1'), seen[1]);
        Assert.Equal(new[] { "A", "AB" }, _changes);
    }

    /// <summary>
    /// In the first row the minus is taken at the start but refused at the end, and "a" and "." are
    /// dropped. A decimal keeps its first point only, and needs no digit before it. Standard takes
    /// everything.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a.3-", "-123")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputContentType.DecimalNumber, "-.5", "-.5")]
    [InlineData(InputContentType.Standard, "a-1.", "a-1.")]
    public void ContentTypesAcceptOnlyTheirCharacters(InputContentType type, string typed, string expected)
    {
        _field.contentType = type;
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.text);
    }

    [Fact]
    public void TheCharacterLimitRefusesWhatWouldGoPastItAndCutsSetText()
    {
        _field.characterLimit = 4;
        Focus();
        Type("abcdef");
        Assert.Equal("abcd", _field.text);
        // Assigned text is cut from its end, keeping the first four characters, just as typing
        // refused "e" and "f".
        _field.text = "123456";
        Assert.Equal("1234", _field.text);
    }

    [Fact]
    public void TheCaretAndTheSelectionAreDrawnOnlyWhileFocused()
    {
        // With blinking off, the vertex counts below don't depend on the frame in which they are
        // read.
        _field.caretBlinkRate = 0;
        Focus();
        Type("text");
        var caret = _label.Node.GetComponentInChildren<InputFieldCaret>()!;
        Assert.Equal(4, caret.MeshVertices.Count);
        WithCtrl(KeyCode.A);
        Assert.Equal(4, caret.MeshVertices.Count);
        // The caret and the selection are both a single four-vertex quad, so the count can't tell
        // them apart and the width has to. The wide range avoids tying the test to exact glyph
        // widths.
        float selectionWidth = caret.MeshVertices.Max(v => v.Position.X) - caret.MeshVertices.Min(v => v.Position.X);
        Assert.InRange(selectionWidth, 20, 80);
        Tap(KeyCode.Return);
        Assert.Empty(caret.MeshVertices);
    }

    [Fact]
    public void ClickingInsideTheTextPutsTheCaretAtTheNearestCharacter()
    {
        _field.text = "abcdefghij";
        Focus();
        Assert.Equal(10, _field.caretPosition);
        Tap(KeyCode.Home);
        Host.StepFrames(30);
        // Text starts at the label's left edge (canvas x -146); a click far right lands at the end,
        // one at the left edge at the start.
        Click(Screen(new Vector2(-146, 0)));
        Assert.Equal(0, _field.caretPosition);
        // Separates the two clicks, because a double click would select everything instead of
        // placing the caret.
        Host.StepFrames(30);
        Click(Screen(new Vector2(140, 0)));
        Assert.Equal(10, _field.caretPosition);
        Assert.Empty(_ends);
    }

    [Fact]
    public void ADoubleClickSelectsEverything()
    {
        _field.text = "two words";
        Focus();
        // Focus already made the first click; this one follows with no pause, so the two form a
        // double click.
        Click(Centre);
        Assert.Equal("two words", _field.selectedText);
    }

    [Fact]
    public void ALongTextScrollsSidewaysToKeepTheCaretInsideTheField()
    {
        Focus();
        // Sixty letters at size 20 are far wider than the 292-unit label, so the caret can only
        // stay visible if the text scrolls.
        Type(new string('m', 60));
        float width = _label.rectTransform.rect.Width;
        Assert.True(_field.horizontalScroll > 100, $"scrolled {_field.horizontalScroll}");
        // The caret is at the right edge: the label moved left by the scroll.
        Assert.Equal(-_field.horizontalScroll, _label.rectTransform.anchoredPosition.X, 3);
        Tap(KeyCode.Home);
        Assert.Equal(0, _field.horizontalScroll);
        Tap(KeyCode.End);
        float atEnd = _field.horizontalScroll;
        Assert.True(atEnd > 100);
        // Emptying a scrolled field must bring the scroll back to 0, or the short text typed next
        // would begin out of view.
        WithCtrl(KeyCode.A);
        Tap(KeyCode.Backspace);
        Assert.Equal(0, _field.horizontalScroll);
        Type("short");
        Assert.Equal(0, _field.horizontalScroll);
        Assert.True(width > 0);
    }

    [Fact]
    public void ReturnOnTheStillSelectedFieldStartsANewEditAndTheEndingReturnIsNotASubmit()
    {
        Focus();
        Type("one");
        Tap(KeyCode.Return);
        // The Return that ended the edit must not also act as a submit, which would focus the
        // field again at once. The node stays selected, so it takes a second Return to begin a new
        // edit.
        Assert.False(_field.isFocused);
        Assert.Same(_field.Node, Events.currentSelectedGameObject);
        Tap(KeyCode.Return);
        Assert.True(_field.isFocused);
        Type(" two");
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "one", "one two" }, _ends);
    }

    [Fact]
    public void AShiftClickExtendsTheSelectionFromTheCaretAndAFirstClickNeverSelects()
    {
        _field.text = "abcdefghij";
        // The field is not focused yet, so there is no caret to extend from: the click only places
        // it at the start.
        Host.Input.KeyDown(KeyCode.LeftShift);
        Click(Screen(new Vector2(-146, 0)));
        Assert.Equal("", _field.selectedText);
        Host.Input.KeyUp(KeyCode.LeftShift);
        Host.StepFrames(30);
        Host.Input.KeyDown(KeyCode.LeftShift);
        // Now focused with the caret at 0, a click beyond the last letter extends the selection
        // over all ten.
        Click(Screen(new Vector2(140, 0)));
        Host.Input.KeyUp(KeyCode.LeftShift);
        Host.Step();
        Assert.Equal("abcdefghij", _field.selectedText);
    }
}
