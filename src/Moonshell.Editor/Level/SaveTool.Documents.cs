using LitJson;

namespace Moonshell.Editor.Level;

public static partial class SaveTool
{
    /// <summary>The edit file's document: the whole editor model, every touched cell with all its records.</summary>
    public static JsonData GetEditLevelJson(LevelData level)
    {
        JsonData root = NewObject();
        root["Name"] = level.Name;
        root["mapname"] = level.mapname;
        root["ID"] = level.ID;
        root["width"] = level.width;
        root["height"] = level.hight;
        root["BGM"] = level.BGM;
        root["heronum"] = level.heroNum;
        root["ce"] = level.ce;
        root["pointCenter"] = SetJsonValue(level.pointCenter, false);
        root["celloffset"] = SetJsonValue(level.pointcell, false);
        root["rolepos"] = SetJsonValue(level.pointrole, false);
        root["rolerotate"] = level.rolerotate;
        root["maprotate"] = (double)level.maprotate;
        root["recomhero"] = RecommendHeroList(level);
        root["Box"] = GroupList(level);
        root["events"] = EventList(level);
        JsonData cells = NewList();
        foreach (CellProp cell in level.allCell)
            cells.Add(EditCell(cell));
        root["allCell"] = cells;
        root["paths"] = PathList(level);
        return root;
    }

    /// <summary>
    /// The game file's document: one entry per group of bound cells, taken from the group's first cell in
    /// the level, with only the record its type selects, and the spawn points gathered by wave.
    /// </summary>
    public static JsonData GetLevelJson(LevelData level)
    {
        JsonData root = NewObject();
        root["mapid"] = level.ID;
        root["mapname"] = level.mapname;
        root["bgm"] = level.BGM;
        root["width"] = level.width;
        root["height"] = level.hight;
        root["heronum"] = level.heroNum;
        root["ce"] = level.ce;
        root["center"] = SetJsonValue(level.pointCenter, true);
        root["celloffset"] = SetJsonValue(level.pointcell, true);
        root["rolepos"] = SetJsonValue(level.pointrole, true);
        root["rolerotate"] = level.rolerotate;
        root["maprotate"] = (double)level.maprotate;
        root["recomhero"] = RecommendHeroList(level);
        root["paths"] = PathList(level);

        JsonData none = NewList(), obstacle = NewList(), cellobj = NewList();
        var waves = new JsonData?[WaveSlots];
        var handled = new HashSet<int>();
        foreach (CellProp cell in level.allCell)
        {
            if (handled.Contains(cell.Idx))
                continue;
            foreach (CellProp member in cell.Box.cellList)
                handled.Add(member.Idx);
            JsonData entry = GameCell(cell);
            switch (cell.Type)
            {
                case CellType.None: none.Add(entry); break;
                case CellType.Obstacle: obstacle.Add(entry); break;
                case CellType.Obj: cellobj.Add(entry); break;
            }
            foreach (MonsterPoint point in cell.monsterPoints)
            {
                if (point.waveidx is < 0 or >= WaveSlots)
                    throw new InvalidOperationException(FormattableString.Invariant(
                        $"cell {cell.Idx} has a spawn point of wave {point.waveidx}; waves are numbered 0 to {WaveSlots - 1}"));
                (waves[point.waveidx] ??= NewList()).Add(GameSpawnPoint(point, cell));
            }
        }
        root["none"] = none;
        root["obstacle"] = obstacle;
        root["cellobj"] = cellobj;

        // Slot 0 never takes a wave number, so the spawn points of wave 0 stay out of the game file.
        JsonData waveList = NewList();
        for (int w = 1; w < WaveSlots; w++)
        {
            if (waves[w] is not { } spawnPoints)
                continue;
            JsonData wave = NewObject();
            wave["waveidx"] = w;
            wave["monsterpoint"] = spawnPoints;
            waveList.Add(wave);
        }
        root["waves"] = waveList;
        root["events"] = EventList(level);
        return root;
    }

    private static JsonData RecommendHeroList(LevelData level)
    {
        JsonData list = NewList();
        foreach (RecommendHero hero in level.recommendHeroes)
        {
            JsonData item = NewObject();
            item["cellidx"] = hero.cellidx;
            item["herotype"] = hero.herotye;
            list.Add(item);
        }
        return list;
    }

