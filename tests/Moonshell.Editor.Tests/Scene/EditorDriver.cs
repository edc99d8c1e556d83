using System.Numerics;
using Moonshell.Editor.Files;
using Moonshell.Editor.Level;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>
/// The editor scene on the headless host at 1280 × 720, driven with the mouse and keys a person would use.
/// Points are pixels from the top-left corner, as the layout is written.
/// </summary>
public sealed class EditorDriver : IDisposable
{
    public const int Width = 1280, Height = 720;

    public HeadlessHost Host { get; } = new(Width, Height);

    public EditorDriver(string startFolder, string scene = EditorScene.Name)
    {
        EditorScene.Register(startFolder);
        SceneManager.LoadSceneNow(scene);
        Host.StepFrames(2);
    }

    public EditStart Editor => EditStart.mIns ?? throw new InvalidOperationException("The editor did not start.");

    public void MoveTo(Vector2 topLeft)
    {
        Host.Input.MousePosition = new Vector2(topLeft.X, Height - topLeft.Y);
        Host.Step();
    }

    public void Click(float x, float y) => Click(new Vector2(x, y));

    public void Click(Vector2 topLeft)
    {
        MoveTo(topLeft);
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        Host.Input.SetMouseButton(0, false);
        Host.Step();
    }

    public void RightClick(Vector2 topLeft)
    {
        MoveTo(topLeft);
        Host.Input.SetMouseButton(1, true);
        Host.Step();
        Host.Input.SetMouseButton(1, false);
        Host.Step();
    }

    /// <summary>Clicks into a text field, types text and presses Enter.</summary>
    public void Enter(Vector2 field, string text)
    {
        Click(field);
        Host.Input.Type(text);
        Host.Step();
        Host.Input.KeyTap(KeyCode.Return);
        Host.Step();
    }

    /// <summary>Makes a 10 × 10 level with the new-level button and closes the level window it opens.</summary>
    public void CreateLevel()
    {
        Click(134, 700);
        Click(826, 496);
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        MoveTo(from);
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        MoveTo(to);
        Host.Input.SetMouseButton(0, false);
        Host.Step();
    }

    public void Hold(KeyCode key)
    {
        Host.Input.KeyDown(key);
        Host.Step();
    }

    public void Release(KeyCode key)
    {
        Host.Input.KeyUp(key);
        Host.Step();
    }

    public void Scroll(float amount)
    {
        Host.Input.Scroll = new Vector2(0, amount);
        Host.Step();
    }

    /// <summary>Clicks the middle of the UI node at path below the UI root, scrolling the cell panel to it first.</summary>
    public void ClickUi(string path) => ClickInPanel(Panels.UIController.GetChild(Editor.rootui, path)
        ?? throw new ArgumentException("no UI node at " + path));

    /// <summary>Scrolls the cell panel with the wheel until node shows inside it, then clicks its middle.</summary>
    public void ClickInPanel(Node node)
    {
        for (int i = 0; i < 40 && CentreOf(node).Y > 670; i++)
        {
            MoveTo(new Vector2(1140, 400));
            Scroll(-1);
        }
        for (int i = 0; i < 40 && CentreOf(node).Y < 50; i++)
        {
            MoveTo(new Vector2(1140, 400));
            Scroll(1);
        }
        Click(CentreOf(node));
    }

    /// <summary>Clicks into the input field, selects what it holds, types <paramref name="text"/> over it and presses Enter.</summary>
    public void ReplaceText(Node field, string text)
    {
        Click(CentreOf(field));
        Host.Input.KeyDown(KeyCode.LeftControl);
        Host.Input.KeyTap(KeyCode.A);
        Host.Step();
        Host.Input.KeyUp(KeyCode.LeftControl);
        Host.Input.Type(text);
        Host.Step();
        Host.Input.KeyTap(KeyCode.Return);
        Host.Step();
    }

    /// <summary>Where the middle of a UI node shows, from the top-left (the canvas is the screen at 1280 × 720).</summary>
    public static Vector2 CentreOf(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((Engine.Ui.RectTransform)node.Transform).GetWorldCorners(corners);
        Vector3 middle = (corners[0] + corners[2]) / 2;
        return new Vector2(middle.X, Height - middle.Y);
    }

    /// <summary>Where the centre of the cell shows on screen, from the top-left.</summary>
    public Vector2 CellOnScreen(int idx)
    {
        Vector2 centre = CellTools.GetCellCenterPos(idx);
        Vector3 screen = Editor.battleCamera!.WorldToScreenPoint(new Vector3(centre.X, 0, centre.Y));
        return new Vector2(screen.X, Height - screen.Y);
    }

    public void Dispose()
    {
        FileChooserWindow.Current?.Close("");
        Host.Dispose();
    }
}
