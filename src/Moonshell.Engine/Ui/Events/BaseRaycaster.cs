using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>Finds what lies under a pointer for the event system. Enabled ray casters register themselves.</summary>
public abstract class BaseRaycaster : Behaviour
{
    private static readonly List<BaseRaycaster> s_all = new();

    internal static IReadOnlyList<BaseRaycaster> All => s_all;

    internal static void ResetAll() => s_all.Clear();

    public abstract Camera? eventCamera { get; }

    /// <summary>Ranks ray casters before depth: higher first.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected internal override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
    }

    protected internal override void OnDisable() => s_all.Remove(this);

    protected internal override void OnDestroy() => s_all.Remove(this);
}
