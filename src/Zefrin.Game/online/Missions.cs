namespace Zefrin.Game.Online;

/// <summary>What a mission counts. The values are stored in the progress record and the mission table.</summary>
public enum MissionCategory
{
    HitAnimal = 1,
    HitSunfish = 2,
    HitOldMan = 3,
    HitBird = 4,
    HitLittle = 5,
    HitPerican = 6,
    TotalCombo = 20,
    ContinuousCombo = 21,
    JustAngle = 22,
    TotalFlyDistance = 23,
    FlyDistance = 24,
    HitAll = 25,
}

/// <summary>
/// The play events' door into missions. The mission set, its counting and its screens are not in the game yet,
/// so this counts nothing and never reports a mission ready to claim; callers already report every event here,
/// so missions start counting the moment the real manager takes this place.
/// </summary>
public static class MissionManager
{
    /// <summary>A "total" event: adds <paramref name="value"/> to the open missions of the category.</summary>
    public static void AddMissionCount(MissionCategory category, int value = 1) { }

    /// <summary>A "best" event: raises the open missions of the category to <paramref name="value"/>.</summary>
    public static void ReplaceMaxMissionCount(MissionCategory category, int value) { }

    /// <summary>Whether a completed mission waits to be claimed (the marker on the mission button).</summary>
    public static bool CheckHasCompleted() => false;

    /// <summary>Called when the main scene starts: re-chooses a finished set on a new day.</summary>
    public static void TransitionUpdate() { }
}
