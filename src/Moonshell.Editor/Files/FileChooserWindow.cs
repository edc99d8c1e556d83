using System.Numerics;
using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Editor.Files;

/// <summary>
/// A modal folder or file chooser drawn in the window: the current folder's sub-folders (and, when choosing a
/// file, its files that pass the filter), a path field, and keys — arrows move, Enter opens a folder or takes
/// the file, Backspace goes up, Escape cancels. Typing a path and pressing Enter takes it when it is a folder
/// (choosing a folder) or a file (choosing a file), and opens it when it is a folder while choosing a file.
/// </summary>
public sealed class FileChooserWindow : Behaviour
{
    public const string RootName = "filechooser";

    /// <summary>Entries beyond this many are left out, so a huge folder cannot stall the window.</summary>
    public const int MaxEntries = 500;

    private const float RowHeight = 24;

    private FileChooserMode _mode;
    private string _extension = "";
    private Action<string>? _answer;
    private string _folder = "";
    private readonly List<(string Path, bool IsFolder)> _entries = new();
    private readonly List<Image> _rows = new();
    private int _selected = -1;
    private InputField? _path;
    private RectTransform? _content;
    private Text? _message;

    /// <summary>The open chooser, if any.</summary>
    public static FileChooserWindow? Current { get; private set; }

    public string Folder => _folder;

    public IReadOnlyList<(string Path, bool IsFolder)> Entries => _entries;

    public int SelectedIndex => _selected;

    /// <summary>Opens the chooser at startFolder (the working folder when empty); answer gets the choice or "".</summary>
    public static FileChooserWindow Open(FileChooserMode mode, string extension, string startFolder, Action<string> answer)
    {
        Current?.Close("");
        Transform root = Build(mode, extension, out InputField path, out RectTransform content, out Text message);
        var window = root.Node.AddComponent<FileChooserWindow>();
        window._mode = mode;
        window._extension = extension.TrimStart('.');
        window._answer = answer;
        window._path = path;
        window._content = content;
        window._message = message;
        Current = window;
        OnClick(root, "wnd/up", window.GoUp);
        OnClick(root, "wnd/ok", window.Accept);
        OnClick(root, "wnd/cancel", () => window.Close(""));
        path.onEndEdit.AddListener(window.PathEntered);
        window.ShowFolder(Directory.Exists(startFolder) ? startFolder : Environment.CurrentDirectory);
        return window;
    }

    protected override void Update()
    {
        if (_path is { isFocused: true })
        {
            if (Input.GetKeyDown(KeyCode.Escape))
                Close("");
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
            Close("");
        else if (Input.GetKeyDown(KeyCode.DownArrow))
            Select(Math.Min(_selected + 1, _entries.Count - 1));
        else if (Input.GetKeyDown(KeyCode.UpArrow))
            Select(Math.Max(_selected - 1, 0));
        else if (Input.GetKeyDown(KeyCode.Backspace))
            GoUp();
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (_selected >= 0)
                Open(_selected);
            else
                Accept();
        }
    }

