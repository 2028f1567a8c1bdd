/*
 * Checks how the tutorial's fish finds its obstacles, first as plain arithmetic and then in whole
 * flights. The arithmetic tests compare CalcObstaclePosition with the later root of the flight
 * equation, or expect NaN where no landing exists. The flight tests use the Lesson rig, a world
 * without the tutorial scene: obstacles are created first, then assigned to the fish's arrays, and
 * Launch runs the throw to its end before anything is checked.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.World;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

public class TutorialFishTests
{
    [Theory]
    [InlineData(0f, 0f, 30f, 30f, 0f)] // launched upward, back down to its own height: the whole arc
    [InlineData(0f, 2f, 20f, 15f, -3f)] // down to below the start
    [InlineData(5f, 8f, 25f, -4f, 0f)] // already coming down: the top of the arc lies behind
    [InlineData(0f, 0f, 12f, 10f, 4f)] // up to a height on the way: the landing is on the way down
    public void The_landing_position_is_where_the_arc_comes_down_to_the_obstacles_height(float x, float y, float vx, float vy, float h)
    {
        const float g = 9.81f;
        // The last argument is an offset added to the landing's x. For the first row the flight
        // takes 60 / 9.81 ≈ 6.12 seconds, so the landing is at about 183.49 + 1.5 = 184.99.
        float landing = TutorialZefrin.CalcObstaclePosition(new Vector3(x, y, 0f), new Vector3(vx, vy, 0f), g, h, 1.5f);
        // the later root of y + vy t − g t²/2 = h
        float t = (vy + MathF.Sqrt(vy * vy + 2f * g * (y - h))) / g;
        // The plus sign before the root picks the way down. In the last row the arc crosses height
        // 4 after about 0.55 and 1.49 seconds, and only the second counts.
        Assert.Equal(x + vx * t + 1.5f, landing, 3);
    }

    /// <summary>
    /// With an upward speed of 5 the arc tops out at 25 / 19.62 ≈ 1.27, far below 10. NaN stands
    /// for "no landing" and has to be tested with IsNaN, since it equals nothing, itself included.
    /// </summary>
    [Theory]
    [InlineData(10f, 9.81f)] // the arc's top stays below the obstacle
    [InlineData(0f, 0f)] // no downward gravity
    [InlineData(0f, -9.81f)]
    public void An_arc_that_never_comes_down_to_the_height_has_no_landing(float h, float g) =>
        Assert.True(float.IsNaN(TutorialZefrin.CalcObstaclePosition(Vector3.Zero, new Vector3(10f, 5f, 0f), g, h, 0f)));

    private sealed class Lesson
    {
        public readonly HeadlessHost Host = new(3);
        public readonly FlightRig Rig;
        public readonly TutorialZefrin Fish;
        /// <summary>
        /// Kept in order of creation, which is the index Bounced takes; it need not match the index
        /// in the fish's arrays.
        /// </summary>
        public readonly List<GameObject> Obstacles = new();
        public int Ends, FallCalls;

        public Lesson()
        {
            Rig = FlightRig.Create<TutorialZefrin>(Host, FlightFixture.Empty(), new RecordingServices(), new Vector3(0f, -2f, 0f));
            Fish = (TutorialZefrin)Rig.Zefrin;
        }

        public TutorialObstacleData Obstacle(string path, float y, float offsetX = 0f)
        {
            var go = Host.Templates.Build(path)!;
            // Parked far behind the start and inactive, so an obstacle can be in play only if the
            // fish put it there.
            go.Transform.LocalPosition = new Vector3(-500f, y, 0f);
            go.SetActive(false);
            Rig.World.Children.Add(go);
            Obstacles.Add(go);
            return new TutorialObstacleData { obstacle = go.Transform, offsetX = offsetX };
        }

        public void Launch(TutorialType type)
        {
            // The world is placed only now, with the obstacles already among its children, so they
            // must be created before Launch.
            Host.Place(Rig.World, null);
            Host.Step();
            // This call throws the fish and counts the flight's end; the next one names the lesson
            // and counts the calls for the fall.
            Fish.Jump(AngleType.Just, 1, 1, new Vector3(30f, 30f, 0f), null, (_, _) => Ends++);
            Fish.Jump(type, () => FallCalls++);
            Assert.True(Host.RunUntil(() => Fish.state == ZefrinState.End, 60 * 300), "the flight ends");
        }

        /// <summary>
        /// An obstacle that has been bounced on is no longer hittable. Inactive ones are searched
        /// too.
        /// </summary>
        public bool Bounced(int i) => !Obstacles[i].GetComponentInChildren<BounceableObstacle>(includeInactive: true)!.IsHittable;
    }

    [Fact]
    public void Each_bounce_puts_the_next_obstacle_where_the_fish_comes_down_until_an_entry_has_none()
    {
        var lesson = new Lesson();
        var gull = lesson.Obstacle("Obstacles/Seagull", 0f);
        var unused = lesson.Obstacle("Obstacles/Seagull", 0f);
        // The empty entry in the middle ends the chain: the index stops at 1 and the gull behind
        // it stays inactive.
        lesson.Fish.obstacleArray1 = new[] { gull, new TutorialObstacleData(), unused };
        lesson.Fish.obstacleArray2 = new[] { lesson.Obstacle("Obstacles/Seagull", 0f) };
        lesson.Launch(TutorialType.Tutorial1);

        Assert.Equal(1, lesson.Ends);
        Assert.True(lesson.Bounced(0));
        Assert.Equal(1, lesson.Fish.ObstacleIndex);
        Assert.False(lesson.Obstacles[1].ActiveSelf, "the entry after the gap is never placed");
        Assert.False(lesson.Obstacles[2].ActiveSelf, "the other throw's obstacles stay out of play");
        Assert.Equal(0, lesson.FallCalls);
    }

    [Fact]
    public void The_second_throw_calls_for_the_fall_lesson_once_before_the_fish_reaches_the_second_obstacle()
    {
        var lesson = new Lesson();
        lesson.Fish.obstacleArray2 = new[] { lesson.Obstacle("Obstacles/Seagull", 0f), lesson.Obstacle("Obstacles/Dolphin", 0f, -20f) };
        float fishXAtCall = float.NaN, obstacleX = float.NaN;
        // Subscribed before Launch, which plays the whole flight. The NaN check keeps the first
        // frame after the call and ignores later ones.
        lesson.Host.EndOfFrame += () =>
        {
            if (lesson.FallCalls == 1 && float.IsNaN(fishXAtCall))
            {
                fishXAtCall = lesson.Fish.Transform.Position.X;
                obstacleX = lesson.Obstacles[1].Transform.Position.X;
            }
        };
        lesson.Launch(TutorialType.Tutorial2);

        Assert.Equal(1, lesson.FallCalls);
        Assert.True(lesson.Fish.IsFreeJump);
        Assert.True(lesson.Bounced(0));
        Assert.True(fishXAtCall < obstacleX, "the lesson comes while the obstacle is still ahead");
    }
}
