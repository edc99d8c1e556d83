namespace Moonshell.Ui.RichText;

/// <summary>What an inline text tag becomes; 0 marks a tag left as written.</summary>
public enum TagType
{
    None = 0,
    icon = 1,
    emoji = 2,
    hyperlink = 3,
}
