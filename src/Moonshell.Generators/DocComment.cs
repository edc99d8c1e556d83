/*
 * Turns a symbol's XML documentation into one-line texts for annotations. Of parses the XML once
 * and passes the root to the private constructor, which works out Summary and Returns at once,
 * while Param searches the kept root on each call. All three go through Text, where Append walks
 * the nodes recursively into a buffer before the whitespace is collapsed. A missing, blank or
 * malformed comment, or a missing element, ends as "", so callers need no null checks.
 */
using System.Linq;
using System.Text;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;

namespace Moonshell.Generators;

/// <summary>
/// The parts of a member's documentation comment that script authors read, as one-line plain texts:
/// code in back quotes, references by their short names.
/// </summary>
internal sealed class DocComment
{
    public static readonly DocComment Empty = new(null);

    private readonly XElement? _root;

    private DocComment(XElement? root)
    {
        _root = root;
        Summary = Text(root?.Element("summary"));
        Returns = Text(root?.Element("returns"));
    }

    public string Summary { get; }

    public string Returns { get; }

    public static DocComment Of(ISymbol symbol)
    {
        var xml = symbol.GetDocumentationCommentXml(expandIncludes: false);
        if (string.IsNullOrWhiteSpace(xml))
        {
            return Empty;
        }

        try
        {
            // Spaces between two references are words apart, not layout.
            return new DocComment(XElement.Parse(xml, LoadOptions.PreserveWhitespace));
        }
        catch (System.Xml.XmlException)
        {
            // The compiler reports a malformed comment itself; the annotations just go without it.
            return Empty;
        }
    }

    /// <summary>
    /// The first param element whose name matches exactly, case included, wins; without a match the
    /// text is "".
    /// </summary>
    public string Param(string name) =>
        Text(_root?.Elements("param").FirstOrDefault(p => (string?)p.Attribute("name") == name));

    private static string Text(XElement? element)
    {
        if (element == null)
        {
            return "";
        }

        var sb = new StringBuilder();
        Append(sb, element);
        // One line: the annotation comment ends at the line's end.
        return string.Join(" ", sb.ToString().Split((char[]?)null, System.StringSplitOptions.RemoveEmptyEntries));
    }

    private static void Append(StringBuilder sb, XElement element)
    {
        foreach (var node in element.Nodes())
        {
            switch (node)
            {
                case XText text:
                    sb.Append(text.Value);
                    break;
                case XElement { Name.LocalName: "c" or "code" } code:
                    // Value joins the text of nested tags, so markup inside code is dropped.
                    sb.Append('`').Append(code.Value.Trim()).Append('`');
                    break;
                case XElement { Name.LocalName: "paramref" or "typeparamref" } reference:
                    sb.Append((string?)reference.Attribute("name"));
                    break;
                case XElement { Name.LocalName: "see" or "seealso" } see:
                    // A self-closed reference has no text of its own, so its cref is shortened, or
                    // its langword (such as null) is shown; otherwise the inner text is used.
                    sb.Append(see.IsEmpty ? ShortName((string?)see.Attribute("cref") ?? (string?)see.Attribute("langword") ?? "") : see.Value);
                    break;
                // Must stay last, as it matches any element. The padding keeps neighbours apart:
                // adjacent para elements holding a and b read "a b", not "ab".
                case XElement inner:
                    sb.Append(' ');
                    Append(sb, inner);
                    sb.Append(' ');
                    break;
            }
        }
    }

    /// <summary>"M:Moonshell.Res.resmgr.loadsync(System.String)" reads as "resmgr.loadsync".</summary>
    private static string ShortName(string cref)
    {
        var name = cref.Length > 1 && cref[1] == ':' ? cref.Substring(2) : cref;
        // Parameters go before the split, because their type names hold dots too.
        var paren = name.IndexOf('(');
        if (paren >= 0)
        {
            name = name.Substring(0, paren);
        }

        var parts = name.Split('.');
        // Members keep their type's name in front; "T:Moonshell.Res.resmgr" gives just "resmgr".
        return parts.Length >= 2 && cref.Length > 1 && cref[0] is 'M' or 'P' or 'F' or 'E'
            ? parts[parts.Length - 2] + "." + parts[parts.Length - 1]
            : parts[parts.Length - 1];
    }
}
