using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// The player's point total while a scene runs: shown with a counting animation, with a pop-up for bonuses, and
/// announced after every change through <see cref="OnUpdatePoint"/> (and <see cref="onAddPoint"/>,
/// <see cref="onSubPoint"/>). The persistent copy lives in the progress record, written by the play flow.
/// </summary>
public class PointManager : SceneSingleton<PointManager>, IScenePoints
{
    public const int PointTextFormatId = 4001;

    public float duration = 0.5f;
    public GameObject? panel;
    public Text? pointText;
    /// <summary>The bonus pop-up's object; restarting it replays its animation.</summary>
    public GameObject? bonusAnimator;
    public Text? bonusText;
    public readonly UpdatePointEvent onUpdatePoint = new();
    public readonly UpdatePointEvent onAddPoint = new();
    public readonly UpdatePointEvent onSubPoint = new();
    public int ownPoint;

    /// <summary>The localized point format (text id <see cref="PointTextFormatId"/>); the scene sets it from the word list.</summary>
    public string pointTextFormat = "{0}";

    private int shownPoint;
    private RoutineHandle? countRoutine;

    public UpdatePointEvent OnUpdatePoint => onUpdatePoint;
    public int OwnPoint => ownPoint;

    /// <summary>The amount the counter shows right now (it lags behind <see cref="OwnPoint"/> while counting).</summary>
    public int ShownPoint => shownPoint;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        this.Services().Points = this;
        pointText?.ReserveCharacters(32);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Host is { } host && ReferenceEquals(GameServices.Of(host).Points, this)) GameServices.Of(host).Points = null;
    }

    /// <summary>Sets the total and shows it at once.</summary>
    public void ChangePoint(int point)
    {
        ownPoint = point;
        StopCount();
        Show(point);
        onUpdatePoint.Invoke(ownPoint);
    }

    /// <summary>Adds points; the counter counts up to the new total.</summary>
    public void AddPoint(int point)
    {
        ownPoint = Saturating.Add(ownPoint, point);
        CountTo(ownPoint);
        onUpdatePoint.Invoke(ownPoint);
        onAddPoint.Invoke(ownPoint);
    }

    /// <summary>Adds a bonus with its pop-up.</summary>
    public void AddBonusPoint(int point)
    {
        if (bonusAnimator != null && !bonusAnimator.IsDestroyed)
        {
            bonusAnimator.SetActive(false);
            bonusAnimator.SetActive(true);
        }
        if (bonusText != null) bonusText.Value = NumberText.Points(pointTextFormat, point);
        AddPoint(point);
    }

    /// <summary>Takes points (callers only take what they found affordable); counts down when the counter is on screen.</summary>
    public void SubPoint(int point)
    {
        ownPoint -= point;
        if (pointText != null && pointText.GameObject.ActiveInHierarchy) CountTo(ownPoint);
        else
        {
            StopCount();
            Show(ownPoint);
        }
        onUpdatePoint.Invoke(ownPoint);
        onSubPoint.Invoke(ownPoint);
    }

    public void Show() => panel?.SetActive(true);

    public void Hide() => panel?.SetActive(false);

    private void CountTo(int target)
    {
        StopCount();
        if (!IsActiveAndEnabled || !(duration > 0f))
        {
            Show(target);
            return;
        }
        int from = shownPoint;
        // Counted in double, which holds every int exactly (single precision misses totals above 2^24), and
        // ending exactly on the target.
        countRoutine = this.CallLerp(duration, t => Show(t >= 1f ? target : (int)Math.Round(from + ((double)target - from) * Math.Clamp(t, 0f, 1f))));
    }

    private void StopCount()
    {
        countRoutine?.Stop();
        countRoutine = null;
    }

    private void Show(int value)
    {
        shownPoint = value;
        if (pointText != null) shownPoints.ShowPoints(pointText, pointTextFormat, value);
    }

    // The counter changes every frame while it counts.
    private readonly NumberLabel shownPoints = new();
}
