using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// The distance panel of the flight: the distance, the next target (the end of the area beyond the best), the best,
/// two bars and a strip of area bars. It also counts whole units flown for the missions, through
/// <see cref="flightServices"/> (the scene hands in the flight's services; without them nothing is counted).
/// </summary>
public sealed class FlyInfo : Component, IFlyInfo
{
    public Text? flyingDistanceText, bestFlyingDistanceText, targetFlyingDistanceText;
    public GaugeX? flyingDistanceGauge, bestFlyingDistanceGauge;
    public RectTransform[] areaTransformArray = Array.Empty<RectTransform>();

    /// <summary>The words of the panel: a distance ("{0} m"), the best ("Best: {0}") and the next target ("Goal: {0}"); the scene sets them from the word list.</summary>
    public string distanceWord = "{0}", bestWord = "{0}", targetWord = "{0}";

    /// <summary>Where the distance missions are counted.</summary>
    public IFlightServices? flightServices;

    private float targetFlyingDistance;
    private float flyingDistance;
    private float prevFlyingDistance;
    private float totalDiff;
    private readonly NumberLabel shownDistance = new();

    public bool IsActive => GameObject.ActiveInHierarchy;
    public float TargetFlyingDistance => targetFlyingDistance;

    /// <summary>The maximum distance of the record, read when shown (tests may hand in their own).</summary>
    public Func<float> bestDistance = static () => GameDataManager.GameData.maxFlyingDistance;

    public void Show(IReadOnlyList<AreaData> areas)
    {
        GameObject.SetActive(true);
        // the distance changes every frame from now on: its characters have their room before the first
        flyingDistanceText?.ReserveCharacters(32);
        flyingDistanceGauge?.Initialize(0f);
        bestFlyingDistanceGauge?.Initialize(0f);
        float max = bestDistance();
        float target = areas.Count > 0 ? areas[^1].endDistance : 0f;
        foreach (var a in areas)
            if (a.endDistance > max) { target = a.endDistance; break; }
        ChangeTargetFlyingDistance(target);
        if (areaTransformArray.Length > 0 && areaTransformArray[0].Parent is RectTransform parent)
        {
            float w = parent.Size.X;
            for (int i = 0; i < areas.Count && i < areaTransformArray.Length; i++)
            {
                var bar = areaTransformArray[i];
                float end = areas[i].endDistance;
                if (end > 0 && target > end)
                {
                    bar.SetSize(new Vector2(w * (end / target), bar.Size.Y));
                    continue;
                }
                bar.SetSize(new Vector2(w, bar.Size.Y));
                break;
            }
        }
        if (max > 0) ChangeBestFlyingDistance(max);
        else HideBestFlyingDistance();
    }

    public void Hide() => GameObject.SetActive(false);

    public void ChangeTargetFlyingDistance(float d)
    {
        targetFlyingDistance = d;
        if (targetFlyingDistanceText != null) targetFlyingDistanceText.Value = TextFormat.SafeFormat(targetWord, NumberText.Distance(distanceWord, d));
    }

    public void ChangeBestFlyingDistance(float d)
    {
        if (bestFlyingDistanceText != null) bestFlyingDistanceText.Value = TextFormat.SafeFormat(bestWord, NumberText.Distance(distanceWord, d));
        bestFlyingDistanceGauge?.GameObject.SetActive(true);
        bestFlyingDistanceGauge?.UpdateGauge(Fraction(d));
    }

    public void HideBestFlyingDistance() => bestFlyingDistanceGauge?.GameObject.SetActive(false);

    public void ChangeFlyingDistance(float d)
    {
        flyingDistance = d;
        if (flyingDistanceText != null) shownDistance.ShowMetres(flyingDistanceText, distanceWord, d);
        flyingDistanceGauge?.UpdateGauge(Fraction(d));
    }

    private float Fraction(float d) => targetFlyingDistance > 0 ? Math.Min(1f, d / targetFlyingDistance) : 1f;

    protected override void LateUpdate()
    {
        totalDiff += flyingDistance - prevFlyingDistance;
        if (totalDiff >= 1f)
        {
            int n = (int)totalDiff;
            totalDiff -= n;
            flightServices?.AddMissionCount((int)MissionCategory.TotalFlyDistance, n);
        }
        flightServices?.ReplaceMaxMissionCount((int)MissionCategory.FlyDistance, (int)flyingDistance);
        prevFlyingDistance = flyingDistance;
    }
}
