/*
 * Builds a level in one forward pass over the UTF-8 tokens. TryRead owns the reader and the
 * half-built level, ReadLevel walks the top-level keys, and ReadCell handles one entry of allCell.
 * The small helpers below them advance the shared reader by a fixed number of tokens, so the order
 * of the calls is the file format itself. A mismatch anywhere throws, and TryRead turns that into
 * a discarded level and a null result.
 */
using System.Numerics;
using System.Text.Json;

namespace Moonshell.Editor.Level;

/// <summary>
/// Reads an edit file the way the editor writes it straight from its bytes into a level: every key in the
/// order and with the kind of value the writer gives it. Any other text (edited by hand, from an older
/// editor, or broken) is declined, and the caller reads it through the JSON document instead, which
/// accepts every form the files have had and names what is wrong with them.
/// </summary>
internal static class LevelFileReader
{
    /// <summary>The level in <paramref name="utf8"/>, or none (with nothing left behind) when the text is not as written.</summary>
    public static LevelData? TryRead(ReadOnlySpan<byte> utf8)
    {
        // The written form nests 7 deep at most: level, allCell, cell, monsterPoints, point,
        // monsterProps, prop. Text nested deeper than 16 makes the reader throw and is declined
        // like other foreign text.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 16 });
        LevelData? level = null;
        try
        {
            // The level is passed by ref so that the catch below still sees it when ReadLevel
            // throws half way through.
            ReadLevel(ref reader, ref level);
            return reader.Read() ? throw new FormatException("text after the level") : level;
        }
        catch (Exception)
        {
            // Whatever the reason, the document reader decides what the text holds and what to say about it.
            level?.Discard();
            return null;
        }
    }

    /// <summary>
    /// Sets made as soon as the level exists, before the remaining keys are read; from then on a
    /// failure leaves nodes that the caller has to discard.
    /// </summary>
    private static void ReadLevel(ref Utf8JsonReader r, ref LevelData? made)
    {
        Start(ref r, JsonTokenType.StartObject);
        // Name and size come first because the level cannot be constructed without them. Until
        // then nothing has been created, so a failure here needs no cleanup.
        string name = String(ref r, "Name"u8);
        string mapname = String(ref r, "mapname"u8);
        int id = Int(ref r, "ID"u8);
        int width = Int(ref r, "width"u8);
        int hight = Int(ref r, "height"u8);
        LevelData level = made = SaveTool.NewLevel(width, hight, name);
        // Needs the width and hight given just above, and runs before the cells are read because
        // each of them is constructed with the map node.
        level.CreateHexCell();
        level.mapname = mapname;
        level.ID = id;
        level.BGM = String(ref r, "BGM"u8);
        level.heroNum = Int(ref r, "heronum"u8);
        level.ce = Int(ref r, "ce"u8);
        level.pointCenter = Vector2(ref r, "pointCenter"u8);
        level.pointcell = Vector2(ref r, "celloffset"u8);
        level.pointrole = Vector2(ref r, "rolepos"u8);
        level.rolerotate = Int(ref r, "rolerotate"u8);
        // Must be written with a point or an exponent: 90.0 is accepted, while 90 declines the
        // whole text.
        level.maprotate = (float)Double(ref r, "maprotate"u8);

        StartList(ref r, "recomhero"u8);
        while (NextElement(ref r))
        {
            int cellidx = Int(ref r, "cellidx"u8);
            level.recommendHeroes.Add(new RecommendHero(cellidx, Int(ref r, "herotype"u8)));
            End(ref r, JsonTokenType.EndObject);
        }

        // Groups name cells that come later in the file; they are bound once every cell is there.
        var groups = new List<int[]>();
        var indexes = new List<int>();
        StartList(ref r, "Box"u8);
        // A list of lists: [[10001,10002],[20000]] gives two groups. The inner loop ends by
        // consuming the inner bracket, so no End call follows it.
        while (Next(ref r, JsonTokenType.StartArray))
        {
            while (NextInt(ref r, out int idx))
                indexes.Add(idx);
            groups.Add(indexes.ToArray());
            // The buffer is reused for the next group; ToArray has already copied this one's
            // indexes.
            indexes.Clear();
        }

        StartList(ref r, "events"u8);
        while (NextElement(ref r))
        {
            // Initializers run in the order they are written, so these assignments must stay in
            // the file's key order. Swapping two of them would make the reader meet the wrong key
            // and decline the text.
            level.events.Add(new LevelEvent
            {
                name = String(ref r, "name"u8),
                id = Int(ref r, "id"u8),
                waveIdx = Int(ref r, "waveidx"u8),
                eventType = Int(ref r, "eventtype"u8),
                eventTime = Int(ref r, "eventtime"u8),
            });
            End(ref r, JsonTokenType.EndObject);
        }

        StartList(ref r, "allCell"u8);
        while (NextElement(ref r))
            level.allCell.Add(ReadCell(ref r, level));
        // GetCellProp creates and appends a cell for an index that allCell did not list, so
        // binding can add cells to the level.
        foreach (int[] group in groups)
            CellBox.SetAllBindingCells(group.Select(level.GetCellProp).ToList());

        StartList(ref r, "paths"u8);
        while (NextElement(ref r))
        {
            var path = new PathData();
            // Joined to the level before its keys are read, so Discard can reach the path's node
            // if a later token fails. AddPath is not used because it would replace the file's id
            // with the next number.
            level.paths.Add(path);
            path.id = Int(ref r, "id"u8);
            StartList(ref r, "points"u8);
            while (NextInt(ref r, out int point))
                path.AddPoint(point);
            End(ref r, JsonTokenType.EndObject);
        }
        End(ref r, JsonTokenType.EndObject);
    }

