/*
 * Builds island scenes in a window, lets a few frames render, then projects chosen world points
 * through the camera and reads the pixels there. Colours are compared by the gap between channels
 * on a 0 to 255 scale rather than by exact value, so lighting can shift them somewhat without
 * failing a test.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;
using Kelvaro.Content.Island;
using Corvane.Tests.Rendering;
using Xunit;

namespace Kelvaro.Tests.Rendering;

/// <summary>Renders the island's sea and a boat in a real window and checks the colours that reach the screen.</summary>
[Trait("Category", "Window")]
public class IslandPixelTests
{
    [Fact]
    public void The_sea_is_turquoise_over_the_beach_shelf_and_deep_blue_out_at_sea()
    {
        using var host = new WindowTestHost();
        GameLayers.Register();   // the scenery finds its layers ("3DSkybox" …) by name
        IslandLookScene.View = IslandLookScene.Viewpoint.Aerial;
        // Runtime.Build hands back the callback's result, so the lambda returns a 0 that nobody
        // uses.
        Runtime.Build(() => { IslandLookScene.Build(SceneManager.ActiveScene); return 0; });
        var cam = Camera.Main!;
        host.Step(4);

        // A point a few metres out from the shore on the side facing the camera, and one far out.
        var shelf = IslandTerrain.ShorePoint(-1.9f) * 1.1f;
        // About 209 units from the origin (the length of 60 and 200), against a shelf point only a
        // tenth beyond the shoreline.
        var deep = new Vector3(-60f, 0f, -200f);
        var s = host.PixelAt(cam.WorldToScreenPoint(shelf));
        var d = host.PixelAt(cam.WorldToScreenPoint(deep));
        Assert.True(s.G > s.R + 40 && s.G > d.G + 40, $"shallow water {s} should be turquoise, brighter green than deep water {d}");
        Assert.True(d.B > d.G + 40 && d.B > d.R + 60, $"deep water {d} should be saturated blue");
    }

    [Fact]
    public void A_boat_shows_its_primary_colour_on_the_hull_side_and_its_trim_on_the_engine_cowl()
    {
        using var host = new WindowTestHost();
        var (cam, parts) = Runtime.Build(() =>
        {
            IslandEnvironment.Build();
            // Fog would blend its own colour into the boat and blur the gap between red and green.
            RenderSettings.Fog = false;
            var camObj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
            var c = camObj.AddComponent<Camera>();
            c.FieldOfView = 40f;
            // The camera stands on the -x side and looks along +x, so the hull side at x = -0.92
            // and the cowl side at x = -0.23 both face it.
            camObj.Transform.Position = new Vector3(-9f, 1.2f, -1f);
            camObj.Transform.LookAt(new Vector3(0f, 0.2f, -1f));
            var boat = new SceneObject("Boat");
            var p = BoatVisuals.BuildSpeedboat(boat.Transform);
            // Hull and engine have separate materials, so both need both colours. Strong red and
            // green make it plain which of the two a pixel shows.
            foreach (var r in new[] { p.Hull, p.Engine })
            {
                r.Material!.SetColor("_Color1", new Color(0.9f, 0.05f, 0.05f));
                r.Material!.SetColor("_Color2", new Color(0.05f, 0.8f, 0.1f));
            }
            return (c, p);
        });
        host.Step(3);
        var side = host.PixelAt(cam.WorldToScreenPoint(new Vector3(-0.92f, 0.05f, 0.3f)));
        // The cowl point is given in the engine pivot's own space and turned into world space, so
        // it follows the engine if the pivot is moved.
        var cowl = host.PixelAt(cam.WorldToScreenPoint(parts.EnginePivot.TransformPoint(new Vector3(-0.23f, 0.3f, -0.28f))));
        Assert.True(side.R > side.G + 60 && side.R > side.B + 60, $"hull side {side} should be the primary red");
        Assert.True(cowl.G > cowl.R + 50 && cowl.G > cowl.B + 40, $"engine cowl {cowl} should be the trim green");
    }
}
