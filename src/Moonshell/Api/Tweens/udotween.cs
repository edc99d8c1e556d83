using System.Numerics;
using Moonshell.Api.Components;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Tweening;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Api.Tweens;

/// <summary>
/// The tween driver of one node: numbered sequences of tweens that play one after another. Scripts start
/// a sequence with <see cref="playone"/> and chain calls on the driver it returns; every chained call
/// returns the same driver and acts on the sequence started last, doing nothing once that has ended.
/// Sequences target the node's transform, so they stop when the node is destroyed.
/// </summary>
[ScriptClass]
public sealed class udotween : Behaviour
{
    private const int TweenCapacity = 200;
    private const int SequenceCapacity = 200;
    private const string InvalidNodeName = "[Invalid udotween]";
    private const float InvalidNodeLifetime = 1f;

    // Sequences are pooled: handles tell a live sequence from a reused instance.
    private readonly Dictionary<int, TweenHandle<Sequence>> seqDict = new();
    private TweenHandle<Sequence> curSeq;
    private SequenceHandlers? curHandlers; // belongs to curSeq while that is alive

    // ---- Static operations ----

    /// <summary>Starts sequence temidx on the driver of node temid (added when missing) and returns the driver for chained calls; with no such node the chain acts on a short-lived dummy.</summary>
    /// <param name="temidx">Number of the sequence; a sequence still playing under it is killed first.</param>
    /// <param name="temid">The node's registered id.</param>
    public static udotween playone(int temid, int temidx) => playgameobject(GameNode.GetGameObject(temid), temidx);

    /// <summary>
    /// Starts sequence <paramref name="temidx"/> on the node's driver (added when missing). Without a node the
    /// driver sits on a short-lived dummy node, so that the script's chained calls still have something to act on.
    /// </summary>
    public static udotween playgameobject(Node? temobj, int temidx)
    {
        if (!EngineObject.IsAlive(temobj))
        {
            temobj = new Node(InvalidNodeName);
            Destroy(temobj, InvalidNodeLifetime);
        }
        var driver = temobj!.GetComponent<udotween>() ?? temobj.AddComponent<udotween>();
        return driver.Play(temidx);
    }

    /// <summary>Kills sequence temidx of node temid, when the node exists and has a driver.</summary>
    public static void stopone(int temid, int temidx) => stopid(GameNode.GetGameObject(temid), temidx);

    /// <summary>Kills sequence temidx of the node, when the node has a driver; nothing otherwise.</summary>
    public static void stopid(Node? temobj, int temidx)
    {
        if (EngineObject.IsAlive(temobj)) temobj!.GetComponent<udotween>()?.Stop(temidx);
    }

    /// <summary>Kills every sequence of node temid, when the node exists and has a driver.</summary>
    public static void stopall(int temid) => stopself(GameNode.GetGameObject(temid));

    /// <summary>Kills every sequence of the node, when the node has a driver.</summary>
    public static void stopself(Node? temobj)
    {
        if (EngineObject.IsAlive(temobj)) temobj!.GetComponent<udotween>()?.StopAll();
    }

    /// <summary>Kills every tween of the process and empties the pools; <paramref name="bdestroy"/> also takes the tween engine down until its next use.</summary>
    public static void clearall(bool bdestroy = false) => TweenEngine.Clear(bdestroy);

    // ---- Engine side ----

    /// <summary>Starts a new, empty sequence under <paramref name="key"/>, killing (not completing) the one there.</summary>
    [ScriptHidden]
    public udotween Play(int key)
    {
        EnsureCapacity();
        if (seqDict.TryGetValue(key, out var old)) old.Kill();
        if (IsDestroyed)
        {
            curSeq = default;
            return this;
        }
        var sequence = TweenEngine.Sequence().SetTarget(Transform);
        curHandlers = SequenceHandlers.For(sequence);
        curSeq = sequence.ToHandle();
        seqDict[key] = curSeq;
        return this;
    }

