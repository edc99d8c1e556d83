using System.Globalization;
using Moonshell.Editor.Level;
using Moonshell.Engine.Core;

namespace Moonshell.Editor.Panels;

/// <summary>The events window: the level's background music and its timed events, applied together on "确定".</summary>
public static partial class UIController
{
    public static Node? insertwnd;

    private static void StartEventsWindow(Node? rootui)
    {
        insertwnd = GetChild(rootui, "mid/insertwnd");
        OnClick(rootui, "up/btns/btn_insert", ShowInsertWnd);
        OnClick(insertwnd, "wnd/btn_close", () => insertwnd?.SetActive(false));
        OnClick(insertwnd, "wnd/event/btn_add", () => AddEventItem());
        OnClick(insertwnd, "wnd/event/btn_delete", DeleteInsert);
        OnClick(insertwnd, "wnd/btn_yes", GetInsertData);
    }

    /// <summary>Shows the window filled from the current level's music and events.</summary>
    public static void ShowInsertWnd()
    {
        insertwnd?.SetActive(true);
        DeleteInsert();
        SetInputText(insertwnd, "wnd/bgm/input", "");
        LevelData? level = Editor.nowLevel;
        if (level is null)
            return;
        SetInputText(insertwnd, "wnd/bgm/input", level.BGM);
        foreach (LevelEvent e in level.events)
        {
            Node? item = AddEventItem();
            if (item is null)
                return;
            SetInputText(item, "name", e.name);
            SetInputText(item, "id", e.id.ToString(CultureInfo.InvariantCulture));
            SetInputText(item, "waveid", e.waveIdx.ToString(CultureInfo.InvariantCulture));
            SetInputText(item, "wait", e.eventTime.ToString(CultureInfo.InvariantCulture));
            SetDropDownVale(GetChild(item, "start"), e.eventType);
        }
    }

    /// <summary>An empty event row at the end of the list.</summary>
    public static Node? AddEventItem()
    {
        Node? list = GetChild(insertwnd, "wnd/sv/v/c");
        Node? item = AddChild(GetChild(insertwnd, "wnd/sv/v/item"), list);
        StackChildren(list, 0);
        return item;
    }

    /// <summary>Removes every row shown; the level keeps its events until "确定".</summary>
    public static void DeleteInsert()
    {
        foreach (Node item in GetChildren(insertwnd, "wnd/sv/v/c"))
            EngineObject.DestroyImmediate(item);
    }

    /// <summary>Makes the rows, in order, the current level's events and takes its music.</summary>
    public static void GetInsertData()
    {
        LevelData? level = Editor.nowLevel;
        if (level is null)
            return;
        var events = new List<LevelEvent>();
        foreach (Node item in GetChildren(insertwnd, "wnd/sv/v/c"))
        {
            events.Add(new LevelEvent
            {
                name = GetInputText(item, "name") ?? "",
                id = ParseInt(GetInputText(item, "id")),
                waveIdx = ParseInt(GetInputText(item, "waveid")),
                eventTime = ParseInt(GetInputText(item, "wait")),
                eventType = GetDropDownValue(item, "start"),
            });
        }
        level.events = events;
        level.BGM = GetInputText(insertwnd, "wnd/bgm/input") ?? "";
        insertwnd?.SetActive(false);
        Status = "事件 " + events.Count.ToString(CultureInfo.InvariantCulture) + " 个";
    }
}
