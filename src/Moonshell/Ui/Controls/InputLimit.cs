using System.Text;
using System.Text.RegularExpressions;
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Controls;

/// <summary>
/// Filters what is typed into the input field on its node: the text may count at most
/// <see cref="MaxLimit"/>, a wide character counting double, and special characters are refused
/// unless <see cref="canSpChar"/>. Both refusals are reported.
/// </summary>
public class InputLimit : Behaviour, IInputLengthLimit
{
    /// <summary>Space, ASCII and full-width punctuation, and the line and tab controls.</summary>
    public static readonly Regex reg = new("[ `@_~!#$%^&*()+=|{}':;,\\[\\].<>/?！￥…（）—【】‘’“”；：。，、？\n\r\t]", RegexOptions.CultureInvariant);

    /// <summary>Longest text, in counted units.</summary>
    public int MaxLimit = 12;

    public bool canSpChar;

    /// <summary>Called when a character is refused because the text would count too much.</summary>
    public Action? overLengthEvent { get; set; }

    /// <summary>Called with every special character typed, refused or not.</summary>
    public Action<string>? spCharEvent { get; set; }

    private InputField? _inputField;

    /// <summary>The input field on the same node, found at start.</summary>
    public InputField? inputField => _inputField;

    protected override void Start()
    {
        _inputField = GetComponent<InputField>();
        if (_inputField is not null) _inputField.onValidateInput = Validate;
    }

    public static bool IsSpecial(char c) => reg.IsMatch(new ReadOnlySpan<char>(in c));

    /// <summary>Counted length: each character its UTF-8 length held to at most 2.</summary>
    public int CountLength(string text) => Count(text);

    private static int Count(string text)
    {
        var count = 0;
        foreach (var rune in text.EnumerateRunes()) count += Units(rune);
        return count;
    }

    // A lone surrogate half stands for a character outside the basic plane, which counts as wide.
    private static int Units(char c) => Rune.TryCreate(c, out var rune) ? Units(rune) : 2;

    private static int Units(Rune rune) => Math.Clamp(rune.Utf8SequenceLength, 0, 2);

    /// <summary>The field's per-character validator: the character, or '\0' to refuse it.</summary>
    public char Validate(string text, int charIndex, char addedChar)
    {
        if (IsSpecial(addedChar))
        {
            spCharEvent?.Invoke(addedChar.ToString());
            if (!canSpChar) return '\0';
        }
        if (Count(text) + Units(addedChar) <= MaxLimit) return addedChar;
        overLengthEvent?.Invoke();
        return '\0';
    }
}
