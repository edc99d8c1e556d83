/*
 * Turns a level model into the two documents it is stored as, pushing values in order through a
 * LevelTextWriter that the caller supplies. The edit document mirrors the model field by field, so
 * that ReadInto can rebuild it; the game document first sorts the cells into groups, types and
 * waves and then writes only that selection. The helpers for heroes, paths and events serve both
 * documents, so a key changed there changes in both. The writer cannot look ahead, so whoever
 * starts a container must already know whether another container will follow inside it, and a
 * vector counts as one because it is written as an array.
 */
using System.Numerics;

namespace Moonshell.Editor.Level;

public static partial class SaveTool
{
    /// <summary>The edit file's document: the whole editor model, every touched cell with all its records.</summary>
    private static void WriteEditDocument(LevelData level, LevelTextWriter w)
    {
        // The key spellings here are the ones the import looks up. "Name", "width" and "height"
        // are needed before a level can even be made, while a missing "mapname" or "ce" would
        // quietly read back as its default.
        w.StartObject(holdsContainer: true);
        w.Value("Name", level.Name);
        w.Value("mapname", level.mapname);
        w.Int("ID", level.ID);
        w.Int("width", level.width);
        w.Int("height", level.hight);
        w.Value("BGM", level.BGM);
        w.Int("heronum", level.heroNum);
        w.Int("ce", level.ce);
        // Passing false keeps the components as fractions, which is how GetJsonVauleV2 takes them
        // back; a scaled integer would be read as a different position.
        Vector(w, "pointCenter", level.pointCenter, false);
        Vector(w, "celloffset", level.pointcell, false);
        Vector(w, "rolepos", level.pointrole, false);
        w.Int("rolerotate", level.rolerotate);
        w.Double("maprotate", level.maprotate);
        // The lists are written even when empty, because ReadInto fetches them with RequireList,
        // which throws on an absent key.
        RecommendHeroList(level, w);
        GroupList(level, w);
        EventList(level, w);
        // Cells are objects, so one cell is enough to spread the list over lines; with none the
        // array closes on the same line as "[]".
        w.StartArray("allCell", level.allCell.Count > 0);
        foreach (CellProp cell in level.allCell)
            EditCell(cell, w);
        w.EndArray();
        PathList(level, w);
        w.EndObject();
    }

