using System.Globalization;
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Dev;

/// <summary>
/// In a development run, shows every script error (load, entry, handler) over the game as it happens:
/// the message, the file and line it names and the traceback. The game keeps running underneath;
/// Enter closes the overlay, and the console keeps the list.
/// </summary>
public sealed class ScriptErrorOverlay : Behaviour
{
    /// <summary>Errors kept for the console; the oldest fall off.</summary>
    public const int Capacity = 200;

    private readonly List<ScriptError> _errors = [];
    private RectTransform _panel = null!;
    private Text _title = null!;
    private Text _body = null!;

    public IReadOnlyList<ScriptError> Errors => _errors;

    public bool IsShown => _panel.Node.ActiveSelf;

    /// <summary>The error on screen (the newest), if the overlay is shown.</summary>
    public ScriptError? Shown => IsShown && _errors.Count > 0 ? _errors[^1] : null;

    /// <summary>What the overlay says, title and body, for those who cannot look at the window.</summary>
    public string ShownText => _title.text + "\n" + _body.text;

    protected override void Awake()
    {
        Build();
        _panel.Node.SetActive(false);
        ScriptEnv.ErrorReported += OnError;
    }

    protected override void OnDestroy() => ScriptEnv.ErrorReported -= OnError;

    public void Report(ScriptError error)
    {
        _errors.Add(error);
        if (_errors.Count > Capacity) _errors.RemoveAt(0);
        if (!DevTools.Enabled) return;
        _title.text = string.Create(CultureInfo.InvariantCulture,
            $"Script error in {error.Where}{(_errors.Count > 1 ? $"  ({_errors.Count} so far)" : "")}");
        var location = error.File is null ? "" : string.Create(CultureInfo.InvariantCulture, $"at {error.File}, line {error.Line}\n\n");
        _body.text = error.Message + "\n\n" + location + (error.Traceback.Length > 0 ? "stack traceback:\n" + error.Traceback : "");
        _panel.Node.SetActive(true);
    }

    public void Close() => _panel.Node.SetActive(false);

    protected override void Update()
    {
        if (IsShown && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            && GetComponent<DevConsole>() is not { IsOpen: true })
        {
            Close();
        }
    }

    private void OnError(string where, string message) => Report(ScriptError.Parse(where, message));

    private void Build()
    {
        _panel = DevUi.Area(Transform, "Script Error", new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.9f), Vector2.Zero, Vector2.Zero);
        DevUi.Box(_panel, new Color(0.16f, 0.04f, 0.05f, 0.94f));
        _title = DevUi.Label(DevUi.Area(_panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(16, -44), new Vector2(-16, -12)),
            22, new Color(1f, 0.45f, 0.45f));
        _body = DevUi.Label(DevUi.Area(_panel, "Body", Vector2.Zero, Vector2.One, new Vector2(16, 40), new Vector2(-16, -52)),
            DevConsole.FontSize + 1, DevUi.Bright);
        // Lua's messages are plain text: a '<' in them is not markup.
        _body.supportRichText = false;
        DevUi.Label(DevUi.Area(_panel, "Hint", Vector2.Zero, new Vector2(1, 0), new Vector2(16, 10), new Vector2(-16, 32)),
            DevConsole.FontSize, DevUi.Dim).text = "The game keeps running.  Enter closes  ·  F12 opens the console with every error";
    }
}
