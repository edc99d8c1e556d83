namespace Moonshell.Editor.Scene;

/// <summary>The editor controller of the roguelike map scene: the same editor on differently named roots.</summary>
public sealed class RougeEditStart : EditStart
{
    protected override string WorldRootName => "roguelikeuimapworld";

    protected override string UiRootName => "roguelikeui";
}
