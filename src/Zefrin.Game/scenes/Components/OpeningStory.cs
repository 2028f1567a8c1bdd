/*
 * Steps through the opening's pages once the manager is visible, with PageIndex as the progress. A
 * tap first completes a caption still being revealed; the next turns the page, and on the last
 * page it calls the manager's OnTransition. Taps are ignored while a dialog shows.
 */
using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>Turns the opening's pages: shows one page, reveals its caption, and goes on at a tap.</summary>
public sealed class OpeningStory : Component
{
    public GameObject[] pages = Array.Empty<GameObject>();
    public TextWithCaptionSpeed? caption;
    public OpeningManager? manager;
    public float intervalForCharacter = 0.06f;

    /// <summary>The page shown (−1 before the first).</summary>
    public int PageIndex { get; private set; } = -1;

    protected override void Update()
    {
        if (manager is not { IsVisible: true }) return;
        if (PageIndex < 0)
        {
            ShowPage(0);
            return;
        }
        if (!Input.PointerDown || DialogManager.isShowing) return;
        if (caption is { IsChangingCaption: true })
        {
            caption.ImmidiateEnd();
            return;
        }
        if (PageIndex + 1 < pages.Length) ShowPage(PageIndex + 1);
        else manager.OnTransition();
    }

    private void ShowPage(int index)
    {
        if (PageIndex >= 0 && PageIndex < pages.Length) pages[PageIndex].SetActive(false);
        PageIndex = index;
        pages[index].SetActive(true);
        // The same index picks the page object and its caption, so pages and OpeningScene.Pages
        // must keep the same order.
        caption?.BeginChangingCaption(this.Services().Words.Word(OpeningScene.Pages[index].CaptionId), intervalForCharacter);
    }
}
