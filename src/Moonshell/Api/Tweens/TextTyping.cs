using System.Text;
using Moonshell.Engine.Ui;

namespace Moonshell.Api.Tweens;

/// <summary>
/// One running typing tween of a UI text: reads the text it types over when the tween starts (so it follows
/// whatever ran before it in a sequence) and rewrites the text only when the typed stage changes.
/// </summary>
internal sealed class TextTyping
{
    private static readonly Stack<TextTyping> spare = new();
    private static readonly StringBuilder buffer = new();

    private Text? text;
    private string start = "", end = "";
    private bool rich;
    private int startLength, endLength, lastTyped, lastKept;

    internal readonly Action Release;

    private TextTyping() => Release = ReleaseSelf;

    public static TextTyping Rent(Text text, string end)
    {
        var typing = spare.Count > 0 ? spare.Pop() : new TextTyping();
        typing.text = text;
        typing.end = end;
        return typing;
    }

    /// <summary>Called as the tween's start value is read: takes the text as it is now.</summary>
    public float Begin()
    {
        start = text?.text ?? "";
        rich = text?.supportRichText ?? false;
        startLength = TypedText.VisibleLength(start, rich);
        endLength = TypedText.VisibleLength(end, rich);
        lastTyped = lastKept = -1;
        return 0f;
    }

    public void Apply(float progress)
    {
        if (text is null) return;
        TypedText.Stage(progress, startLength, endLength, out int typed, out int kept);
        if (typed == lastTyped && kept == lastKept) return;
        lastTyped = typed;
        lastKept = kept;
        if (typed >= endLength && kept == 0)
        {
            text.text = end;
            return;
        }
        buffer.Clear();
        TypedText.AppendSlice(buffer, end, 0, typed, rich);
        TypedText.AppendSlice(buffer, start, typed, typed + kept, rich);
        text.text = buffer.ToString();
    }

    private void ReleaseSelf()
    {
        text = null;
        start = end = "";
        spare.Push(this);
    }
}
