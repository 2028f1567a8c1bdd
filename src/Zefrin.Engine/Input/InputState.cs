using System.Numerics;

namespace Zefrin.Engine.Input;

/// <summary>The raw input of one frame, as a backend or a script reports it.</summary>
public struct InputFrame
{
    /// <summary>Pointer position in screen pixels, origin at the bottom-left, y up.</summary>
    public Vector2 PointerPosition;
    /// <summary>The primary pointer (left button, touch) is held at the end of the frame.</summary>
    public bool PointerHeld;
    /// <summary>A press began this frame (also true for a tap that began and ended within the frame).</summary>
    public bool PointerPressed;
    /// <summary>A press ended this frame.</summary>
    public bool PointerReleased;
    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed;
    /// <summary>The menu key (a gamepad's Start) went down this frame.</summary>
    public bool MenuPressed;
    /// <summary>A direction of a gamepad's d-pad (or the arrow keys) went down this frame: moves the focus between buttons.</summary>
    public NavigateDirection Navigate;
    /// <summary>The submit key (a gamepad's south button, or Enter) went down this frame: presses the focused button, else taps the screen's centre.</summary>
    public bool SubmitPressed;
}

/// <summary>A step of the focus between buttons.</summary>
public enum NavigateDirection : byte { None, Up, Down, Left, Right }

/// <summary>Where input comes from: a window backend, a script, or nothing.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame; <paramref name="frame"/> and <paramref name="gameTime"/> say which.</summary>
    InputFrame Poll(long frame, double gameTime);
}

/// <summary>An input source that never reports anything.</summary>
public sealed class NoInput : IInputSource
{
    public InputFrame Poll(long frame, double gameTime) => default;
}

/// <summary>
/// The input every component reads this frame: the primary pointer and the back key.
/// Positions are screen pixels (origin bottom-left, y up); cameras convert them to world units.
/// </summary>
public sealed class InputState
{
    private InputFrame current;

    /// <summary>Screen size in pixels, kept in step by the host.</summary>
    public Vector2 ScreenSize { get; internal set; } = new(750, 1334);

    public Vector2 PointerPosition => current.PointerPosition;
    public bool PointerDown => current.PointerPressed;
    public bool Pointer => current.PointerHeld || current.PointerPressed;
    public bool PointerUp => current.PointerReleased;
    public bool BackDown => current.BackPressed;
    public bool MenuDown => current.MenuPressed;
    public NavigateDirection Navigate => current.Navigate;
    public bool SubmitDown => current.SubmitPressed;

    /// <summary>Host only: the frame's input.</summary>
    internal void Set(InputFrame frame) => current = frame;

    /// <summary>Host only: a tap (press and release in this frame) at <paramref name="position"/>, for the submit key.</summary>
    internal void InjectTap(Vector2 position)
    {
        current.PointerPosition = position;
        current.PointerPressed = true;
        current.PointerReleased = true;
    }

    /// <summary>Lets a component swallow this frame's press (so later readers in the frame do not see it).</summary>
    public void ConsumePointerDown() => current.PointerPressed = false;
}
