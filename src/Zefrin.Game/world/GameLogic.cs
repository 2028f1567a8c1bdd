using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>
/// The formulas of the economy and of the fish's bounces. Pure and stateless (only <see cref="AdBonusRate(float,int,RandomSource)"/>
/// draws a random number); everything works in single precision except <see cref="DailyBonus"/>.
/// "Truncate" is a conversion to int toward zero (saturating, so a huge or NaN input cannot wrap).
/// </summary>
public static class GameLogic
{
    /// <summary>Caps of the velocity after a bounce.</summary>
    public const float MaxVelocityX = 100f;
    public const float MaxVelocityY = 25f;

    public const int UP_COST = 280;
    public const float NormalAngle = 0.5f;
    public const float JustAngle = 0.05f;

    public static int GetUpgradeFishingRodCost(int level) => level == 1 ? 0 : UP_COST * (level - 1) + 80;
    public static int GetUpgradePowerCost(int level) => UP_COST * (level - 1) + 100;
    public static int GetUpgradeBounceCost(int level) => UP_COST * (level - 1) + 150;
    public static int GetUpgradeComebackBonusCost(int level) => UP_COST * (level - 1) + 200;

    /// <summary>Classifies the gauge needle's signed reading.</summary>
    public static AngleType AngleToAngleType(float angle)
    {
        if (-JustAngle <= angle && angle < JustAngle) return AngleType.Just;
        if (angle >= NormalAngle) return AngleType.Higher;
        if (angle <= -NormalAngle) return AngleType.Lower;
        return AngleType.Normal;
    }

    /// <summary>The launch speed for a gauge stop and a fishing-rod level.</summary>
    public static float BeginJumpPower(AngleType angleType, int fishingRodLevel)
    {
        (float b, float step) = angleType switch
        {
            AngleType.Just => (37.5f, 5.0f),
            AngleType.Normal => (35.5f, 4.5f),
            AngleType.Higher => (35.5f, 3.8f),
            AngleType.Lower => (35.5f, 4.0f),
            _ => (35.5f, 4.5f),
        };
        return b + step * fishingRodLevel;
    }

    /// <summary>The velocity after a bounce on the sea (or on land): a share of the speed that remains.</summary>
    public static Vector3 SeaBounceVector(Vector3 velocity, int powerLevel, float flyingDistance)
    {
        float a = MathF.Min(20f, (powerLevel - 1) + Truncate(flyingDistance / 100f) * -0.3f);
        if (powerLevel >= Const.UpgradeLevelLimitPower) a = MathF.Max(2f, a);
        float m = MathF.Min(0.8f, MathF.Max(0.1f, a * 0.05f + 0.6f));
        float k = MathF.Max(0.01f, m + MathF.Max(0f, (2000f - flyingDistance) * 0.0001f));
        var r = velocity * k;
        r.X = MathF.Min(r.X, MaxVelocityX);
        r.Y = MathF.Min(r.Y, MaxVelocityY);
        return r;
    }

    /// <summary>The velocity after a bounce on <paramref name="obstacle"/>.</summary>
    public static Vector3 ObstacleBounceVector(Vector3 velocity, BounceableObstacle obstacle, int comboCount, int bounceLevel, float flyingDistance)
        => ObstacleBounceVector(velocity, obstacle.BouncePower, comboCount, bounceLevel, flyingDistance);

    /// <summary>
    /// The velocity after a bounce on an obstacle of bounce power <paramref name="power"/>. The power is a floor of
    /// the result on both axes; the caps only limit what speed, combo and level add.
    /// </summary>
    public static Vector3 ObstacleBounceVector(Vector3 velocity, Vector2 power, int comboCount, int bounceLevel, float flyingDistance)
    {
        var w = velocity * 0.7f;
        int n = Math.Min(comboCount - 1, 10);
        float c = MathF.Min(10f, (bounceLevel - 1) + Truncate(flyingDistance / 50f) * -0.14f);
        if (bounceLevel >= Const.UpgradeLevelLimitBounce) c = MathF.Max(5f, c);
        float capX = MathF.Min(MaxVelocityX, c + c + 40f);
        float capY = MathF.Min(MaxVelocityY, c * 0.3f + 15f);
        float x = w.X + (n * 1.5f + (c + power.X));
        if (x < 15f) x = MathF.Min(15f, x + MathF.Max(0f, (4000f - flyingDistance) * 0.002f));
        return new Vector3(
            MathF.Max(power.X, MathF.Min(x, capX)),
            MathF.Max(power.Y, MathF.Min(w.Y + (c * 0.3f + power.Y), capY)),
            w.Z);
    }

    /// <summary>The velocity after smashing an obstacle: the same as a sea bounce (the obstacle does not matter).</summary>
    public static Vector3 BreakObstacleVector(Vector3 velocity, Obstacle? obstacle, int powerLevel, float flyingDistance)
        => SeaBounceVector(velocity, powerLevel, flyingDistance);

