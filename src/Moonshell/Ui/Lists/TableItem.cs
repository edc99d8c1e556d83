using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui.Lists;

/// <summary>
/// One pooled item of a table view (and the template it is cloned from). Its named parts let scripts
/// reach the item's components, and its saved values survive re-binding to other records.
/// </summary>
[ScriptObject]
public sealed class TableItem : Behaviour
{
    /// <summary>Names of the item's parts, parallel to <see cref="monos"/>.</summary>
    public List<string> names = new();

    public List<Component> monos = new();

    /// <summary>The create callback has been sent for this item.</summary>
    [NonSerialized] public bool m_createtag;

    private RectTransform? rect;
    private readonly ItemSaveData savedata = new();
    private int objid;

    [ScriptHidden]
    public RectTransform rectTransform => rect ??= (RectTransform)Transform;

    /// <summary>The item node's registry id; handed out when the node first becomes active.</summary>
    [ScriptHidden]
    public int m_objid => objid;

    [ScriptHidden]
    public int Length => monos?.Count ?? 0;

    protected override void Awake() => objid = GameNode.CheckId(Node);

    /// <summary>Keeps a value on the item under key, for scripts to read back with GetSaveData; it goes with the item.</summary>
    public void SetSaveData(string key, object? obj) => savedata.Set(key, obj);

    /// <summary>The value kept on the item under key; nil when there is none.</summary>
    public object? GetSaveData(string key) => savedata.Get(key);

    /// <summary>The part authored under name n; nil when the item has no part of that name.</summary>
    public Component? GetMono(string n)
    {
        if (names is null || monos is null) return null;
        var at = names.IndexOf(n);
        return at >= 0 && at < monos.Count ? monos[at] : null;
    }

    /// <summary>The part at the 1-based <paramref name="index"/>; nil outside 1 … part count.</summary>
    public Component? GetMono(int index) =>
        monos is not null && index >= 1 && index <= monos.Count ? monos[index - 1] : null;

    // Values scripts stored here may be tables or functions held in the script environment.
    protected override void OnDestroy()
    {
        savedata.Clear();
    }
}
