using Zefrin.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Zefrin.Engine.Raylib.Window;

/// <summary>
/// The system clipboard through the window library (on X11 the CLIPBOARD selection, owned by the game's window
/// and served to other programs while the window handles its events). Main thread, with the window open.
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
