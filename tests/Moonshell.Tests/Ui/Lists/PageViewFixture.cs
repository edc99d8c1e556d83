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
/// A 400 × 300 page view in the middle of a 1280 × 720 overlay canvas (x 440–840, y 210–510 from the
/// bottom), with an event system for mouse drags and a Lua environment. The view is Lua global <c>pv</c>;
/// renders and selections are recorded in Lua as <c>rendered</c> and <c>selected</c> ("id:index:tag",
/// "id:selected:index:tag"). Frames are a sixtieth of a second.
/// </summary>
public sealed class PageViewFixture : IDisposable
{
    public const float Width = 400, Height = 300;

    public PageViewFixture()
    {
        Host = new HeadlessHost(1280, 720);
        Lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        Moonshell.Script.ScriptBindings.RegisterAll(Lua.Env);
        GameNode.Launch();
        var canvas = Moonshell.Tests.Api.ApiFixture.InteractiveCanvas();

        Root = new Node("Pager");
        Root.SetActive(false);
        var rootRect = Root.AddComponent<RectTransform>();
        rootRect.SetParent(canvas.Transform, false);
        rootRect.sizeDelta = new Vector2(Width, Height);
        Root.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f);

        Content = new Node("Content").AddComponent<RectTransform>();
        Content.SetParent(rootRect, false);

        var template = new Node("Page");
        template.SetActive(false);
        var templateRect = template.AddComponent<RectTransform>();
        templateRect.SetParent(rootRect, false);
        templateRect.sizeDelta = new Vector2(Width, Height);
        template.AddComponent<Image>();
        Template = template.AddComponent<PageItem>();

        View = Root.AddComponent<PageView>();
        View.content = Content;
        View.vertical = false;
        View.templatePage = Template;
        Root.SetActive(true);
        Lua.Run($$"""
            pv = {{GameNode.CheckId(Root)}}
            rendered, selected = {}, {}
            function onrender(id, index, rec) rendered[#rendered + 1] = id .. ':' .. index .. ':' .. rec.tag end
            function onselect(id, sel, index, rec) selected[#selected + 1] = id .. ':' .. tostring(sel) .. ':' .. index .. ':' .. rec.tag end
            upageview.setitemrender(pv, nil, onrender)
            upageview.setselectfunc(pv, nil, onselect)
            """);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ScriptFixture Lua { get; }
    public Node Root { get; }
    public RectTransform Content { get; }
    public PageItem Template { get; }
    public PageView View { get; }

    /// <summary>Sets <paramref name="count"/> records { tag = 10 × i } from Lua and lets the first slide end.</summary>
    public void Fill(int count, bool reset = true)
    {
        Lua.Run($"records = {{}} for i = 1, {count.ToString(CultureInfo.InvariantCulture)} do records[i] = {{ tag = 10 * i }} end");
        Lua.Run($"upageview.setitems(pv, nil, records, {(reset ? "true" : "false")})");
        Settle();
    }

    /// <summary>Enough frames for any slide to end.</summary>
    public void Settle() => Host.StepFrames(20);

    public string[] Rendered() => Strings("rendered");

    public string[] Selected() => Strings("selected");

    public void ClearLog() => Lua.Run("rendered, selected = {}, {}");

    private string[] Strings(string name)
    {
        var n = Convert.ToInt32(Lua.Eval("#" + name), CultureInfo.InvariantCulture);
        return Enumerable.Range(1, n).Select(i => (string)Lua.Eval($"{name}[{i}]")!).ToArray();
    }

    public static int Id(PageItem? page) => page!.m_objid;

    /// <summary>A record render line for <paramref name="page"/> showing 1-based <paramref name="index"/>.</summary>
    public static string Render(PageItem? page, int index) => $"{Id(page)}:{index}:{index * 10}";

    public static string Select(PageItem? page, bool selected, int index) =>
        $"{Id(page)}:{(selected ? "true" : "false")}:{index}:{index * 10}";

    /// <summary>Presses at (<paramref name="fromX"/>, 360), moves in steps to <paramref name="toX"/>, releases; a frame per step.</summary>
    public void Drag(float fromX, float toX, float step, bool releaseWithMove = false)
    {
        Host.Input.MousePosition = new Vector2(fromX, 360);
        Host.Step();
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        var dir = MathF.Sign(toX - fromX);
        for (var x = fromX + dir * step; dir * (toX - x) >= 0; x += dir * step)
        {
            Host.Input.MousePosition = new Vector2(x, 360);
            Host.Step();
        }
        if (releaseWithMove) Host.Input.MousePosition = new Vector2(toX + dir * step, 360);
        Host.Input.SetMouseButton(0, false);
        Host.Step();
    }

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }
}