    /// <summary>Lists folder; an unreadable folder leaves the list as it was and says why.</summary>
    public void ShowFolder(string folder)
    {
        folder = Path.GetFullPath(folder);
        var entries = new List<(string, bool)>();
        try
        {
            foreach (string dir in Sorted(Directory.EnumerateDirectories(folder)))
                entries.Add((dir, true));
            if (_mode == FileChooserMode.File)
            {
                foreach (string file in Sorted(Directory.EnumerateFiles(folder)))
                {
                    if (_extension.Length == 0 || Path.GetExtension(file).Equals("." + _extension, StringComparison.OrdinalIgnoreCase))
                        entries.Add((file, false));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("无法打开: " + e.Message);
            return;
        }
        bool cut = entries.Count > MaxEntries;
        _folder = folder;
        _entries.Clear();
        _entries.AddRange(entries.Take(MaxEntries));
        _path?.SetTextWithoutNotify(folder);
        Say(cut ? $"只显示前 {MaxEntries} 项" : "");
        FillRows();
        _selected = -1;
    }

    /// <summary>Moves the highlight to entry index and puts its path into the path field.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= _entries.Count)
            return;
        _selected = index;
        for (int i = 0; i < _rows.Count; i++)
            _rows[i].color = i == index ? new Color(0.3f, 0.5f, 0.85f) : new Color(1, 1, 1, i % 2 == 0 ? 0.04f : 0.08f);
        _path?.SetTextWithoutNotify(_entries[index].Path);
        if (_content is not null)
        {
            // Keep the highlighted row in view.
            float top = index * RowHeight, view = 340;
            float scroll = _content.anchoredPosition.Y;
            if (top < scroll)
                scroll = top;
            else if (top + RowHeight > scroll + view)
                scroll = top + RowHeight - view;
            _content.anchoredPosition = new Vector2(_content.anchoredPosition.X, scroll);
        }
    }

    /// <summary>A folder entry opens; a file entry is the answer when choosing a file.</summary>
    public void Open(int index)
    {
        if (index < 0 || index >= _entries.Count)
            return;
        (string path, bool isFolder) = _entries[index];
        if (isFolder)
            ShowFolder(path);
        else
            Close(path);
    }

    public void GoUp()
    {
        string? parent = Path.GetDirectoryName(_folder);
        if (!string.IsNullOrEmpty(parent))
            ShowFolder(parent);
    }

    /// <summary>Takes what the path field names: the folder shown or a selected folder, or the selected file.</summary>
    public void Accept()
    {
        string text = _path?.text.Trim() ?? _folder;
        if (_mode == FileChooserMode.Folder)
        {
            if (Directory.Exists(text))
                Close(Path.GetFullPath(text));
            else
                Say("文件夹不存在: " + text);
            return;
        }
        if (File.Exists(text))
            Close(Path.GetFullPath(text));
        else if (Directory.Exists(text))
            ShowFolder(text);
        else
            Say("请选择一个文件");
    }

    /// <summary>Hides the chooser and gives the answer; "" when cancelled.</summary>
    public void Close(string answer)
    {
        if (Current == this)
            Current = null;
        Action<string>? reply = _answer;
        _answer = null;
        DestroyImmediate(Node);
        reply?.Invoke(answer);
    }

    private void PathEntered(string text)
    {
        // Leaving the field by clicking elsewhere ends the edit too; only Enter means "take this".
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            Accept();
    }

    private void Say(string text)
    {
        if (_message is not null)
            _message.text = text;
    }

    private void FillRows()
    {
        if (_content is null)
            return;
        foreach (Image row in _rows)
            DestroyImmediate(row.Node);
        _rows.Clear();
        _content.sizeDelta = new Vector2(_content.sizeDelta.X, Math.Max(_entries.Count * RowHeight, 1));
        _content.anchoredPosition = Vector2.Zero;
        for (int i = 0; i < _entries.Count; i++)
        {
            (string path, bool isFolder) = _entries[i];
            var row = UiBuilder.Place<Image>(_content, "entry", new Rect(0, i * RowHeight, 668, RowHeight));
            row.color = new Color(1, 1, 1, i % 2 == 0 ? 0.04f : 0.08f);
            string name = Path.GetFileName(path);
            EditorUi.Label(row.Transform, "Text", new Rect(8, 0, 652, RowHeight), isFolder ? name + "/" : name, 14,
                isFolder ? new Color(1f, 0.9f, 0.6f) : EditorUi.TextColor);
            var entry = row.Node.AddComponent<FileChooserEntry>();
            int index = i;
            entry.Clicked = clicks =>
            {
                if (clicks >= 2 || _selected == index)
                    Open(index);
                else
                    Select(index);
            };
            _rows.Add(row);
        }
    }

    private static IEnumerable<string> Sorted(IEnumerable<string> paths) =>
        paths.OrderBy(p => Path.GetFileName(p), StringComparer.OrdinalIgnoreCase);

    private static void OnClick(Transform root, string path, Action action) =>
        root.Find(path)?.Node.GetComponent<Button>()?.onClick.AddListener(action);

    private static Transform Build(FileChooserMode mode, string extension, out InputField path, out RectTransform content, out Text message)
    {
        Transform root = EditorUi.Canvas(RootName);
        var canvas = root.Node.GetComponent<Canvas>()!;
        canvas.sortingOrder = 1000;
        EditorUi.Cover(root, "cover", EditorUi.Dim);
        var wnd = EditorUi.Panel(root, "wnd", new Rect(290, 110, 700, 500), EditorUi.PanelColor).Transform;
        string filter = extension.Length == 0 ? "*.*" : "*." + extension.TrimStart('.');
        EditorUi.Label(wnd, "title", new Rect(16, 8, 668, 28), mode == FileChooserMode.Folder ? "选择文件夹" : "选择文件 (" + filter + ")", 18);
        path = EditorUi.Input(wnd, "path", new Rect(16, 44, 560, 28));
        EditorUi.Button(wnd, "up", new Rect(584, 44, 100, 28), "上一级");
        var list = EditorUi.Panel(wnd, "list", new Rect(16, 80, 668, 340), new Color(0, 0, 0, 0.25f));
        list.Node.AddComponent<RectMask2D>();
        content = UiBuilder.Place<RectTransform>(list.Transform, "content", new Rect(0, 0, 668, 340));
        var scroll = list.Node.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 30;
        EditorUi.Label(wnd, "filter", new Rect(16, 424, 300, 24), mode == FileChooserMode.Folder ? "只显示文件夹" : "筛选: " + filter, 13);
        message = EditorUi.Label(wnd, "message", new Rect(16, 456, 450, 32), "", 13, new Color(1f, 0.6f, 0.5f));
        EditorUi.Button(wnd, "ok", new Rect(480, 456, 96, 32), mode == FileChooserMode.Folder ? "选择" : "打开");
        EditorUi.Button(wnd, "cancel", new Rect(588, 456, 96, 32), "取消", new Color(0.4f, 0.42f, 0.48f));
        return root;
    }
}
