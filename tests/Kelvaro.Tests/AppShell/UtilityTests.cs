/*
 * Checks the static Utility helpers: the quality level lookup and its change event, whitespace
 * removal, object destruction, rect filling and the stopping of camera motion. Tests that touch
 * scene objects, quality settings or the log open a HeadlessHost, act, step it where the result
 * needs a frame, and then read the state back. The change event and the last seen quality level
 * are static and outlive a test. Whoever subscribes must therefore unsubscribe, and the threading
 * test also resets the tracking around its work.
 */
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Cameras;
using Corvane.Rendering;
using Corvane.UI;
using Xunit;

namespace Kelvaro.Tests.AppShell;

public class UtilityTests
{
    [Fact]
    public void True_quality_levels_follow_the_names_not_the_indices()
    {
        using var host = new HeadlessHost();
        // With the host's own levels, index and true level agree, which is the baseline for the
        // renamed levels below.
        Assert.Equal([0, 1, 2], new[] { 0, 1, 2 }.Select(Utility.GetTrueQualityLevel));
        var asset = QualitySettings.RenderPipeline;
        QualitySettings.SetLevels(new QualityLevel("Ultra", 2f, asset), new QualityLevel("High", 1f, asset), new QualityLevel("Low", 1f, asset));
        // Index 1 is now "High", whose true level is 2, and index 2 is "Low", which gives 0.
        // "Ultra" is no known name, and 3 and -1 lie outside the list, so those three give -1.
        Assert.Equal([-1, 2, 0, -1, -1], new[] { 0, 1, 2, 3, -1 }.Select(Utility.GetTrueQualityLevel));
        QualitySettings.SetQualityLevel(1);
        // The form without an argument looks up the current level: index 1 is "High", so 2.
        Assert.Equal(2, Utility.GetTrueQualityLevel());
    }

    [Fact]
    public void The_quality_check_reports_the_start_level_once_then_only_changes()
    {
        using var host = new HeadlessHost();
        var seen = new List<(int, int)>();
        // Kept in a variable so that the finally block removes the very delegate that was added; a
        // second lambda with the same text would not match it.
        Action<int, int> record = (level, trueLevel) => seen.Add((level, trueLevel));
        Utility.QualityLevelChange += record;
        try
        {
            Utility.CheckQualityLevel();
            // Nothing changed since the check before, so this call must add no entry to the list.
            Utility.CheckQualityLevel();
            QualitySettings.SetQualityLevel(2);
            Utility.CheckQualityLevel();
            Assert.Equal([(1, 1), (2, 2)], seen);
            // The expected value is the DebugLines flag, so the line must be in the log when the
            // flag is true and missing when it is false. The "-1" is the tracked level before the
            // first check.
            Assert.Equal(ShellFixture.DebugLines, host.Captured.Has(LogLevel.Info, "Quality level changed:-1 to 1"));
            Assert.Equal(ShellFixture.DebugLines, host.Captured.Has(LogLevel.Info, "Quality level changed:1 to 2"));
        }
        finally { Utility.QualityLevelChange -= record; }
        // The level does change here, but the handler is gone, so the count has to stay at 2.
        QualitySettings.SetQualityLevel(0);
        Utility.CheckQualityLevel();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Subscribing_from_many_threads_loses_no_handler()
    {
        // Forgets the last seen level, so that the next check counts as a change and raises the
        // event whatever ran before.
        Utility.ResetQualityTracking();
        int calls = 0;
        var handlers = Enumerable.Range(0, 64).Select(_ => (Action<int, int>)((_, _) => Interlocked.Increment(ref calls))).ToArray();
        // Handlers are added from several threads at once; if two additions overwrote each other,
        // fewer than 64 calls would be counted below.
        Parallel.ForEach(handlers, h => Utility.QualityLevelChange += h);
        Utility.CheckQualityLevel();
        Parallel.ForEach(handlers, h => Utility.QualityLevelChange -= h);
        // A second reset makes the next check raise the event again. A handler that survived the
        // parallel removal would then push the count past 64.
        Utility.ResetQualityTracking();
        Utility.CheckQualityLevel();
        Assert.Equal(64, calls);
    }

    /// <summary>
    /// The no-break space and the em space ask for Unicode whitespace, so stripping only blanks,
    /// tabs and line ends would fail.
    /// </summary>
    [Theory]
    [InlineData("Intel Core i7", "IntelCorei7")]
    [InlineData("  a\tb\r\nc  ", "abc")]
    [InlineData("\u00a0non\u2003breaking", "nonbreaking")]
    [InlineData("", "")]
    [InlineData("none", "none")]
    public void Remove_whitespace_drops_every_run_of_whitespace(string input, string expected) =>
        Assert.Equal(expected, Utility.RemoveWhitespace(input));

    [Fact]
    public void Safe_destroy_ignores_absent_and_destroyed_objects_and_children_go_one_level_deep()
    {
        using var host = new HeadlessHost();
        Utility.SafeDestroy((SceneObject?)null);
        Utility.SafeDestroyChildren((Transform?)null);
        var parent = new SceneObject("Parent");
        var a = new SceneObject("A", parent.Transform);
        var b = new SceneObject("B", parent.Transform);
        var grandchild = new SceneObject("Grandchild", a.Transform);
        // Leaves b as a reference that is not null but already destroyed, which is the case the
        // next call has to accept.
        SceneObject.DestroyImmediate(b);
        Utility.SafeDestroy(b);
        Utility.SafeDestroyChildren(parent);
        // Gives destruction that waits for a frame the chance to happen before the objects are
        // examined.
        host.Step();
        Assert.True(parent.IsAlive);
        Assert.False(a.IsAlive);
        // The grandchild goes because its parent A goes, not because the helper walks down to it.
        Assert.False(grandchild.IsAlive);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Parent_and_fill_makes_the_child_cover_its_new_parent_exactly()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("C");
        var panel = UiFactory.Rect(canvas.Transform, "Panel");
        panel.SizeDelta = new System.Numerics.Vector2(300, 120);
        var child = UiFactory.Rect(canvas.Transform, "Child");
        // The child starts with another place and size than the panel, so equal rectangles at the
        // end can't come about by chance.
        child.AnchoredPosition = new System.Numerics.Vector2(500, 40);
        child.SizeDelta = new System.Numerics.Vector2(20, 20);
        Utility.ParentAndFillRectTransform(child.Transform, panel.Transform);
        host.Step();
        Assert.Same(panel.Transform, child.Transform.Parent);
        Assert.Equal(panel.ScreenRect, child.ScreenRect);
    }

    [Fact]
    public void Static_objects_stops_camera_shake_and_dolly_carts()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Shaky Camera");
        cam.AddComponent<VirtualCamera>();
        var noise = cam.AddComponent<CameraNoise>();
        // The counterpart to the shaky camera: noise on an object without a VirtualCamera has to
        // keep its gain of 1.
        var quietNoise = new SceneObject("Noise Without Camera").AddComponent<CameraNoise>();
        var cart = new SceneObject("Cart").AddComponent<DollyCart>();
        cart.Speed = 4f;
        Utility.StaticObjects();
        Assert.Equal(0f, noise.AmplitudeGain);
        Assert.Equal(1f, quietNoise.AmplitudeGain);
        Assert.Equal(0f, cart.Speed);
    }
}
