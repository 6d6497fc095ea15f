/*
 * Checks small scene components, each in its own headless host: the grid spawner, the constant
 * rotation, the frame rate lock and the object that outlives a scene load. Objects are made inside
 * host.Build, and their effect is read after stepping frames or loading a scene. Steps with a
 * fixed dt make the rotation test independent of real time.
 */
using System.Numerics;
using Corvane;
using Corvane.Assets;
using Corvane.Backends.Headless;
using Corvane.Scenes;
using Xunit;

namespace Kelvaro.Tests.AppShell;

public class SceneHelperTests
{
    /// <summary>
    /// Registers the crate template under the key the spawner is given, then sets the fields right
    /// after adding the component. The copies appear once the host steps, so callers step before
    /// they count children.
    /// </summary>
    private static GridSpawner Spawner(HeadlessHost host, int columns, int rows, Vector3 at, Quaternion rotation) =>
        host.Build(() =>
        {
            Templates.Register("test/crate", () => new SceneObject("Crate"));
            var o = new SceneObject("Spawner");
            o.Transform.SetPositionAndRotation(at, rotation);
            var g = o.AddComponent<GridSpawner>();
            g.spawnedObject = "test/crate";
            g.columns = columns; g.rows = rows;
            return g;
        });

    [Fact]
    public void Grid_spawner_places_copies_column_by_column_along_world_axes_with_its_rotation()
    {
        using var host = new HeadlessHost();
        var turn = Maths.Euler(0f, 90f, 0f);
        var spawner = Spawner(host, 3, 3, new Vector3(10, 1, 5), turn);
        host.Step();
        var copies = spawner.Transform.Children;
        var expected = new List<Vector3>();
        // Columns lie 3 apart along x and rows 8 apart towards negative z, with x in the outer
        // loop. Copy 1 is thus at (10, 1, -3) and copy 3 at (13, 1, 5). The spawner's quarter turn
        // must not swing these offsets round.
        foreach (var x in new[] { 0f, 3f, 6f })
            foreach (var z in new[] { 0f, -8f, -16f })
                expected.Add(new Vector3(10 + x, 1, 5 + z));
        Assert.Equal(9, copies.Count);
        for (int i = 0; i < 9; i++)
        {
            Assert.True(Vector3.Distance(expected[i], copies[i].Position) < 1e-4f, $"copy {i} at {copies[i].Position}");
            // The dot product of two unit quaternions is 1 when they are equal, so this allows for
            // rounding only.
            Assert.True(Quaternion.Dot(turn, copies[i].Rotation) > 0.9999f);
        }
        host.Step(5);
        Assert.Equal(9, spawner.Transform.ChildCount);   // first frame only
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-2, 3)]
    public void Grid_spawner_with_no_columns_or_rows_places_nothing(int columns, int rows)
    {
        using var host = new HeadlessHost();
        var spawner = Spawner(host, columns, rows, Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        Assert.Equal(0, spawner.Transform.ChildCount);
    }

    [Fact]
    public void Grid_spawner_without_a_template_does_nothing()
    {
        using var host = new HeadlessHost();
        // spawnedObject is left unset; the spawner must stay quiet and not log an error.
        var spawner = host.Build(() => new SceneObject("Spawner").AddComponent<GridSpawner>());
        host.Step(2);
        Assert.Equal(0, spawner.Transform.ChildCount);
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Generic_rotation_turns_a_quarter_per_second_of_game_time_and_stops_when_paused()
    {
        using var host = new HeadlessHost();
        var spinner = host.Build(() =>
        {
            var o = new SceneObject("Spinner");
            o.AddComponent<GenericRotation>().rotationVector = new Vector3(0f, 90f, 0f);
            return o.Transform;
        });
        // 50 steps of 0.02 s make one second, so 90 degrees per second gives a quarter turn about
        // y, which brings forward onto +X.
        host.Step(50, dt: 0.02f);
        Assert.True(Vector3.Distance(Vector3.UnitX, spinner.Forward) < 1e-3f, $"forward {spinner.Forward}");
        var before = spinner.LocalRotation;
        // The steps below still pass dt 0.02, so the rotation stands still only if it follows
        // scaled time.
        Time.TimeScale = 0f;
        host.Step(50, dt: 0.02f);
        Assert.Equal(before, spinner.LocalRotation);
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, -1)]
    public void Platform_framerate_lock_applies_the_low_end_pair(bool unlimited, int expectedRate)
    {
        using var host = new HeadlessHost();
        host.Build(() => new SceneObject("Lock").AddComponent<PlatformFramerateLock>().allowUmlimitedFPS = unlimited);
        host.Step();
        // The physics step is the same in both cases; the flag changes just the target rate, where
        // -1 stands for no limit.
        Assert.Equal(0.033f, Time.FixedDeltaTime);
        Assert.Equal(expectedRate, Time.TargetFrameRate);
    }

    [Fact]
    public void Do_not_destroy_keeps_its_object_through_a_scene_load()
    {
        using var host = new HeadlessHost();
        SceneManager.AddToBuild("scenes/a", _ => new SceneObject("Loose"));
        SceneManager.AddToBuild("scenes/b", _ => { });
        host.LoadScene("scenes/a");
        var keeper = host.Build(() =>
        {
            var o = new SceneObject("Keeper");
            o.AddComponent<DoNotDestroy>();
            return o;
        });
        // Looked up before the load, because an object destroyed by it could no longer be found by
        // name.
        var loose = SceneObject.Find("Loose")!;
        host.LoadScene("scenes/b");
        Assert.True(keeper.IsAlive);
        Assert.False(loose.IsAlive);
    }
}
