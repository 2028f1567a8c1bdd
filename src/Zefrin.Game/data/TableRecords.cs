
namespace Zefrin.Game.Data;

/// <summary>Base of the rows picked by weighted chance: <c>ratio</c> is the row's weight.</summary>
public class ChooseData
{
    public float ratio;
}

/// <summary>One area of the flight, in the order the flight passes them.</summary>
public sealed class AreaData
{
    public int id;
    public int level;
    public bool isLand;
    public float endDistance;
    public string backgroundFolderName = "";
    public float scrollSpeedA;
    public float scrollScaleA;
    public float scrollSpeedB;
    public float scrollScaleB;
    public float scrollSpeedC;
    public float scrollScaleC;
    public float scrollSpeedD;
    public float scrollScaleD;
    public float scrollSpeedE;
    public float scrollScaleE;

    /// <summary>The five background layers' template names, layer A first.</summary>
    public static readonly string[] BackgroundLayerNames = { "BackGround_a", "BackGround_b", "BackGround_c", "BackGround_d", "BackGround_e" };

    /// <summary>The template path of background layer <paramref name="index"/> (1..4 for B..E, A otherwise).</summary>
    public string GetBackgroundTemplatePath(int index)
    {
        int layer = index is >= 1 and <= 4 ? index : 0;
        if (!ReferenceEquals(pathsOf, backgroundFolderName))
        {
            Array.Clear(paths);
            pathsOf = backgroundFolderName;
        }
        return paths[layer] ??= "Backgrounds/" + backgroundFolderName + "/" + BackgroundLayerNames[layer];
    }

    // The layers' paths, made once for the folder name they were made from.
    private readonly string?[] paths = new string?[5];
    private string? pathsOf;

    public float GetScrollSpeed(int index) => index switch
    {
        1 => scrollSpeedB,
        2 => scrollSpeedC,
        3 => scrollSpeedD,
        4 => scrollSpeedE,
        _ => scrollSpeedA,
    };

    public float GetScrollScale(int index) => index switch
    {
        1 => scrollScaleB,
        2 => scrollScaleC,
        3 => scrollScaleD,
        4 => scrollScaleE,
        _ => scrollScaleA,
    };
}

/// <summary>A landmark placed at a fixed flight distance.</summary>
public sealed class LandmarkData
{
    public int id;
    public float distance;
    public int obstacleId;
}

/// <summary>An obstacle that may be placed in an area, with its weight.</summary>
public sealed class ObstacleGroupData : ChooseData
{
    public int id;
    public int areaId;
    public int obstacleId;
    public bool isFirstable;
}

/// <summary>An obstacle kind: its template and the band of heights it is placed at.</summary>
public sealed class ObstacleData
{
    public int id;
    public string templateName = "";
    public int group = -1;
    public float minHeight;
    public float maxHeight;

    public string TemplatePath => TemplatePaths.Of("Obstacles/", templateName, ref templatePath);

    private (string Name, string Path) templatePath;
}

/// <summary>A coin kind with its weight.</summary>
public sealed class CoinData : ChooseData
{
    public int id;
    public string templateName = "";

    public string TemplatePath => TemplatePaths.Of("Coins/", templateName, ref templatePath);

    private (string Name, string Path) templatePath;
}

/// <summary>A mission that may be chosen at its level, with its weight and target count.</summary>
public sealed class MissionData : ChooseData
{
    public int id;
    public int level;
    public int category;
    public int normaCount;

    public MissionCategory Category => (MissionCategory)category;
}

/// <summary>A row's template path, made once for the template name it was made from rather than at every read.</summary>
internal static class TemplatePaths
{
    public static string Of(string folder, string name, ref (string Name, string Path) cached)
    {
        if (!ReferenceEquals(cached.Name, name) || cached.Path == null) cached = (name, folder + name);
        return cached.Path;
    }
}
