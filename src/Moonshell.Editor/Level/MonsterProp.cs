using System.Globalization;
using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>One monster kind of a spawn point.</summary>
public sealed class MonsterProp
{
    public int monsterId;
    public string name;
    public int num;
    public int interval;

    public MonsterProp()
    {
        name = "怪物类型" + monsterId.ToString(CultureInfo.InvariantCulture);
    }

    public MonsterProp(JsonData? json)
    {
        name = SaveTool.GetJsonVauleString(json, "name", "");
        monsterId = SaveTool.GetJsonVauleInt(json, "monsterId", 0);
        num = SaveTool.GetJsonVauleInt(json, "num", 0);
        interval = SaveTool.GetJsonVauleInt(json, "interval", 0);
    }

    /// <summary>Copies this kind's values into monProp and returns it, or returns a new copy when none is given.</summary>
    public MonsterProp CopyMonsterProp(MonsterProp? monProp)
    {
        if (monProp is null)
            return (MonsterProp)MemberwiseClone();
        monProp.monsterId = monsterId;
        monProp.name = name;
        monProp.num = num;
        monProp.interval = interval;
        return monProp;
    }
}
