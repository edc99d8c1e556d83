using LitJson;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Level;

/// <summary>A monster path: the cells monsters walk, in order, each at most once.</summary>
public sealed class PathData
{
    /// <summary>Path number, unique in the level, from 1 upward.</summary>
    public int id;

    public List<int> points = new();

    public PathData()
    {
    }

    /// <summary>Reads a path from an edit file; "id" and "points" are required.</summary>
    public PathData(JsonData json)
        : this()
    {
        id = MiniLitJson.ToInt32(SaveTool.Require(json, "id"));
        JsonData list = SaveTool.RequireList(json, "points");
        for (int i = 0; i < list.Count; i++)
            AddPoint(MiniLitJson.ToInt32(list[i]));
    }

    /// <summary>Appends the cell unless the path already passes it.</summary>
    public void AddPoint(int cellidx)
    {
        if (!points.Contains(cellidx))
            points.Add(cellidx);
    }

    /// <summary>Removes the last point; callers check that there is one.</summary>
    public void DeletPoint() => points.RemoveAt(points.Count - 1);

    public void Clear() => points.Clear();
}
