/*
 * Draws the developer console and the active colour pickers with ImGui. Draw handles F1 first,
 * then opens an ImGui frame only if there is something to show. Log entries arrive through _tail,
 * which is a log sink from construction until Dispose. Entered lines go to _prompt, which runs
 * them through the scene's ConsoleRegistry; history and completion come back through a callback
 * that ImGui makes while InputText runs.
 */
using System.Numerics;
using System.Text;
using ImGuiNET;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// The developer console over the game, opened and closed with F1: the log tail and a command line with history
/// (up and down) and completion (tab) over the scene's console registry; and the colour pickers that tools show.
/// </summary>
internal sealed unsafe class ConsoleOverlay : IDisposable
{
    private static readonly Vector4 InfoColor = new(0.85f, 0.85f, 0.85f, 1f), WarnColor = new(1f, 0.8f, 0.3f, 1f), ErrorColor = new(1f, 0.4f, 0.4f, 1f);

    private readonly ImGuiLayer _imgui = new();
    private readonly LogTail _tail = new();
    private readonly ConsolePrompt _prompt = new();
    /// <summary>
    /// Kept in a field so that one delegate stays reachable for the native code that calls it.
    /// </summary>
    private readonly ImGuiInputTextCallback _callback;
    private ConsoleRegistry? _registry;
    private string _line = "";
    private bool _open, _focusInput, _scrollToEnd;
    /// <summary>
    /// Version of the log tail last drawn; a different one tells DrawConsole that the log has
    /// changed.
    /// </summary>
    private int _seenVersion = -1;

    public ConsoleOverlay()
    {
        _callback = OnInputEvent;
        Log.AddSink(_tail);
    }

    public bool IsOpen => _open;

    /// <summary>ImGui takes the mouse or keyboard this frame (so the game should not).</summary>
    public bool WantsMouse => _open && _imgui.WantsMouse;
    public bool WantsKeyboard => _open && _imgui.WantsKeyboard;

    /// <summary>
    /// Opening asks for keyboard focus on the command line and shows the end of the log; closing
    /// drops a pending focus request.
    /// </summary>
    public void Toggle()
    {
        _open = !_open;
        _focusInput = _open;
        _scrollToEnd = true;
    }

    public void Draw(Scene scene, RaylibInput input, float dt)
    {
        if (input.Pressed.Contains(KeyCode.F1)) Toggle();
        var pickers = ColorPicker.Active(scene);
        if (!_open && pickers.Count == 0) return;
        _registry = scene.Service<ConsoleRegistry>();
        _imgui.BeginFrame(input, dt);
        // A frame that was begun must be ended even when drawing throws, hence the finally.
        try
        {
            if (_open) DrawConsole();
            // Loops over a copy, so the list of pickers may change while they are drawn.
            foreach (var picker in pickers.ToArray()) DrawPicker(picker);
        }
        finally { _imgui.EndFrame(); }
    }

