/*
 * Builds a new level in memory on each call and fills it by hand. Cells are addressed by one
 * number, column times 10000 plus row, so 20003 is column 2, row 3. The scene tests delete a key
 * from the first hero and rename the points key of the saved path, so at least one hero and one
 * path have to stay.
 */
using System.Numerics;
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

/// <summary>Small levels that exercise every part of the files.</summary>
internal static class LevelFixtures
{
    /// <summary>
    /// A 5 × 4 level: a bound group of three obstacles (0, 1, 10000) with spawn points of waves 0 and 2,
    /// an object cell with two states, a free cell with a Chinese note, a path, an event and a hero.
    /// </summary>
    public static LevelData Rich()
    {
        var level = new LevelData(5, 4, "第一关")
        {
            mapname = "forest",
            ID = 7,
            heroNum = 3,
            ce = 1200,
            BGM = "bgm_1",
            pointCenter = new Vector2(1.5f, -0.25f),
            pointcell = new Vector2(0.6f, 1.2f),
            pointrole = new Vector2(3f, 4f),
            rolerotate = 90,
            maprotate = 12.5f,
        };
        CellProp a = level.GetCellProp(0), b = level.GetCellProp(1), c = level.GetCellProp(10000);
        // Binding comes before the edits, so the type change through a.Box happens while the three
        // cells are already one group.
        CellBox.SetAllBindingCells([a, b, c]);
        a.Box.ChangeValue("Type", (int)CellType.Obstacle);
        a.cellObstacle.hight = 3;
        a.cellObstacle.crossType = 5;
        a.cellObstacle.canHurt = true;
        a.cellObstacle.hp = 100;
        a.monsterPoints.Add(new MonsterPoint { waveidx = 2, pathid = 1, factor = 3, startTime = 5, endTime = 9 });
        a.monsterPoints[0].monsterProps.Add(new MonsterProp { monsterId = 11, name = "史莱姆", num = 4, interval = 500 });
        // Wave 2 was added before wave 0, so list order and wave order differ; this point sets
        // nothing but its wave.
        a.monsterPoints.Add(new MonsterPoint { waveidx = 0 });
        a.monsterPoints[1].monsterProps.Add(new MonsterProp { monsterId = 12, num = 1 });

        CellProp obj = level.GetCellProp(20003);
        obj.Type = CellType.Obj;
        obj.cellObj.modelid = 8;
        obj.cellObj.pra1 = "p1";
        obj.cellObj.addObjState(new CellObj.ObjState { typename = "idle", modelid = 81, offpram = "0.6,1,-2.5", rotpram = "" });
        // Unlike the first state, this one leaves modelid unset and has an empty middle part in
        // "1,,3".
        obj.cellObj.addObjState(new CellObj.ObjState { typename = "open", offpram = "1,,3", rotpram = "0,90,0" });
        obj.isColorEgg = true;
        obj.coloreggid = 4;
        obj.coloreggpos = new Vector3(0.5f, 0, 1.25f);
        obj.coloreggrotate = new Vector3(0, 180, 0);

        CellProp free = level.GetCellProp(30002);
        free.notes = "这里有宝箱";
        free.noteLevel = 2;
        free.cellNone.recomType = 33;
        free.cellNone.isslow = true;
        free.cellNone.slowParam = 40;
        free.monsterPoints.Add(new MonsterPoint { waveidx = 1, pathid = 1 });
        free.monsterPoints[0].monsterProps.Add(new MonsterProp { monsterId = 13, name = "蝙蝠", num = 2, interval = 100 });

        var path = new PathData();
        // Both points lie in column 1, in rows 1 and 2, inside the board.
        path.AddPoint(10001);
        path.AddPoint(10002);
        level.AddPath(path);
        level.events.Add(new LevelEvent { name = "援军", id = 1, waveIdx = 2, eventType = 3, eventTime = 30 });
        level.recommendHeroes.Add(new RecommendHero(20001, 5));
        return level;
    }
}