    /// <summary>Kills the sequence under <paramref name="key"/>; its entry stays until the next <see cref="Play"/> with that key.</summary>
    [ScriptHidden]
    public void Stop(int key)
    {
        if (seqDict.TryGetValue(key, out var handle)) handle.Kill();
    }

    [ScriptHidden]
    public void StopAll()
    {
        foreach (var handle in seqDict.Values) handle.Kill();
        seqDict.Clear();
    }

    /// <summary>Appends a tween to the current sequence; a tween the sequence cannot take any more is killed.</summary>
    [ScriptHidden]
    public udotween SetTween(Tween temp)
    {
        if (TryGetOpenSequence(out var sequence)) sequence.Append(temp);
        else temp.Kill();
        return this;
    }

    /// <summary>Appends a nested sequence to the current sequence, or kills it when that cannot take it.</summary>
    [ScriptHidden]
    public udotween SetSequence(Sequence temp) => SetTween(temp);

    protected override void OnDestroy() => StopAll();

    private static void EnsureCapacity()
    {
        // A torn-down engine comes back at its default sizes: size it again on the next use.
        if (TweenEngine.TweenerCapacity < TweenCapacity || TweenEngine.SequenceCapacity < SequenceCapacity)
            TweenEngine.SetCapacity(Math.Max(TweenCapacity, TweenEngine.TweenerCapacity), Math.Max(SequenceCapacity, TweenEngine.SequenceCapacity));
    }

    /// <summary>The current sequence while it is alive.</summary>
    private bool TryGetSequence(out Sequence sequence)
    {
        sequence = curSeq.Tween!;
        return sequence is not null;
    }

    /// <summary>The current sequence while it can still take tweens: alive and not yet playing.</summary>
    private bool TryGetOpenSequence(out Sequence sequence) => TryGetSequence(out sequence) && !sequence.HasStarted && !IsDestroyed;

    // ---- Chained options ----

    /// <summary>Sets how often the current sequence plays (-1 for endless) and how it loops.</summary>
    /// <param name="ttype">Loop type code: 0 restart, 1 back and forth, 2 incremental.</param>
    /// <param name="count">How many times it plays; -1 for endless.</param>
    public udotween setloops(int count, int ttype = 0)
    {
        if (TryGetSequence(out var s)) s.SetLoops(count, ToLoopType(ttype));
        return this;
    }

    /// <summary>When true, the current sequence runs on unscaled time, unaffected by the game's time scale.</summary>
    public udotween setupdate(bool bupdate)
    {
        if (TryGetSequence(out var s)) s.SetUpdate(bupdate);
        return this;
    }

    /// <summary>Sets the ease curve of the whole current sequence, by ease code.</summary>
    public udotween setease(int ease)
    {
        if (TryGetSequence(out var s)) s.SetEase(ToEase(ease));
        return this;
    }

    /// <summary>Makes the current sequence's tweens take their end values as offsets from their start values.</summary>
    public udotween setrelative()
    {
        if (TryGetSequence(out var s)) s.SetRelative();
        return this;
    }

    /// <summary>Whether the current sequence is discarded when it completes (default true).</summary>
    public udotween setautokill(bool bauto)
    {
        if (TryGetSequence(out var s)) s.SetAutoKill(bauto);
        return this;
    }

    /// <summary>Seconds the current sequence waits before it starts.</summary>
    public udotween setdelay(float time)
    {
        if (TryGetSequence(out var s)) s.SetDelay(time);
        return this;
    }

    /// <summary>Completes at once, without callbacks, the running tweens that target this node's transform.</summary>
    public udotween docomplete()
    {
        if (!IsDestroyed) TweenEngine.Complete(Transform, withCallbacks: false, includeNested: true);
        return this;
    }

    /// <summary>Calls the script handler each time one loop of the current sequence completes.</summary>
    public udotween onstepcomplete(ScriptFunction? cb)
    {
        ScriptCallbacks.HandTo(TryGetSequence(out var s) ? curHandlers : null, cb, s, static (handlers, f, s) => handlers.SetStepComplete(s, f));
        return this;
    }