    private void DrawConsole()
    {
        var size = ImGui.GetIO().DisplaySize;
        ImGui.SetNextWindowPos(new Vector2(8, 8), ImGuiCond.FirstUseEver);
        // A 540 by 960 display gives 524 by 432. FirstUseEver applies this only until the window
        // has a size of its own, so the user's resizing stays.
        ImGui.SetNextWindowSize(new Vector2(MathF.Max(200, size.X - 16), MathF.Max(150, size.Y * 0.45f)), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowBgAlpha(0.85f);
        bool open = true;
        if (ImGui.Begin("Console (F1)", ref open))
        {
            float footer = ImGui.GetFrameHeightWithSpacing();
            // A negative height means all the space except that much, which leaves one row for the
            // command line.
            if (ImGui.BeginChild("log", new Vector2(0, -footer), false))
            {
                foreach (var e in _tail.Snapshot())
                {
                    var color = e.Level switch { LogLevel.Debug or LogLevel.Info => InfoColor, LogLevel.Warning => WarnColor, _ => ErrorColor };
                    ImGui.PushStyleColor(ImGuiCol.Text, color);
                    ImGui.TextUnformatted(e.Exception == null ? e.Message : $"{e.Message}: {e.Exception.Message}");
                    ImGui.PopStyleColor();
                }
                // Scrolls only on a change or after toggling, so a user reading older lines is not
                // pulled down each frame. It has to follow the lines, because it scrolls to the
                // current drawing position.
                if (_scrollToEnd || _tail.Version != _seenVersion) ImGui.SetScrollHereY(1f);
                _seenVersion = _tail.Version;
                _scrollToEnd = false;
            }
            // ImGui wants EndChild, like End below, whatever the matching begin call returned.
            ImGui.EndChild();
            var flags = ImGuiInputTextFlags.EnterReturnsTrue | ImGuiInputTextFlags.CallbackHistory | ImGuiInputTextFlags.CallbackCompletion;
            ImGui.PushItemWidth(-1);
            // With EnterReturnsTrue this is true only when Enter is pressed, not on each edit.
            if (ImGui.InputText("##command", ref _line, 512, flags, _callback))
            {
                if (_registry != null) _prompt.Submit(_registry, _line);
                _line = "";
                _focusInput = true;
            }
            ImGui.PopItemWidth();
            ImGui.SetItemDefaultFocus();
            if (_focusInput)
            {
                // -1 means the item just drawn, so this must come after InputText. Submitting a
                // line asks for it again, which lets the user type the next command at once.
                ImGui.SetKeyboardFocusHere(-1);
                _focusInput = false;
            }
        }
        ImGui.End();
        if (!open) _open = false;
    }

    private static void DrawPicker(ColorPicker picker)
    {
        var screen = ImGui.GetIO().DisplaySize;
        ImGui.SetNextWindowPos(new Vector2(12, MathF.Max(12, screen.Y * 0.5f)), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(300, 340), ImGuiCond.FirstUseEver);
        // The part after ## is not displayed but belongs to the window's identity, so pickers with
        // equal titles remain separate windows.
        if (ImGui.Begin($"{picker.Title}##picker{picker.InstanceId}"))
        {
            var c = picker.Color;
            var v = new Vector4(c.R, c.G, c.B, c.A);
            var flags = picker.ShowAlpha ? ImGuiColorEditFlags.AlphaBar : ImGuiColorEditFlags.NoAlpha;
            // Without the alpha bar the picker's present alpha is passed back unchanged.
            if (ImGui.ColorPicker4("##colour", ref v, flags))
                picker.Pick(new Color(v.X, v.Y, v.Z, picker.ShowAlpha ? v.W : c.A));
        }
        ImGui.End();
    }

    /// <summary>
    /// Runs inside InputText. ImGui owns the text while it is being edited, so changes go through
    /// the callback data instead of _line.
    /// </summary>
    private int OnInputEvent(ImGuiInputTextCallbackData* raw)
    {
        var data = new ImGuiInputTextCallbackDataPtr(raw);
        string current = Encoding.UTF8.GetString((byte*)data.Buf, data.BufTextLen);
        string? replacement = null;
        // With "a" and "b" in the history, up gives "b", then "a"; down gives "b", then an empty
        // line. With no history, up keeps the typed text.
        if (data.EventFlag == ImGuiInputTextFlags.CallbackHistory)
            replacement = data.EventKey == ImGuiKey.UpArrow ? _prompt.Older() ?? current : _prompt.Newer();
        else if (data.EventFlag == ImGuiInputTextFlags.CallbackCompletion && _registry != null)
            replacement = _prompt.Complete(_registry, current);
        // Unchanged text is not rewritten.
        if (replacement != null && replacement != current)
        {
            data.DeleteChars(0, data.BufTextLen);
            data.InsertChars(0, replacement);
        }
        return 0;
    }

    public void Dispose()
    {
        Log.RemoveSink(_tail);
        _imgui.Dispose();
    }
}
