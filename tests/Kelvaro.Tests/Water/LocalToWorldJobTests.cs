/*
 * Takes LocalToWorldJob through its life cycle and its misuse: set up under an id, schedule with a
 * matrix, complete, clean up. The entries live in a static table keyed by that id, so a test
 * cleans up the ids it registered. The output array is filled by the job and may be read after
 * CompleteJob; Cleanup frees it together with the job's own copy of the local points.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Jobs;
using Xunit;

namespace Kelvaro.Tests.Water;

public class LocalToWorldJobTests
{
    /// <summary>
    /// Once registered, the returned array is freed by Cleanup, so callers do not dispose it. It
    /// stays usable as a view of the job's output because both refer to the same memory.
    /// </summary>
    private static NativeArray<Vector3> Setup(int guid, params Vector3[] local)
    {
        var output = new NativeArray<Vector3>(local.Length);
        LocalToWorldJob.SetupJob(guid, local, ref output);
        return output;
    }

    /// <summary>
    /// The last row shows the order of the steps: (0, 0, 2) turns to (2, 0, 0) and then moves by
    /// (10, 5, 0) to (12, 5, 0). Moving first would give another point.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Transforms => new()
    {
        { "translate", new Vector3(1, 2, 3), new Vector3(11, 2, 3) },
        { "turn", new Vector3(0, 0, 1), new Vector3(1, 0, 0) },          // 90° about up takes +z to +x
        { "turn+move", new Vector3(0, 0, 2), new Vector3(12, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Scheduled_job_transforms_the_points_by_the_matrix(string matrix, Vector3 local, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var m = matrix switch
        {
            "translate" => Maths.TRS(new Vector3(10, 0, 0), Quaternion.Identity, Vector3.One),
            "turn" => Maths.TRS(Vector3.Zero, Maths.AngleAxis(90f, Vector3.UnitY), Vector3.One),
            _ => Maths.TRS(new Vector3(10, 5, 0), Maths.AngleAxis(90f, Vector3.UnitY), Vector3.One),
        };
        // The second point is the local origin, which a turn leaves alone, so it must land on the
        // matrix's translation.
        var output = Setup(7, local, Vector3.Zero);
        LocalToWorldJob.ScheduleJob(7, m);
        Assert.True(LocalToWorldJob.Data[7].Processing);
        LocalToWorldJob.CompleteJob(7);
        Assert.False(LocalToWorldJob.Data[7].Processing);
        Assert.True(Vector3.Distance(expected, output[0]) < 1e-5f, $"{output[0]}");
        Assert.True(Vector3.Distance(Maths.MultiplyPoint(m, Vector3.Zero), output[1]) < 1e-5f);
        LocalToWorldJob.Cleanup(7);
    }

    [Fact]
    public void Scheduling_again_before_completion_keeps_the_job_in_flight()
    {
        using var host = new HeadlessHost();
        var output = Setup(3, new Vector3(1, 2, 3));
        LocalToWorldJob.ScheduleJob(3, Matrix4x4.CreateTranslation(10, 0, 0));
        var first = LocalToWorldJob.Data[3].Handle;
        LocalToWorldJob.ScheduleJob(3, Matrix4x4.CreateTranslation(50, 0, 0));
        // An unchanged handle means the second call started nothing and its matrix was dropped,
        // not queued.
        Assert.Equal(first, LocalToWorldJob.Data[3].Handle);
        // System.Numerics multiplies row vectors, so the translation sits in the fourth row and
        // M41 is its x.
        Assert.Equal(10f, LocalToWorldJob.Data[3].Job.Matrix.M41);
        LocalToWorldJob.CompleteJob(3);
        Assert.Equal(new Vector3(11, 2, 3), output[0]);
        // Once completed, the next schedule takes the new matrix.
        LocalToWorldJob.ScheduleJob(3, Matrix4x4.CreateTranslation(50, 0, 0));
        LocalToWorldJob.CompleteJob(3);
        Assert.Equal(new Vector3(51, 2, 3), output[0]);
        LocalToWorldJob.Cleanup(3);
    }

    [Fact]
    public void Cleanup_frees_both_arrays_and_lets_the_id_be_set_up_again()
    {
        using var host = new HeadlessHost();
        int live = NativeArrays.LiveCount;
        LocalToWorldJob.Cleanup(99);   // never set up: nothing happens
        var output = Setup(5, new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        // Two arrays: the output made by Setup and the native copy of the points made by SetupJob.
        Assert.Equal(live + 2, NativeArrays.LiveCount);
        LocalToWorldJob.ScheduleJob(5, Matrix4x4.Identity);
        LocalToWorldJob.Cleanup(5);    // waits for the job in flight
        // Cleanup reaches the caller's array too, although the caller created it.
        Assert.False(output.IsCreated);
        Assert.False(LocalToWorldJob.Data.ContainsKey(5));
        Assert.Equal(live, NativeArrays.LiveCount);

        var again = Setup(5, new Vector3(4, 0, 0));
        LocalToWorldJob.ScheduleJob(5, Matrix4x4.Identity);
        LocalToWorldJob.CompleteJob(5);
        Assert.Equal(new Vector3(4, 0, 0), again[0]);
        LocalToWorldJob.Cleanup(5);
        // Covers the whole test, so cleaning up the unknown id 99 must be silent as well, unlike
        // scheduling or completing one.
        Assert.DoesNotContain(host.Captured.Lines, l => l.Text.Contains("LocalToWorldJob"));
    }

    [Fact]
    public void Bad_calls_are_logged_and_change_nothing()
    {
        using var host = new HeadlessHost();
        var output = Setup(8, new Vector3(1, 0, 0));
        var other = new NativeArray<Vector3>(1);
        LocalToWorldJob.SetupJob(8, [new Vector3(9, 9, 9)], ref other);   // id taken: the first entry stays
        var tooShort = new NativeArray<Vector3>(1);
        // Two points do not fit an output of one, so no entry is made for the id.
        LocalToWorldJob.SetupJob(9, [Vector3.One, Vector3.One], ref tooShort);
        LocalToWorldJob.ScheduleJob(42, Matrix4x4.Identity);
        LocalToWorldJob.CompleteJob(42);

        LocalToWorldJob.ScheduleJob(8, Matrix4x4.Identity);
        LocalToWorldJob.CompleteJob(8);
        Assert.Equal(new Vector3(1, 0, 0), output[0]);
        Assert.False(LocalToWorldJob.Data.ContainsKey(9));
        // One error for each bad call: the taken id, the short output, and the unknown id
        // scheduled and completed.
        Assert.Equal(4, host.Captured.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("LocalToWorldJob")));
        LocalToWorldJob.Cleanup(8);
        // A refused array stays with its caller, so these two are disposed here while Cleanup
        // takes care of the accepted one.
        other.Dispose();
        tooShort.Dispose();
    }
}