    /// <summary>Calls the script handler once when the current sequence completes.</summary>
    public udotween oncomplete(ScriptFunction? cb)
    {
        ScriptCallbacks.HandTo(TryGetSequence(out var s) ? curHandlers : null, cb, s, static (handlers, f, s) => handlers.SetComplete(s, f));
        return this;
    }

    /// <summary>Calls the script handler on every update of the current sequence.</summary>
    public udotween onupdate(ScriptFunction? cb)
    {
        ScriptCallbacks.HandTo(TryGetSequence(out var s) ? curHandlers : null, cb, s, static (handlers, f, s) => handlers.SetUpdate(s, f));
        return this;
    }

    // ---- Transform tweens ----

    /// <summary>Appends a tween of the world x position to value over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween domovex(float value, float time, bool b = false) => Open() ? SetTween(Transform.DoMoveX(value, time, b)) : this;

    /// <summary>Appends a tween of the world y position to value over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween domovey(float value, float time, bool b = false) => Open() ? SetTween(Transform.DoMoveY(value, time, b)) : this;

    /// <summary>Appends a tween of the world z position to value over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween domovez(float value, float time, bool b = false) => Open() ? SetTween(Transform.DoMoveZ(value, time, b)) : this;

    /// <summary>Appends a tween of the world position to (posx, posy, posz) over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="posx">x of the end point.</param>
    /// <param name="posy">y of the end point.</param>
    /// <param name="posz">z of the end point.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween domove(float posx, float posy, float posz, float time, bool b = false)
        => Open() ? SetTween(Transform.DoMove(new Vector3(posx, posy, posz), time, b)) : this;

    /// <summary>Appends a tween of the local x position to value over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dolocalmovex(float value, float time, bool b = false) => Open() ? SetTween(Transform.DoLocalMoveX(value, time, b)) : this;

    /// <summary>Appends a tween of the local y position to value over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dolocalmovey(float value, float time, bool b = false) => Open() ? SetTween(Transform.DoLocalMoveY(value, time, b)) : this;

    /// <summary>Appends a tween of the local z position to value over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dolocalmovez(float value, float time, bool b = false) => Open() ? SetTween(Transform.DoLocalMoveZ(value, time, b)) : this;

    /// <summary>Appends a tween of the local position to (posx, posy, posz) over time seconds.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="posx">x of the end point.</param>
    /// <param name="posy">y of the end point.</param>
    /// <param name="posz">z of the end point.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dolocalmove(float posx, float posy, float posz, float time, bool b = false)
        => Open() ? SetTween(Transform.DoLocalMove(new Vector3(posx, posy, posz), time, b)) : this;

    /// <summary>Appends a tween of the local x scale to value over time seconds.</summary>
    public udotween doscalex(float value, float time) => Open() ? SetTween(Transform.DoScaleX(value, time)) : this;

    /// <summary>Appends a tween of the local y scale to value over time seconds.</summary>
    public udotween doscaley(float value, float time) => Open() ? SetTween(Transform.DoScaleY(value, time)) : this;

    /// <summary>Appends a tween of the local z scale to value over time seconds.</summary>
    public udotween doscalez(float value, float time) => Open() ? SetTween(Transform.DoScaleZ(value, time)) : this;

    /// <summary>Appends a tween of the local scale to (posx, posy, posz) over time seconds.</summary>
    public udotween doscale(float posx, float posy, float posz, float time)
        => Open() ? SetTween(Transform.DoScale(new Vector3(posx, posy, posz), time)) : this;

    /// <summary>Appends a tween of the world rotation to the Euler angles (degrees) over time seconds.</summary>
    /// <param name="mode">Rotate mode code: 0 short way round, 1 full way beyond 360 degrees, 2 add around world axes, 3 add around local axes.</param>
    /// <param name="posx">x of the end Euler angles, in degrees.</param>
    /// <param name="posy">y of the end Euler angles, in degrees.</param>
    /// <param name="posz">z of the end Euler angles, in degrees.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dorotate(float posx, float posy, float posz, float time, int mode = 0)
        => Open() ? SetTween(Transform.DoRotate(new Vector3(posx, posy, posz), time, ToRotateMode(mode))) : this;

