namespace Zefrin.Game.Data;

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
