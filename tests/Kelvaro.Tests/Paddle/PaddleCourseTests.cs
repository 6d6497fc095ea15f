using Corvane;
using Corvane.Animation;
using Corvane.Backends.Headless;
using Corvane.Scenes;
using Corvane.UI;
using Kelvaro.Content;
using Xunit;

namespace Kelvaro.Tests.Paddle;

public class PaddleCourseTests
{
    private static PaddleCourseScene.Course Load(HeadlessHost host)
    {
        GameContent.RegisterAll();
        Assert.NotNull(host.LoadScene(PaddleCourseScene.Path));
        return PaddleCourseScene.Last!;
    }

    [Fact]
    public void The_course_builds_cleanly_with_fifty_rowers_a_dancer_and_the_start_camera()
    {
        using var host = new HeadlessHost();
        var course = Load(host);
        host.Step(5);
        Assert.DoesNotContain(host.Captured.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(KapalController.CrewSize, course.Kapal.animoz.Length);
        Assert.Equal(51, Runtime.FindObjectsOfType<AnimationController>().Count);
        Assert.True(course.Screen.FreelookCam[4]!.ActiveSelf);
        Assert.True(course.Screen.MenuAwal!.ActiveSelf);
        Assert.Equal(2, course.Bots.Length);
    }

    [Fact]
    public void From_the_start_menu_the_player_picks_a_camera_strokes_and_steers()
    {
        using var host = new HeadlessHost();
        var course = Load(host);
        host.Step(2);
        var start = SceneObject.Find("Mulai")!.GetComponent<Button>()!;
        start.Click();
        Assert.True(course.Screen.MenuControl!.ActiveSelf);
        Assert.True(course.Screen.FreelookCam[0]!.ActiveSelf);
        host.Step();
        Assert.Equal("FreeLook Belakang", Runtime.FindObjectOfType<Corvane.Cameras.CameraBrain>()!.LiveCamera?.Name);

        host.PressKey("a");
        host.Step(10);
        Assert.All(course.Kapal.animoz, r => Assert.Equal("Dayung", r!.CurrentState));
        host.ReleaseKey("a");
        host.StepSeconds(1.5f);
        Assert.All(course.Kapal.animoz, r => Assert.Equal("Idle", r!.CurrentState));

        float z0 = course.Kayak.Transform.Position.Z;
        host.PressKey("upArrow");
        host.StepSeconds(2f);
        Assert.True(course.Kayak.Transform.Position.Z > z0 + 2f, "the arrows move the long boat");
    }
}
