using System.Collections;
using Moonshell.Api.HostServices;
using Moonshell.Engine.Core;
using Moonshell.Net.Downloads;
using Moonshell.Net.Http;
using Moonshell.Net.Updates;
using Moonshell.Res;
using Moonshell.Script;

namespace Moonshell.Core;

/// <summary>
/// The hub: one persistent node, "CenterManager", carrying every long-lived manager, created on
/// first use and kept across scene loads.
/// </summary>
public sealed class GameCenter : Behaviour
{
    private static GameCenter? _inst;

    /// <summary>The hub; the first access (or the first after the hub was destroyed) creates it with all managers.</summary>
    public static GameCenter mIns
    {
        get
        {
            if (!IsAlive(_inst)) _inst = new Node().AddComponent<GameCenter>();
            return _inst!;
        }
    }

    /// <summary>The hub when one lives, without making one: for observers that must not start the game's managers.</summary>
    public static GameCenter? Current => IsAlive(_inst) ? _inst : null;

    public DownLoadManager m_DownLoadMgr { get; set; } = null!;
    public HotUpdateManager m_HotUpdateMgr { get; set; } = null!;
    public HttpManager m_HttpMgr { get; set; } = null!;
    public LoomManager m_LoomMgr { get; set; } = null!;
    public LuaManager m_LuaMgr { get; set; } = null!;
    public PostProcessManager m_PostProcessMgr { get; set; } = null!;
    public ResManager m_ResMgr { get; set; } = null!;
    public SdkManager m_SdkMgr { get; set; } = null!;
    public WwiseManager m_WwiseMgr { get; set; } = null!;

    protected override void Awake()
    {
        // Managers may reach for the hub while they are being attached; they must find this one.
        if (!IsAlive(_inst)) _inst = this;
        Node.Name = "CenterManager";
        Node.DontDestroyOnLoad(Node);
        // The attachment order is the launch order.
        m_DownLoadMgr = AddComponent<DownLoadManager>();
        m_HotUpdateMgr = AddComponent<HotUpdateManager>();
        m_HttpMgr = AddComponent<HttpManager>();
        m_LoomMgr = AddComponent<LoomManager>();
        m_LuaMgr = AddComponent<LuaManager>();
        m_PostProcessMgr = AddComponent<PostProcessManager>();
        m_ResMgr = AddComponent<ResManager>();
        m_SdkMgr = AddComponent<SdkManager>();
        m_WwiseMgr = AddComponent<WwiseManager>();
    }

    protected override void OnDestroy()
    {
        if (_inst == this) _inst = null;
    }

    /// <summary>The hub node's component of type T, attaching one only when there is none.</summary>
    public T AddComponent<T>() where T : Component, new() => Node.GetComponent<T>() ?? Node.AddComponent<T>();

    /// <summary>Runs every manager's launch step in attachment order, each to its end before the next begins.</summary>
    public IEnumerator LaunchObjects()
    {
        var managers = new List<SingletonOjbect>();
        Node.GetComponents(managers);
        foreach (var manager in managers)
        {
            var step = manager.StartRoutine(manager.LaunchOne());
            // A step that ended on its first run costs no frame.
            if (step.IsRunning) yield return step;
        }
    }
}
