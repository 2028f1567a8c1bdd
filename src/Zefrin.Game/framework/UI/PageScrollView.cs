using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>
/// A horizontal scroll view whose content is a grid of equal pages: a drag settles on the nearest page (a short
/// flick on the current page turns one page), the optional back / forward buttons turn one page, and each slide
/// runs in real time so it works while the game is paused. Sits beside a <see cref="ScrollRect"/> whose content
/// carries a <see cref="GridLayoutGroup"/>.
/// </summary>
public sealed class PageScrollView : Component
{
    /// <summary>A flick at least this long (canvas units, last drag movement) turns the page even when the drag ended on it.</summary>
    public const float FlickDistance = 5f;

    /// <summary>Seconds to slide one page width.</summary>
    public float duration = 0.2f;
    public Button? prevButton;
    public Button? nextButton;
    public float pageWidth;
    public int prevPageIndex;
    public int prevPageIndexLate;
    public RoutineHandle? routine;

    private ScrollRect? scrollRect;

    /// <summary>Raised with the page index when a slide has settled.</summary>
    public UIEvent<int> OnPageChanged { get; } = new();

    /// <summary>The number of pages: the content's children.</summary>
    public int PageCount => scrollRect?.Content?.Transform.ChildCount ?? 0;

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        var grid = scrollRect?.Content?.GameObject.GetComponent<GridLayoutGroup>();
        if (grid != null) pageWidth = grid.CellSize.X + grid.Spacing.X;
        if (scrollRect != null)
        {
            scrollRect.EndDrag += OnEndDrag;
            scrollRect.PointerDownStarted += OnPointerDownStarted;
        }
        prevButton?.GameObject.SetActive(prevPageIndex > 0);
        prevButton?.OnClick.AddListener(GoPrev);
        nextButton?.OnClick.AddListener(GoNext);
    }

    protected override void OnDestroy()
    {
        if (scrollRect != null)
        {
            scrollRect.EndDrag -= OnEndDrag;
            scrollRect.PointerDownStarted -= OnPointerDownStarted;
        }
        prevButton?.OnClick.RemoveListener(GoPrev);
        nextButton?.OnClick.RemoveListener(GoNext);
    }

    private void GoPrev() => ChangePage(prevPageIndexLate - 1);
    private void GoNext() => ChangePage(prevPageIndexLate + 1);

    // A touch holds a running slide where it is.
    private void OnPointerDownStarted(PointerEventData e) => StopSlide();

    private void OnEndDrag(PointerEventData e)
    {
        var content = scrollRect?.Content;
        if (content == null || !(pageWidth > 0)) return;
        scrollRect!.StopMovement();
        int page = NearestPage(content.AnchoredPosition.X);
        float dx = scrollRect.LastDragDelta.X;
        if (page == prevPageIndex && Math.Abs(dx) >= FlickDistance) page -= Math.Sign(dx);
        ChangePage(page);
    }

    /// <summary>The page nearest to content position <paramref name="x"/> (halves to even).</summary>
    public int NearestPage(float x)
    {
        if (!(pageWidth > 0)) return 0;
        double page = Math.Round(-(double)x / pageWidth, MidpointRounding.ToEven);
        return (int)Math.Clamp(page, int.MinValue / 2, int.MaxValue / 2);
    }

    /// <summary>
    /// <paramref name="page"/> limited to the existing pages; with no pages at all it is 0 (a plain
    /// <see cref="Math.Clamp(int,int,int)"/> to 0..−1 would throw).
    /// </summary>
    public int ClampPage(int page)
    {
        int last = PageCount - 1;
        return last <= 0 ? 0 : Math.Clamp(page, 0, last);
    }

    private float TargetX(int page) => -pageWidth * page;

    private void StopSlide()
    {
        if (routine == null) return;
        StopRoutine(routine);
        routine = null;
    }

    private void ChangePage(int page)
    {
        var content = scrollRect?.Content;
        if (content == null) return;
        page = ClampPage(page);
        float from = content.AnchoredPosition.X;
        float target = TargetX(page);
        if (from != target && pageWidth > 0)
        {
            StopSlide();
            float seconds = duration * Math.Abs(from - target) / pageWidth;
            routine = this.CallLerpRealtime(seconds, t => SetX(content, from + (target - from) * t * t), () =>
            {
                routine = null;
                Settle(page, raise: true);
            });
        }
        else if (page != prevPageIndexLate && routine == null)
        {
            // Already standing on a page other than the last settled one (a held slide dragged onto it).
            Settle(page, raise: true);
        }
        prevPageIndex = page;
    }

    /// <summary>Puts the content on page <paramref name="pageIndex"/> (kept within the pages) at once; raises no page event.</summary>
    public void ImmediateChangePage(int pageIndex)
    {
        var content = scrollRect?.Content;
        int page = ClampPage(pageIndex);
        if (content != null && content.AnchoredPosition.X != TargetX(page))
        {
            StopSlide();
            SetX(content, TargetX(page));
        }
        prevPageIndex = page;
        Settle(page, raise: false);
    }

    private void Settle(int page, bool raise)
    {
        prevPageIndexLate = page;
        prevButton?.GameObject.SetActive(page > 0);
        nextButton?.GameObject.SetActive(page < PageCount - 1);
        if (raise) OnPageChanged.Invoke(page, Host?.Log);
    }

    private static void SetX(RectTransform content, float x) => content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
}
