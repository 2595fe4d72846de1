/*
 * Runs ImGui inside the raylib window. The constructor creates the context and uploads the font
 * atlas, BeginFrame queues the window's input and opens a frame, and EndFrame closes it and has
 * Draw turn the resulting triangle lists into raylib batch calls. Widgets belong between
 * BeginFrame and EndFrame. The flag _inFrame tracks an open frame, so that EndFrame without one
 * does nothing and Dispose can close one left open.
 */
using System.Numerics;
using ImGuiNET;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using K = Raylib_cs.KeyboardKey;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// An ImGui context fed from the window and drawn through raylib's batch (its font atlas a raylib texture).
/// Every Begin has its End in the callers: the native library aborts on a mismatch. Needs a window.
/// </summary>
internal sealed unsafe class ImGuiLayer : IDisposable
{
    /// <summary>
    /// Only these keys reach ImGui as key events; the letters serve shortcuts such as copy and
    /// paste, while typed text arrives as characters. _keyDown takes its size and order from this
    /// table.
    /// </summary>
    private static readonly (K raylib, ImGuiKey key)[] Keys =
    [
        (K.Tab, ImGuiKey.Tab), (K.Left, ImGuiKey.LeftArrow), (K.Right, ImGuiKey.RightArrow), (K.Up, ImGuiKey.UpArrow),
        (K.Down, ImGuiKey.DownArrow), (K.PageUp, ImGuiKey.PageUp), (K.PageDown, ImGuiKey.PageDown), (K.Home, ImGuiKey.Home),
        (K.End, ImGuiKey.End), (K.Insert, ImGuiKey.Insert), (K.Delete, ImGuiKey.Delete), (K.Backspace, ImGuiKey.Backspace),
        (K.Space, ImGuiKey.Space), (K.Enter, ImGuiKey.Enter), (K.KpEnter, ImGuiKey.KeypadEnter), (K.Escape, ImGuiKey.Escape),
        (K.A, ImGuiKey.A), (K.C, ImGuiKey.C), (K.V, ImGuiKey.V), (K.X, ImGuiKey.X), (K.Y, ImGuiKey.Y), (K.Z, ImGuiKey.Z),
        (K.LeftControl, ImGuiKey.LeftCtrl), (K.RightControl, ImGuiKey.RightCtrl), (K.LeftShift, ImGuiKey.LeftShift),
        (K.RightShift, ImGuiKey.RightShift), (K.LeftAlt, ImGuiKey.LeftAlt), (K.RightAlt, ImGuiKey.RightAlt),
    ];

    private readonly IntPtr _context;
    /// <summary>
    /// The state last reported to ImGui for each entry of Keys, so that only changes are sent.
    /// </summary>
    private readonly bool[] _keyDown = new bool[Keys.Length];
    private Raylib_cs.Texture2D _fontTexture;
    private bool _inFrame;

