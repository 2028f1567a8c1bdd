/*
 * Runs whole flights on headless hosts to test two properties of the simulation. The soak test
 * varies launch, levels and taps by seed and collects failures from parallel flights, while the
 * determinism test reduces a flight to its distance and event log and compares runs. Each flight
 * builds its own fixture.
 */
using System.Collections.Concurrent;
using Zefrin.Engine.Core;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class SoakTests
{
    /// <summary>
    /// A thousand seeded flights with random launches, early-game levels and random taps, each on its own headless
    /// host (so they run side by side): every one ends, with exactly one end callback and at most one first-contact
    /// callback, and no position, velocity, distance or time factor is ever NaN or infinite.
    /// </summary>
    [Fact]
    public void A_thousand_random_flights_all_end()
    {
        var tables = FlightFixture.Full();
        var failures = new ConcurrentQueue<string>();
        // The upper bound is exclusive, so seeds 1 to 1000 run. Flights finish on several threads,
        // hence the concurrent queue, and one assertion at the end reports every failing seed
        // together.
        Parallel.For(1, 1001, seed =>
        {
            var rng = new RandomSource(seed * 7919);
            var angle = (AngleType)rng.Range(0, 4);
            int rod = rng.Range(1, 11), bounce = rng.Range(1, 11), power = rng.Range(1, 11);
            var v = FlightFixture.Launch(GameLogic.BeginJumpPower(angle, rod), rng.Range(10f, 80f));
            var f = new FlightFixture(tables, seed, frameSeconds: 1.0 / 20.0);
            int ends = 0, firsts = 0;
            f.Fish.Jump(angle, bounce, power, v, () => firsts++, (_, _) => ends++);
            int frames = 0;
            // The frame cap turns a flight that never ends into a reported failure: 20 frames a
            // second for 900 seconds is 18,000 frames.
            while (f.Fish.state != ZefrinState.End && frames < 20 * 900)
            {
                if (rng.Value < 0.02f) f.Fish.Fall();
                f.Host.Step();
                frames++;
                if (!MathUtil.IsFinite(f.Fish.Transform.Position) || !MathUtil.IsFinite(f.Fish.velocity)
                    || !float.IsFinite(f.World.FlyingDistance) || !float.IsFinite(f.Fish.localTimeScale))
                {
                    failures.Enqueue($"seed {seed}: non-finite value at frame {frames}");
                    return;
                }
            }
            // A few frames past the end give a repeated end callback the chance to be counted.
            f.Host.Step(3);
            if (f.Fish.state != ZefrinState.End) failures.Enqueue($"seed {seed}: still {f.Fish.state} after {frames} frames at {f.World.FlyingDistance}");
            else if (ends != 1 || firsts > 1) failures.Enqueue($"seed {seed}: {ends} end callbacks, {firsts} first contacts");
        });
        Assert.Empty(failures);
    }
}

public class DeterminismTests
{
    private static (float distance, string events) Fly(int seed)
    {
        var f = new FlightFixture(FlightFixture.Full(), seed);
        var log = new System.Text.StringBuilder();
        // Round-trip formatting keeps every bit of the position, so two logs match only if the
        // events and their exact x values match.
        f.Fish.Happened += (e, p) => log.Append(e).Append('@').Append(p.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
        f.Launch(FlightFixture.Launch(GameLogic.BeginJumpPower(AngleType.Just, 5), 45f), AngleType.Just, 5, 5);
        int frame = 0;
        while (f.Fish.state != ZefrinState.End && frame++ < 60 * 600)
        {
            // The loop condition has already incremented the counter, so the first tap comes on
            // pass 240, not on the first.
            if (frame % 240 == 0) f.Fish.Fall();
            f.Host.Step();
        }
        return (f.World.FlyingDistance, log.ToString());
    }

    [Fact]
    public void The_same_seed_and_taps_fly_the_same_flight()
    {
        var a = Fly(7);
        var b = Fly(7);
        Assert.Equal(a, b);
        Assert.NotEqual(a.distance, Fly(8).distance);
    }
}
