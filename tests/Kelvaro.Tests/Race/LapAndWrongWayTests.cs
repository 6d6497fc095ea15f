using System.Numerics;
using Kelvaro;
using Xunit;

namespace Kelvaro.Tests.Race;

public sealed class LapAndWrongWayTests
{
    public static TheoryData<float[], int, float, float, bool, float> Splits => new()
    {
        // splits, lap, its time, delta to the best earlier lap, new best, best of the race
        { [10f, 45f], 1, 35f, float.NaN, false, 35f },
        { [10f, 45f, 78f], 2, 33f, -2f, true, 33f },
        { [10f, 45f, 78f, 112f], 3, 34f, 1f, false, 33f },
        { [10f, 45f, 78f, 112f, 144f], 4, 32f, -1f, true, 32f },
        { [0f, 30f, 60f], 2, 30f, 0f, false, 30f }, // a tie is no new best
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void The_last_lap_is_reported_against_the_best_earlier_one(float[] splits, int lap, float time, float delta, bool newBest, float best)
    {
        Assert.True(LapTimes.LastLap(splits, out var r));
        Assert.Equal(lap, r.Lap);
        Assert.Equal(time, r.Time, 3);
        if (float.IsNaN(delta)) Assert.True(float.IsNaN(r.Delta));
        else Assert.Equal(delta, r.Delta, 3);
        Assert.Equal(newBest, r.NewBest);
        Assert.Equal(best, r.Best, 3);
    }

    [Fact]
    public void No_lap_is_complete_before_the_second_crossing()
    {
        Assert.False(LapTimes.LastLap([], out _));
        Assert.False(LapTimes.LastLap([12f], out _));
        Assert.Equal([35f, 33f], LapTimes.All([10f, 45f, 78f]));
        Assert.Equal(("-2.000", "+0.512"), (LapTimes.FormatDelta(-2f), LapTimes.FormatDelta(0.512f)));
    }

    [Fact]
    public void Wrong_way_on_a_square_track()
    {
        using var host = new Corvane.Backends.Headless.HeadlessHost();
        RaceFixtures.Fresh();
        // Corners (0,0,0) → (0,0,40) → (40,0,40) → (40,0,0): the first side runs along +z.
        var track = RaceFixtures.Track(RaceFixtures.Square(40f));
        var onFirstSide = new Vector3(0.5f, 0f, 18f);
        var course = WrongWayDetector.CourseAt(track, onFirstSide);
        Assert.True(Vector3.Dot(Vector3.Normalize(course), Vector3.UnitZ) > 0.99f);
        const float dt = 1f / 60f;

        // Heading against the course while moving: the warning waits 1.5 s, then holds.
        var against = new WrongWayDetector();
        bool Run(WrongWayDetector d, Vector3 heading, Vector3 velocity, float seconds)
        {
            bool w = false;
            for (int i = 0; i < (int)MathF.Round(seconds / dt); i++) w = d.Update(heading, velocity, course, dt);
            return w;
        }
        Assert.False(Run(against, -Vector3.UnitZ, -8f * Vector3.UnitZ, 1.4f));
        Assert.True(Run(against, -Vector3.UnitZ, -8f * Vector3.UnitZ, 0.2f));
        // Turning round clears it at once.
        Assert.False(against.Update(Vector3.UnitZ, -2f * Vector3.UnitZ, course, dt));

        // Heading along, and stopped while pointing backwards: never.
        Assert.False(Run(new WrongWayDetector(), Vector3.UnitZ, 8f * Vector3.UnitZ, 5f));
        Assert.False(Run(new WrongWayDetector(), -Vector3.UnitZ, Vector3.Zero, 5f));
        // The next side runs along +x.
        var second = WrongWayDetector.CourseAt(track, new Vector3(20f, 0f, 39.5f));
        Assert.True(Vector3.Dot(Vector3.Normalize(second), Vector3.UnitX) > 0.99f);
    }
}
