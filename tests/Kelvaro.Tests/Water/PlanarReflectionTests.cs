/*
 * Covers the water's planar reflection from its mirror matrix up to the frames a headless renderer
 * records. The geometry tests call the static helpers of PlanarReflectionRenderer directly; the
 * frame tests build a water object and a main camera, step the host and read the textures, shader
 * keywords and draw events left behind. A reflection is drawn in one frame and shown in the next,
 * so several tests step twice or compare with a texture kept from before. The quality level is
 * static and decides whether there is a reflection at all, so tests that depend on it set it
 * first.
 */
using System.Numerics;
using Corvane;
using Corvane.Backends.Headless;
using Corvane.Rendering;
using WaterSystem;
using WaterSystem.Data;
using Xunit;

namespace Kelvaro.Tests.Water;

public sealed class PlanarReflectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    // The reflection leaves out layers it finds by the names the game gives them.
    public PlanarReflectionTests() => GameLayers.Register();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_point_above_the_water_maps_to_its_mirror_image_below()
    {
        // Mirroring in a plane at height h gives y' = 2h - y: for h = 0, 5 becomes -5, and for h =
        // 1 below it becomes 2 - 5 = -3.
        Assert.Equal(new Vector3(3, -5, 2), Vector3.Transform(new Vector3(3, 5, 2), PlanarReflectionRenderer.ReflectionMatrix(0f)));
        var p = Vector3.Transform(new Vector3(3, 5, 2), PlanarReflectionRenderer.ReflectionMatrix(1f));
        Assert.Equal(-3f, p.Y, 4);
    }

    [Fact]
    public void The_reflection_camera_sees_a_point_where_the_main_camera_sees_its_mirror_image_flipped_left_to_right()
    {
        var (main, refl) = _host.Build(() =>
        {
            var m = new SceneObject("main").AddComponent<Camera>();
            m.Transform.Position = new Vector3(4, 12, -30);
            m.Transform.LookAt(new Vector3(10, 0, 20));
            var r = new SceneObject("reflection").AddComponent<Camera>();
            return (m, r);
        });
        // Place puts the second camera at the main camera's mirror image in the plane at height 0,
        // so the main one must have its final pose by now.
        PlanarReflectionRenderer.Place(refl, main, 0f);
        Assert.Equal(new Vector3(4, -12, -30), refl.Transform.Position);
        var house = new Vector3(-6, 9, 40);
        // What the main camera should see in the water at some spot is the house's mirror image,
        // so that image's place on the screen is the reference.
        var seenByMain = main.WorldToViewportPoint(house with { Y = -house.Y });
        var seenByReflection = refl.WorldToViewportPoint(house);
        // A mirror image swaps left and right, which no turn of a camera can do. The reflection
        // camera's picture therefore comes out flipped in x, and a reader of the texture has to
        // use 1 - x; the height on the screen is the same.
        Assert.Equal(1f - seenByMain.X, seenByReflection.X, 3);
        Assert.Equal(seenByMain.Y, seenByReflection.Y, 3);
    }

    [Fact]
    public void The_oblique_near_plane_cuts_away_what_lies_below_the_water()
    {
        var (main, refl) = _host.Build(() =>
        {
            var m = new SceneObject("main").AddComponent<Camera>();
            m.Transform.Position = new Vector3(0, 10, -30);
            m.Transform.LookAt(Vector3.Zero);
            return (m, new SceneObject("reflection").AddComponent<Camera>());
        });
        PlanarReflectionRenderer.Place(refl, main, 0f);
        var view = refl.ViewMatrix;
        // The projection's near plane is replaced by the water plane, which has to be given in the
        // reflection camera's view space, so the view matrix must be read after Place.
        var proj = PlanarReflectionRenderer.ObliqueProjection(refl.ProjectionMatrix, PlanarReflectionRenderer.ViewSpacePlane(view, 0f));
        // Row vectors go through the view first and then the projection. A point is cut by the
        // near plane when its clip z is below -w, as in OpenGL's clip space.
        bool Clipped(Vector3 p) { var c = Vector4.Transform(new Vector4(p, 1), view * proj); return c.Z < -c.W; }
        Assert.True(Clipped(new Vector3(0, -1, 0)));     // the sea floor under the plane
        // Barely under the surface, to show that the cut runs along the water and not somewhere
        // deeper.
        Assert.True(Clipped(new Vector3(5, -0.2f, 20)));
        Assert.False(Clipped(new Vector3(0, 1, 0)));     // what stands above it is kept
        Assert.False(Clipped(new Vector3(-8, 20, 60)));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f / 3f)]
    [InlineData(2, 0.5f)]
    public void Reflection_is_off_on_low_a_third_on_medium_half_on_high(int level, float scale) =>
        Assert.Equal(scale, PlanarReflectionRenderer.ResolutionScale(level));

    [Fact]
    public void Before_the_main_camera_the_reflection_renders_into_its_texture_and_raises_the_notification()
    {
        // Set before the scene is built, as the lowest level would draw no reflection.
        QualitySettings.SetQualityLevel(1);
        Camera? notified = null;
        // Kept in a variable so that the finally block removes the same delegate; the event is
        // static and would go on calling it after the test.
        Action<RenderContext, Camera> handler = (_, c) => notified = c;
        PlanarReflections.BeginPlanarReflections += handler;
        try
        {
            var (refl, sea) = _host.Build(() =>
            {
                var water = new SceneObject("Water") { Layer = Layers.NameToLayer("Water") };
                var s = water.AddComponent<WaterSurface>();
                var r = water.AddComponent<PlanarReflectionRenderer>();
                // The tag marks this as the main camera, the one the reflection is made for.
                var cam = new SceneObject("cam") { Tag = Tags.MainCamera }.AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 8, -20);
                cam.Transform.LookAt(Vector3.Zero);
                // Placed in plain view at the origin, so that its layer is what keeps it out of
                // the reflection's draws.
                var buoy = new SceneObject("buoy") { Layer = Layers.NameToLayer("Details") };
                buoy.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
                buoy.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Kelvaro/Lit"));
                return (r, s);
            });
            _host.Step(1);
            Assert.Same(refl.ReflectionCamera, notified);
            // A third of 960 x 540 is 320 x 180, and the margin enlarges that about 1.12 times
            // each way.
            Assert.Equal((358, 201), (refl.Target!.Width, refl.Target.Height));   // a third of "Medium"'s 960 x 540 (1280 x 720 at three quarters), with its margin
            // The view widens with the texture, so the added pixels show more of the scene around
            // the edges instead of a finer picture.
            Assert.Equal(PlanarReflectionRenderer.WidenedFieldOfView(60f, PlanarReflectionRenderer.ViewMargin), refl.ReflectionCamera!.FieldOfView, 3);
            Assert.Equal(1, VxpPipeline.CamerasLastFrame);   // rendered on request, not in the loop
            // The sea shows last frame's reflection: on the first frame there is none yet.
            Assert.False(sea.WaterMaterial.IsKeywordEnabled("_PLANAR_REFLECTION"));
            // Kept because Target moves on to another texture in the next frame, while this one
            // becomes the picture the sea reads.
            var first = refl.Target;
            _host.Step(1);
            Assert.True(sea.WaterMaterial.IsKeywordEnabled("_PLANAR_REFLECTION"));
            Assert.NotSame(first, refl.Target);
            // The sea samples the finished picture while a different texture is being drawn, so no
            // texture is read and written in the same frame.
            Assert.Same(first, Shader.Globals.GetTexture(Shader.PropertyToID("_PlanarReflectionTexture")));
            Assert.True(sea.WaterMaterial.IsKeywordEnabled("_WATER_FX"));
            var dev = (HeadlessRenderDevice)VxpPipeline.Device!;
            // Looks at draws into the reflection's own target; the buoy may well be drawn for the
            // main camera.
            foreach (var e in dev.Events)
                if (e.Kind == HeadlessRenderDevice.EventKind.Draw && ReferenceEquals(e.BoundTarget, refl.Target))
                    Assert.NotEqual("buoy", e.Name);   // small details and the sea stay out of the reflection

            QualitySettings.SetQualityLevel(0);
            // Cleared so that the notification of an earlier frame is not taken for a new one.
            notified = null;
            _host.Step(1);
            Assert.Null(notified);
            Assert.False(sea.WaterMaterial.IsKeywordEnabled("_PLANAR_REFLECTION"));
        }
        finally { PlanarReflections.BeginPlanarReflections -= handler; }
    }

    /// <summary>
    /// A picture's extent grows with the tangent of the half angle, not with the angle, so this is
    /// the quantity that has to be scaled to match a margin in pixels. A margin of 1 must give the
    /// angle back.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 60f)]
    [InlineData(90f, 2f, 126.8699f)]   // tan 45° = 1 doubled: 2 atan 2
    public void The_widened_view_scales_the_tangent_of_the_half_angle(float fov, float margin, float expected) =>
        Assert.Equal(expected, PlanarReflectionRenderer.WidenedFieldOfView(fov, margin), 3);

    [Fact]
    public void Texture_history_hands_each_camera_the_picture_it_drew_the_frame_before()
    {
        var history = new CameraTextureHistory("map", 0);
        var (a, b) = _host.Build(() => (new SceneObject("a").AddComponent<Camera>(), new SceneObject("b").AddComponent<Camera>()));
        // Two different matrices, so that a mix-up between the cameras would show in the view
        // handed back.
        var viewA = Matrix4x4.CreateTranslation(1, 0, 0);
        var viewB = Matrix4x4.CreateTranslation(2, 0, 0);

        // Draw returns the texture to render into for this frame and remembers the view that goes
        // with it.
        var a1 = history.Draw(a, 64, 32, viewA);
        Assert.False(history.TryGetPrevious(a, out _, out _));   // the first frame has no picture before it
        // A repeated request within a frame must not move the history on, or the picture just
        // begun would pass for the previous one.
        Assert.Same(a1, history.Draw(a, 64, 32, viewA));         // asked again in the same frame
        var b1 = history.Draw(b, 64, 32, viewB);
        Assert.NotSame(a1, b1);

        _host.Step(1);
        Assert.True(history.TryGetPrevious(a, out var prev, out var prevView));   // before this frame's drawing
        Assert.Same(a1, prev);
        Assert.Equal(viewA, prevView);
        // Asks for a new size, which may replace the texture about to be drawn but not the
        // previous one, since that is still being read.
        var a2 = history.Draw(a, 80, 40, Matrix4x4.Identity);
        Assert.NotSame(a1, a2);
        Assert.Equal((80, 40), (a2.Width, a2.Height));
        Assert.True(history.TryGetPrevious(a, out prev, out prevView));            // and after it, at its old size
        Assert.Same(a1, prev);
        Assert.Equal((64, 32), (prev.Width, prev.Height));
        Assert.True(history.TryGetPrevious(b, out prev, out prevView));
        Assert.Same(b1, prev);
        Assert.Equal(viewB, prevView);

        // After this the camera counts as not having drawn in this frame.
        history.Discard(a);                                        // this frame's picture was not drawn after all
        // The previous picture must come from the frame directly before the current one. Two steps
        // on, neither camera has drawn in that frame, so both get false instead of an outdated
        // picture.
        _host.Step(2);                                             // and b skipped a frame
        Assert.False(history.TryGetPrevious(a, out _, out _));
        Assert.False(history.TryGetPrevious(b, out _, out _));

        // Build runs the destruction inside the host and wants a return value, hence the unused 0.
        _host.Build(() => { SceneObject.DestroyImmediate(b.SceneObject); return 0; });
        // By the time another camera has drawn, the destroyed one's entry must be gone, leaving
        // the entry of this camera alone.
        history.Draw(a, 80, 40, Matrix4x4.Identity);
        Assert.Equal(1, history.Count);                            // the camera that went away gave its textures back
        history.Clear();
        Assert.Equal(0, history.Count);
    }

    [Fact]
    public void Each_level_draws_its_own_sea_and_the_waters_stages_are_timed_once_per_main_camera()
    {
        QualitySettings.SetQualityLevel(1);
        var sea = _host.Build(() =>
        {
            var water = new SceneObject("Water") { Layer = Layers.NameToLayer("Water") };
            var s = water.AddComponent<WaterSurface>();
            water.AddComponent<PlanarReflectionRenderer>();
            var cam = new SceneObject("cam") { Tag = Tags.MainCamera }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 8, -20);
            cam.Transform.LookAt(Vector3.Zero);
            return s;
        });
        _host.Step(1);
        var dev = (HeadlessRenderDevice)VxpPipeline.Device!;
        // Counts how often the effects map was bound as a target, one pass for each camera that
        // gets a buffer.
        int EffectsPasses()
        {
            int n = 0;
            foreach (var e in dev.Events) if (e.Kind == HeadlessRenderDevice.EventKind.SetTarget && e.Name == "_WaterFXMap") n++;
            return n;
        }
        // The reflection camera does not see the sea, so it gets no effects buffer of its own.
        Assert.Equal(1, EffectsPasses());
        Assert.False(sea.WaterMaterial.IsKeywordEnabled("_REFRACTION"));   // "Medium" cannot afford the copy it reads
        Assert.False(sea.WaterMaterial.IsKeywordEnabled("_WATER_SIMPLE"));
        foreach (var section in new[] { WaterTimings.Reflection, WaterTimings.Effects, WaterTimings.Caustics })
            Assert.True(FrameTimings.SectionTotal(section) > 0, FrameTimings.SectionName(section));
        // Pins the order and the text of the section names, which are looked up by the section
        // numbers.
        Assert.Equal(["reflection", "water effects", "caustics"], new[] { WaterTimings.Reflection, WaterTimings.Effects, WaterTimings.Caustics }.Select(FrameTimings.SectionName));

        QualitySettings.SetQualityLevel(2);
        _host.Step(1);
        Assert.True(sea.WaterMaterial.IsKeywordEnabled("_REFRACTION"));

        QualitySettings.SetQualityLevel(0);
        // The total keeps its value when the section does not run, so an equal number after the
        // step proves that the lowest level did no reflection work.
        long reflection = FrameTimings.SectionTotal(WaterTimings.Reflection);
        _host.Step(1);
        Assert.Equal(reflection, FrameTimings.SectionTotal(WaterTimings.Reflection));
        Assert.True(sea.WaterMaterial.IsKeywordEnabled("_WATER_SIMPLE"));
        Assert.False(sea.WaterMaterial.IsKeywordEnabled("_REFRACTION"));
    }

    [Fact]
    public void The_waters_planar_settings_become_the_reflections_whether_set_before_or_after_it_wakes()
    {
        // The settings are compared by reference, so two separate records show which one was taken
        // over.
        var before = new PlanarReflectionSettings { clipPlaneOffset = 0.5f };
        var after = new PlanarReflectionSettings { reflectLayers = 1 };
        var (sea, refl) = _host.Build(() =>
        {
            var water = new SceneObject("Water") { Layer = Layers.NameToLayer("Water") };
            // The reflection is added before the surface here, the reverse of the other tests, and
            // the settings are assigned while the scene is still being built.
            var r = water.AddComponent<PlanarReflectionRenderer>();
            var s = water.AddComponent<WaterSurface>();
            s.Settings = new WaterSettingsData { planarSettings = before };
            return (s, r);
        });
        Assert.Same(before, refl.Settings);
        // The second case: both components are awake by now, and the change has to arrive without
        // a step in between.
        sea.Settings = new WaterSettingsData { planarSettings = after };
        Assert.Same(after, refl.Settings);
        // A record without planar settings leaves the reflection's own.
        sea.Settings = new WaterSettingsData();
        // Still the earlier record: missing planar settings must not clear what the reflection
        // has.
        Assert.Same(after, refl.Settings);
    }

    [Fact]
    public void The_island_reflects_its_terrain_and_buildings_but_not_its_palms_rocks_grass_and_buoys()
    {
        var island = _host.Build(() => Kelvaro.Content.Island.IslandDressing.Build(
            [new(new Vector3(-150f, 0f, -150f), 11f), new(new Vector3(150f, 0f, -150f), 11f), new(new Vector3(0f, 0f, 170f), 11f)]));
        // ExcludedLayers is a bit mask in which layer n is bit n, so layer 4 would be tested with
        // 1 << 4 = 16; a zero result means the layer is drawn.
        bool Reflected(SceneObject o) => (PlanarReflectionRenderer.ExcludedLayers & (1 << o.Layer)) == 0;
        Assert.True(Reflected(island.Terrain.SceneObject));
        Assert.True(Reflected(island.Props.SceneObject));
        // The small props are a separate object because layers belong to objects: leaving them out
        // while keeping the buildings needs two.
        var small = SceneObject.Find("Small props")!;
        var pieces = small.GetComponentsInChildren<MeshRenderer>();
        Assert.True(pieces.Count > 1, "the palms and rocks come in pieces a camera can leave out");
        Assert.All(pieces, p => Assert.False(Reflected(p.SceneObject)));
        Assert.All(SceneObject.Find("Grass")!.GetComponentsInChildren<MeshRenderer>(), p => Assert.False(Reflected(p.SceneObject)));
        // Leaving them out is worth it when they hold more vertices than the props that stay.
        Assert.True(pieces.Sum(p => p.RenderMesh!.VertexCount) > island.Props.RenderMesh!.VertexCount, "the palms and rocks are most of the props");
        Assert.All(island.Buoys!.Buoys.ToArray(), b => Assert.False(Reflected(b.SceneObject)));
    }

    [Fact]
    public void The_reflection_draws_the_coarse_terrain_above_the_water_and_the_camera_the_full_one()
    {
        QualitySettings.SetQualityLevel(1);
        var refl = _host.Build(() =>
        {
            var island = Kelvaro.Content.Island.IslandDressing.Build(
                [new(new Vector3(-150f, 0f, -150f), 11f), new(new Vector3(150f, 0f, -150f), 11f), new(new Vector3(0f, 0f, 170f), 11f)]);
            var cam = new SceneObject("cam") { Tag = Tags.MainCamera }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 20, -200);
            cam.Transform.LookAt(Vector3.Zero);
            return island.Water.GetComponent<PlanarReflectionRenderer>()!;
        });
        _host.Step(1);
        var dev = (HeadlessRenderDevice)VxpPipeline.Device!;
        // Sets of mesh names, as a mesh may be drawn several times in a frame, for example once
        // for each of its submeshes.
        var reflected = new HashSet<string>();
        var seen = new HashSet<string>();
        foreach (var e in dev.Events)
        {
            // Skips events that are not draws, draws without a named mesh, and other meshes. The
            // prefix fits both terrain names, so a mesh drawn into the wrong target would turn up
            // in the wrong set.
            if (e.Kind != HeadlessRenderDevice.EventKind.Draw || e.Draw.Mesh?.Name is not { } mesh || !mesh.StartsWith("Island terrain")) continue;
            (ReferenceEquals(e.BoundTarget, refl.Target) ? reflected : seen).Add(mesh);
        }
        // Exactly one name in either set: the full terrain must not slip into the reflection, nor
        // the coarse one into the main view.
        Assert.Equal(["Island terrain reflected"], reflected);
        Assert.Equal(["Island terrain"], seen);
        var coarse = Kelvaro.Content.Island.IslandTerrain.BuildReflectionMesh();
        // Multiplying by 3 asks for less than a third of the vertices without integer division.
        Assert.True(coarse.VertexCount * 3 < Kelvaro.Content.Island.IslandTerrain.BuildMesh().VertexCount, "the reflected terrain should be far lighter");
        var v = coarse.VertexSpan;
        float lowest = float.MaxValue;
        for (int i = 0; i < v.Length; i++) lowest = MathF.Min(lowest, v[i].Y);
        // Strictly above the bed level, so cells on the sea floor, which the water plane would cut
        // away anyway, are not in the mesh.
        Assert.True(lowest > Kelvaro.Content.Island.IslandTerrain.BedLevel, "no deep cells in the reflection");

        // "Low" draws the ground in larger facets.
        var ground = SceneObject.Find("Terrain")!.GetComponent<Kelvaro.Content.Island.IslandTerrainRenderer>()!;
        // Held before the level changes, because RenderMesh gives another mesh afterwards.
        var full = ground.RenderMesh!;
        QualitySettings.SetQualityLevel(0);
        // 3 × low < 2 × full means fewer than two thirds of the vertices. No step comes between,
        // so the mesh has to change with the level itself.
        Assert.True(ground.RenderMesh!.VertexCount * 3 < full.VertexCount * 2, "Low should draw a coarser ground");
        Assert.Equal(2, ground.RenderMesh.SubMeshCount);   // the ground and the sea bed, as the full mesh
    }
}