    /// <summary>Appends a tween of the local rotation to the Euler angles (degrees) over time seconds.</summary>
    /// <param name="mode">Rotate mode code: 0 short way round, 1 full way beyond 360 degrees, 2 add around world axes, 3 add around local axes.</param>
    /// <param name="posx">x of the end Euler angles, in degrees.</param>
    /// <param name="posy">y of the end Euler angles, in degrees.</param>
    /// <param name="posz">z of the end Euler angles, in degrees.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dolocalrotate(float posx, float posy, float posz, float time, int mode = 0)
        => Open() ? SetTween(Transform.DoLocalRotate(new Vector3(posx, posy, posz), time, ToRotateMode(mode))) : this;

    /// <summary>Appends a tween of the local rotation toward the Euler angles (degrees) along the shortest arc.</summary>
    public udotween dolocalrotatebyquaternion(float posx, float posy, float posz, float time)
        => Open() ? SetTween(Transform.DoLocalRotateQuaternion(EulerMath.FromEuler(posx, posy, posz), time)) : this;

    /// <summary>Appends a tween that turns the node until it looks at world point (sx, sy, sz), with (tx, ty, tz) as up.</summary>
    /// <param name="flags">Axis constraint code: 0 none, 2 x, 4 y, 8 z.</param>
    /// <param name="sx">x of the world point to look at.</param>
    /// <param name="sy">y of the world point to look at.</param>
    /// <param name="sz">z of the world point to look at.</param>
    /// <param name="tx">x of the up direction.</param>
    /// <param name="ty">y of the up direction.</param>
    /// <param name="tz">z of the up direction.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dolookat(float sx, float sy, float sz, float tx, float ty, float tz, float time, int flags = 0)
        => Open() ? SetTween(Transform.DoLookAt(new Vector3(sx, sy, sz), time, ToAxisConstraint(flags), new Vector3(tx, ty, tz))) : this;

    /// <summary>Appends hops to the world point (posx, posy, posz) over time seconds, as a nested sequence.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="jumpPower">Height of each hop in world units.</param>
    /// <param name="jumps">Number of hops.</param>
    /// <param name="posx">x of the end point.</param>
    /// <param name="posy">y of the end point.</param>
    /// <param name="posz">z of the end point.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dojump(float posx, float posy, float posz, float time, bool b, float jumpPower, int jumps)
        => Open() ? SetSequence(Transform.DoJump(new Vector3(posx, posy, posz), jumpPower, jumps, time, b)) : this;

    /// <summary>Appends hops to the local point (posx, posy, posz) over time seconds, as a nested sequence.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="jumpPower">Height of each hop in local units.</param>
    /// <param name="jumps">Number of hops.</param>
    /// <param name="posx">x of the end point.</param>
    /// <param name="posy">y of the end point.</param>
    /// <param name="posz">z of the end point.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dolocaljump(float posx, float posy, float posz, float time, bool b, float jumpPower, int jumps)
        => Open() ? SetSequence(Transform.DoLocalJump(new Vector3(posx, posy, posz), jumpPower, jumps, time, b)) : this;

    // ---- Rect transform tweens ----

    /// <summary>Appends a tween of the rect transform's anchored x position; nothing on a node without a rect transform.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween doanchorposx(float value, float time, bool b = false)
        => Open() && Transform is RectTransform rect ? SetTween(rect.DoAnchorPosX(value, time, b)) : this;

    /// <summary>Appends a tween of the rect transform's anchored y position; nothing on a node without a rect transform.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="value">The end value.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween doanchorposy(float value, float time, bool b = false)
        => Open() && Transform is RectTransform rect ? SetTween(rect.DoAnchorPosY(value, time, b)) : this;