    /// <summary>Extra spacing of the next obstacle group: obstacles thin out as the flight goes on.</summary>
    public static float NextObstacleAddDistance(float flyingDistance) => flyingDistance * 0.0002f;

    /// <summary>Points for a flight of <paramref name="distance"/> units.</summary>
    public static int DistanceToReward(float distance)
    {
        float m = MathF.Max(0.3f, distance / -1200f * 0.01f + 0.6f);
        float b = distance < 5000f ? distance * 0.4f : 2000f;
        float cut = distance > 5000f ? MathF.Min(2500f, (distance - 5000f) * 0.12f) : 0f;
        return Truncate(b + m * distance - cut);
    }

    /// <summary>Points for bouncing on a bonus obstacle in an area of that level.</summary>
    public static int BonusObstacle(int areaLevel) => areaLevel * 200;

    /// <summary>Points for the first landing on a landmark at <paramref name="distance"/>.</summary>
    public static int LandmarkBonus(float distance) => Truncate(distance * 3f);

    /// <summary>The reward multiplier offered for a rewarded video, drawn from the host's shared generator.</summary>
    public static int AdBonusRate(float flyingDistance, int dailyViewCount)
    {
        // A door to the running host: the game's formula AdBonusRate(distance, views) takes no source, and a seeded run must repeat its draw.
        var random = RunningHost.Current?.Random.Shared
            ?? throw new InvalidOperationException("AdBonusRate needs a running host for its random draw.");
        return AdBonusRate(flyingDistance, dailyViewCount, random);
    }

    /// <summary>The reward multiplier (2 to 8) offered for a rewarded video; the first video of the day pays 2 more.</summary>
    public static int AdBonusRate(float flyingDistance, int dailyViewCount, RandomSource random)
    {
        int lo = Math.Min(2, Truncate(flyingDistance / 5000f));
        int hi = Math.Min(5, Truncate(flyingDistance / 3000f));
        int r = random.Range(lo + 2, hi + 4);
        if (dailyViewCount <= 0) r += 2;
        return Math.Min(r, hi + 3);
    }

    /// <summary>Points for <paramref name="timeDiff"/> seconds away with the ship at <paramref name="level"/>.</summary>
    public static int ComebackBonus(float timeDiff, int level)
    {
        if (!(timeDiff >= Const.MinComebackBonusTime)) return 0;
        return Math.Max(100, Truncate(timeDiff / 360f * DistanceToReward(level * 30)));
    }

    public static int MissionLevel(int clearedMissionCount) => Math.Min(Const.MaxMissionLevel, clearedMissionCount / 5 + 1);

    public static int MissionBonus(int missionLevel) => missionLevel * 1500;

    public static int AllMissionCompletedBonus(int missionLevel) => missionLevel * 20000 - 10000;

    /// <summary>Points of the daily bonus on <paramref name="day"/> (1..7) for the sum of the four upgrade levels; in double precision.</summary>
    public static int DailyBonus(int totalLevel, int day)
        => (int)(Math.Floor((day * 0.5 + 0.5) * ((double)totalLevel * UP_COST) * 0.5 / 100.0) * 100.0);

    /// <summary>
    /// The level of the area with running index <paramref name="index"/> over the table <paramref name="areas"/>
    /// (each area's level read by <paramref name="level"/>): past the table the areas repeat, each lap raised by the last area's level. A negative index counts as 0;
    /// an empty table gives 0.
    /// </summary>
    public static int AreaLevel<T>(int index, IReadOnlyList<T> areas, Func<T, int> level)
    {
        int n = areas.Count;
        if (n == 0) return 0;
        if (index < 0) index = 0;
        return level(areas[index % n]) + index / n * level(areas[n - 1]);
    }

    /// <summary>
    /// The flying distance at which the area with running index <paramref name="index"/> ends: past the table every
    /// area is as long as the last one. A one-row table repeats its own length; an empty table ends at 0.
    /// </summary>
    public static float GetEndAreaDistance<T>(int index, IReadOnlyList<T> areas, Func<T, float> endDistance)
    {
        int n = areas.Count;
        if (n == 0) return 0f;
        if (index < 0) index = 0;
        if (index < n) return endDistance(areas[index]);
        float last = endDistance(areas[n - 1]);
        float prev = n >= 2 ? endDistance(areas[n - 2]) : 0f;
        return last + (last - prev) * (index - n + 1);
    }

    /// <summary>The level of the area with running index <paramref name="index"/> (the areas repeat, a lap higher each time).</summary>
    public static int AreaLevel(int index, IReadOnlyList<AreaData> areas) => AreaLevel(index, areas, static a => a.level);

    /// <summary>The flying distance at which the area with running index <paramref name="index"/> ends.</summary>
    public static float GetEndAreaDistance(int index, IReadOnlyList<AreaData> areas) => GetEndAreaDistance(index, areas, static a => a.endDistance);

    /// <summary>Conversion toward zero; NaN gives 0 and out-of-range values saturate.</summary>
    internal static int Truncate(float value) => float.IsNaN(value) ? 0 : (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
