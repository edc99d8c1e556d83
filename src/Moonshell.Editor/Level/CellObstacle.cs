using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>Settings of an obstacle cell.</summary>
public sealed class CellObstacle
{
    /// <summary>Height in hundred-thousandths of a scene unit; the editor keeps whole numbers here.</summary>
    public float hight;

    /// <summary>Cross-type bit mask, 3 bits: bit 2 is the first option.</summary>
    public int crossType;

    public bool canHurt;
    public int hp;
    public int defence;
    public int backHurt;
    public int refTime;

    public CellObstacle()
    {
    }

    /// <summary>Reads the record from an edit file; the height is stored whole, so it is read as an integer.</summary>
    public CellObstacle(JsonData? json)
    {
        hight = SaveTool.GetJsonVauleInt(json, "hight", 0);
        crossType = SaveTool.GetJsonVauleInt(json, "crossType", 0);
        canHurt = SaveTool.GetJsonVauleBoolean(json, "canHurt", false);
        hp = SaveTool.GetJsonVauleInt(json, "hp", 0);
        defence = SaveTool.GetJsonVauleInt(json, "defence", 0);
        backHurt = SaveTool.GetJsonVauleInt(json, "backHurt", 0);
        refTime = SaveTool.GetJsonVauleInt(json, "refTime", 0);
    }

    public CellObstacle CopyCell() => (CellObstacle)MemberwiseClone();

    /// <summary>Overwrites this record's values in place, so cells sharing it see the change.</summary>
    public void SetValues(CellObstacle source)
    {
        hight = source.hight;
        crossType = source.crossType;
        canHurt = source.canHurt;
        hp = source.hp;
        defence = source.defence;
        backHurt = source.backHurt;
        refTime = source.refTime;
    }
}
