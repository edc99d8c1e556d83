namespace Moonshell.ContentBuilder;

/// <summary>One step of a build: <paramref name="Done"/> of <paramref name="Total"/> items of the stage, the item being worked on.</summary>
public readonly record struct BuildProgress(string Stage, int Done, int Total, string Item)
{
    public override string ToString() => $"{Stage} {Done}/{Total} {Item}";
}
