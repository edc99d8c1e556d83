using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>A spawn point of one wave on one cell.</summary>
public sealed class MonsterPoint
{
    public int waveidx;

    /// <summary>Id of the path the monsters follow.</summary>
    public int pathid;

    public int factor;
    public int startTime;
    public int endTime;
    public List<MonsterProp> monsterProps = new();

    public MonsterPoint()
    {
    }

    /// <summary>Reads a spawn point from an edit file; "monsterProps" is required.</summary>
    public MonsterPoint(JsonData json)
    {
        waveidx = SaveTool.GetJsonVauleInt(json, "waveidx", 0);
        factor = SaveTool.GetJsonVauleInt(json, "factor", 0);
        startTime = SaveTool.GetJsonVauleInt(json, "startTime", 0);
        endTime = SaveTool.GetJsonVauleInt(json, "endTime", 0);
        pathid = SaveTool.GetJsonVauleInt(json, "pathid", 0);
        JsonData kinds = SaveTool.RequireList(json, "monsterProps");
        for (int i = 0; i < kinds.Count; i++)
            monsterProps.Add(LevelFileException.ReadElement("monsterProps", i, kinds[i], static k => new MonsterProp(k)));
    }

    /// <summary>Copies this point into taget (created when none) with copies of its monster kinds; returns taget.</summary>
    public MonsterPoint CopyMonsterPoint(MonsterPoint? taget)
    {
        taget ??= new MonsterPoint();
        if (ReferenceEquals(taget, this))
            return taget;
        taget.waveidx = waveidx;
        taget.factor = factor;
        taget.startTime = startTime;
        taget.endTime = endTime;
        taget.pathid = pathid;
        taget.monsterProps.Clear();
        foreach (MonsterProp kind in monsterProps)
            taget.monsterProps.Add(kind.CopyMonsterProp(null));
        return taget;
    }
}
