using LitJson;
using Moonshell.Engine.Core;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Level;

/// <summary>A monster path: the cells monsters walk, in order, each at most once.</summary>
public sealed class PathData
{
    /// <summary>Path number, unique in the level, from 1 upward.</summary>
    public int id;

    public List<int> points = new();

    /// <summary>Node "path" under the path tool's root; the path's markers are drawn under it.</summary>
    public Node node;

    public PathData()
    {
        node = LevelScene.NewChild("path", LevelScene.PathRoot);
    }

    /// <summary>Reads a path from an edit file; "id" and "points" are required.</summary>
    public PathData(JsonData json)
    {
        id = MiniLitJson.ToInt32(SaveTool.Require(json, "id"));
        JsonData list = SaveTool.RequireList(json, "points");
        for (int i = 0; i < list.Count; i++)
            AddPoint(MiniLitJson.ToInt32(list[i]));
        // Made once the path has been read, so a path that fails to read leaves no node behind.
        node = LevelScene.NewChild("path", LevelScene.PathRoot);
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

    /// <summary>Destroys the path's node if it still exists.</summary>
    public void Destroy()
    {
        if (EngineObject.IsAlive(node))
            EngineObject.Destroy(node);
    }
}