    // Every group once, lone cells included, in the order their first cell was touched.
    private static JsonData GroupList(LevelData level)
    {
        JsonData list = NewList();
        var written = new HashSet<int>();
        foreach (CellProp cell in level.allCell)
        {
            if (written.Contains(cell.Idx))
                continue;
            JsonData group = NewList();
            foreach (CellProp member in cell.Box.cellList)
            {
                group.Add(member.Idx);
                written.Add(member.Idx);
            }
            list.Add(group);
        }
        return list;
    }

    private static JsonData EventList(LevelData level)
    {
        JsonData list = NewList();
        foreach (LevelEvent levelEvent in level.events)
        {
            JsonData item = NewObject();
            item["name"] = levelEvent.name;
            item["id"] = levelEvent.id;
            item["waveidx"] = levelEvent.waveIdx;
            item["eventtype"] = levelEvent.eventType;
            item["eventtime"] = levelEvent.eventTime;
            list.Add(item);
        }
        return list;
    }

    private static JsonData PathList(LevelData level)
    {
        JsonData list = NewList();
        foreach (PathData path in level.paths)
        {
            JsonData item = NewObject();
            item["id"] = path.id;
            JsonData points = NewList();
            foreach (int point in path.points)
                points.Add(point);
            item["points"] = points;
            list.Add(item);
        }
        return list;
    }

    private static JsonData EditCell(CellProp cell)
    {
        JsonData item = NewObject();
        item["Idx"] = cell.Idx;
        item["Type"] = (int)cell.Type;
        item["monpos"] = SetJsonValue(cell.monpos, false);
        item["clickeff"] = cell.effClick;
        item["soundeff"] = cell.effSound;
        item["intelligencepoint"] = cell.intelligencepoint;
        item["normaleff"] = cell.effNormal;
        item["notes"] = cell.notes;
        item["noteLevel"] = cell.noteLevel;
        item["isColorEgg"] = cell.isColorEgg;
        item["coloreggid"] = cell.coloreggid;
        item["coloreggpos"] = SetJsonValue(cell.coloreggpos, false);
        item["coloreggrotate"] = SetJsonValue(cell.coloreggrotate, false);
        item["coloreggwave"] = cell.coloreggwave;
        item["coloreggwait"] = cell.coloreggwait;

        JsonData points = NewList();
        foreach (MonsterPoint point in cell.monsterPoints)
            points.Add(EditSpawnPoint(point));
        item["monsterPoints"] = points;

        JsonData none = NewObject();
        none["recomHero"] = cell.cellNone.recomHero;
        none["recomType"] = cell.cellNone.recomType;
        none["isslow"] = cell.cellNone.isslow;
        none["slowParam"] = cell.cellNone.slowParam;
        item["cellNone"] = none;

        JsonData obstacle = NewObject();
        obstacle["hight"] = (double)cell.cellObstacle.hight;
        obstacle["crossType"] = cell.cellObstacle.crossType;
        obstacle["canHurt"] = cell.cellObstacle.canHurt;
        obstacle["hp"] = cell.cellObstacle.hp;
        obstacle["defence"] = cell.cellObstacle.defence;
        obstacle["backHurt"] = cell.cellObstacle.backHurt;
        obstacle["refTime"] = cell.cellObstacle.refTime;
        item["cellObstacle"] = obstacle;

        CellObj source = cell.cellObj;
        JsonData obj = NewObject();
        obj["modelid"] = source.modelid;
        obj["isuplock"] = source.isuplock;
        obj["uplockid"] = source.uplockid;
        obj["pra1"] = source.pra1;
        obj["pra2"] = source.pra2;
        obj["pra3"] = source.pra3;
        JsonData states = NewList();
        foreach (CellObj.ObjState state in source.ObjStateDataList)
        {
            JsonData s = NewObject();
            s["modelid"] = state.modelid;
            s["typename"] = state.typename;
            s["offpram"] = state.offpram;
            s["rotpram"] = state.rotpram;
            s["pram1"] = state.pram1;
            s["pram2"] = state.pram2;
            s["pram3"] = state.pram3;
            states.Add(s);
        }
        obj["objitem"] = states;
        item["cellObj"] = obj;
        return item;
    }

