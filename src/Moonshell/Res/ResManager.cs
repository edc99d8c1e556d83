using System.Collections;
using System.Text;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Res;

/// <summary>
/// The resource manager on the hub. It owns the package catalogue and the package loader and puts policy on
/// top: caller names get ".dat", names the catalogue does not list are refused and reported, batches load one
/// package after another, and node templates are instantiated, named, parented and reset in one call. It also
/// captures the screen or cameras into textures. Routines it starts run on it.
/// </summary>
public class ResManager : SingletonOjbect
{
    public AssetBundleCheck mABCheck { get; } = new();

    public AssetBundleLoad mABLoad { get; } = new();

    /// <summary>Closes whatever the last game start left open, then reads the catalogue again.</summary>
    public override IEnumerator LaunchOne()
    {
        mABLoad.UnLoadAllLoadedAssetBundle();
        yield return mABCheck.Initialization();
    }

    private static string Suffixed(string? name) => zxsuffix.addassetbundle(name) ?? "";

    private bool IsListed(string suffixedName, bool showlog) => mABCheck.GetIsAssetBundle(suffixedName, showlog) is not null;

    // ---- packages ----

    /// <summary>Whether every name is in the catalogue; logs nothing.</summary>
    public bool CheckIsAssetBundle(string?[]? vName)
    {
        if (vName is null) return true;
        foreach (var name in vName)
            if (!IsListed(Suffixed(name), showlog: false))
                return false;
        return true;
    }

    /// <summary>Whether every name is open in the loader.</summary>
    public bool CheckLoadAssetBundle(string?[]? vName)
    {
        if (vName is null) return true;
        foreach (var name in vName)
            if (!mABLoad.IsLoadAssetBundle(Suffixed(name)))
                return false;
        return true;
    }

    /// <summary>The package's dependencies and then the package, without ".dat"; null (logged) for an unlisted name.</summary>
    public string[]? CheckDependencies(string? oneName, bool recursive)
    {
        var name = Suffixed(oneName);
        if (!IsListed(name, showlog: true))
            return null;
        var names = mABCheck.GetDependencies(name, recursive);
        for (var i = 0; i < names.Length; i++)
            names[i] = zxsuffix.delassetbundle(names[i])!;
        return names;
    }

    /// <summary>Opens each listed name at once, in order; returns the unlisted names, each with ".dat" and ";".</summary>
    public string LoadSyncAssetBundle(string?[]? vName)
    {
        if (vName is null) return "";
        var unlisted = new StringBuilder();
        foreach (var one in vName)
        {
            var name = Suffixed(one);
            if (IsListed(name, showlog: true))
                mABLoad.LoadOneSyncAssetBundle(name);
            else
                unlisted.Append(name).Append(';');
        }
        return unlisted.ToString();
    }

    public void LoadAsyncAssetBundle(Action<string>? tcallback, string?[]? vName) =>
        StartRoutine(LoadCoroutineAsyncAssetBundle(tcallback, vName));

    /// <summary>Opens each listed name in the background, one after another; then hands the unlisted names to <paramref name="tcallback"/>.</summary>
    public IEnumerator LoadCoroutineAsyncAssetBundle(Action<string>? tcallback, string?[]? vName) =>
        LoadBatch(tcallback, vName, mABLoad.LoadOneAsyncAssetBundle);

    public void LoadIntelligentAssetBundle(Action<string>? tcallback, string?[]? vName) =>
        StartRoutine(LoadCoroutineIntelligentAssetBundle(tcallback, vName));

    /// <summary>As the asynchronous batch, each package read whole through a web request and opened from memory.</summary>
    public IEnumerator LoadCoroutineIntelligentAssetBundle(Action<string>? tcallback, string?[]? vName) =>
        LoadBatch(tcallback, vName, mABLoad.LoadOneIntelligentAssetBundle);

