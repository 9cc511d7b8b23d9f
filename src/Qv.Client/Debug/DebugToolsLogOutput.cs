/*
 * Shows captured log lines by rebuilding them from the debug manager's ring and then following its
 * event for new ones. Printing changes only the text blocks and a version number; Update compares
 * versions and writes the newest block to the label. Changing the filter or clearing drops all
 * blocks and starts again from the ring, so the subscription, the blocks and the filter flag have
 * to change together through the initiate and un-initiate pair.
 */
using System.Numerics;
using System.Text;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Debug;

/// <summary>
/// The log tab: the captured lines newest first in coloured blocks of at most 16,000 characters (the
/// newest block shown on top), an error filter, a pause of the capture, clearing and copying to the clipboard.
/// </summary>
public sealed class DebugToolsLogOutput : Component
{
    /// <summary>
    /// Compared with the text already in the block, tags included, plus the new message and stack
    /// trace.
    /// </summary>
    public const int BlockLimit = 16000;
    public const int ShortenedLength = 200;
    public const string errorColor = "<color=#ff0000ff>";
    public const string warningColor = "<color=#ffff00ff>";
    public const string normalColor = "<color=#c0c0c0ff>";

    /// <summary>The label the newest block is shown on.</summary>
    public UIRichText? outputText;
    public UIText? statusText;

    /// <summary>
    /// Index 0 is the newest block, the one Update shows.
    /// </summary>
    readonly List<StringBuilder> _blocks = [];
    /// <summary>
    /// The block that new lines go into; null after the log is dropped, which makes the next print
    /// open one.
    /// </summary>
    StringBuilder? _currentTextObject;
    bool _filterErrorsOn;
    bool _initiated;

    public bool FilterErrorsOn => _filterErrorsOn;

    /// <summary>The blocks, newest first; each holds its newest line on top.</summary>
    public IReadOnlyList<string> Blocks => _blocks.Select(b => b.ToString()).ToList();

    protected override void OnEnable()
    {
        // The flag stops a page shown again from printing the ring twice. If no manager exists
        // yet, the next enable tries again.
        if (DebugManager.Instance != null && !_initiated)
            InitiateLog();
    }

    /// <summary>
    /// Unsubscribes, since the manager's event would otherwise keep calling a destroyed viewer.
    /// </summary>
    protected override void OnDestroy() => UnInitiateLog();

    int _version;
    /// <summary>
    /// Starts at -1, unlike any real version, so the first Update with a label writes it; the
    /// status below does the same.
    /// </summary>
    int _shownVersion = -1;
    int _shownStatus = -1;

    protected override void Update()
    {
        // Runs before the version test, so a line printed during this call is shown in the same
        // frame.
        DebugManager.Instance?.TakeArrived();
        // Laid out again only when a line arrived or the state changed, not every frame.
        if (outputText != null && _shownVersion != _version)
        {
            _shownVersion = _version;
            outputText.Text = _blocks.Count > 0 ? _blocks[0].ToString() : "";
        }
        if (statusText != null && DebugManager.Instance is { } capture)
        {
            // Packs both switches into one number for comparing: paused with the error filter on
            // is 1 | 2 = 3.
            int status = (capture.PrintingPaused ? 1 : 0) | (_filterErrorsOn ? 2 : 0);
            if (status != _shownStatus)
            {
                _shownStatus = status;
                statusText.Text = (capture.PrintingPaused ? "已暂停 paused" : "记录中 capturing") + (_filterErrorsOn ? " · 只看错误 errors only" : "");
            }
        }
    }

    /// <summary>Prints the ring oldest first into a first block, then every new line as it arrives.</summary>
    public void InitiateLog()
    {
        if (DebugManager.Instance is not { } capture)
            return;
        NewBlock(first: false);
        // The ring and its start index must come from the same pair, errors or all lines, or the
        // order would be wrong.
        DebugLogItem?[] ring = _filterErrorsOn ? capture.errorMessages : capture.logMessages;
        int start = _filterErrorsOn ? capture.currentErrorLogIndex : capture.currentLogIndex;
        // Oldest first matters because each print goes on top, which leaves the newest line
        // uppermost.
        foreach (DebugLogItem item in DebugManager.OldestFirst(ring, start))
            PrintLogMessage(item);
        // Removing first keeps a repeated call from subscribing twice and printing each line
        // double; removing an absent handler does nothing.
        capture.OnNewDebugLogMessage -= OnNewLogMessage;
        capture.OnNewDebugLogMessage += OnNewLogMessage;
        _initiated = true;
    }

    public void UnInitiateLog()
    {
        // Raised although nothing is printed, so that Update also clears the label when no lines
        // follow.
        _version++;
        _blocks.Clear();
        _currentTextObject = null;
        if (DebugManager.Instance is { } capture)
            capture.OnNewDebugLogMessage -= OnNewLogMessage;
        _initiated = false;
    }

    void OnNewLogMessage(DebugLogItem item) => PrintLogMessage(item);

    void NewBlock(bool first)
    {
        var block = new StringBuilder();
        if (first)
            _blocks.Insert(0, block);
        else
            _blocks.Add(block);
        _currentTextObject = block;
    }

