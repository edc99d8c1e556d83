using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Routes input to the UI: each frame its input module turns touches and the mouse into pointer
/// events over what the ray casters find. It also holds the selected node. The most recently
/// enabled event system is <see cref="current"/>; only it processes input.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> s_systems = new();
    private static readonly IComparer<RaycastResult> s_comparer = Comparer<RaycastResult>.Create(CompareResults);

    private Node? _selected;
    private bool _selecting;
    private BaseEventData? _dummyData;

    public static EventSystem? current => s_systems.Count > 0 ? s_systems[^1] : null;

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    [SerializeField] private int m_PixelDragThreshold = 10;
    public int pixelDragThreshold { get => m_PixelDragThreshold; set => m_PixelDragThreshold = value; }

    [SerializeField] private Node? m_FirstSelectedGameObject;
    public Node? firstSelectedGameObject { get => m_FirstSelectedGameObject; set => m_FirstSelectedGameObject = value; }

    public Node? currentSelectedGameObject => EngineObject.IsAlive(_selected) ? _selected : null;

    public bool alreadySelecting => _selecting;

    public BaseInputModule? currentInputModule => Node.GetComponent<BaseInputModule>();

    internal static void ResetAll() => s_systems.Clear();

    protected internal override void Awake()
    {
        if (Node.GetComponent<BaseInputModule>() == null) Node.AddComponent<StandaloneInputModule>();
    }

    protected internal override void OnEnable()
    {
        UiSystem.EnsureInstalled();
        s_systems.Remove(this);
        s_systems.Add(this);
    }

    protected internal override void OnDisable() => s_systems.Remove(this);

    protected internal override void OnDestroy() => s_systems.Remove(this);

    protected internal override void Start()
    {
        if (firstSelectedGameObject != null && _selected == null) SetSelectedGameObject(firstSelectedGameObject);
    }

    /// <summary>Runs right after the frame's input is read, before any behaviour's Update.</summary>
    internal void ProcessFrame()
    {
        if (currentInputModule is { IsActiveAndEnabled: true } module) module.Process();
    }

    public void SetSelectedGameObject(Node? selected, BaseEventData? pointer = null)
    {
        if (_selecting)
        {
            Log.Error($"Selecting '{selected?.Name}' while already selecting an object.");
            return;
        }
        if (selected == currentSelectedGameObject) return;
        _selecting = true;
        try
        {
            var data = pointer ?? (_dummyData ??= new BaseEventData(this));
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(_selected, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every UI element under the pointer, nearest the viewer first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var casters = BaseRaycaster.All;
        for (int i = 0; i < casters.Count; i++)
            if (casters[i].IsActiveAndEnabled) casters[i].Raycast(eventData, raycastResults);
        raycastResults.Sort(s_comparer);
    }

    /// <summary>Whether the pointer (−1 or 0 for the mouse, else a finger) is over a UI element.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        currentInputModule?.IsPointerOverGameObject(pointerId < 0 ? 0 : pointerId) ?? false;

    private static int CompareResults(RaycastResult a, RaycastResult b)
    {
        if (a.module != b.module && a.module != null && b.module != null)
        {
            int c = b.module.sortOrderPriority.CompareTo(a.module.sortOrderPriority);
            if (c != 0) return c;
            c = b.module.renderOrderPriority.CompareTo(a.module.renderOrderPriority);
            if (c != 0) return c;
        }
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.depth != b.depth && a.module == b.module) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }
}
