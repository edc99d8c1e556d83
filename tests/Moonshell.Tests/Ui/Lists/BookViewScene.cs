using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Script;
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>
/// A book of 801 × 600 centred on an overlay canvas (pages 400 wide, 600 high) with its clipping
/// rectangles, faded shadows and a template page, and a Lua environment whose render callback logs
/// "id:index:name" and whose change callback counts forward and backward turns.
/// </summary>
internal sealed class BookViewScene : IDisposable
{
    public const float Step = 0.05f; // a tenth of the default turn, exact in binary

    public readonly HeadlessHost Host = new();
    public readonly ScriptFixture Lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    public readonly BookView Book;
    public readonly int BookId;

    public BookViewScene()
    {
        Moonshell.Script.ScriptBindings.RegisterAll(Lua.Env);
        GameNode.Launch();
        var canvas = UiScene.Canvas();
        Book = UiScene.Add<BookView>(canvas.Transform, "Book", Vector2.Zero, new Vector2(801, 600));
        Book.NextPageClip = Part(Book.Transform, "NextPageClip");
        Book.NextPageClip.Node.AddComponent<RectMask2D>();
        Book.ClippingPlane = Part(Book.Transform, "ClippingPlane");
        Book.ClippingPlane.Node.AddComponent<RectMask2D>();
        Book.ShadowL = Part(Book.Transform, "ShadowL");
        Book.ShadowL.Node.AddComponent<CanvasGroup>();
        Book.ShadowR = Part(Book.Transform, "ShadowR");
        Book.ShadowR.Node.AddComponent<CanvasGroup>();
        Book.templatePage = UiScene.Add<BookItem>(Book.Transform, "Page", Vector2.Zero, new Vector2(400, 600));
        BookId = GameNode.CheckId(Book.Node);
        Lua.Run($$"""
            book = {{BookId}}
            rendered, forward, backward = {}, 0, 0
            weak = setmetatable({}, { __mode = 'v' })
            function held(f) weak[#weak + 1] = f return f end
            function records(n)
              local t = {}
              for i = 1, n do t[i] = { name = 'p' .. i } end
              return t
            end
            ubookview.setitemrender(book, nil, held(function(id, index, record)
              rendered[#rendered + 1] = id .. ':' .. index .. ':' .. record.name
            end))
            ubookview.setchangelistener(book, nil, held(function(fwd)
              if fwd then forward = forward + 1 else backward = backward + 1 end
            end))
            """);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.Step(Step);
    }

    public void SetRecords(int n) => Lua.Run($"ubookview.setitems(book, nil, records({n}), true)");

    public object? Eval(string expression) => Lua.Eval(expression);

    /// <summary>Record indexes rendered since the last call, in order.</summary>
    public List<long> TakeRendered()
    {
        var list = new List<long>();
        var n = (long)Eval("#rendered")!;
        for (var i = 1; i <= n; i++)
        {
            var entry = (string)Eval($"rendered[{i}]")!;
            list.Add(long.Parse(entry.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Lua.Run("rendered = {}");
        return list;
    }

    /// <summary>Which of the six ring slots are shown.</summary>
    public string Shown() => string.Concat(Book.pages.Select(p => p!.Node.ActiveSelf ? '1' : '0'));

    /// <summary>A point of the book's space where the node's pivot is.</summary>
    public Vector2 InBook(Transform t)
    {
        var p = Book.Transform.InverseTransformPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
    }

    private static RectTransform Part(Transform parent, string name)
    {
        var rt = new Node(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(10, 10);
        return rt;
    }
}