    /// <summary>
    /// The game file's document: one entry per group of bound cells, taken from the group's first cell in
    /// the level, with only the record its type selects, and the spawn points gathered by wave.
    /// </summary>
    private static void WriteGameDocument(LevelData level, LevelTextWriter w)
    {
        // Everything that can refuse the level is looked at before the first byte, cell by cell.
        var entries = new List<CellProp>[3] { new(), new(), new() };
        // Indexed by wave number. A slot stays null until its first spawn point arrives, so null
        // means that the wave has no points.
        var waves = new List<(MonsterPoint Point, CellProp Entry)>?[WaveSlots];
        var handled = new HashSet<int>();
        foreach (CellProp cell in level.allCell)
        {
            // Only the first cell met of a group gets past this check. With cells 5 and 9 bound
            // together, reaching 5 marks both, and 9 is skipped later along with its own type,
            // record and spawn points.
            if (handled.Contains(cell.Idx))
                continue;
            foreach (CellProp member in cell.Box.cellList)
                handled.Add(member.Idx);
            // The type's number is the index, so these three types have to keep the values 0 to 2
            // in the order of the list names further down. A cell of another type gets no entry,
            // yet its spawn points are still gathered below.
            if (cell.Type is CellType.None or CellType.Obstacle or CellType.Obj)
                entries[(int)cell.Type].Add(cell);
            if (cell.Type == CellType.Obj)
            {
                foreach (CellObj.ObjState state in cell.cellObj.ObjStateDataList)
                {
                    // The results are dropped; the calls are made so that text which cannot be
                    // parsed stops the export here, and not in GameCell when part of the document
                    // has already been written.
                    ParseVector(state.offpram);
                    ParseVector(state.rotpram);
                }
            }
            foreach (MonsterPoint point in cell.monsterPoints)
            {
                // The wave number is used as an array index right after this, so a value such as
                // -1 or WaveSlots would otherwise fail as an index error that names no cell.
                if (point.waveidx is < 0 or >= WaveSlots)
                    throw new InvalidOperationException(FormattableString.Invariant(
                        $"cell {cell.Idx} has a spawn point of wave {point.waveidx}; waves are numbered 0 to {WaveSlots - 1}"));
                (waves[point.waveidx] ??= new()).Add((point, cell));
            }
        }

        w.StartObject(holdsContainer: true);
        w.Int("mapid", level.ID);
        w.Value("mapname", level.mapname);
        w.Value("bgm", level.BGM);
        w.Int("width", level.width);
        w.Int("height", level.hight);
        w.Int("heronum", level.heroNum);
        w.Int("ce", level.ce);
        // Unlike in the edit document, these vectors go through Scaled and come out as integers.
        Vector(w, "center", level.pointCenter, true);
        Vector(w, "celloffset", level.pointcell, true);
        Vector(w, "rolepos", level.pointrole, true);
        w.Int("rolerotate", level.rolerotate);
        w.Double("maprotate", level.maprotate);
        RecommendHeroList(level, w);
        PathList(level, w);
        // The position of each name is the numeric CellType whose cells it receives, so the order
        // must follow the enum.
        string[] lists = ["none", "obstacle", "cellobj"];
        for (int type = 0; type < lists.Length; type++)
        {
            w.StartArray(lists[type], entries[type].Count > 0);
            foreach (CellProp cell in entries[type])
                GameCell(cell, w);
            w.EndArray();
        }

        // Slot 0 never takes a wave number, so the spawn points of wave 0 stay out of the game file.
        w.StartArray("waves", waves.Skip(1).Any(wave => wave is not null));
        // Waves come out in ascending order and empty ones are left out: points in waves 1 and 3
        // give two objects, so the place in the array is not the wave number and "waveidx" has to
        // carry it.
        for (int wave = 1; wave < WaveSlots; wave++)
        {
            if (waves[wave] is not { } spawnPoints)
                continue;
            w.StartObject(holdsContainer: true);
            w.Int("waveidx", wave);
            // A slot that is not null holds at least one point, so this array is known to contain
            // objects.
            w.StartArray("monsterpoint", holdsContainer: true);
            foreach ((MonsterPoint point, CellProp entry) in spawnPoints)
                GameSpawnPoint(point, entry, w);
            w.EndArray();
            w.EndObject();
        }
        w.EndArray();
        EventList(level, w);
        w.EndObject();
    }

    private static void RecommendHeroList(LevelData level, LevelTextWriter w)
    {
        w.StartArray("recomhero", level.recommendHeroes.Count > 0);
        foreach (RecommendHero hero in level.recommendHeroes)
        {
            // The field herotye is stored as "herotype", the spelling that the RecommendHero
            // constructor requires when it reads the placement back.
            w.StartObject(holdsContainer: false);
            w.Int("cellidx", hero.cellidx);
            w.Int("herotype", hero.herotye);
            w.EndObject();
        }
        w.EndArray();
    }

    // Every group once, lone cells included, in the order their first cell was touched.
    private static void GroupList(LevelData level, LevelTextWriter w)
    {
        // The first touched cell is never in the written set, so any cell at all yields at least
        // one inner array and the count is enough to decide the layout.
        w.StartArray("Box", level.allCell.Count > 0);
        var written = new HashSet<int>();
        foreach (CellProp cell in level.allCell)
        {
            if (written.Contains(cell.Idx))
                continue;
            w.StartArray(holdsContainer: false);
            // Only indexes are stored. With cells 3, 7 and 8 touched and 3 bound to 8, the result
            // is [[3,8],[7]]. BindGroup looks the indexes up again and hands the cells to
            // SetAllBindingCells in this same order.
            foreach (CellProp member in cell.Box.cellList)
            {
                w.Int(member.Idx);
                written.Add(member.Idx);
            }
            w.EndArray();
        }
        w.EndArray();
    }

