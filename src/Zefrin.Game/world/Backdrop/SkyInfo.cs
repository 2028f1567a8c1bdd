using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>One band of the sky: it ends at <see cref="EndHeight"/> (the height flown) and scatters its kinds of objects.</summary>
public sealed class SkyInfo
{
    public float endHeight;
    public SkyObjectInfo[] skyObjectInfoArray = Array.Empty<SkyObjectInfo>();

    public float EndHeight => endHeight;
}

/// <summary>A kind of sky object: its templates, its chance per frame of appearing, and the range of its scroll share.</summary>
public sealed class SkyObjectInfo
{
    /// <summary>Template paths; one is picked uniformly at random for each object.</summary>
    public string[] skyObjectTemplateArray = Array.Empty<string>();
    public float ratio;
    public float scrollScaleMin = 0.3f;
    public float scrollScaleMax = 0.8f;

    public float Ratio => ratio;

    /// <summary>A template drawn from <paramref name="random"/>; null when the kind has none.</summary>
    public string? SkyObjectTemplate(RandomSource random) =>
        skyObjectTemplateArray.Length == 0 ? null : skyObjectTemplateArray[random.Range(0, skyObjectTemplateArray.Length)];

    /// <summary>A scroll share drawn from <paramref name="random"/> between the two bounds.</summary>
    public float ScrollScale(RandomSource random) => random.Range(scrollScaleMin, scrollScaleMax);
}

/// <summary>
/// A far picture of the sky: it follows the fish horizontally (plus <see cref="offsetX"/>) and, during the first
/// jump, sinks on screen by <see cref="scrollScale"/> of the height flown.
/// </summary>
public sealed class SkyBackgroundInfo
{
    public float scrollScale = 0.3f;
    public GameObject? background;
    public float offsetX;

    /// <summary>The picture's world y when the sky was created.</summary>
    public float initializeY;
}