    /// <summary>
    /// Expects the cell's opening brace to be consumed already, which NextElement does, and returns
    /// with the reader on the matching closing brace.
    /// </summary>
    private static CellProp ReadCell(ref Utf8JsonReader r, LevelData level)
    {
        // The constructor argument is evaluated before the initializer, so Idx is read before Type
        // as the file has them.
        var cell = new CellProp(Int(ref r, "Idx"u8), level.width, level.map)
        {
            Type = (CellType)Int(ref r, "Type"u8),
        };
        cell.SetMonPos(Vector2(ref r, "monpos"u8));
        cell.effClick = String(ref r, "clickeff"u8);
        cell.effSound = String(ref r, "soundeff"u8);
        cell.intelligencepoint = String(ref r, "intelligencepoint"u8);
        cell.effNormal = String(ref r, "normaleff"u8);
        cell.notes = String(ref r, "notes"u8);
        cell.noteLevel = Int(ref r, "noteLevel"u8);
        cell.isColorEgg = Bool(ref r, "isColorEgg"u8);
        cell.coloreggid = Int(ref r, "coloreggid"u8);
        cell.coloreggpos = Vector3(ref r, "coloreggpos"u8);
        cell.coloreggrotate = Vector3(ref r, "coloreggrotate"u8);
        cell.coloreggwave = Int(ref r, "coloreggwave"u8);
        cell.coloreggwait = Int(ref r, "coloreggwait"u8);

        StartList(ref r, "monsterPoints"u8);
        while (NextElement(ref r))
        {
            var point = new MonsterPoint
            {
                waveidx = Int(ref r, "waveidx"u8),
                factor = Int(ref r, "factor"u8),
                pathid = Int(ref r, "pathid"u8),
                startTime = Int(ref r, "startTime"u8),
                endTime = Int(ref r, "endTime"u8),
            };
            StartList(ref r, "monsterProps"u8);
            while (NextElement(ref r))
            {
                point.monsterProps.Add(new MonsterProp
                {
                    monsterId = Int(ref r, "monsterId"u8),
                    name = String(ref r, "name"u8),
                    num = Int(ref r, "num"u8),
                    interval = Int(ref r, "interval"u8),
                });
                End(ref r, JsonTokenType.EndObject);
            }
            End(ref r, JsonTokenType.EndObject);
            cell.monsterPoints.Add(point);
        }

        // The three records are required whatever Type says, so the settings of the kinds not
        // selected survive a load too.
        StartObject(ref r, "cellNone"u8);
        // A new cell's records are fresh defaults, filled here rather than made again.
        CellNone none = cell.cellNone;
        none.recomHero = Int(ref r, "recomHero"u8);
        none.recomType = Int(ref r, "recomType"u8);
        none.isslow = Bool(ref r, "isslow"u8);
        none.slowParam = Int(ref r, "slowParam"u8);
        End(ref r, JsonTokenType.EndObject);

        StartObject(ref r, "cellObstacle"u8);
        CellObstacle obstacle = cell.cellObstacle;
        // The file holds this whole number in double form: 2.0 becomes 2, while 2.5 and a plain 2
        // are both declined.
        obstacle.hight = WholeNumber(Double(ref r, "hight"u8));
        obstacle.crossType = Int(ref r, "crossType"u8);
        obstacle.canHurt = Bool(ref r, "canHurt"u8);
        obstacle.hp = Int(ref r, "hp"u8);
        obstacle.defence = Int(ref r, "defence"u8);
        obstacle.backHurt = Int(ref r, "backHurt"u8);
        obstacle.refTime = Int(ref r, "refTime"u8);
        End(ref r, JsonTokenType.EndObject);

        StartObject(ref r, "cellObj"u8);
        CellObj obj = cell.cellObj;
        obj.modelid = Int(ref r, "modelid"u8);
        obj.isuplock = Bool(ref r, "isuplock"u8);
        obj.uplockid = Int(ref r, "uplockid"u8);
        obj.pra1 = String(ref r, "pra1"u8);
        obj.pra2 = String(ref r, "pra2"u8);
        obj.pra3 = String(ref r, "pra3"u8);
        StartList(ref r, "objitem"u8);
        while (NextElement(ref r))
        {
            obj.ObjStateDataList.Add(new CellObj.ObjState
            {
                modelid = Int(ref r, "modelid"u8),
                typename = String(ref r, "typename"u8),
                offpram = String(ref r, "offpram"u8),
                rotpram = String(ref r, "rotpram"u8),
                pram1 = String(ref r, "pram1"u8),
                pram2 = String(ref r, "pram2"u8),
                pram3 = String(ref r, "pram3"u8),
            });
            End(ref r, JsonTokenType.EndObject);
        }
        // Two closings in a row: this one ends cellObj, the next ends the cell.
        End(ref r, JsonTokenType.EndObject);
        End(ref r, JsonTokenType.EndObject);
        return cell;
    }

