using System.Globalization;
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Script;
using Moonshell.Tests.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>
/// An arc view in the middle of a 1280 × 720 screen: a 1000 × 300 strip (x 140–1140, y 210–510 from
/// the bottom) with a hidden 200 × 100 template and no gaps, so the items are 200 apart and item i sits
/// at 200 i in the content. The view is Lua global <c>av</c>; the script's render and select callbacks
/// record into <c>renders</c> and <c>selects</c>. Frames are a twentieth of a second.
/// </summary>
public sealed class ArcViewFixture : IDisposable
{
    public const double Frame = 0.05;

    public ArcViewFixture(bool horizontal = true, Action<ArcView>? configure = null)
    {
        Host = new HeadlessHost(1280, 720);
        Lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        Moonshell.Script.ScriptBindings.RegisterAll(Lua.Env);
        GameNode.Launch();
        var canvas = Moonshell.Tests.Api.ApiFixture.InteractiveCanvas();

        Root = new Node("Arc");
        Root.SetActive(false);
        var rootRect = Root.AddComponent<RectTransform>();
        rootRect.SetParent(canvas.Transform, false);
        rootRect.sizeDelta = horizontal ? new Vector2(1000, 300) : new Vector2(300, 1000);
        Root.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f);

        Content = new Node("Content").AddComponent<RectTransform>();
        Content.SetParent(rootRect, false);

        var template = new Node("Item");
        var templateRect = template.AddComponent<RectTransform>();
        templateRect.SetParent(rootRect, false);
        templateRect.sizeDelta = horizontal ? new Vector2(200, 100) : new Vector2(100, 200);
        template.AddComponent<Image>();
        Template = template.AddComponent<ArcItem>();
        template.SetActive(false);

        View = Root.AddComponent<ArcView>();
        View.content = Content;
        View.horizontal = horizontal;
        View.vertical = !horizontal;
        View.movementType = MovementType.Unrestricted;
        View.inertia = false;
        View.minItem = Template;
        View.radius = 1000;
        configure?.Invoke(View);
        Root.SetActive(true);
        Lua.Run("av = " + GameNode.CheckId(Root).ToString(CultureInfo.InvariantCulture));
        Lua.Run("""
            renders, selects = {}, {}
            uarcview.setitemrender(av, nil, function(id, i, rec) renders[#renders + 1] = { id = id, i = i, tag = rec.tag } end)
            uarcview.setselectfunc(av, nil, function(id, sel, i, rec) selects[#selects + 1] = { id = id, sel = sel, i = i, tag = rec.tag } end)
            """);
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }

    public ScriptFixture Lua { get; }

    public Node Root { get; }

    public RectTransform Content { get; }

    public ArcItem Template { get; }

    public ArcView View { get; }

    /// <summary>Sets <paramref name="count"/> records { tag = i } through the script class.</summary>
    public void Fill(int count) =>
        Lua.Run($"records = {{}} for i = 1, {count.ToString(CultureInfo.InvariantCulture)} do records[i] = {{ tag = i }} end uarcview.setitems(av, nil, records)");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(Frame);
    }

    public long Int(string expression) => Convert.ToInt64(Lua.Eval(expression), CultureInfo.InvariantCulture);

    /// <summary>The select calls recorded so far as (1-based index, selected).</summary>
    public List<(long Index, bool Selected)> Selects()
    {
        var list = new List<(long, bool)>();
        var n = Int("#selects");
        for (var i = 1; i <= n; i++) list.Add((Int($"selects[{i}].i"), (bool)Lua.Eval($"selects[{i}].sel")!));
        return list;
    }

    /// <summary>The 0-based index of the item whose offset from the centre is smallest.</summary>
    public float Along => View.horizontal ? Content.anchoredPosition.X : Content.anchoredPosition.Y;

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }
}
