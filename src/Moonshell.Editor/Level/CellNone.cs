using System.Globalization;
using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>Settings of a free cell.</summary>
public sealed class CellNone
{
    /// <summary>Hero number for one-touch deployment on this cell.</summary>
    public int recomHero;

    /// <summary>Recommendation bit mask, 6 bits: bit 5 is the first option and the master switch.</summary>
    public int recomType;

    public bool isslow;
    public int slowParam;

    public CellNone()
    {
    }

    /// <summary>Reads the record from an edit file; a JSON null gives all defaults.</summary>
    public CellNone(JsonData? json)
    {
        recomHero = SaveTool.GetJsonVauleInt(json, "recomHero", 0);
        recomType = SaveTool.GetJsonVauleInt(json, "recomType", 0);
        isslow = SaveTool.GetJsonVauleBoolean(json, "isslow", false);
        slowParam = SaveTool.GetJsonVauleInt(json, "slowParam", 0);
    }

    public CellNone CopyCell() => (CellNone)MemberwiseClone();

    /// <summary>Overwrites this record's values in place, so cells sharing it see the change.</summary>
    public void SetValues(CellNone source)
    {
        recomHero = source.recomHero;
        recomType = source.recomType;
        isslow = source.isslow;
        slowParam = source.slowParam;
    }

    public override string ToString() =>
        "一键上阵英雄:" + recomHero.ToString(CultureInfo.InvariantCulture)
        + "\n推荐选项:" + Convert.ToString(recomType, 2)
        + "\n是否减速:" + (isslow ? "True" : "False")
        + "\n减速比例:" + slowParam.ToString(CultureInfo.InvariantCulture);
}
