using System.Globalization;
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// The player's records, a panel over the settings dialog: the distance of each of the last throws as a bar chart
/// (oldest on the left, the best one marked), and the totals kept in the local log: throws, distance, best combo and
/// time played. Opened by the dialog's records button; its close button or the back key returns to the settings.
/// </summary>
public sealed class RecordsPanel : Component
{
    public const int TitleId = 9213, ChartCaptionId = 9214, BestId = 9215, ThrowsId = 9216, TotalDistanceId = 9217;
    public const int BestComboId = 9218, TimePlayedId = 9219, EmptyId = 9220;
    public const int DistanceFormatId = 2005;
    public const int MinuteUnitId = 2, HourUnitId = 3;

    public static readonly Color BarColor = Palette.SkyBlue;
    public static readonly Color BestBarColor = Palette.Coral;

    /// <summary>The chart's bars, one per throw slot (<see cref="PlayRecords.ChartLength"/>), left to right.</summary>
    public readonly List<Image> bars = new();

    /// <summary>The mark above the best bar and its words.</summary>
    public RectTransform? bestMarker;
    public Text? bestText, chartCaption, emptyText;
    public Text? throwsValue, totalDistanceValue, bestComboValue, timePlayedValue;

    /// <summary>Height of the chart in canvas units (a bar of the longest throw).</summary>
    public float chartHeight = 300f;

    /// <summary>Real seconds of play not yet in the log (the running stretch); the scene wires the attribution manager's count.</summary>
    public Func<double> runningSeconds = static () => 0;

    /// <summary>"Watch again" for the best throw; shown while <see cref="canWatchBest"/> says there is one to play.</summary>
    public GameObject? watchBestObject;

    /// <summary>Whether a recorded best throw can be played back now; the scene wires the replay store.</summary>
    public Func<bool> canWatchBest = static () => false;

    /// <summary>Plays the best throw back (the scene wires the playback, which closes the dialogs).</summary>
    public Action watchBest = static () => { };

    /// <summary>The records shown last.</summary>
    public PlayRecords? Records { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake() => GameObject.SetActive(false);

    /// <summary>Reads the log and shows the panel over the dialog.</summary>
    public void Show()
    {
        if (IsShown) return;
        Records = PlayRecords.Read(this.Services().Data.Analytics, runningSeconds());
        Fill(Records);
        watchBestObject?.SetActive(canWatchBest());
        GameObject.SetActive(true);
        this.BackKey()?.SetAction(Hide, this);
    }

    /// <summary>Back to the settings.</summary>
    public void Hide()
    {
        if (!IsShown) return;
        this.BackKey()?.RemoveActionsOf(this);
        GameObject.SetActive(false);
    }

    /// <summary>A distance in <paramref name="words"/> ("1,234.5 m").</summary>
    public static string Distance(IWords words, double metres) => NumberText.Distance(words.Word(DistanceFormatId), metres);

    /// <summary>Time played as hours and minutes in the units of <paramref name="words"/> ("2h 05m", "2時間05分").</summary>
    public static string Duration(IWords words, double seconds)
    {
        long minutes = (long)Math.Floor(Math.Max(0, seconds) / 60.0);
        string h = words.Word(HourUnitId).Trim(), m = words.Word(MinuteUnitId).Trim();
        bool spaced = h.Length > 0 && char.IsAsciiLetter(h[0]);
        string hours = (minutes / 60).ToString(CultureInfo.InvariantCulture) + h;
        string mins = (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + m;
        return spaced ? hours + " " + mins : hours + mins;
    }

    private void Fill(PlayRecords records)
    {
        var words = this.Services().Words;
        var shown = records.LastThrows;
        int best = records.BestIndex;
        float top = 0f;
        foreach (var t in shown) top = Math.Max(top, t.Distance);
        // The newest throw sits at the right edge; empty slots stay on the left.
        int offset = bars.Count - shown.Count;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            int k = i - offset;
            bool has = k >= 0 && k < shown.Count;
            bar.GameObject.SetActive(has);
            if (!has) continue;
            float h = top > 0 ? Math.Max(3f, chartHeight * shown[k].Distance / top) : 3f;
            var rt = bar.RectTransform;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, h * 0.5f);
            bar.Color = k == best ? BestBarColor : BarColor;
        }
        if (bestMarker != null)
        {
            bestMarker.GameObject.SetActive(best >= 0);
            if (best >= 0)
            {
                var barRt = bars[best + offset].RectTransform;
                bestMarker.AnchoredPosition = new Vector2(barRt.AnchoredPosition.X, barRt.SizeDelta.Y + 30f);
            }
        }
        if (bestText != null) bestText.Value = best >= 0 ? Format(words.Word(BestId), Distance(words, shown[best].Distance)) : " ";
        if (chartCaption != null) chartCaption.Value = NumberText.Counted(words.Word(ChartCaptionId), shown.Count);
        if (emptyText != null) emptyText.GameObject.SetActive(shown.Count == 0);
        if (throwsValue != null) throwsValue.Value = NumberText.Count(records.Throws);
        if (totalDistanceValue != null) totalDistanceValue.Value = Distance(words, records.TotalDistance);
        if (bestComboValue != null) bestComboValue.Value = records.BestCombo.ToString(CultureInfo.InvariantCulture);
        if (timePlayedValue != null) timePlayedValue.Value = Duration(words, records.SecondsPlayed);
    }

    private static string Format(string format, object value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }
}