    private static void EventList(LevelData level, LevelTextWriter w)
    {
        w.StartArray("events", level.events.Count > 0);
        foreach (LevelEvent levelEvent in level.events)
        {
            // Events hold plain values only, so each one stays on a single line.
            w.StartObject(holdsContainer: false);
            w.Value("name", levelEvent.name);
            w.Int("id", levelEvent.id);
            w.Int("waveidx", levelEvent.waveIdx);
            w.Int("eventtype", levelEvent.eventType);
            w.Int("eventtime", levelEvent.eventTime);
            w.EndObject();
        }
        w.EndArray();
    }

    private static void PathList(LevelData level, LevelTextWriter w)
    {
        w.StartArray("paths", level.paths.Count > 0);
        foreach (PathData path in level.paths)
        {
            // True even for a path without points, since the "points" array is written regardless
            // and PathData requires it on reading.
            w.StartObject(holdsContainer: true);
            w.Int("id", path.id);
            w.StartArray("points", holdsContainer: false);
            // The order is the walking order. Reading goes through AddPoint, which drops repeats,
            // so a list of 4, 7, 4 would come back as 4, 7.
            foreach (int point in path.points)
                w.Int(point);
            w.EndArray();
            w.EndObject();
        }
        w.EndArray();
    }

    /// <summary>
    /// Writes the records of the three cell types whatever the cell's own type is, so values
    /// entered for a type not currently selected survive saving and loading.
    /// </summary>
    private static void EditCell(CellProp cell, LevelTextWriter w)
    {
        w.StartObject(holdsContainer: true);
        w.Int("Idx", cell.Idx);
        // Stored as a number, so renumbering CellType would change the meaning of files already
        // saved.
        w.Int("Type", (int)cell.Type);
        Vector(w, "monpos", cell.monpos, false);
        w.Value("clickeff", cell.effClick);
        w.Value("soundeff", cell.effSound);
        w.Value("intelligencepoint", cell.intelligencepoint);
        w.Value("normaleff", cell.effNormal);
        w.Value("notes", cell.notes);
        w.Int("noteLevel", cell.noteLevel);
        w.Bool("isColorEgg", cell.isColorEgg);
        w.Int("coloreggid", cell.coloreggid);
        Vector(w, "coloreggpos", cell.coloreggpos, false);
        Vector(w, "coloreggrotate", cell.coloreggrotate, false);
        w.Int("coloreggwave", cell.coloreggwave);
        w.Int("coloreggwait", cell.coloreggwait);

        w.StartArray("monsterPoints", cell.monsterPoints.Count > 0);
        foreach (MonsterPoint point in cell.monsterPoints)
            EditSpawnPoint(point, w);
        w.EndArray();

        w.StartObject("cellNone", holdsContainer: false);
        w.Int("recomHero", cell.cellNone.recomHero);
        w.Int("recomType", cell.cellNone.recomType);
        w.Bool("isslow", cell.cellNone.isslow);
        w.Int("slowParam", cell.cellNone.slowParam);
        w.EndObject();

        CellObstacle obstacle = cell.cellObstacle;
        w.StartObject("cellObstacle", holdsContainer: false);
        w.Double("hight", obstacle.hight);
        w.Int("crossType", obstacle.crossType);
        w.Bool("canHurt", obstacle.canHurt);
        w.Int("hp", obstacle.hp);
        w.Int("defence", obstacle.defence);
        w.Int("backHurt", obstacle.backHurt);
        w.Int("refTime", obstacle.refTime);
        w.EndObject();

        CellObj source = cell.cellObj;
        // Spreads over lines because of "objitem", which is an array even when it has no states;
        // the two records above hold plain values and stay on one line.
        w.StartObject("cellObj", holdsContainer: true);
        w.Int("modelid", source.modelid);
        w.Bool("isuplock", source.isuplock);
        w.Int("uplockid", source.uplockid);
        w.Value("pra1", source.pra1);
        w.Value("pra2", source.pra2);
        w.Value("pra3", source.pra3);
        w.StartArray("objitem", source.ObjStateDataList.Count > 0);
        foreach (CellObj.ObjState state in source.ObjStateDataList)
        {
            w.StartObject(holdsContainer: false);
            w.Int("modelid", state.modelid);
            w.Value("typename", state.typename);
            // The vector text is stored exactly as the model holds it, without parsing, so a level
            // that the game document would refuse for this text can still be saved for editing.
            w.Value("offpram", state.offpram);
            w.Value("rotpram", state.rotpram);
            w.Value("pram1", state.pram1);
            w.Value("pram2", state.pram2);
            w.Value("pram3", state.pram3);
            w.EndObject();
        }
        w.EndArray();
        w.EndObject();
        w.EndObject();
    }