    // The document reader takes a whole height through its text, so only whole numbers of int range pass.
    private static int WholeNumber(double value) =>
        value == Math.Floor(value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : throw new FormatException();

    /// <summary>
    /// Leaves the reader on the property name, so the value is the next token. ValueTextEquals
    /// compares against the unescaped name without creating a string.
    /// </summary>
    private static void Key(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        if (!r.Read() || r.TokenType != JsonTokenType.PropertyName || !r.ValueTextEquals(key))
            throw new FormatException("not the key the editor writes here");
    }

    /// <summary>
    /// Advances exactly one token and checks its kind; for numbers and strings the caller then
    /// takes the value from the reader's current position.
    /// </summary>
    private static void Start(ref Utf8JsonReader r, JsonTokenType type)
    {
        if (!r.Read() || r.TokenType != type)
            throw new FormatException("not the value the editor writes here");
    }

    /// <summary>
    /// An extra key before the closing brace arrives here as a property name and is declined, so
    /// unknown members are not skipped.
    /// </summary>
    private static void End(ref Utf8JsonReader r, JsonTokenType type) => Start(ref r, type);

    private static void StartList(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        Key(ref r, key);
        Start(ref r, JsonTokenType.StartArray);
    }

    private static void StartObject(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        Key(ref r, key);
        Start(ref r, JsonTokenType.StartObject);
    }

    // True at the next element of the open list when it starts with the given token; false at the list's end.
    private static bool Next(ref Utf8JsonReader r, JsonTokenType type)
    {
        if (!r.Read())
            throw new FormatException("the text ends inside a list");
        // The closing bracket is consumed here, which is why loops over a list are not followed by
        // an End call.
        if (r.TokenType == JsonTokenType.EndArray)
            return false;
        return r.TokenType == type ? true : throw new FormatException("not the value the editor writes here");
    }

    private static bool NextElement(ref Utf8JsonReader r) => Next(ref r, JsonTokenType.StartObject);

    private static bool NextInt(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        // The list's end short-circuits to false with value 0. A number that is not an int, such
        // as 1.5, throws instead, so it cannot be mistaken for the end.
        return Next(ref r, JsonTokenType.Number) && (r.TryGetInt32(out value) ? true : throw new FormatException());
    }

    private static int Int(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        Key(ref r, key);
        Start(ref r, JsonTokenType.Number);
        // Declines 5.0 as well as numbers outside int range, such as 2147483648.
        return r.TryGetInt32(out int value) ? value : throw new FormatException("not a whole number");
    }

    // A number the document reader takes as a double: one written with a point or an exponent.
    private static double Double(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        Key(ref r, key);
        return DoubleValue(ref r);
    }

    private static double DoubleValue(ref Utf8JsonReader r)
    {
        Start(ref r, JsonTokenType.Number);
        // The text of the token is inspected because TryGetDouble alone would also take 3. With
        // this test 3.0 and 3E0 pass and 3 does not.
        if (r.HasValueSequence || r.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 || !r.TryGetDouble(out double value))
            throw new FormatException("not a number with a point");
        return value;
    }

    private static string String(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        Key(ref r, key);
        Start(ref r, JsonTokenType.String);
        // Start has ruled out a JSON null, so the result is a string, possibly empty, with its
        // escapes decoded.
        return r.GetString()!;
    }

    private static bool Bool(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        Key(ref r, key);
        // True and false are separate token types, so the single-type check of Start does not fit
        // here.
        if (!r.Read() || r.TokenType is not (JsonTokenType.True or JsonTokenType.False))
            throw new FormatException("not true or false");
        return r.TokenType == JsonTokenType.True;
    }

    private static Vector2 Vector2(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        StartList(ref r, key);
        // Arguments are evaluated left to right, giving x then y. A missing number fails in
        // DoubleValue and a third one fails at End.
        var value = new Vector2((float)DoubleValue(ref r), (float)DoubleValue(ref r));
        End(ref r, JsonTokenType.EndArray);
        return value;
    }

    private static Vector3 Vector3(ref Utf8JsonReader r, ReadOnlySpan<byte> key)
    {
        StartList(ref r, key);
        // Same scheme with exactly three numbers, in the order x, y, z, each narrowed from double
        // to float.
        var value = new Vector3((float)DoubleValue(ref r), (float)DoubleValue(ref r), (float)DoubleValue(ref r));
        End(ref r, JsonTokenType.EndArray);
        return value;
    }
}
