namespace Moonshell.Api.Components;

/// <summary>
/// The length limit of a text input field (the input controls' <c>InputLimit</c>, on the field's node): how long a
/// text counts and the callback for a refused over-long character. <see cref="zinputfield"/> reaches it through this;
/// a field without one counts 0 and ignores the callback.
/// </summary>
public interface IInputLengthLimit
{
    /// <summary>The length the limit counts for <paramref name="text"/>.</summary>
    int CountLength(string text);

    /// <summary>Called when a character is refused because the text would be too long.</summary>
    Action? overLengthEvent { get; set; }
}