    private static void EditSpawnPoint(MonsterPoint point, LevelTextWriter w)
    {
        w.StartObject(holdsContainer: true);
        w.Int("waveidx", point.waveidx);
        w.Int("factor", point.factor);
        w.Int("pathid", point.pathid);
        w.Int("startTime", point.startTime);
        w.Int("endTime", point.endTime);
        // The MonsterPoint constructor requires this list, so it is written when empty too; the
        // numbers before it would fall back to 0 if absent.
        w.StartArray("monsterProps", point.monsterProps.Count > 0);
        foreach (MonsterProp kind in point.monsterProps)
        {
            w.StartObject(holdsContainer: false);
            w.Int("monsterId", kind.monsterId);
            // The kind's name exists only in the edit document; GameSpawnPoint leaves it out.
            w.Value("name", kind.name);
            w.Int("num", kind.num);
            w.Int("interval", kind.interval);
            w.EndObject();
        }
        w.EndArray();
        w.EndObject();
    }

    /// <summary>
    /// Writes one group as a single entry. The cell passed in is the group's first, and its values
    /// stand for the whole group; the other members appear only as indexes in "bind".
    /// </summary>
    private static void GameCell(CellProp cell, LevelTextWriter w)
    {
        w.StartObject(holdsContainer: true);
        w.StartArray("bind", holdsContainer: false);
        foreach (CellProp member in cell.Box.cellList)
            w.Int(member.Idx);
        w.EndArray();
        w.Value("clickeff", cell.effClick);
        w.Value("soundeff", cell.effSound);
        w.Value("normaleff", cell.effNormal);
        w.Value("intelligencepoint", cell.intelligencepoint);
        w.Bool("iscoloregg", cell.isColorEgg);
        w.Int("coloreggid", cell.coloreggid);
        Vector(w, "coloreggpos", cell.coloreggpos, true);
        // The rotation stays in fractions here, while the position just above it is scaled to
        // integers.
        Vector(w, "coloreggrotate", cell.coloreggrotate, false);
        w.Int("coloreggwave", cell.coloreggwave);
        w.Int("coloreggwait", cell.coloreggwait);
        // WriteGameDocument passes on cells of these three types only, so no default case is
        // needed. A further type would need a case here, a slot in the entries and a list name.
        switch (cell.Type)
        {
            case CellType.None:
                w.Int("recomhero", cell.cellNone.recomHero);
                // The mask becomes text with the lowest bit last: 5 is written as "000101".
                w.Value("recomtype", Bits(cell.cellNone.recomType, 6));
                w.Bool("isslow", cell.cellNone.isslow);
                w.Int("slowparam", cell.cellNone.slowParam);
                break;
            case CellType.Obstacle:
                CellObstacle obstacle = cell.cellObstacle;
                w.Double("height", obstacle.hight);
                // Padded to three digits, so a mask of 3 becomes "011". A mask with higher bits
                // set is not cut and gives a longer string.
                w.Value("crosstype", Bits(obstacle.crossType, 3));
                w.Bool("canhurt", obstacle.canHurt);
                w.Int("hp", obstacle.hp);
                w.Int("defence", obstacle.defence);
                w.Int("backhurt", obstacle.backHurt);
                w.Int("reftime", obstacle.refTime);
                break;
            case CellType.Obj:
                CellObj obj = cell.cellObj;
                w.Int("modelid", obj.modelid);
                w.Bool("isuplock", obj.isuplock);
                w.Int("uplockid", obj.uplockid);
                w.Value("pra1", obj.pra1);
                w.Value("pra2", obj.pra2);
                w.Value("pra3", obj.pra3);
                w.StartArray("objitem", obj.ObjStateDataList.Count > 0);
                foreach (CellObj.ObjState state in obj.ObjStateDataList)
                {
                    // Holds containers, unlike the same state in the edit document, because the
                    // two texts are parsed and written as arrays here.
                    w.StartObject(holdsContainer: true);
                    w.Int("modelid", state.modelid);
                    w.Value("typename", state.typename);
                    Vector(w, "offpram", ParseVector(state.offpram), true);
                    Vector(w, "rotpram", ParseVector(state.rotpram), true);
                    w.Value("pram1", state.pram1);
                    w.Value("pram2", state.pram2);
                    w.Value("pram3", state.pram3);
                    w.EndObject();
                }
                w.EndArray();
                break;
        }
        w.EndObject();
    }

