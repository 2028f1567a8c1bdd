using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// Measures the frame rate once a scene runs and, when the machine is too slow (median below 50 frames a second),
/// draws the game smaller by 20 % when the scene is left, remembering the reduction in the settings for later
/// starts. The drawing size never drops below half the first size seen in the run. Frames only count while the
/// window is in front and not minimised.
/// </summary>
public sealed class ResolutionAdjustment : Component
{
    public const string SavedRateTag = "SavedRate";
    public const string DefaultScreenHalfHeightTag = "DefaultScreenHalfHeight";
    public const string DefaultScreenHalfWidthTag = "DefaultScreenHalfWidth";
    private const string LoadedRateTag = "ResolutionAdjustment.LoadedRate";
    /// <summary>Each slow measurement draws this much of the size before.</summary>
    public const float Step = 0.8f;

    /// <summary>Only apply the stored reduction, never measure.</summary>
    public bool isLoadOnly;
    /// <summary>Seconds to wait before measuring.</summary>
    public float offsetTime = 2f;
    public int measurementFrameCount = 90;
    [RuntimeState] public bool downResolution;

    [Optional("without a window there is nothing to draw smaller: the component then does nothing (as with a size fixed for the run)")]
    public IRenderResolution? resolution;

    private IRenderResolution? Adjustable => resolution is { IsAdjustable: true } r ? r : null;

    /// <summary>Whether the first scene's splash is still showing; measuring waits for it.</summary>
    public Func<bool> splashShowing = () => false;

    [RuntimeState] private bool measuring;
    [RuntimeState] private float waited;
    [RuntimeState] private readonly List<float> frames = new();

    protected override void Start()
    {
        if (Adjustable is not { } target) return;
        var size = target.Size;
        if (!LocalCacheManager.Exists(DefaultScreenHalfHeightTag))
        {
            LocalCacheManager.Save(DefaultScreenHalfHeightTag, (int)size.Y / 2);
            LocalCacheManager.Save(DefaultScreenHalfWidthTag, (int)size.X / 2);
        }
        if (isLoadOnly) return;
        ApplyStoredRate(target);
        if (target.Size.Y > LocalCacheManager.Load<int>(DefaultScreenHalfHeightTag)) measuring = true;
    }

    protected override void Update()
    {
        if (!measuring || Adjustable is not { } target) return;
        if (splashShowing()) return;
        if (!target.IsMeasurable)
        {
            // a frame in the background or minimised says nothing of the machine: start the count again
            frames.Clear();
            waited = 0f;
            return;
        }
        if (waited < offsetTime)
        {
            waited += Time.UnscaledDeltaTime;
            return;
        }
        frames.Add(Time.UnscaledDeltaTime);
        if (frames.Count < Math.Max(1, measurementFrameCount)) return;
        measuring = false;
        downResolution = IsTooSlow(frames);
    }

    protected override void OnDestroy()
    {
        if (Adjustable is not { } target) return;
        if (isLoadOnly)
        {
            ApplyStoredRate(target);
            return;
        }
        if (!downResolution) return;
        ChangeResolution(target, Step);
        float stored = VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, SavedRateTag, 1f);
        VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, SavedRateTag, NextRate(stored));
        // the size drawn now already holds the stored product: the next scene of this run must not apply it again
        LocalCacheManager.Save(LoadedRateTag, true);
    }

    /// <summary>Whether the median of the measured frame times (the one at index count / 2 once sorted) is below 50 frames a second.</summary>
    public static bool IsTooSlow(IReadOnlyList<float> frameTimes)
    {
        if (frameTimes.Count == 0) return false;
        var sorted = frameTimes.Where(float.IsFinite).OrderBy(t => t).ToArray();
        if (sorted.Length == 0) return false;
        float m = sorted[sorted.Length / 2];
        return m > 0f && 1f / m < 50f;
    }

    /// <summary>The stored rate after one more slow measurement, in single precision.</summary>
    public static float NextRate(float stored) => (float.IsFinite(stored) && stored > 0f ? stored : 1f) * Step;

    /// <summary>The drawing size for a rate: the size times the rate, never below the run's first half size.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float rate, int halfWidth, int halfHeight)
    {
        if (!float.IsFinite(rate) || rate <= 0f) rate = 1f;
        return (Math.Max((int)(width * rate), halfWidth), Math.Max((int)(height * rate), halfHeight));
    }

    private static void ApplyStoredRate(IRenderResolution resolution)
    {
        if (LocalCacheManager.Load(LoadedRateTag, false)) return;
        if (!VorkaStorageManager.Exists(VorkaStorageFilename.Settings_Data, SavedRateTag)) return;
        ChangeResolution(resolution, VorkaStorageManager.Load<float>(VorkaStorageFilename.Settings_Data, SavedRateTag));
        LocalCacheManager.Save(LoadedRateTag, true);
    }

    private static void ChangeResolution(IRenderResolution resolution, float rate)
    {
        var size = resolution.Size;
        var (w, h) = SizeFor((int)size.X, (int)size.Y, rate,
            LocalCacheManager.Load(DefaultScreenHalfWidthTag, (int)size.X / 2), LocalCacheManager.Load(DefaultScreenHalfHeightTag, (int)size.Y / 2));
        resolution.SetResolution(w, h);
    }
}
