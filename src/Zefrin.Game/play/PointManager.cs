using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>An event carrying the new point total.</summary>
public sealed class UpdatePointEvent
{
    private readonly List<Action<int>> listeners = new();

    public void AddListener(Action<int> listener) => listeners.Add(listener);
    public void RemoveListener(Action<int> listener) => listeners.Remove(listener);

    public void Invoke(int point)
    {
        foreach (var l in listeners.ToArray()) l(point);
    }
}

/// <summary>
/// The running point total of a scene: shows it with a counting label, pops up bonuses, and tells listeners of every
/// change. The stored copy lives in the progress record and is written by the play state machine.
/// </summary>
public sealed class PointManager : SceneSingleton<PointManager>
{
    public const int PointTextFormatId = 4001;

    public float duration = 0.5f;
    public GameObject? panel;
    public TextWithCountUpInt? pointText;
    public Animator? bonusAnimator;
    public Text? bonusText;

    private readonly UpdatePointEvent onUpdatePoint = new();
    private readonly UpdatePointEvent onAddPoint = new();
    private readonly UpdatePointEvent onSubPoint = new();
    private int ownPoint;
    private string pointTextFormat = "{0}";

    public UpdatePointEvent OnUpdatePoint => onUpdatePoint;
    public UpdatePointEvent OnAddPoint => onAddPoint;
    public UpdatePointEvent OnSubPoint => onSubPoint;
    public int OwnPoint => ownPoint;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        pointTextFormat = PlayServices.Word(PointTextFormatId);
    }

    /// <summary>Sets the total and shows it at once.</summary>
    public void ChangePoint(int point)
    {
        ownPoint = point;
        pointText?.ChangeValue(pointTextFormat, ownPoint);
        onUpdatePoint.Invoke(ownPoint);
    }

    /// <summary>Adds to the total and counts the label up to it.</summary>
    public void AddPoint(int point)
    {
        ownPoint += point;
        pointText?.CountUpAnimation(pointTextFormat, ownPoint, duration);
        onUpdatePoint.Invoke(ownPoint);
        onAddPoint.Invoke(ownPoint);
    }

    /// <summary>Adds a bonus with its pop-up.</summary>
    public void AddBonusPoint(int point)
    {
        if (bonusAnimator != null)
        {
            bonusAnimator.GameObject.SetActive(false);
            bonusAnimator.GameObject.SetActive(true);
        }
        if (bonusText != null) bonusText.Value = PlayServices.Format(pointTextFormat, point);
        AddPoint(point);
    }

    /// <summary>Takes from the total; the label counts down when shown, else jumps.</summary>
    public void SubPoint(int point)
    {
        ownPoint -= point;
        if (pointText != null)
        {
            if (pointText.GameObject.ActiveInHierarchy) pointText.CountUpAnimation(pointTextFormat, ownPoint, duration);
            else pointText.ChangeValue(pointTextFormat, ownPoint);
        }
        onUpdatePoint.Invoke(ownPoint);
        onSubPoint.Invoke(ownPoint);
    }

    public void Show() => panel?.SetActive(true);
    public void Hide() => panel?.SetActive(false);
}