    private IEnumerator LoadBatch(Action<string>? tcallback, string?[]? vName, Func<string, IEnumerator> open)
    {
        var unlisted = new StringBuilder();
        foreach (var one in vName ?? [])
        {
            var name = Suffixed(one);
            if (IsListed(name, showlog: true))
                yield return open(name);
            else
                unlisted.Append(name).Append(';');
        }
        tcallback?.Invoke(unlisted.ToString());
    }

    /// <summary>Gives up one use of each listed name (or closes it, with <paramref name="bforce"/>).</summary>
    public void UnLoadAssetBundles(bool bforce, string?[]? vName)
    {
        if (vName is null) return;
        foreach (var one in vName)
        {
            var name = Suffixed(one);
            if (IsListed(name, showlog: true))
                mABLoad.UnLoadOneAssetBundle(name, bforce);
        }
    }

    public void UnLoadAllAssetBundle() => mABLoad.UnLoadAllLoadedAssetBundle();

    // ---- assets and nodes ----

    /// <summary>A built-in resource of any kind by path.</summary>
    public EngineObject? LoadResourceRes(string? assetpath) =>
        string.IsNullOrEmpty(assetpath) ? null : BuiltinResources.Load(assetpath, typeof(EngineObject));

    /// <summary>An asset of a package that is already open.</summary>
    public EngineObject? LoadSyncRes(string? oneName, string? assetName) => mABLoad.LoadOneSyncAsset(Suffixed(oneName), assetName);

    public void LoadAsyncRes(string? oneName, string? assetName, Action<EngineObject?>? tcallback) =>
        StartRoutine(LoadCoroutineAsyncRes(oneName, assetName, tcallback));

    public IEnumerator LoadCoroutineAsyncRes(string? oneName, string? assetName, Action<EngineObject?>? tcallback)
    {
        yield return mABLoad.LoadOneAsyncAsset(tcallback, Suffixed(oneName), assetName);
    }

    /// <summary>A built-in node template instantiated at the scene root, named after the path's file name.</summary>
    public Node? LoadRootResourcePrefab(string? assetpath) =>
        LoadResourceRes(assetpath) is NodeTemplate template ? Place(template.Instantiate(), pathtool.getfilename(assetpath!)) : null;

    /// <summary>A built-in node template instantiated under <paramref name="parentobj"/>, named after the path's file name.</summary>
    public Node? LoadResourcePrefab(Node? parentobj, string? assetpath)
    {
        if (!EngineObject.IsAlive(parentobj)) return null;
        return LoadResourceRes(assetpath) is NodeTemplate template
            ? Place(template.Instantiate(parentobj!.Transform), pathtool.getfilename(assetpath!))
            : null;
    }

    /// <summary>A copy of an existing node under <paramref name="parentobj"/>; it keeps the engine's name for copies.</summary>
    public Node? LoadGameObjectPrefab(Node? parentobj, Node? childobj)
    {
        if (!EngineObject.IsAlive(parentobj) || !EngineObject.IsAlive(childobj)) return null;
        return Place(Node.Instantiate(childobj!, parentobj!.Transform), null);
    }

    /// <summary>A node template of an open package instantiated under <paramref name="parentobj"/>, named <paramref name="assetName"/>.</summary>
    public Node? LoadSyncPrefab(Node? parentobj, string? oneName, string? assetName)
    {
        if (!EngineObject.IsAlive(parentobj)) return null;
        return LoadSyncRes(oneName, assetName) is NodeTemplate template ? Place(template.Instantiate(parentobj!.Transform), assetName) : null;
    }

    /// <summary>As <see cref="LoadSyncPrefab"/> with the template loaded in the background; null when the parent went meanwhile.</summary>
    public void LoadAsyncPrefab(Node? parentobj, string? oneName, string? assetName, Action<Node?>? tcallback) =>
        StartRoutine(LoadCoroutineAsyncRes(oneName, assetName, asset =>
        {
            Node? node = null;
            if (asset is NodeTemplate template && EngineObject.IsAlive(parentobj))
                node = Place(template.Instantiate(parentobj!.Transform), assetName);
            tcallback?.Invoke(node);
        }));