    /// <summary>Prints one line on top of the current block; true when it had to open a new block.</summary>
    public bool PrintLogMessage(DebugLogItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_filterErrorsOn && !item.IsError)
            return false;
        string message = item.message;
        string stack = item.stacktrace;
        // Cuts message and stack to 200 characters each, so a line too big for any block still
        // fits one. Min guards the shorter part: with a message of 50 and a stack of 17,000, the
        // message stays whole.
        if (message.Length + stack.Length > BlockLimit)
        {
            message = "Log message too long, here's part of it: \n" + message[..Math.Min(ShortenedLength, message.Length)];
            stack = stack[..Math.Min(ShortenedLength, stack.Length)];
        }
        bool opened = false;
        // A block of 15,900 with a message of 80 and a stack of 50 would reach 16,030, so a new
        // block is opened.
        if (_currentTextObject == null || _currentTextObject.Length + message.Length + stack.Length > BlockLimit)
        {
            NewBlock(first: true);
            opened = true;
        }
        // Kinds other than warnings and plain logs fall to the error colour.
        string color = item.logType switch
        {
            LogKind.Warning => warningColor,
            LogKind.Log => normalColor,
            _ => errorColor,
        };
        string line = stack.Length > 0
            ? color + message + " \n" + stack + "</color>\n"
            : color + message + "</color>\n";
        // Each line closes its own colour tag, so inserting above it cannot recolour older lines.
        _currentTextObject!.Insert(0, line);
        _version++;
        return opened;
    }

    public void ToggleFilterErrors()
    {
        if (DebugManager.Instance == null)
            return;
        // The flag must flip before the rebuild, because InitiateLog chooses its ring by it.
        _filterErrorsOn = !_filterErrorsOn;
        UnInitiateLog();
        InitiateLog();
    }

    public void TogglePrintingPause()
    {
        // Pauses the shared capture, not just this viewer; the status label follows in Update.
        if (DebugManager.Instance is { } capture)
            capture.PrintingPaused = !capture.PrintingPaused;
    }

    public void ClearLog()
    {
        if (DebugManager.Instance is not { } capture)
            return;
        // The ring is cleared first, or InitiateLog would print the old lines again.
        capture.ClearLog();
        UnInitiateLog();
        InitiateLog();
    }

    /// <summary>The text the copy button puts on the clipboard: a header, then every kept line oldest first.</summary>
    public string FullLogText()
    {
        if (DebugManager.Instance is not { } capture)
            return "";
        DebugLogItem?[] ring = _filterErrorsOn ? capture.errorMessages : capture.logMessages;
        int start = _filterErrorsOn ? capture.currentErrorLogIndex : capture.currentLogIndex;
        // The number in the header is the ring's capacity, not the count of lines that follow.
        var text = new StringBuilder(_filterErrorsOn ? $"Printing all errors (max {ring.Length}):" : $"Printing all logs (max {ring.Length}):");
        // Reads the items themselves, so lines shortened on screen are copied whole and without
        // colour tags.
        foreach (DebugLogItem item in DebugManager.OldestFirst(ring, start))
            text.Append('\n').Append(item.message).Append('\n').Append(item.stacktrace);
        return text.ToString();
    }

    public void CopyFullLogToClipboard()
    {
        if (DebugManager.Instance == null)
            return;
        World.GetSystem<InputSystem>()?.CopyToClipboard(FullLogText());
    }

    public void CopyLogToClipboard(DebugLogItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        World.GetSystem<InputSystem>()?.CopyToClipboard(item.message + "\n" + item.stacktrace);
    }

    /// <summary>The log tab's page: the buttons along the top, the newest lines below.</summary>
    public static DebugToolsLogOutput Build(SceneObject page)
    {
        ArgumentNullException.ThrowIfNull(page);
        SceneObject box = DebugUI.Area(page, "LogViewer", new Vector2(1030f, 584f), new Vector2(0f, 0f));
        // Added before the buttons, which bind to its methods; both labels are assigned later, and
        // Update skips them while null.
        DebugToolsLogOutput viewer = box.AddComponent<DebugToolsLogOutput>();
        DebugUI.Button(box, "FilterErrors", "只看错误 Errors", new Vector2(150f, 36f), new Vector2(0f, 0f), viewer.ToggleFilterErrors, 16f);
        DebugUI.Button(box, "Pause", "暂停 Pause", new Vector2(130f, 36f), new Vector2(160f, 0f), viewer.TogglePrintingPause, 16f);
        DebugUI.Button(box, "Clear", "清空 Clear", new Vector2(130f, 36f), new Vector2(300f, 0f), viewer.ClearLog, 16f);
        DebugUI.Button(box, "Copy", "复制 Copy all", new Vector2(150f, 36f), new Vector2(440f, 0f), viewer.CopyFullLogToClipboard, 16f);
        viewer.statusText = DebugUI.Text(box, "Status", "", new Vector2(390f, 36f), new Vector2(610f, 0f), 15f, DebugUI.Dim);
        SceneObject view = DebugUI.Box(box, "View", new Vector2(1030f, 536f), new Vector2(0f, 46f), Qv.Engine.Rendering.Color.Parse("#05080DF0"), DebugUI.ButtonEdge);
        view.AddComponent<RectMask>();
        // At 2400 high the label is taller than the 536 view, and the mask clips the rest.
        viewer.outputText = DebugUI.Rich(view, "Output", "", new Vector2(1014f, 2400f), new Vector2(8f, 6f), 14f);
        return viewer;
    }
}