    private static JsonData EditSpawnPoint(MonsterPoint point)
    {
        JsonData item = NewObject();
        item["waveidx"] = point.waveidx;
        item["factor"] = point.factor;
        item["pathid"] = point.pathid;
        item["startTime"] = point.startTime;
        item["endTime"] = point.endTime;
        JsonData kinds = NewList();
        foreach (MonsterProp kind in point.monsterProps)
        {
            JsonData k = NewObject();
            k["monsterId"] = kind.monsterId;
            k["name"] = kind.name;
            k["num"] = kind.num;
            k["interval"] = kind.interval;
            kinds.Add(k);
        }
        item["monsterProps"] = kinds;
        return item;
    }

    private static JsonData GameCell(CellProp cell)
    {
        JsonData item = NewObject();
        JsonData bind = NewList();
        foreach (CellProp member in cell.Box.cellList)
            bind.Add(member.Idx);
        item["bind"] = bind;
        item["clickeff"] = cell.effClick;
        item["soundeff"] = cell.effSound;
        item["normaleff"] = cell.effNormal;
        item["intelligencepoint"] = cell.intelligencepoint;
        item["iscoloregg"] = cell.isColorEgg;
        item["coloreggid"] = cell.coloreggid;
        item["coloreggpos"] = SetJsonValue(cell.coloreggpos, true);
        item["coloreggrotate"] = SetJsonValue(cell.coloreggrotate, false);
        item["coloreggwave"] = cell.coloreggwave;
        item["coloreggwait"] = cell.coloreggwait;
        switch (cell.Type)
        {
            case CellType.None:
                item["recomhero"] = cell.cellNone.recomHero;
                item["recomtype"] = Bits(cell.cellNone.recomType, 6);
                item["isslow"] = cell.cellNone.isslow;
                item["slowparam"] = cell.cellNone.slowParam;
                break;
            case CellType.Obstacle:
                item["height"] = (double)cell.cellObstacle.hight;
                item["crosstype"] = Bits(cell.cellObstacle.crossType, 3);
                item["canhurt"] = cell.cellObstacle.canHurt;
                item["hp"] = cell.cellObstacle.hp;
                item["defence"] = cell.cellObstacle.defence;
                item["backhurt"] = cell.cellObstacle.backHurt;
                item["reftime"] = cell.cellObstacle.refTime;
                break;
            case CellType.Obj:
                CellObj obj = cell.cellObj;
                item["modelid"] = obj.modelid;
                item["isuplock"] = obj.isuplock;
                item["uplockid"] = obj.uplockid;
                item["pra1"] = obj.pra1;
                item["pra2"] = obj.pra2;
                item["pra3"] = obj.pra3;
                JsonData states = NewList();
                foreach (CellObj.ObjState state in obj.ObjStateDataList)
                {
                    JsonData s = NewObject();
                    s["modelid"] = state.modelid;
                    s["typename"] = state.typename;
                    s["offpram"] = SetJsonValue(state.offpram, true);
                    s["rotpram"] = SetJsonValue(state.rotpram, true);
                    s["pram1"] = state.pram1;
                    s["pram2"] = state.pram2;
                    s["pram3"] = state.pram3;
                    states.Add(s);
                }
                item["objitem"] = states;
                break;
        }
        return item;
    }

    private static JsonData GameSpawnPoint(MonsterPoint point, CellProp entry)
    {
        JsonData item = NewObject();
        item["factor"] = point.factor;
        item["pathid"] = point.pathid;
        item["starttime"] = point.startTime;
        item["endtime"] = point.endTime;
        JsonData monsters = NewList();
        foreach (MonsterProp kind in point.monsterProps)
        {
            JsonData m = NewObject();
            m["id"] = kind.monsterId;
            m["num"] = kind.num;
            m["interval"] = kind.interval;
            m["pos"] = SetJsonValue(entry.monpos, true);
            m["cellidx"] = entry.Idx;
            monsters.Add(m);
        }
        item["monsters"] = monsters;
        return item;
    }

    // A bit mask in base 2, padded on the left to its option count.
    private static string Bits(int mask, int width) => Convert.ToString(mask, 2).PadLeft(width, '0');
}
