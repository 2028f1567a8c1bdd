using System.Numerics;
using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>The flight display: the distance counter and the area strip.</summary>
public interface IFlyInfo
{
    /// <summary>Whether the display is shown (the distance is only pushed to it then).</summary>
    bool IsActive { get; }
    void ChangeFlyingDistance(float distance);
    void Show(IReadOnlyList<AreaData> areas);
}

/// <summary>The parallax backdrop of the flight.</summary>
public interface IBackgroundManager
{
    void Initialize(AreaData area);

    /// <summary>A new area begins: <paramref name="height"/> is the fish's height during the first jump, else 0.</summary>
    void ChangeArea(float height, AreaData area, float sceneX);

    void Scroll(float distance);

    /// <summary>The world shifted back by <paramref name="resetDistance"/>.</summary>
    void ResetPosition(float resetDistance);

    /// <summary>Seconds an area change takes on screen (the obstacle area changes that much earlier).</summary>
    float Duration { get; }
}

/// <summary>The sky bands and their drifting objects.</summary>
public interface ISky
{
    void UpdateHeight(Vector3 position, float height, Vector3 velocity, float displayOutDistance);
}
