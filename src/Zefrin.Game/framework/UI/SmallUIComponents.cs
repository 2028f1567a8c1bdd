using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Framework;

/// <summary>A button with a label below it; <see cref="text"/> reads and writes the label.</summary>
public class ButtonWithText : Button
{
    public Text? textObject;

    protected override void Awake()
    {
        base.Awake();
        textObject ??= GetComponentInChildren<Text>(includeInactive: true);
    }

    #pragma warning disable IDE1006 // IDE1006: the game's own name for this member, used as written across the game.
    public string text
    {
        get => textObject?.Value ?? "";
        set { if (textObject != null) textObject.Value = value; }
    }
    #pragma warning restore IDE1006
}

/// <summary>Knows whether the user is dragging its scroll view (to hold back taps on the content meanwhile).</summary>
public sealed class ScrollViewWrap : Component
{
    public bool isScroll;
    private ScrollRect? scrollRect;

    public bool IsScroll => isScroll;

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        if (scrollRect == null) return;
        scrollRect.BeginDrag += OnBeginDrag;
        scrollRect.EndDrag += OnEndDrag;
    }

    protected override void OnDestroy()
    {
        if (scrollRect == null) return;
        scrollRect.BeginDrag -= OnBeginDrag;
        scrollRect.EndDrag -= OnEndDrag;
    }

    protected override void OnDisable() => isScroll = false;

    private void OnBeginDrag(PointerEventData e) => isScroll = true;
    private void OnEndDrag(PointerEventData e) => isScroll = false;
}

/// <summary>
/// Starts a scroll view at an item: the position (<see cref="firstIndex"/> + 1) ÷ (n − 1) across the range,
/// n being the content's active children. With fewer than two items there is no range and the view is left at
/// its start (horizontal 0, vertical 1) instead of dividing by zero.
/// </summary>
public sealed class ScrollNormalizedPositionInitializer : Component
{
    public bool initializeHorizontal;
    public bool initializeVertical;
    public int firstIndex = 1;

    protected override void Start()
    {
        var scroll = GetComponent<ScrollRect>();
        var content = scroll?.Content;
        if (scroll == null || content == null) return;
        int n = 0;
        for (int i = 0; i < content.Transform.ChildCount; i++)
            if (content.Transform.GetChild(i).GameObject.ActiveSelf) n++;
        float position = n < 2 ? 0f : Math.Clamp((firstIndex + 1f) / (n - 1), 0f, 1f);
        if (initializeHorizontal) scroll.HorizontalNormalizedPosition = position;
        if (initializeVertical) scroll.VerticalNormalizedPosition = 1f - position;
    }
}

/// <summary>Runs an action once on the next frame, then removes its own object.</summary>
public sealed class OneActionComponent : Component
{
    public Action? action;
    public bool hasAction;

    public void SetAction(Action action)
    {
        this.action = action;
        hasAction = true;
    }

    protected override void Update()
    {
        if (!hasAction) return;
        hasAction = false;
        var run = action;
        action = null;
        try { run?.Invoke(); }
        finally { Host?.Destroy(GameObject); }
    }
}

/// <summary>Moves its object to the last place among its siblings when it first runs (drawn on top).</summary>
public sealed class SiblingIndexLastSetter : Component
{
    protected override void Start() => Transform.SetAsLastSibling();
}
