using Zefrin.Engine.Hosting;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Play;

/// <summary>
/// The play scenes' tap: a press of the primary pointer that began this frame with no UI element under it, so a press
/// on a button or a dialog never also casts, stops the gauge or makes the fish fall. Asked any number of times in a
/// frame, it gives that frame's one answer.
/// </summary>
internal sealed class SceneTap
{
    private readonly List<RaycastResult> raycastResults = new();
    private long frame = -1;
    private bool answer;

    /// <summary>Whether this frame of <paramref name="host"/> began a press on nothing but the scene.</summary>
    internal bool Pressed(GameHost host)
    {
        if (host.Time.FrameCount == frame) return answer;
        frame = host.Time.FrameCount;
        answer = false;
        var input = host.Input;
        if (input.PointerDown)
        {
            raycastResults.Clear();
            host.UI.RaycastAll(input.PointerPosition, raycastResults);
            answer = raycastResults.Count == 0;
        }
        return answer;
    }
}