    /// <summary>
    /// The point's wave is not written, since the enclosing wave object already carries it.
    /// </summary>
    private static void GameSpawnPoint(MonsterPoint point, CellProp entry, LevelTextWriter w)
    {
        w.StartObject(holdsContainer: true);
        w.Int("factor", point.factor);
        w.Int("pathid", point.pathid);
        w.Int("starttime", point.startTime);
        w.Int("endtime", point.endTime);
        w.StartArray("monsters", point.monsterProps.Count > 0);
        foreach (MonsterProp kind in point.monsterProps)
        {
            w.StartObject(holdsContainer: true);
            w.Int("id", kind.monsterId);
            w.Int("num", kind.num);
            w.Int("interval", kind.interval);
            // Position and cell index come from the group's first cell and are repeated for each
            // monster kind, so a point without kinds leaves no trace of its cell.
            Vector(w, "pos", entry.monpos, true);
            w.Int("cellidx", entry.Idx);
            w.EndObject();
        }
        w.EndArray();
        w.EndObject();
    }

    private static void Vector(LevelTextWriter w, string name, Vector2 value, bool isratio)
    {
        // The components stay on one line, but the object around the vector must have been started
        // with holdsContainer true, or its members would not be spread over lines.
        w.StartArray(name, holdsContainer: false);
        Component(w, value.X, isratio);
        Component(w, value.Y, isratio);
        w.EndArray();
    }

    private static void Vector(LevelTextWriter w, string name, Vector3 value, bool isratio)
    {
        w.StartArray(name, holdsContainer: false);
        Component(w, value.X, isratio);
        Component(w, value.Y, isratio);
        Component(w, value.Z, isratio);
        w.EndArray();
    }

    private static void Component(LevelTextWriter w, float value, bool isratio)
    {
        // The unscaled branch widens the float to double, so 1.2 appears with the float's rounding
        // as 1.20000004768372, and the writer throws on NaN or infinity.
        if (isratio)
            w.Int(Scaled(value));
        else
            w.Double(value);
    }

    // A bit mask in base 2, padded on the left to its option count.
    private static string Bits(int mask, int width) => Convert.ToString(mask, 2).PadLeft(width, '0');
}