    public ImGuiLayer()
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null; // no imgui.ini in the working folder
        io.NativePtr->LogFilename = null;
        io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int w, out int h);
        // The image merely wraps memory that ImGui owns, so it must not be unloaded as a raylib
        // image. The atlas pixels may be cleared only after the texture is loaded from them.
        var img = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        _fontTexture = RL.LoadTextureFromImage(img);
        // ImGui hands this id back in the draw commands, where Draw casts it to a texture number
        // again.
        io.Fonts.SetTexID((IntPtr)_fontTexture.Id);
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
    }

    /// <summary>
    /// ImGui settles both answers in NewFrame, so they reflect the latest BeginFrame.
    /// </summary>
    public bool WantsMouse => ImGui.GetIO().WantCaptureMouse;
    public bool WantsKeyboard => ImGui.GetIO().WantCaptureKeyboard;

    /// <summary>Starts a frame with this frame's input.</summary>
    public void BeginFrame(RaylibInput input, float dt)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        io.DisplayFramebufferScale = Vector2.One;
        // ImGui requires a time step above zero, so a zero or negative one is replaced by a
        // sixtieth of a second.
        io.DeltaTime = dt > 0f ? dt : 1f / 60f;
        io.AddMousePosEvent(input.MousePixels.X, input.MousePixels.Y);
        for (int b = 0; b < 3; b++)
        {
            // The press goes first, so a click that starts and ends within one frame arrives in
            // the right order.
            if (input.ButtonsPressed[b]) io.AddMouseButtonEvent(b, true);
            if (input.ButtonsReleased[b]) io.AddMouseButtonEvent(b, false);
        }
        if (input.Wheel != Vector2.Zero) io.AddMouseWheelEvent(input.Wheel.X, input.Wheel.Y);
        for (int i = 0; i < Keys.Length; i++)
        {
            // a press and release within one frame still reaches ImGui as both
            bool state = _keyDown[i];
            if (RL.IsKeyPressed(Keys[i].raylib) && !state) { io.AddKeyEvent(Keys[i].key, true); state = true; }
            bool down = RL.IsKeyDown(Keys[i].raylib);
            // A quick tap was set to true just above and is up by now, so the release follows at
            // once. For a held key both values are true and nothing is sent.
            if (down != state) { io.AddKeyEvent(Keys[i].key, down); state = down; }
            _keyDown[i] = state;
        }
        // ImGui takes modifiers as separate events besides the left and right keys; without them
        // its shortcuts would not see Ctrl held.
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, RL.IsKeyDown(K.LeftControl) || RL.IsKeyDown(K.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, RL.IsKeyDown(K.LeftShift) || RL.IsKeyDown(K.RightShift));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, RL.IsKeyDown(K.LeftAlt) || RL.IsKeyDown(K.RightAlt));
        foreach (var c in input.Chars) io.AddInputCharacter((uint)c);
        // Takes in the events queued above, so the input has to come before it.
        ImGui.NewFrame();
        _inFrame = true;
    }

    /// <summary>Ends the frame and draws it over everything.</summary>
    public void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        ImGui.Render();
        Draw(ImGui.GetDrawData());
    }

    private static void Draw(ImDrawDataPtr data)
    {
        // Sends out what was drawn before, which must not be affected by the state changes that
        // follow.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The interface lies over everything, whatever depth the scene left behind.
        Rlgl.DisableDepthTest();
        var origin = data.DisplayPos;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vtx = (ImDrawVert*)list.VtxBuffer.Data;
            var idx = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                // Commands carrying a user callback are skipped and the callback is not run.
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                // The rectangle holds two corners, not a size: (110, 60, 310, 160) with origin
                // (10, 10) becomes x 100, y 50, width 200, height 100.
                var clip = cmd.ClipRect;
                int x = (int)(clip.X - origin.X), y = (int)(clip.Y - origin.Y);
                int w = (int)(clip.Z - clip.X), h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0) continue;
                RL.BeginScissorMode(x, y, w, h);
                uint texture = (uint)cmd.TextureId;
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    Rlgl.CheckRenderBatchLimit(3);
                    // after Begin: a change of draw mode resets the batch's texture
                    Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
                    Rlgl.SetTexture(texture);
                    for (uint k = 0; k < 3; k++)
                    {
                        // Commands share their list's buffers: IdxOffset is where this command's
                        // indices start, and VtxOffset is added to each index read.
                        var v = vtx[idx[cmd.IdxOffset + i + k] + cmd.VtxOffset];
                        uint col = v.col;
                        // Red is in the lowest byte and alpha in the highest: 0xFF0000FF is opaque
                        // red.
                        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X - origin.X, v.pos.Y - origin.Y);
                    }
                    Rlgl.End();
                }
                // The triangles have to be drawn while this command's scissor rectangle is still
                // set, or they would be clipped by another one or not at all.
                Rlgl.DrawRenderBatchActive();
                RL.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // A frame that was begun but not rendered is closed before its context goes.
        if (_inFrame)
        {
            ImGui.EndFrame();
            _inFrame = false;
        }
        ImGui.DestroyContext(_context);
        // The texture belongs to raylib, not to the ImGui context, so it is freed separately and
        // while the window is open.
        if (_fontTexture.Id != 0) RL.UnloadTexture(_fontTexture);
    }
}
