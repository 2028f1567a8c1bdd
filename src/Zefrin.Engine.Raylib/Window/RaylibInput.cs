using System.Numerics;
using Raylib_cs;
using Zefrin.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Zefrin.Engine.Raylib.Window;

/// <summary>
/// The window's input as the engine reads it: the left mouse button or the first touch is the primary pointer,
/// Space is a tap at the pointer, Escape is the back key; the arrow keys move the focus between buttons and Enter
/// presses the focused one (or taps the screen's centre). A gamepad (the first one connected) plays too: the south
/// button is Enter, the east button or Back is the back key, Start is the menu key (the pause), the d-pad moves the
/// focus. Positions are game pixels with the origin at the bottom-left, y up: the window's pointer is mapped through the
/// <see cref="Surface"/> (a high-density window, a lowered render scale). Scripted taps (from the command line) can be
/// mixed in through <see cref="Script"/>.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    public RaylibInput()
    {
        // Escape is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        // The pointer is read as the window system reports it; the surface maps it to the game's pixels.
        RL.SetMouseScale(1f, 1f);
        RL.SetMouseOffset(0, 0);
    }

    /// <summary>The window's pixels and the game's size the pointer is mapped between; the window as it is (scale 1) unless set.</summary>
    public Func<Drawing.RenderSurface>? Surface { get; set; }

    /// <summary>Scripted events merged with the real ones (positions on the <see cref="ScriptScreen"/>, bottom-left origin).</summary>
    public ScriptedInput? Script { get; set; }

    /// <summary>
    /// The screen the script's positions are given on, scaled to the game's size when they happen (so a resized window or
    /// a lowered render scale keeps them in place); null: they are game pixels.
    /// </summary>
    public Vector2? ScriptScreen { get; set; }

    // Keys pressed since the last poll, from raylib's key queue: a press shorter than a frame (down and up again between
    // two polls) never shows in the key state, but it is queued.
    private readonly int[] queued = new int[16];
    private int queuedCount;

    private void DrainKeyQueue()
    {
        queuedCount = 0;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            if (queuedCount < queued.Length) queued[queuedCount++] = key;
    }

    /// <summary>The key went down since the last poll: by the key state, or (for a press shorter than a frame) by the queue.</summary>
    private bool Pressed(KeyboardKey key)
    {
        if (RL.IsKeyPressed(key)) return true;
        for (int i = 0; i < queuedCount; i++)
            if (queued[i] == (int)key) return true;
        return false;
    }

    public InputFrame Poll(long frame, double gameTime)
    {
        DrainKeyQueue();
        var surface = Surface?.Invoke() ?? new Drawing.RenderSurface(new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight()), 1f, 1f);
        Vector2 pos;
        bool held, pressed, released;
        if (RL.GetTouchPointCount() > 0)
        {
            pos = RL.GetTouchPosition(0);
            held = true;
            pressed = RL.IsMouseButtonPressed(MouseButton.Left);
            released = false;
        }
        else
        {
            pos = RL.GetMousePosition();
            held = RL.IsMouseButtonDown(MouseButton.Left);
            pressed = RL.IsMouseButtonPressed(MouseButton.Left);
            released = RL.IsMouseButtonReleased(MouseButton.Left);
        }
        if (pressed && !surface.Contains(pos)) pressed = false;
        if (Pressed(KeyboardKey.Space))
        {
            // A tap: pressed and released within the frame.
            pressed = true;
            released = true;
        }
        var f = new InputFrame
        {
            PointerPosition = surface.ToGame(pos),
            PointerHeld = held,
            PointerPressed = pressed,
            PointerReleased = released,
            BackPressed = Pressed(KeyboardKey.Escape) || Pad(GamepadButton.RightFaceRight) || Pad(GamepadButton.MiddleLeft),
            MenuPressed = Pad(GamepadButton.MiddleRight),
            SubmitPressed = Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown),
            Navigate = Direction(),
        };
        if (Script == null) return f;
        var scripted = Script.Poll(frame, gameTime);
        if (ScriptScreen is { } reference && reference.X > 0 && reference.Y > 0)
            scripted.PointerPosition *= surface.GameSize / reference;
        return Merge(f, scripted);
    }

    /// <summary>The gamepad whose buttons count: the first one connected, or -1.</summary>
    public static int ConnectedGamepad()
    {
        for (int i = 0; i < 4; i++)
            if (RL.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private static bool Pad(GamepadButton button)
    {
        int pad = ConnectedGamepad();
        return pad >= 0 && RL.IsGamepadButtonPressed(pad, button);
    }

    private NavigateDirection Direction()
    {
        if (Pressed(KeyboardKey.Up) || Pad(GamepadButton.LeftFaceUp)) return NavigateDirection.Up;
        if (Pressed(KeyboardKey.Down) || Pad(GamepadButton.LeftFaceDown)) return NavigateDirection.Down;
        if (Pressed(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft)) return NavigateDirection.Left;
        if (Pressed(KeyboardKey.Right) || Pad(GamepadButton.LeftFaceRight)) return NavigateDirection.Right;
        return NavigateDirection.None;
    }

    /// <summary>Real and scripted input of one frame together; a scripted press moves the pointer to where it happened.</summary>
    public static InputFrame Merge(InputFrame real, InputFrame script)
    {
        var f = real;
        if (script.PointerPressed || script.PointerReleased || script.PointerHeld) f.PointerPosition = script.PointerPosition;
        f.PointerPressed |= script.PointerPressed;
        f.PointerReleased |= script.PointerReleased;
        f.PointerHeld |= script.PointerHeld;
        f.BackPressed |= script.BackPressed;
        f.MenuPressed |= script.MenuPressed;
        f.SubmitPressed |= script.SubmitPressed;
        if (script.Navigate != NavigateDirection.None) f.Navigate = script.Navigate;
        return f;
    }
}