    /// <summary>Appends a tween of the rect transform's anchored position; nothing on a node without a rect transform.</summary>
    /// <param name="b">Snapping: values are rounded to whole numbers while tweening.</param>
    /// <param name="posx">x of the end point.</param>
    /// <param name="posy">y of the end point.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween doanchorpos2d(float posx, float posy, float time, bool b = false)
        => Open() && Transform is RectTransform rect ? SetTween(rect.DoAnchorPos(new Vector2(posx, posy), time, b)) : this;

    /// <summary>Appends a tween of the rect transform's size delta in pixels; nothing without a rect transform.</summary>
    public udotween dosizedelta(float sizex, float sizey, float time)
        => Open() && Transform is RectTransform rect ? SetTween(rect.DoSizeDelta(new Vector2(sizex, sizey), time)) : this;

    // ---- Component tweens (nothing when the node lacks the component) ----

    /// <summary>Appends a tween of the UI image's fill fraction (0 to 1); nothing without an image.</summary>
    public udotween doimagefillamount(float a, float time)
        => Open() && Find<Image>() is { } image ? SetTween(image.DoFillAmount(a, time)) : this;

    /// <summary>Appends a tween of the UI image's alpha; nothing without an image.</summary>
    /// <param name="a">Target alpha from 0 to 255.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween doimagefade(float a, float time)
        => Open() && Find<Image>() is { } image ? SetTween(image.DoFade(a / 255f, time)) : this;

    /// <summary>Appends a tween of the raw image's alpha; nothing without a raw image.</summary>
    /// <param name="a">Target alpha from 0 to 255.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dorawimagefade(float a, float time)
        => Open() && Find<RawImage>() is { } raw ? SetTween(raw.DoFade(a / 255f, time)) : this;

    /// <summary>A float of the raw image's own material; the default UI material is shared by every graphic and left alone.</summary>
    public udotween dorawimagefloat(float val, string key, float time)
        => Open() && Find<RawImage>() is { material: { IsDestroyed: false } material } raw && !ReferenceEquals(material, raw.defaultMaterial)
            ? SetTween(material.DoFloat(val, key, time)) : this;

    /// <summary>Appends a tween of the sprite renderer's alpha; nothing without one.</summary>
    /// <param name="a">Target alpha from 0 to 255.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dospriterendererfade(float a, float time)
        => Open() && Node.GetComponent<ISpriteRenderer>() is { } sprite && sprite is not EngineObject { IsDestroyed: true }
            ? SetTween(sprite.DoFade(a / 255f, time)) : this;

    /// <summary>Appends a tween that types the UI text in progressively until it reads endtext; rich-text tags stay whole.</summary>
    public udotween dotextchange(string endtext, float time)
        => Open() && Find<Text>() is { } text ? SetTween(text.DoText(endtext, time)) : this;

    /// <summary>Appends a tween of the UI text's alpha; nothing without a text.</summary>
    /// <param name="a">Target alpha from 0 to 255.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dotextfade(float a, float time)
        => Open() && Find<Text>() is { } text ? SetTween(text.DoFade(a / 255f, time)) : this;

    /// <summary>Appends a tween of the canvas group's alpha, adding a canvas group to the node when missing.</summary>
    /// <param name="a">Target alpha from 0 to 255.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween docanvasgroupfade(float a, float time)
    {
        if (!Open()) return this;
        var group = Find<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        return SetTween(group.DoFade(a / 255f, time));
    }

    /// <summary>Appends a tween of the alpha of colour property key of the mesh renderer's own material; nothing without one.</summary>
    /// <param name="a">Target alpha from 0 to 255.</param>
    /// <param name="key">Name of the material's colour property.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween domeshrendererfade(float a, string key, float time)
        => Open() && Find<MeshRenderer>() is { } renderer && OwnMaterials.Of(renderer) is { } material
            ? SetTween(material.DoFade(a / 255f, key, time)) : this;

