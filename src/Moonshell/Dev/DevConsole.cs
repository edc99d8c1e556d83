using System.Globalization;
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Dev;

/// <summary>
/// The in-window developer console, toggled by F12 or the backquote key in a development run: the log
/// with its colours, filterable by level (click a level in the header), scrolled with Page Up and Page
/// Down, and a Lua prompt that runs a line in the game's own environment (Up and Down recall earlier
/// lines; a chunk that is not complete yet continues on the next line; Escape drops it).
/// </summary>
public sealed class DevConsole : Behaviour
{
    public const int FontSize = 14;
    public const float Height = 460;
    private const int VisibleLines = 23;
    private static readonly LogLevel[] Levels = [LogLevel.Info, LogLevel.Warning, LogLevel.Error];

    private readonly Text?[] _filters = new Text?[3];
    private RectTransform _panel = null!;
    private Text _logText = null!;
    private Text _promptText = null!;
    private Text _status = null!;
    private string _line = "";
    private int _scroll;
    private int _shownVersion = -1;

    public ConsoleLog Log { get; private set; } = null!;

    public LuaPrompt Prompt { get; private set; } = null!;

    public bool IsOpen => _panel.Node.ActiveSelf;

    /// <summary>What the prompt holds, not yet run.</summary>
    public string Line => _line;

    /// <summary>The log lines on screen, as rich text.</summary>
    public string ShownLog => _logText.text;

    /// <summary>The script errors of this run, oldest first, from the overlay beside the console.</summary>
    public IReadOnlyList<ScriptError> Errors => GetComponent<ScriptErrorOverlay>()?.Errors ?? [];

    protected override void Awake()
    {
        Log = new ConsoleLog();
        Prompt = new LuaPrompt(() => GameCenter.mIns.m_LuaMgr.m_luaEnv);
        Build();
        _panel.Node.SetActive(false);
    }

    protected override void OnDestroy() => Log.Dispose();

    /// <summary>Opens the console; refused (false) outside a development run.</summary>
    public bool Open()
    {
        if (!DevTools.Enabled) return false;
        _panel.Node.SetActive(true);
        Refresh(force: true);
        return true;
    }

    public void Close() => _panel.Node.SetActive(false);

    public void ShowLevel(LogLevel level, bool shown)
    {
        Log.Show(level, shown);
        _scroll = 0;
        Refresh(force: false);
    }

    /// <summary>Runs <paramref name="line"/> at the prompt as if typed and entered; what it gave is echoed in the log.</summary>
    public PromptResult Submit(string line)
    {
        Log.Add(new ConsoleEntry(LogLevel.Info, (Prompt.IsContinuing ? ">> " : "> ") + line, FromPrompt: true));
        var result = Prompt.Run(line);
        switch (result.Outcome)
        {
            case PromptOutcome.Ran when result.Text.Length > 0:
                Log.Add(new ConsoleEntry(LogLevel.Info, result.Text, FromPrompt: true));
                break;
            case PromptOutcome.Failed or PromptOutcome.NoEnvironment:
                Log.Add(new ConsoleEntry(LogLevel.Error, result.Text, FromPrompt: true));
                break;
        }
        _scroll = 0;
        Refresh(force: false);
        return result;
    }

    protected override void Update()
    {
        Log.Drain();
        if (Input.GetKeyDown(KeyCode.F12) || Input.GetKeyDown(KeyCode.BackQuote))
        {
            if (IsOpen) Close();
            else Open();
            return;
        }
        if (!IsOpen) return;

        Edit();
        Refresh(force: false);
    }

    private void Edit()
    {
        var changed = false;
        foreach (var c in Input.InputString)
        {
            // The backquote opens and closes the console; control characters come as keys.
            if (c < ' ' || c == '`' || c == '\u007f') continue;
            _line += c;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && _line.Length > 0)
        {
            _line = _line[..^1];
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow))
        {
            _line = Prompt.Recall(Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 1);
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && Prompt.IsContinuing)
        {
            Prompt.CancelChunk();
            Log.Add(new ConsoleEntry(LogLevel.Info, "(chunk dropped)", FromPrompt: true));
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.PageUp)) _scroll = Math.Min(_scroll + VisibleLines / 2, Math.Max(0, Log.ShownCount - 1));
        if (Input.GetKeyDown(KeyCode.PageDown)) _scroll = Math.Max(0, _scroll - VisibleLines / 2);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            var line = _line;
            _line = "";
            Submit(line);
            changed = true;
        }
        if (changed) ShowPrompt();
    }

    /// <summary>Rebuilds the shown text only when the log, the filter or the scroll changed: an open console costs nothing per frame otherwise.</summary>
    private void Refresh(bool force)
    {
        var version = HashCode.Combine(Log.Version, _scroll, Errors.Count);
        if (!force && version == _shownVersion) return;
        _shownVersion = version;
        _logText.text = Log.Render(VisibleLines, _scroll);
        for (var i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            var count = Log.Entries.Count(e => !e.FromPrompt && e.Level == level);
            _filters[i]!.text = string.Create(CultureInfo.InvariantCulture, $"[{(Log.IsShown(level) ? 'x' : ' ')}] {level} {count}");
        }
        _status.text = string.Create(CultureInfo.InvariantCulture,
            $"script errors: {Errors.Count}{(_scroll > 0 ? $"  ·  scrolled back {_scroll}" : "")}  ·  F12 closes  ·  PgUp/PgDn scroll  ·  Up/Down history");
        ShowPrompt();
    }

    private void ShowPrompt() =>
        _promptText.text = (Prompt.IsContinuing ? ">> " : "> ") + _line + "_";

    private void Build()
    {
        var root = Transform;
        _panel = DevUi.Area(root, "Console", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Height), Vector2.Zero);
        DevUi.Box(_panel, DevUi.Panel);

        for (var i = 0; i < Levels.Length; i++)
        {
            var area = DevUi.Area(_panel, "Filter " + Levels[i], new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(8 + i * 130, -26), new Vector2(8 + i * 130 + 124, -4));
            var label = DevUi.Label(area, FontSize, DevUi.Bright);
            label.raycastTarget = true;
            var button = area.Node.AddComponent<ConsoleFilterButton>();
            button.Level = Levels[i];
            button.Console = this;
            _filters[i] = label;
        }
        _status = DevUi.Label(DevUi.Area(_panel, "Status", new Vector2(0, 1), new Vector2(1, 1), new Vector2(400, -26), new Vector2(-8, -4)),
            FontSize, DevUi.Dim, TextAnchor.UpperRight);

        _logText = DevUi.Label(DevUi.Area(_panel, "Log", Vector2.Zero, Vector2.One, new Vector2(8, 34), new Vector2(-8, -30)),
            FontSize, DevUi.Bright, TextAnchor.LowerLeft);
        _logText.horizontalOverflow = HorizontalWrapMode.Overflow;

        var promptArea = DevUi.Area(_panel, "Prompt", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 30));
        DevUi.Box(promptArea, new Engine.Rendering.Color(0.12f, 0.13f, 0.17f, 1));
        _promptText = DevUi.Label(DevUi.Area(promptArea, "Line", Vector2.Zero, Vector2.One, new Vector2(8, 4), new Vector2(-8, -4)),
            FontSize + 2, new Engine.Rendering.Color(0.6f, 0.86f, 1f), TextAnchor.MiddleLeft);
        // What is typed shows as typed, markup included.
        _promptText.supportRichText = false;
        ShowPrompt();
    }
}
