using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>Finds what lies under a pointer for the event system. Enabled ray casters register themselves.</summary>
public abstract class BaseRaycaster : Behaviour
{
    static readonly List<BaseRaycaster> s_all = new();

    internal static IReadOnlyList<BaseRaycaster> All => s_all;

    public abstract ICanvasCamera? eventCamera { get; }

    /// <summary>Ranks ray casters before depth: higher first.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
    }

    protected override void OnDisable() => s_all.Remove(this);

    protected override void OnDestroy() => s_all.Remove(this);
}