    /// <summary>Appends a tween of float property key of the mesh renderer's own material; nothing without one.</summary>
    /// <param name="key">Name of the material's float property.</param>
    /// <param name="val">The end value of the float.</param>
    /// <param name="time">Seconds the tween takes.</param>
    public udotween dorendererfloat(float val, string key, float time)
        => Open() && Find<MeshRenderer>() is { } renderer && OwnMaterials.Of(renderer) is { } material
            ? SetTween(material.DoFloat(val, key, time)) : this;

    /// <summary>Appends a tween of the slider's value to over; nothing without a slider.</summary>
    public udotween doslidermove(float over, float time)
        => Open() && Find<Slider>() is { } slider ? SetTween(slider.DoValue(over, time)) : this;

    /// <summary>Appends a tween of the scroll area's normalised position (0 to 1 per axis); nothing without a scroll area.</summary>
    public udotween doscrollrectmove(float posx, float posy, float time)
        => Open() && Find<ScrollRect>() is { } scroll ? SetTween(scroll.DoNormalizedPos(new Vector2(posx, posy), time)) : this;

    /// <summary>Counts from <paramref name="initnum"/> to <paramref name="endnum"/>, reporting each value to <paramref name="cb"/>.</summary>
    public udotween playrisenum(int initnum, int endnum, float time, ScriptFunction? cb)
    {
        if (!Open())
        {
            cb?.Dispose();
            return this;
        }
        return AppendCounter(RiseCounter.Rent(initnum, endnum, cb), endnum, time);
    }

    /// <summary>The host form of <see cref="playrisenum"/>: each value goes to <paramref name="onValue"/>.</summary>
    [ScriptHidden]
    public udotween PlayRiseNum(int initnum, int endnum, float time, Action<int> onValue)
        => Open() ? AppendCounter(RiseCounter.Rent(initnum, endnum, onValue), endnum, time) : this;

    /// <summary>The host form of <see cref="oncomplete"/>; it takes the place of any script handler given before.</summary>
    [ScriptHidden]
    public udotween OnComplete(Action? action)
    {
        if (!TryGetSequence(out var s)) return this;
        curHandlers!.SetComplete(s, null);
        s.OnComplete(action);
        return this;
    }

    private udotween AppendCounter(RiseCounter counter, int endnum, float time)
    {
        var tween = TweenEngine.To<int>(counter, static o => ((RiseCounter)o).Value,
            static (o, v) => ((RiseCounter)o).Set(v), endnum, time).OnKill(counter.Release);
        return SetTween(tween);
    }

    // ---- Helpers ----

    private bool Open() => TryGetOpenSequence(out _);

    private T? Find<T>() where T : Component
    {
        var c = Node.GetComponent<T>();
        return IsAlive(c) ? c : null;
    }

    private static Ease ToEase(int code)
    {
        // 36 and 37 are reserved codes that scripts may still send; they mean the default ease.
        if (code is 36 or 37) return Ease.Unset;
        if (!Enum.IsDefined((Ease)code)) throw new ArgumentOutOfRangeException(nameof(code), code, "Unknown ease code; use 0 to 37.");
        return (Ease)code;
    }

    private static LoopType ToLoopType(int code)
    {
        if (!Enum.IsDefined((LoopType)code)) throw new ArgumentOutOfRangeException(nameof(code), code, "Unknown loop type; use 0 (restart), 1 (yoyo) or 2 (incremental).");
        return (LoopType)code;
    }

    private static RotateMode ToRotateMode(int code)
    {
        if (!Enum.IsDefined((RotateMode)code)) throw new ArgumentOutOfRangeException(nameof(code), code, "Unknown rotation mode; use 0 to 3.");
        return (RotateMode)code;
    }

    private static AxisConstraint ToAxisConstraint(int code)
    {
        if (!Enum.IsDefined((AxisConstraint)code)) throw new ArgumentOutOfRangeException(nameof(code), code, "Unknown axis constraint; use 0, 2, 4, 8 or 16.");
        return (AxisConstraint)code;
    }
}
