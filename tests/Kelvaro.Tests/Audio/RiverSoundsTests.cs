using Corvane;
using Corvane.Audio;
using Corvane.Backends.Headless;
using Corvane.Physics;
using Corvane.UI;
using Kelvaro.Content;
using Kelvaro.Sound;
using Xunit;

namespace Kelvaro.Tests.Audio;

public sealed class RiverSoundsTests
{
    [Fact]
    public void The_drum_keeps_the_crews_stroke_and_the_finish_is_cheered()
    {
        using var host = new HeadlessHost();
        GameContent.RegisterAll();
        Assert.NotNull(host.LoadScene(PaddleCourseScene.Path));
        var course = PaddleCourseScene.Last!;
        var crew = course.Kapal.GetComponent<CrewAudio>()!;
        var river = Runtime.FindObjectOfType<RiverAmbience>()!;
        host.Step(2);
        SceneObject.Find("Mulai")!.GetComponent<Button>()!.Click();
        // The river murmurs from the start; the crew is quiet while idle.
        Assert.True(river.GetComponent<AudioSource>()!.IsPlaying);
        host.StepSeconds(2f);
        Assert.Equal(0, crew.Beats);

        host.PressKey("a");
        host.StepSeconds(5f);
        host.ReleaseKey("a");
        // A 1.1 s stroke: a beat as it starts and one per stroke after, a dip on each.
        Assert.Equal(5, crew.Beats);
        Assert.Equal(crew.Beats, crew.Dips);
        // The crew rows on through the quiet second after the release, then rests: the drum stops.
        host.StepSeconds(2f);
        Assert.Equal("Idle", course.Kapal.animoz[0]!.CurrentState);
        int beats = crew.Beats;
        host.StepSeconds(3f);
        Assert.Equal(beats, crew.Beats);
        Assert.True(river.Calls >= 1, "birds call from the banks");

        Assert.False(river.Cheered);
        Runtime.DeliverTriggerEntered(course.Finish.SceneObject, course.Kapal.GetComponent<Collider>()!);
        host.Step(2);
        Assert.True(river.Cheered);
    }
}
