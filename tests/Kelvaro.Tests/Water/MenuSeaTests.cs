using System.Numerics;
using Corvane;
using Kelvaro.Content;
using Kelvaro.Content.Models;
using Kelvaro.Tests.AppShell;
using WaterSystem;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class MenuSeaTests
{
    [Fact]
    public void The_menu_boats_and_buoys_ride_the_real_sea()
    {
        using var shell = new ShellFixture();
        shell.Host.LoadScene(MainMenuScene.Path);
        shell.Host.Step(2);
        var sea = WaterSurface.Current;
        Assert.NotNull(sea);
        Assert.NotNull(sea!.GetComponent<PlanarReflectionRenderer>());
        Assert.Null(SceneObject.Find("Sea"));   // the old flat plane is gone

        var boats = Runtime.FindObjectsOfType<RideTheSea>().Select(r => r.Transform).ToArray();
        Assert.Equal(3, boats.Length);
        var buoys = Runtime.FindObjectsOfType<BuoyManager>().Single();
        var heights = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            shell.Host.Step(1);
            foreach (var b in boats)
                Assert.InRange(b.Position.Y - sea.HeightAt(b.Position.X, b.Position.Z), -0.6f, 0.6f);
            heights.Add(boats[0].Position.Y);
        }
        // The waves move the boats; a buoy sits on the sampled surface under it.
        Assert.True(heights.Max() - heights.Min() > 0.05f, $"the boat stays at {heights[0]}");
        Assert.Equal(6, buoys.Buoys.Length);
        var buoy = buoys.Buoys[0].Position;
        Assert.Equal(GerstnerWavesJobs.GetHeight(buoy), buoy.Y, 0.35f);
    }

    private static readonly Vector3 Centre = new(-38f, -3f, 95f), Radii = new(55f, 7f, 34f);

    [Theory]
    [InlineData(-38f, 95f, 0f, 0f)]            // the sand's top stands above the water
    [InlineData(-38f + 55f * 0.95f, 95f, 0.8f, 1.0f)]   // on its flank, just under the water line
    [InlineData(-38f, 95f - 34f, 3f, 3f)]     // at its widest ring, the ellipsoid's centre depth
    [InlineData(200f, 95f, 20f, 20f)]         // open sea, as deep as the map goes
    public void The_shallows_follow_the_sand_under_the_water(float x, float z, float min, float max) =>
        Assert.InRange(MenuSea.DepthAt(x, z, Centre, Radii), min, max);
}
