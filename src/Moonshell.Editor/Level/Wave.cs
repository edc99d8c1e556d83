namespace Moonshell.Editor.Level;

/// <summary>A wave record. The editor keeps spawn points per cell instead; this record is declared for the game's tools.</summary>
public sealed class Wave
{
    public int waveid;
    public List<MonsterProp> monsters = new();
}
