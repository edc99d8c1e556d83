/*
 * Keeps the lifecycle state of one behaviour and reports its changes to EngineLoop, which decides
 * when hooks run. Attachment, node activation and the enabled flag all lead to RefreshEnabled
 * there, which compares IsActiveAndEnabled with EnabledCalled and calls OnEnable or OnDisable only
 * on a difference. Awake comes first, then OnEnable, and Start waits for the next start pass.
 */
using System.Collections;

namespace Moonshell.Engine.Core;

/// <summary>
/// A component with a lifecycle. Hooks are called only where a subclass overrides them, so an
/// empty behaviour costs the frame loop nothing.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    /// <summary>
    /// True from just before OnEnable until just before OnDisable, which keeps the two paired.
    /// </summary>
    internal bool EnabledCalled;
    internal bool PendingStart;
    internal readonly HookSet Hooks;
    internal List<Routine>? Routines;
    /// <summary>
    /// Slot in the loop's update list; -1 means not listed, so adding twice or removing twice does
    /// nothing.
    /// </summary>
    internal int UpdateIndex = -1;
    internal int LateUpdateIndex = -1;
    internal bool DestroyCalled;

    protected Behaviour()
    {
        Hooks = HookSetExtensions.ForType(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            HierarchyVersion.Bump();
            // Off a node only the flag is stored; OnAttached acts on it later.
            if (IsDestroyed || !IsAttached) return;
            EngineLoop.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && Node.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine that runs until its first wait right away, then resumes per frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Enabled is not checked: a disabled behaviour on an active node can start routines, and
        // disabling it stops none.
        if (IsDestroyed || !IsAttached || !Node.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot start on '{Name}': its node is inactive or destroyed.");
        var r = new Routine(this, routine);
        (Routines ??= new List<Routine>()).Add(r);
        EngineLoop.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        // Walks a copy, since a ForgetRoutine call during a stop would change the list and break
        // the enumeration.
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => Routines?.Remove(r);

    internal override void OnAttached() => EngineLoop.OnBehaviourAttached(this);

    internal override void OnNodeActiveChanged(bool active)
    {
        if (active) EngineLoop.OnBehaviourActivated(this);
        else
        {
            // Routines stop before OnDisable runs.
            StopAllRoutines();
            EngineLoop.RefreshEnabled(this);
        }
    }

    internal override void OnDetaching() => EngineLoop.OnBehaviourDetaching(this);
}
