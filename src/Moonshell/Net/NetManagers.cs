using Moonshell.Engine.Core;

namespace Moonshell.Net;

/// <summary>
/// How the script façades reach their manager. Until the manager hub exists this stands in for it:
/// it finds (or creates) the persistent "CenterManager" node and the manager on it; the hub replaces
/// <see cref="Resolve"/> with its own lookup.
/// </summary>
public static class NetManagers
{
    public const string HubNodeName = "CenterManager";

    /// <summary>Finds the manager of a type on the hub node.</summary>
    public static Func<Type, Component> Resolve { get; set; } = OnStandInHub;

    public static T Get<T>() where T : Component => (T)Resolve(typeof(T));

    private static Component OnStandInHub(Type type)
    {
        var hub = Node.Find(HubNodeName);
        if (hub is null)
        {
            hub = new Node(HubNodeName);
            Node.DontDestroyOnLoad(hub);
        }
        return hub.GetComponent(type) ?? hub.AddComponent(type);
    }
}
