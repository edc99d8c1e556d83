using LitJson;
using Moonshell.Script.Json;

namespace Moonshell.Editor.Level;

/// <summary>A timed level event.</summary>
public sealed class LevelEvent
{
    public string name = "";
    public int id;
    public int waveIdx;
    public int eventType;
    public int eventTime;

    public LevelEvent()
    {
    }

    /// <summary>Reads an event from an edit file; every key is required.</summary>
    public LevelEvent(JsonData json)
    {
        name = MiniLitJson.ToString(SaveTool.Require(json, "name"));
        id = MiniLitJson.ToInt32(SaveTool.Require(json, "id"));
        waveIdx = MiniLitJson.ToInt32(SaveTool.Require(json, "waveidx"));
        eventType = MiniLitJson.ToInt32(SaveTool.Require(json, "eventtype"));
        eventTime = MiniLitJson.ToInt32(SaveTool.Require(json, "eventtime"));
    }
}
