using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Panels;

/// <summary>
/// The editor's user interface: finds the panels by their child paths below the UI root and binds their
/// controls. These control operations are shared by every panel; a missing node or control makes them do nothing.
/// </summary>
public static partial class UIController
{
    /// <summary>The UI's reference width, for placing windows at the mouse.</summary>
    public const float screenper = 1280;

    /// <summary>While set, change handlers ignore the controls' events, so filling the panels writes nothing back.</summary>
    public static bool listenerLock;

    public static Node? GetChild(Node? root, string path)
    {
        if (!EngineObject.IsAlive(root))
            return null;
        if (string.IsNullOrEmpty(path))
            return root;
        return root!.Transform.Find(path)?.Node;
    }

    public static List<Node> GetChildren(Node? root, string path)
    {
        var children = new List<Node>();
        Node? node = GetChild(root, path);
        if (node is null)
            return children;
        foreach (Transform child in node.Transform.Children)
            children.Add(child.Node);
        return children;
    }

    /// <summary>A clone of goprefab, active, under parent at its origin; none when either is missing.</summary>
    public static Node? AddChild(Node? goprefab, Node? parent)
    {
        if (!EngineObject.IsAlive(goprefab) || !EngineObject.IsAlive(parent))
            return null;
        Node clone = Node.Instantiate(goprefab!);
        clone.SetActive(true);
        clone.Transform.SetParent(parent!.Transform, false);
        clone.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        clone.Transform.LocalScale = System.Numerics.Vector3.One;
        clone.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return clone;
    }

    public static void OnClick(Node? root, string path, Action func)
    {
        Button? button = Control<Button>(root, path);
        if (button is null)
            return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            func();
            Changed();
        });
    }

    /// <summary>Calls tfunc with the text when editing ends, if ignore is set or cells are selected and the lock is free.</summary>
    public static void AddInputListener(Node? root, string path, Action<string> tfunc, bool ignore = false)
    {
        InputField? field = Control<InputField>(root, path);
        if (field is null)
            return;
        field.onEndEdit.RemoveAllListeners();
        field.onEndEdit.AddListener(text =>
        {
            if (ignore || CellEditAllowed())
            {
                tfunc(text);
                Changed();
            }
        });
    }

    public static void AddToggleListener(Node? root, string path, Action<bool> tfunc, bool ignore = false)
    {
        Toggle? toggle = Control<Toggle>(root, path);
        if (toggle is null)
            return;
        toggle.onValueChanged.RemoveAllListeners();
        toggle.onValueChanged.AddListener(on =>
        {
            if (ignore || CellEditAllowed())
            {
                tfunc(on);
                Changed();
            }
        });
    }

    public static void AddDropdownListener(Node? root, string path, Action<int> tfunc)
    {
        Dropdown? dropdown = Control<Dropdown>(root, path);
        if (dropdown is null)
            return;
        dropdown.onValueChanged.RemoveAllListeners();
        dropdown.onValueChanged.AddListener(index =>
        {
            if (CellEditAllowed())
            {
                tfunc(index);
                Changed();
            }
        });
    }

    public static void AddSliderListener(Node? root, string path, Action<float> tfunc)
    {
        Slider? slider = Control<Slider>(root, path);
        if (slider is null)
            return;
        slider.onValueChanged.RemoveAllListeners();
        slider.onValueChanged.AddListener(value =>
        {
            if (EditStart.mIns?.nowLevel is not null && !listenerLock)
            {
                tfunc(value);
                Changed();
            }
        });
    }

    public static void SetInputText(Node? root, string path, string str)
    {
        if (Control<InputField>(root, path) is { } field)
            field.text = str;
    }

    public static string? GetInputText(Node? root, string path) => Control<InputField>(root, path)?.text;

    public static void SetToggleValue(Node? root, string path, bool ison)
    {
        if (Control<Toggle>(root, path) is { } toggle)
            toggle.isOn = ison;
    }

    public static void SetDropDownVale(Node? temobj, int val)
    {
        if (Control<Dropdown>(temobj, "") is { } dropdown)
            dropdown.value = val;
    }

    public static int GetDropDownValue(Node? root, string path) => Control<Dropdown>(root, path)?.value ?? 0;

    public static void SetSliderValue(Node? root, string path, float val)
    {
        if (Control<Slider>(root, path) is { } slider)
            slider.value = val;
    }

    public static float GetSliderValue(Node? root, string path) => Control<Slider>(root, path)?.value ?? 0;

    /// <summary>Shows or hides the node at path.</summary>
    internal static void Show(Node? root, string path, bool show) => GetChild(root, path)?.SetActive(show);

    internal static void SetText(Node? root, string path, string text)
    {
        if (GetChild(root, path)?.GetComponent<Text>() is { } label)
            label.text = text;
    }

    private static T? Control<T>(Node? root, string path) where T : class => GetChild(root, path)?.GetComponent<T>();

    /// <summary>A handler ran: the editor's history looks whether the level changed.</summary>
    private static void Changed() => EditStart.mIns?.MarkChanged();

    private static bool CellEditAllowed() => EditStart.mIns is { nowCell.Count: > 0 } && !listenerLock;
}
