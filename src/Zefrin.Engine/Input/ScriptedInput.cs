using System.Numerics;

namespace Zefrin.Engine.Input;

/// <summary>
/// Input from a script: taps at given game times or frames, presses and releases, back-key presses, and the
/// gamepad's keys (d-pad, submit, menu) by frame, one per frame.
/// A tap presses and releases within one frame. Used by tests and by headless runs.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(double Time, long Frame, Vector2 Pos, bool Down, bool Up, bool Back)> events = new();
    private Vector2 position;
    private bool held;

    /// <summary>Pointer position used by events that give none.</summary>
    public Vector2 Position { get => position; set => position = value; }

    /// <summary>A tap at <paramref name="pos"/> (screen pixels) in the first frame whose game time reaches <paramref name="gameSeconds"/>.</summary>
    public void TapAt(double gameSeconds, Vector2? pos = null) =>
        events.Add((gameSeconds, -1, pos ?? new Vector2(float.NaN), true, true, false));

    /// <summary>A tap during frame <paramref name="frame"/>.</summary>
    public void TapOnFrame(long frame, Vector2? pos = null) =>
        events.Add((double.NaN, frame, pos ?? new Vector2(float.NaN), true, true, false));

    public void PressOnFrame(long frame, Vector2? pos = null) => events.Add((double.NaN, frame, pos ?? new Vector2(float.NaN), true, false, false));
    public void ReleaseOnFrame(long frame) => events.Add((double.NaN, frame, new Vector2(float.NaN), false, true, false));
    public void BackOnFrame(long frame) => events.Add((double.NaN, frame, new Vector2(float.NaN), false, false, true));
    public void BackAt(double gameSeconds) => events.Add((gameSeconds, -1, new Vector2(float.NaN), false, false, true));

    /// <summary>Gamepad-like keys by frame: a d-pad direction, the submit key, the menu key.</summary>
    public void NavigateOnFrame(long frame, NavigateDirection direction) => keys.Add((frame, direction, false, false));
    public void SubmitOnFrame(long frame) => keys.Add((frame, NavigateDirection.None, true, false));
    public void MenuOnFrame(long frame) => keys.Add((frame, NavigateDirection.None, false, true));

    private readonly List<(long Frame, NavigateDirection Navigate, bool Submit, bool Menu)> keys = new();

    public int PendingCount => events.Count + keys.Count;

    public InputFrame Poll(long frame, double gameTime)
    {
        var f = new InputFrame();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool due = e.Frame >= 0 ? e.Frame <= frame : gameTime >= e.Time;
            if (!due) continue;
            if (!float.IsNaN(e.Pos.X)) position = e.Pos;
            if (e.Down) { f.PointerPressed = true; held = true; }
            if (e.Up) { f.PointerReleased = true; held = false; }
            if (e.Back) f.BackPressed = true;
            events.RemoveAt(i);
            i--;
            // One pointer event per frame keeps taps in separate frames, as a person makes them.
            if (e.Down || e.Up) break;
        }
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k.Frame > frame) continue;
            if (k.Navigate != NavigateDirection.None) f.Navigate = k.Navigate;
            f.SubmitPressed |= k.Submit;
            f.MenuPressed |= k.Menu;
            keys.RemoveAt(i);
            break;
        }
        f.PointerHeld = held;
        f.PointerPosition = position;
        return f;
    }
}