    private Node Place(Node node, string? name)
    {
        if (name is not null) node.Name = name;
        ResetGameObject(node);
        return node;
    }

    /// <summary>Local position 0, scale 1, rotation angles 0.</summary>
    public void ResetGameObject(Node? childobj)
    {
        if (!EngineObject.IsAlive(childobj)) return;
        var t = childobj!.Transform;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalScale = System.Numerics.Vector3.One;
        t.LocalEulerAngles = System.Numerics.Vector3.Zero;
    }

    // ---- captures and remote pictures ----

    /// <summary>At the end of this frame, copies the drawn screen into a new texture for <paramref name="tcallback"/>.</summary>
    public void DoCaptureScreen(Action<Texture2D?>? tcallback) => StartRoutine(CaptureScreen(tcallback));

    private static IEnumerator CaptureScreen(Action<Texture2D?>? tcallback)
    {
        yield return Wait.EndOfFrame;
        var texture = NewCaptureTexture();
        texture.ReadPixels(new Rect(0, 0, zxconfig.screenwidth, zxconfig.screenheight), 0, 0);
        texture.Apply();
        tcallback?.Invoke(texture);
    }

    /// <summary>
    /// Renders the cameras of the node ids (those whose node is itself active and whose camera is enabled), lowest
    /// depth first, into one off-screen target at the end of this frame and hands a copy to <paramref name="tcallback"/>;
    /// null at once when there is no such camera.
    /// </summary>
    public void DoCaptureCamera(Action<Texture2D?>? tcallback, int[]? vcamtag)
    {
        var cameras = new List<Camera>();
        foreach (var id in vcamtag ?? [])
            if (GameNode.GetGameObject(id) is { ActiveSelf: true } node && node.GetComponent<Camera>() is { Enabled: true } camera)
                cameras.Add(camera);
        if (cameras.Count == 0)
        {
            tcallback?.Invoke(null);
            return;
        }
        // Cameras of equal depth have no fixed order among themselves; a stable sort is one such order.
        StartRoutine(CaptureCameras([.. cameras.OrderBy(c => c.Depth)], tcallback));
    }

    private static IEnumerator CaptureCameras(Camera[] cameras, Action<Texture2D?>? tcallback)
    {
        yield return Wait.EndOfFrame;
        var target = new RenderTexture(zxconfig.screenwidth, zxconfig.screenheight) { Name = "CaptureTarget" };
        var texture = NewCaptureTexture();
        try
        {
            foreach (var camera in cameras)
            {
                if (!EngineObject.IsAlive(camera)) continue;
                camera.TargetTexture = target;
                camera.Render();
            }
            RenderTexture.Active = target;
            texture.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
            texture.Apply();
        }
        finally
        {
            // Every captured camera goes back to the screen, also one that drew into a texture before.
            foreach (var camera in cameras)
                if (EngineObject.IsAlive(camera))
                    camera.TargetTexture = null;
            RenderTexture.Active = null;
            EngineObject.DestroyImmediate(target);
        }
        tcallback?.Invoke(texture);
    }

    private static Texture2D NewCaptureTexture() =>
        new(zxconfig.screenwidth, zxconfig.screenheight) { Name = "Capture", WrapMode = WrapMode.Clamp };

    /// <summary>Fetches a picture from <paramref name="turl"/> and hands the texture, or null on a failure, to <paramref name="tcallback"/>.</summary>
    public void LoadServerTexture(string turl, Action<Texture2D?>? tcallback) => StartRoutine(ServerTexture(turl, tcallback));

    private static IEnumerator ServerTexture(string turl, Action<Texture2D?>? tcallback)
    {
        Texture2D? texture;
        using (var request = EngineWebRequest.GetTexture(turl).Send())
        {
            yield return request;
            texture = request.Error is null ? request.Texture : null;
        }
        tcallback?.Invoke(texture);
    }
}
