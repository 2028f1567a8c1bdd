using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// The notice over everything that tells the player a link did not open and where it went instead (the
/// clipboard). It stays for <see cref="seconds"/> of real time (the game may be paused under it) or until tapped.
/// Lives in the root scene, so it survives scene changes.
/// </summary>
public sealed class LinkNotice : SceneSingleton<LinkNotice>
{
    /// <summary>The longest address the notice shows whole; longer ones keep their start and end.</summary>
    public const int ShownLength = 90;

    /// <summary>The panel that is shown and hidden.</summary>
    public GameObject? panel;

    public Text? messageText;

    public float seconds = 6f;

    private RoutineHandle? hideRoutine;

    /// <summary>Whether the notice is on screen.</summary>
    public bool IsShown => panel != null && panel.ActiveSelf;

    /// <summary>The message currently (or last) shown.</summary>
    public string Message => messageText?.Value ?? "";

    protected override void Awake()
    {
        if (CheckInstance()) return;
        panel?.SetActive(false);
    }

    /// <summary>Shows <paramref name="message"/> (replacing one already up) and restarts the time it stays.</summary>
    public void Show(string message)
    {
        if (panel == null) return;
        if (messageText != null) messageText.Value = message;
        panel.SetActive(true);
        this.SafeStopRoutine(hideRoutine);
        hideRoutine = this.CallWaitForRealTimeSeconds(seconds, Hide);
    }

    /// <summary>The tap on the notice, and the end of its time.</summary>
    public void Hide()
    {
        this.SafeStopRoutine(hideRoutine);
        hideRoutine = null;
        panel?.SetActive(false);
    }

    /// <summary>A long address cut in the middle for showing (the clipboard keeps it whole).</summary>
    public static string Shorten(string text) =>
        text.Length <= ShownLength ? text : text[..(ShownLength * 2 / 3)] + "…" + text[^(ShownLength / 3 - 1)..];
}
