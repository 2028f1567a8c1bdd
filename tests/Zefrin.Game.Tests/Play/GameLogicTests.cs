/*
 * Pins the play formulas of GameLogic to worked numbers: prices, launch power, bounces, rewards,
 * bonuses, mission levels and area bounds. The tests call its static methods directly, without a
 * scene or host, and the rows of the theories mostly sit on a threshold, a cap or a broken input
 * such as NaN. The sea bounce and the ad rate are also checked over many random draws, because
 * there the rule is a range and not one number. A change to a formula needs its rows worked out
 * again here.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

public class GameLogicTests
{
    /// <summary>
    /// The power price is 100 + 280 for each level above the first, so level 99 costs 100 + 98 ×
    /// 280 = 27540. Bounce costs 50 more and the comeback bonus 100 more than power. The rod costs
    /// 20 less, except at level 1, where it is free.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100, 150, 200)]
    [InlineData(2, 360, 380, 430, 480)]
    [InlineData(99, 27520, 27540, 27590, 27640)]
    public void Upgrade_costs(int level, int rod, int power, int bounce, int comeback)
    {
        Assert.Equal(rod, GameLogic.GetUpgradeFishingRodCost(level));
        Assert.Equal(power, GameLogic.GetUpgradePowerCost(level));
        Assert.Equal(bounce, GameLogic.GetUpgradeBounceCost(level));
        Assert.Equal(comeback, GameLogic.GetUpgradeComebackBonusCost(level));
    }

    /// <summary>
    /// The Just band includes −0.05 but not 0.05, so the two sides are not mirror images. Higher
    /// and Lower both include their own limit of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, AngleType.Just)]
    [InlineData(-0.05f, AngleType.Just)]
    [InlineData(0.0499f, AngleType.Just)]
    [InlineData(0.05f, AngleType.Normal)]
    [InlineData(-0.0501f, AngleType.Normal)]
    [InlineData(0.4999f, AngleType.Normal)]
    [InlineData(0.5f, AngleType.Higher)]
    [InlineData(1f, AngleType.Higher)]
    [InlineData(-0.5f, AngleType.Lower)]
    [InlineData(-1f, AngleType.Lower)]
    public void Angle_classification(float angle, AngleType expected) => Assert.Equal(expected, GameLogic.AngleToAngleType(angle));

    /// <summary>
    /// Nine rod levels add 45 to a Just launch. A value outside the enum gets the power of Normal,
    /// as the equal results of the two rows at rod 2 show.
    /// </summary>
    [Theory]
    [InlineData(AngleType.Just, 1, 42.5f)]
    [InlineData(AngleType.Just, 10, 87.5f)]
    [InlineData(AngleType.Normal, 2, 44.5f)]
    [InlineData(AngleType.Higher, 10, 73.5f)]
    [InlineData(AngleType.Lower, 10, 75.5f)]
    [InlineData((AngleType)9, 2, 44.5f)]
    public void Launch_power(AngleType type, int rod, float expected) => Assert.Equal(expected, GameLogic.BeginJumpPower(type, rod), 4);

    /// <summary>
    /// Both components are multiplied by the one factor k and then capped from above only, so a
    /// falling speed stays negative: −20 × 0.8 = −16.
    /// </summary>
    [Theory]
    // d = 0: level 1 → a = 0, m = 0.6, k = 0.8.
    [InlineData(30f, -20f, 1, 0f, 24f, -16f)]
    // Far flight at level 1: a = −0.3 × 100 = −30, m = 0.1, k = 0.1.
    [InlineData(30f, -20f, 1, 10000f, 3f, -2f)]
    // Level 100 far away keeps a ≥ 2: m = 0.7, k = 0.7.
    [InlineData(30f, -20f, 100, 100000f, 21f, -14f)]
    // Caps: x at 100, y at 25 (k = 1.0 at level 21, d = 0).
    [InlineData(150f, 40f, 21, 0f, 100f, 25f)]
    public void SeaBounce(float vx, float vy, int level, float d, float ex, float ey)
    {
        var r = GameLogic.SeaBounceVector(new Vector3(vx, vy, 0.5f), level, d);
        Assert.Equal(ex, r.X, 3);
        Assert.Equal(ey, r.Y, 3);
    }

    [Fact]
    public void Sea_bounce_stays_within_caps_and_keeps_a_tiny_share_of_speed()
    {
        var rng = new RandomSource(3);
        for (int i = 0; i < 2000; i++)
        {
            var v = new Vector3(rng.Range(0f, 400f), rng.Range(-200f, 200f), rng.Range(-1f, 1f));
            int level = rng.Range(1, 101);
            float d = rng.Range(0f, 200000f);
            var r = GameLogic.SeaBounceVector(v, level, d);
            Assert.True(r.X <= GameLogic.MaxVelocityX && r.Y <= GameLogic.MaxVelocityY);
            // The factor is held to at least 0.01, so even a low level far out keeps some forward
            // speed. The 1e-4 leaves room for float rounding.
            Assert.True(r.X >= MathF.Min(v.X * 0.01f, GameLogic.MaxVelocityX) - 1e-4f);
            // the depth component takes the same factor as an uncapped forward speed
            if (r.X < GameLogic.MaxVelocityX && v.X > 1f) Assert.Equal(v.Z * (r.X / v.X), r.Z, 4);
        }
    }

    /// <summary>
    /// In these rows 0.7 of the incoming speed is kept and each step of n adds 1.5 to x. Floors are
    /// applied after caps, so they win when the two conflict.
    /// </summary>
    [Theory]
    // comboCount 1, level 1, d 0: n = 0, c = 0; x = 7 + 4.5 = 11.5 → raised to 15; y = −3.5 + 3 → floor 3.
    [InlineData(10f, -5f, BounceType.Normal, 1, 1, 0f, 15f, 3f)]
    // comboCount 0 uses n = −1: x = 14 − 1.5 + 4.5 = 17; y = 14 + 3 = 17 capped at 15.
    [InlineData(20f, 20f, BounceType.Normal, 0, 1, 0f, 17f, 15f)]
    // comboCount 50 uses n = 10: x = 14 + 15 + 4.5 = 33.5.
    [InlineData(20f, 0f, BounceType.Normal, 50, 1, 0f, 33.5f, 3f)]
    // Palm tree far away: power (20, 0), c = min(10, −0.14 × 2000) = −280 → caps negative, floors win.
    [InlineData(40f, 10f, BounceType.SP_PalmTree, 1, 1, 100000f, 20f, 0f)]
    // Level 100 far away keeps c ≥ 5: capX = 50, capY = 16.5; x = 70 + 5 + 4.5 capped at 50.
    [InlineData(100f, 30f, BounceType.Normal, 1, 100, 100000f, 50f, 16.5f)]
    // Vortex: x = 3.5 + 1 = 4.5, raised early in the flight by 8 to 12.5; y never below 25 though the cap is 15.
    [InlineData(5f, -30f, BounceType.SP_Vortex, 1, 1, 0f, 12.5f, 25f)]
    public void ObstacleBounce(float vx, float vy, BounceType type, int combo, int level, float d, float ex, float ey)
    {
        var r = GameLogic.ObstacleBounceVector(new Vector3(vx, vy, 1f), type.ToVector(), combo, level, d);
        Assert.Equal(ex, r.X, 3);
        Assert.Equal(ey, r.Y, 3);
        // Depth takes only the factor 0.7, whatever the combo, level, distance or obstacle in the
        // rows.
        Assert.Equal(0.7f, r.Z, 5);
    }

    [Fact]
    public void Break_vector_is_the_sea_bounce()
    {
        var v = new Vector3(33f, -12f, 0f);
        // The obstacle argument is null here, so the result must come from speed, level and
        // distance alone.
        Assert.Equal(GameLogic.SeaBounceVector(v, 7, 1234f), GameLogic.BreakObstacleVector(v, null, 7, 1234f));
    }

    /// <summary>
    /// The pay per unit shrinks with distance: the first 1000 bring 991, the 30000 from 20000 to
    /// 50000 only 5634. The rows at 4999 and 5000 check that the payout does not jump there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, 99)]
    [InlineData(1000f, 991)]
    [InlineData(4999f, 4790)]
    [InlineData(5000f, 4791)]
    [InlineData(10000f, 6566)]
    [InlineData(20000f, 8866)]
    [InlineData(50000f, 14500)]
    public void Reward(float distance, int expected) => Assert.Equal(expected, GameLogic.DistanceToReward(distance));

    /// <summary>
    /// The bonus is three per unit with the fraction cut off: 12.9 × 3 = 38.7 gives 38. NaN pays
    /// nothing, and a product beyond int stops at int.MaxValue instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(12.9f, 38)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e12f, int.MaxValue)]
    public void Landmark_bonus_truncates_safely(float distance, int expected) => Assert.Equal(expected, GameLogic.LandmarkBonus(distance));

    /// <summary>
    /// Both ends of the range are inclusive. Distance lifts them, and a view count of 0 lifts only
    /// the minimum, from 4 to 6 at 100000.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 2, 3)]
    [InlineData(0f, 0, 3, 3)]
    [InlineData(6000f, 1, 3, 5)]
    [InlineData(12000f, 1, 4, 7)]
    [InlineData(100000f, 1, 4, 8)]
    [InlineData(100000f, 0, 6, 8)]
    public void Ad_bonus_rate_ranges(float distance, int views, int min, int max)
    {
        var rng = new RandomSource(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int r = GameLogic.AdBonusRate(distance, views, rng);
            Assert.InRange(r, min, max);
            seen.Add(r);
        }
        // The range check alone would accept a rate that never varies, so both ends must also have
        // been drawn. The widest range has five values, for which 500 draws are ample.
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
    }

    /// <summary>
    /// Level 1 earns 290 an hour, so four hours give 1160. A full minute would come to about 5 at
    /// that rate but pays 100, while anything shorter, negative or NaN pays nothing.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 1, 0)]
    [InlineData(-100f, 1, 0)]
    [InlineData(float.NaN, 1, 0)]
    [InlineData(60f, 1, 100)]
    [InlineData(3600f, 1, 290)]
    [InlineData(14400f, 1, 1160)]
    [InlineData(14400f, 10, 11960)]
    public void Comeback(float seconds, int level, int expected) => Assert.Equal(expected, GameLogic.ComebackBonus(seconds, level));

    [Theory]
    [InlineData(4, 1, 500)]
    [InlineData(4, 2, 800)]
    [InlineData(4, 7, 2200)]
    [InlineData(40, 7, 22400)]
    public void Daily(int totalLevel, int day, int expected) => Assert.Equal(expected, GameLogic.DailyBonus(totalLevel, day));

    /// <summary>
    /// The level rises with every five cleared missions and stops at 5: 24 / 5 + 1 = 5, and 100
    /// gives 5 too. The bonus for all missions is 10000 plus 20000 for each level above the first.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1500, 10000)]
    [InlineData(4, 1, 1500, 10000)]
    [InlineData(5, 2, 3000, 30000)]
    [InlineData(24, 5, 7500, 90000)]
    [InlineData(100, 5, 7500, 90000)]
    public void Missions(int cleared, int level, int bonus, int all)
    {
        Assert.Equal(level, GameLogic.MissionLevel(cleared));
        Assert.Equal(bonus, GameLogic.MissionBonus(level));
        Assert.Equal(all, GameLogic.AllMissionCompletedBonus(level));
    }

    [Fact]
    public void Small_formulas()
    {
        Assert.Equal(600, GameLogic.BonusObstacle(3));
        Assert.Equal(2f, GameLogic.NextObstacleAddDistance(10000f), 4);
    }

    private static readonly (int level, float end)[] Areas = { (1, 1000f), (2, 2500f), (3, 4500f) };

    /// <summary>
    /// Past the table each area repeats the step between its last two rows, here one level and 2000
    /// units: index 5 is three areas on, so 4500 + 3 × 2000 = 10500. A negative index reads the
    /// first row.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1000f)]
    [InlineData(2, 3, 4500f)]
    [InlineData(3, 4, 6500f)]
    [InlineData(5, 6, 10500f)]
    [InlineData(6, 7, 12500f)]
    [InlineData(-1, 1, 1000f)]
    public void Areas_continue_past_the_table(int index, int level, float end)
    {
        Assert.Equal(level, GameLogic.AreaLevel(index, Areas, a => a.level));
        Assert.Equal(end, GameLogic.GetEndAreaDistance(index, Areas, a => a.end), 3);
    }

    [Fact]
    public void Tiny_area_tables_do_not_fail()
    {
        // With a single row the missing predecessor counts as 0, so the row is its own step: level
        // 2 + 2 = 4 and end 300 + 2 × 300 = 900.
        var one = new[] { (level: 2, end: 300f) };
        Assert.Equal(4, GameLogic.AreaLevel(1, one, a => a.level));
        Assert.Equal(900f, GameLogic.GetEndAreaDistance(2, one, a => a.end));
        // An empty table has no step to continue with, and both methods answer zero.
        var none = Array.Empty<(int level, float end)>();
        Assert.Equal(0, GameLogic.AreaLevel(3, none, a => a.level));
        Assert.Equal(0f, GameLogic.GetEndAreaDistance(3, none, a => a.end));
    }
}
