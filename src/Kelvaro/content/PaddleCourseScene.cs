using System.Numerics;
using Corvane;
using Corvane.Animation;
using Corvane.Cameras;
using Corvane.Input;
using Corvane.Physics;
using Corvane.Rendering;
using Corvane.Scenes;
using Corvane.UI;
using WaterSystem;
using WaterSystem.Data;
using static Kelvaro.Content.PaddleMeshes;

namespace Kelvaro.Content;

/// <summary>
/// The paddle boat course ("scenes/paddle_course"): a river between tree-lined banks under a warm
/// sky; the long boat with fifty rowers, a dancer at the bow and a tail ornament at the stern;
/// two bot boats on their route; the finish line; five cameras; and the game screen with its
/// menus, shop, picture buttons, settings panel and touch area.
/// </summary>
public static class PaddleCourseScene
{
    /// <summary>Build path of the scene.</summary>
    public const string Path = "scenes/paddle_course";
    /// <summary>Coins the player starts with: enough for five extra rowers.</summary>
    public const int StartingCoins = 1000;
    /// <summary>Distance along the river to the finish line.</summary>
    public const float FinishZ = 240f;

    private const float BoatLength = 27f;
    private const float BoatBeam = 1.7f;
    private const float HullDepth = 0.9f;
    private const float DeckY = 0.25f;
    /// <summary>The long boat with its crew of fifty-odd aboard, kg.</summary>
    public const float BoatMass = 7000f;
    /// <summary>Where the long boat's origin (its gunwale at the stern) rides above still water: low enough for the paddles to dip.</summary>
    public const float BoatFreeboard = 0.32f;
    private const float BotMass = 400f, BotDepth = 0.6f, BotFreeboard = 0.3f;

    private static readonly Color Red = new(0.82f, 0.12f, 0.1f), Yellow = new(0.98f, 0.78f, 0.12f), Green = new(0.1f, 0.55f, 0.22f);
    private static readonly Color Gold = new(0.95f, 0.7f, 0.2f), Skin = new(0.78f, 0.55f, 0.38f);

    /// <summary>What a test or a benchmark needs to reach in a built course.</summary>
    public sealed record Course(KapalController Kapal, KayakController Kayak, UIManager Screen, FInishMunculer Finish, BotController[] Bots);

    /// <summary>Tag of the computer boats.</summary>
    public const string BotTag = "bot";

    /// <summary>The course most recently built (null before the first build).</summary>
    public static Course? Last { get; private set; }

    /// <summary>Puts the course on the main menu ("Paddle boat"), loading it behind the loading screen.</summary>
    public static void AddMenuEntry() => MainMenu.AddEntry("Paddle boat", static () => AppSettings.LoadScene(Path, LoadMode.Single), order: 400);

    /// <summary>Builds the course's objects into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var lit = Shader.Find("Kelvaro/Lit");
        // The boats float on the river's ripples; the river shader draws the same waves.
        GerstnerWavesJobs.Init(RiverSurface());
        Environment(lit);
        var boat = LongBoat(lit, out var kapal, out var kayak, out var ornaments, out var extraRowers, out var hull);
        var bots = new[] { BotBoat(lit, "Bot 1", new Vector3(-11f, 0f, 6f), new Color(0.15f, 0.35f, 0.8f), 11), BotBoat(lit, "Bot 2", new Vector3(11f, 0f, -4f), new Color(0.85f, 0.45f, 0.1f), 23) };
        var (cameras, providers) = Cameras(boat);
        kapal.cider = providers;
        var finish = FinishLine(lit, out var ads);
        var screen = Screen(kapal, cameras, providers, ornaments, extraRowers, hull, finish, ads, bots);
        Kelvaro.Sound.RiverAmbience.Attach(kapal, finish);
        Last = new Course(kapal, kayak, screen, finish, bots);
    }

    private static Material Lit(Shader? lit, Color color, float smoothness = 0.2f) => SceneKit.Lit(lit, color, smoothness);

    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null) =>
        SceneKit.Solid(name, mesh, material, position, parent: parent);

    private static void Environment(Shader? lit)
    {
        var (_, sky) = SceneKit.Daylight(new Vector3(38f, -140f, 0f), new Color(1f, 0.9f, 0.74f), 1.1f, new Color(0.55f, 0.56f, 0.6f),
            new Color(0.93f, 0.82f, 0.66f), 0.0045f, "Warm sky", 40f, new Color(1f, 0.93f, 0.84f));
        sky?.SetColor("_SkyTop", new Color(0.36f, 0.58f, 0.86f));
        sky?.SetColor("_SkyHorizon", new Color(0.98f, 0.84f, 0.64f));

        River();
        var bankMat = Lit(lit, new Color(0.33f, 0.56f, 0.22f), 0.05f);
        var sandMat = Lit(lit, new Color(0.78f, 0.68f, 0.48f), 0.05f);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            Solid(side < 0 ? "Bank west" : "Bank east", MeshBuilder.Box(new Vector3(160f, 3f, 900f)), bankMat, new Vector3(side * 112f, -0.4f, 200f));
            var shore = Solid(side < 0 ? "Shore west" : "Shore east", MeshBuilder.Box(new Vector3(6f, 1f, 900f)), sandMat, new Vector3(side * 31f, -0.2f, 200f));
            shore.Transform.Rotation = Maths.Euler(0f, 0f, side * 8f);
            var spots = new List<Vector3>();
            var rng = new Random(side < 0 ? 3 : 5);
            for (int i = 0; i < 70; i++)
                spots.Add(new Vector3(side * (38f + (float)rng.NextDouble() * 28f), 1.1f, -150f + i * 10f + (float)rng.NextDouble() * 6f));
            var treeMat = Lit(lit, Color.White, 0.1f);
            treeMat.SetKeyword("_WIND", true);   // the canopies sway
            Solid(side < 0 ? "Trees west" : "Trees east", Trees("Trees", spots, side < 0 ? 11 : 13), treeMat, Vector3.Zero);
        }
        var hills = new List<Part>();
        var hr = new Random(17);
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float w = 60f + (float)hr.NextDouble() * 60f;
            hills.Add(P(Ball, new Vector3(side * (150f + (float)hr.NextDouble() * 80f), 0f, -100f + i * 70f), Vector3.Zero, new Vector3(w * 2f, w * 0.7f, w * 1.6f),
                Color.Lerp(new Color(0.3f, 0.5f, 0.3f), new Color(0.45f, 0.55f, 0.42f), (float)hr.NextDouble())));
        }
        Solid("Hills", Merge("Hills", hills), Lit(lit, Color.White, 0f), Vector3.Zero);

        var volumeObj = new SceneObject("Post-process Volume");
        var volume = volumeObj.AddComponent<Volume>();
        var profile = new VolumeProfile { Name = "River grade" };
        var grade = profile.Add<ColorAdjustments>();
        grade.Contrast.Value = 8f;
        grade.Saturation.Value = 16f;
        volume.SharedProfile = profile;
        // Tonemapping and the quality level's extras come from the global volumes; this grade (and the
        // player's contrast and effect sliders acting on it) blends over them.
        volume.Priority = 1f;

        EnvironmentScenery.CloudLayer(31, 14, 5200f, 1100f);
        EnvironmentScenery.DistantMountains(37, 9, 2400f, 3800f, new Color(0.4f, 0.43f, 0.44f), new Color(0.28f, 0.42f, 0.28f), 0.5f);
        EnvironmentScenery.Wind(20f);
    }

    /// <summary>
    /// The river's ripples: four short, low waves running within 22° of downstream (+z), a tenth of
    /// a metre at the most. The boats float on them and the river mesh is displaced by them.
    /// </summary>
    public static WaterSurfaceData RiverSurface() => new()
    {
        _customWaves = true,
        _waves =
        [
            new Wave(0.035f, 8f, 8.5f, Vector2.Zero, false),
            new Wave(0.025f, -18f, 5.7f, Vector2.Zero, false),
            new Wave(0.018f, 22f, 4.1f, Vector2.Zero, false),
            new Wave(0.012f, -6f, 3.2f, Vector2.Zero, false),
        ],
    };

    // The drawn river: one grid that follows the camera and is displaced by the ripples in its
    // vertex shader. Its rows are 1 m apart near the camera and coarsen in bands outwards; every
    // spacing divides the 6 m follow step, so each row keeps to its own world lattice as the grid
    // slides. The ripples fade out by 105 m from the camera, and past 120 m a few long flat rows
    // carry the water into the fog. The ripples run within 22° of the river, so 3 m across is enough.
    private static void River()
    {
        var rows = RiverRows([(1f, 24f), (2f, 72f), (3f, 120f), (60f, 480f)]);
        var grid = Solid("River", RiverGrid(60f, 20, rows, new Vector2(-700f, 1100f)), RiverMaterial(new Color(0.16f, 0.42f, 0.44f)), Vector3.Zero);
        grid.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static Material RiverMaterial(Color color)
    {
        var shader = Shader.Find("Kelvaro/River");
        if (shader == null) Log.Warning("PaddleCourseScene: the river shader \"Kelvaro/River\" is missing; the river is drawn flat.");
        var m = new Material(shader ?? Shader.Find("Kelvaro/Lit")) { Name = "River", Color = color };
        m.SetFloat("_Smoothness", 0.92f);
        m.SetFloat("_FollowStep", 6f);
        m.SetVector("_WaveFade", new Vector4(45f, 105f, 0f, 0f));
        return m;
    }

    private static SceneObject LongBoat(Shader? lit, out KapalController kapal, out KayakController kayak, out SceneObject[] ornaments, out SceneObject[] extraRowers, out SceneObject hull)
    {
        var boat = new SceneObject("Kapal") { Tag = FInishMunculer.BoatTag };
        boat.Transform.Position = new Vector3(0f, BoatFreeboard, 0f);
        var body = boat.AddComponent<RigidBody>();
        // The water adds its own drag (FloatingBody); the body's share keeps the old total of about
        // 0.7 per second forward and 2.5 turning. The mass sits at the hull's mid-depth, level with
        // the sample points, so the spread across the beam alone rights the boat.
        body.Mass = BoatMass; body.Drag = 0.45f; body.AngularDrag = 1.5f;
        body.CenterOfMass = new Vector3(0f, -HullDepth * 0.5f, 0f);
        var box = boat.AddComponent<BoxCollider>();
        box.Size = new Vector3(BoatBeam, HullDepth, BoatLength);
        box.Center = new Vector3(0f, -HullDepth * 0.5f, 0f);
        Afloat(boat, HullSamplePoints(), BoatMass, HullDepth, BoatFreeboard);
        boat.AddComponent<PlayerInput>();

        var hullMat = Lit(lit, Color.White, 0.65f);
        hullMat.MainTexture = WoodTexture();
        hull = Solid("Lambung", MeshBuilder.Hull(BoatLength, BoatBeam, HullDepth, 16, 9), hullMat, Vector3.Zero, boat.Transform);
        Solid("Haluan", Bow(Red, Yellow, Green, Gold), Lit(lit, Color.White, 0.5f), new Vector3(0f, 0.3f, BoatLength * 0.5f - 0.4f), boat.Transform);
        var wood = new Color(0.3f, 0.17f, 0.09f);
        var benches = new List<Part>();
        for (int i = 0; i < 25; i++) benches.Add(P(Cube, new Vector3(0f, DeckY, -10.6f + i * 0.86f), Vector3.Zero, new Vector3(1.3f, 0.08f, 0.22f), wood));
        benches.Add(P(Cube, new Vector3(0f, DeckY + 0.02f, 0f), Vector3.Zero, new Vector3(0.2f, 0.06f, BoatLength - 3f), (wood * 0.8f) with { A = 1f }));
        Solid("Bangku", Merge("Benches", benches), Lit(lit, Color.White, 0.4f), Vector3.Zero, boat.Transform);

        // Fifty rowers in two lines on the shared figure, paddling on their own side; the paddles
        // reach from the shoulders (seat height over the river) into the water.
        AnimationGraph[] rowerGraphs = [PaddleAnimations.Rower(-1f), PaddleAnimations.Rower(1f)];
        float seatY = DeckY + 0.05f;
        float reach = Models.LongBoatCrew.Reach(BoatFreeboard + seatY + Models.PersonModel.SeatedShoulderY);
        var bodyMesh = Models.LongBoatCrew.RowerBody();
        var armsPort = Models.LongBoatCrew.RowerArms(-1f, reach);
        var armsStarboard = Models.LongBoatCrew.RowerArms(1f, reach);
        var figureMat = Lit(lit, Color.White, 0.3f);
        var rowers = new AnimationController[KapalController.CrewSize];
        for (int i = 0; i < rowers.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var seat = new Vector3(side * 0.36f, seatY, -10.6f + (i / 2) * 0.86f);
            rowers[i] = Figure("Orang " + i, boat.Transform, seat, bodyMesh, side < 0 ? armsPort : armsStarboard, Models.PersonModel.SeatedShoulderY, figureMat, rowerGraphs[i % 2]);
        }
        // The dancer stands on the painted bands behind the bow.
        var dancer = Figure("Penari", boat.Transform, new Vector3(0f, DeckY + 0.04f, 11.2f), Models.LongBoatCrew.DancerBody(), Models.LongBoatCrew.DancerArms(),
            Models.PersonModel.StandingShoulderY, figureMat, PaddleAnimations.Dancer());

        // Extra rowers to buy: standing crew between the lines; entry 0 is the steersman, always aboard.
        extraRowers = new SceneObject[7];
        var standMesh = Models.LongBoatCrew.StandingCrew();
        for (int i = 0; i < extraRowers.Length; i++)
        {
            var o = Solid(i == 0 ? "Jurumudi" : "Orang tambahan " + i, standMesh, figureMat, new Vector3(0f, DeckY, i == 0 ? -12.2f : -9.9f + (i - 1) * 3.4f), boat.Transform);
            if (i > 0) o.SetActive(false);
            extraRowers[i] = o;
        }

        var ekor = new SceneObject("Ekor", boat.Transform);
        ekor.Transform.LocalPosition = new Vector3(0f, 0.25f, -BoatLength * 0.5f + 0.5f);
        var ornamentMat = Lit(lit, Color.White, 0.5f);
        ornaments =
        [
            Solid("Ekor Ikal", CurlTail(Green, Gold), ornamentMat, Vector3.Zero, ekor.Transform),
            Solid("Ekor Kipas", FanTail(wood, Red, Yellow), ornamentMat, Vector3.Zero, ekor.Transform),
            Solid("Ekor Bendera", FlagTail(wood, Red, Gold), ornamentMat, Vector3.Zero, ekor.Transform),
        ];

        kapal = boat.AddComponent<KapalController>();
        kapal.animoz = rowers;
        kapal.tarianim = dancer;
        kayak = boat.AddComponent<KayakController>();
        // The old 1500 kg rig's pull and turn, scaled to the heavier boat (its turning inertia
        // grows with the mass): 9000 N and 70000 N·m become 42000 and 327000.
        kayak.moveSpeed = 42000f;
        kayak.turnSpeed = 327000f;
        return boat;
    }

    // Three points across (the keel line and 0.8 of the half-beam each side) at twelve stations,
    // following the hull's planform: full amidships, fine at the bow.
    private static Vector3[] HullSamplePoints()
    {
        const int stations = 12;
        var points = new Vector3[stations * 3];
        for (int i = 0; i < stations; i++)
        {
            float t = (i + 0.5f) / stations;
            float half = BoatBeam * 0.5f * (t < 0.6f ? 0.85f + 0.15f * MathF.Sin(t / 0.6f * MathF.PI * 0.5f) : MathF.Cos((t - 0.6f) / 0.4f * MathF.PI * 0.5f) * 0.98f + 0.02f);
            float z = (t - 0.5f) * BoatLength;
            for (int k = 0; k < 3; k++) points[i * 3 + k] = new Vector3((k - 1) * 0.8f * half, -HullDepth * 0.5f, z);
        }
        return points;
    }

    // Floats a hull of the given depth (origin at its gunwale) so that in still water it rides with
    // its origin at freeboard: the buoyant volume is the one whose share under water then carries the mass.
    private static FloatingBody Afloat(SceneObject o, Vector3[]? points, float mass, float depth, float freeboard)
    {
        var floating = o.AddComponent<FloatingBody>();
        floating.samplePoints = points;
        floating.sliceHeight = depth;
        floating.pointSpacing = 0.5f;
        float wet = (depth - freeboard) / depth;
        floating.volume = mass / (floating.waterDensity * wet);
        return floating;
    }

    // A figure: a root with the controller, a body bone and an arms bone, each drawing one merged mesh.
    private static AnimationController Figure(string name, Transform parent, Vector3 seat, Mesh body, Mesh arms, float shoulderY, Material material, AnimationGraph graph)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = seat;
        var b = Solid("Badan", body, material, Vector3.Zero, root.Transform);
        Solid("Lengan", arms, material, new Vector3(0f, shoulderY, 0.02f), b.Transform);
        var anim = root.AddComponent<AnimationController>();
        anim.Graph = graph;
        return anim;
    }

    private static BotController BotBoat(Shader? lit, string name, Vector3 start, Color paint, int seed)
    {
        // Not tagged as a boat: only the player's boat finishes the course.
        var o = new SceneObject(name) { Tag = BotTag };
        o.Transform.Position = start + new Vector3(0f, BotFreeboard, 0f);
        var body = o.AddComponent<RigidBody>();
        // As with the long boat, the water's drag plus the body's make the old totals.
        body.Mass = BotMass; body.Drag = 0.6f; body.AngularDrag = 2f;
        body.CenterOfMass = new Vector3(0f, -BotDepth * 0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, BotDepth, 9f);
        box.Center = new Vector3(0f, -BotDepth * 0.5f, 0f);
        // A bot steers by pushing towards its waypoint without turning, so its hull gets no keel
        // grip: water drags it alike in every direction, as the old flat river did.
        Afloat(o, null, BotMass, BotDepth, BotFreeboard).sidewaysDrag = 0.4f;
        Solid("Lambung", MeshBuilder.Hull(9f, 1.2f, BotDepth), Lit(lit, paint, 0.6f), Vector3.Zero, o.Transform);
        // Four paddlers in shirts of the boat's colour and life jackets, stroking on alternate sides.
        var shirt = Color32.From(Color.Lerp(paint, Color.White, 0.35f));
        var outfit = new Models.Outfit(Color32.From(Skin), shirt, new Color32(250, 140, 30, 255), new Color32(40, 44, 60, 255), new Color32(40, 28, 20, 255), Color32.From(Skin));
        var bodyMesh = new Island.LowPolyMesh();
        Models.PersonModel.SeatedBody(bodyMesh, outfit);
        var body0 = bodyMesh.Build("Bot paddler");
        var crewMat = Lit(lit, Color.White, 0.3f);
        AnimationGraph[] graphs = [PaddleAnimations.Rower(-1f), PaddleAnimations.Rower(1f)];
        var crew = new AnimationController[4];
        var arms = new Mesh[2];
        for (int k = 0; k < 2; k++)
        {
            var mb = new Island.LowPolyMesh();
            Models.PersonModel.PaddlerArms(mb, outfit, k == 0 ? -1f : 1f, new Color32(150, 100, 54, 255), Color32.From(paint), 1.3f);
            arms[k] = mb.Build(k == 0 ? "Bot paddler arms (port)" : "Bot paddler arms (starboard)");
        }
        for (int i = 0; i < crew.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            crew[i] = Figure($"Awak {i}", o.Transform, new Vector3(side * 0.12f, 0.02f, -2.4f + i * 1.6f), body0, arms[i % 2], Models.PersonModel.SeatedShoulderY, crewMat, graphs[i % 2]);
        }
        o.AddComponent<Models.CrewStroke>().crew = crew;
        var bot = o.AddComponent<BotController>();
        bot.Enabled = false; // sets off when the player presses Mulai
        bot.moveForce = 800f * BotMass / 300f;   // the old 300 kg bot's push, for the heavier one
        bot.rotationForce = 0f;
        var rng = new Random(seed);
        var route = new Transform?[8];
        for (int i = 0; i < route.Length; i++)
        {
            var w = new SceneObject($"{name} waypoint {i}");
            // At the height the bot floats: it must pass within a tenth of a metre of each waypoint.
            w.Transform.Position = new Vector3(start.X * 0.6f + ((float)rng.NextDouble() - 0.5f) * 8f, BotFreeboard, 30f + i * 40f);
            route[i] = w.Transform;
        }
        bot.waypoints = route;
        return bot;
    }

    private static FInishMunculer FinishLine(Shader? lit, out InterstitialAdController ads)
    {
        var line = new SceneObject("Garis finis");
        line.Transform.Position = new Vector3(0f, 1f, FinishZ);
        var trigger = line.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(60f, 4f, 2f);
        // The gate stands on the water line; the line's trigger sits a metre up.
        Solid("Gapura", Models.FinishGate.Build(52f), Lit(lit, Color.White, 0.3f), new Vector3(0f, -1f, 0f), line.Transform);
        var adsObj = new SceneObject("Iklan");
        ads = adsObj.AddComponent<InterstitialAdController>();
        ads.LoadAd();
        var finish = line.AddComponent<FInishMunculer>();
        finish.iklanya = ads;
        return finish;
    }

    private static (SceneObject[] Cameras, CameraInputProvider[] Providers) Cameras(SceneObject boat)
    {
        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 55f; cam.NearClip = 0.3f; cam.FarClip = 900f;
        main.AddComponent<CameraBrain>().BlendTime = 0.8f;
        var look = new SceneObject("Sasaran kamera", boat.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1.2f, 2f);
        var look2 = new PaddleLookInput();
        var settings = new (string Name, float Heading, float Height, Vector2 Top, Vector2 Middle, Vector2 Bottom)[]
        {
            ("FreeLook Belakang", 18f, 0.45f, new Vector2(16f, 14f), new Vector2(5f, 24f), new Vector2(2f, 22f)),
            ("FreeLook Samping", 75f, 0.45f, new Vector2(14f, 12f), new Vector2(5f, 20f), new Vector2(1.5f, 18f)),
            ("FreeLook Haluan", 160f, 0.5f, new Vector2(12f, 10f), new Vector2(4f, 16f), new Vector2(1.5f, 14f)),
            ("FreeLook Atas", 20f, 0.95f, new Vector2(40f, 12f), new Vector2(18f, 30f), new Vector2(6f, 30f)),
        };
        var objects = new SceneObject[5];
        var providers = new CameraInputProvider[4];
        for (int i = 0; i < 4; i++)
        {
            var s = settings[i];
            var o = new SceneObject(s.Name);
            var fl = o.AddComponent<FreeLookCamera>();
            fl.Follow = boat.Transform; fl.LookAt = look.Transform;
            fl.TopRig = s.Top; fl.MiddleRig = s.Middle; fl.BottomRig = s.Bottom;
            fl.XAxis.Value = s.Heading; fl.YAxis.Value = s.Height;
            fl.FieldOfView = 50f;
            var p = o.AddComponent<CameraInputProvider>();
            p.Source = look2; p.SourceIsDelta = true; p.XSpeed = 0.3f; p.YSpeed = 0.004f;
            providers[i] = p;
            objects[i] = o;
        }
        var start = new SceneObject("Kamera Awal");
        start.Transform.Position = new Vector3(18f, 5f, 26f);
        var vc = start.AddComponent<VirtualCamera>();
        vc.LookAt = look.Transform; vc.FieldOfView = 45f;
        objects[4] = start;
        return (objects, providers);
    }

    private static UIManager Screen(KapalController kapal, SceneObject[] cameras, CameraInputProvider[] providers, SceneObject[] ornaments,
        SceneObject[] extraRowers, SceneObject hull, FInishMunculer finish, InterstitialAdController ads, BotController[] bots)
    {
        var canvas = UiFactory.Canvas("Layar");
        var root = canvas.Transform;
        var host = canvas.SceneObject;

        // The touch area lies under every control: dragging the empty screen orbits the camera.
        var area = UiFactory.Image(root, "Area sentuh", Color.Clear);
        area.Rect.FillParent();
        var touch = area.SceneObject.AddComponent<TouchField>();
        foreach (var c in cameras[..4])
        {
            var cine = area.SceneObject.AddComponent<Cinetouch>();
            cine.cineCam = c.GetComponent<FreeLookCamera>();
            cine.touchField = touch;
            cine.SenstivityX = 0.02f; cine.SenstivityY = 0.1f;
        }

        var ui = host.AddComponent<UIManager>();
        ui.FreelookCam = cameras;
        var picker = host.AddComponent<FilePicker>();
        picker.kapal = hull;
        picker.ekor = ornaments[0].Transform.Parent!.SceneObject;

        // Start menu.
        var menuAwal = UiFactory.Panel(root, "MenuAwal");
        Corner(menuAwal.Rect, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(440f, 360f));
        Text(menuAwal.Transform, "<b>Perahu Panjang</b>", 40f, new Vector2(0f, 120f), new Vector2(420f, 60f));
        Text(menuAwal.Transform, "Lima puluh pendayung, satu penari.\nSampai ke garis finis!", 20f, new Vector2(0f, 55f), new Vector2(420f, 60f));
        var mulai = Btn(menuAwal.Transform, "Mulai", new Vector2(0f, -10f), new Vector2(240f, 50f), ui.GoControl, () => { ui.kamera1(); kapal.pilihkesedihan(0); },
            () => { foreach (var b in bots) b.Enabled = true; });
        mulai.TargetGraphic!.Color = UiTheme.Accent;
        Btn(menuAwal.Transform, "Komunitas", new Vector2(0f, -75f), new Vector2(240f, 44f), picker.bukasitus);
        Btn(menuAwal.Transform, "Keluar", new Vector2(0f, -130f), new Vector2(240f, 44f), ui.keluaryuklah);
        ui.MenuAwal = menuAwal.SceneObject;

        // Control menu: camera buttons, menu buttons and the help line.
        var control = UiFactory.Rect(root, "MenuControl");
        control.FillParent();
        ui.MenuControl = control.SceneObject;
        var top = UiFactory.Panel(control.Transform, "Bar kamera");
        Corner(top.Rect, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(660f, 60f));
        ui.btncam = new Button[4];
        Action[] select = [ui.kamera1, ui.kamera2, ui.kamera3, ui.kamera4];
        for (int i = 0; i < 4; i++)
        {
            int index = i;
            ui.btncam[i] = Btn(top.Transform, "Kamera " + (i + 1), new Vector2(-240f + i * 160f, 0f), new Vector2(150f, 44f), select[i], () => kapal.pilihkesedihan(index));
        }
        var menuBar = UiFactory.Panel(control.Transform, "Bar menu");
        Corner(menuBar.Rect, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(170f, 176f));
        var settingsPanel = Settings(control.Transform, kapal, cameras, providers);
        Btn(menuBar.Transform, "Pengaturan", new Vector2(0f, 56f), new Vector2(150f, 44f), () => settingsPanel.SetActive(!settingsPanel.ActiveSelf));
        Btn(menuBar.Transform, "Awal", new Vector2(0f, 2f), new Vector2(150f, 44f), ui.kameraAwal, ui.GoAwal, () => settingsPanel.SetActive(false));
        Btn(menuBar.Transform, "Ulangi", new Vector2(0f, -52f), new Vector2(150f, 44f), ui.ulangi);
        var help = UiFactory.Panel(control.Transform, "Bantuan");
        Corner(help.Rect, new Vector2(0f, 0f), new Vector2(12f, 12f), new Vector2(820f, 44f));
        Text(help.Transform, "Tahan <b>A</b> dayung · <b>S</b> mundur · <b>X</b>/<b>Z</b> geser · <b>T</b> tari · <b>panah</b> arah · klik kanan: putar kamera", 16f, Vector2.Zero, new Vector2(800f, 40f));

        // Coins and the shop live on camera 1's group, pictures on camera 2's, ornaments on 3's, the community page on 4's.
        var koinPanel = UiFactory.Panel(control.Transform, "Koin");
        Corner(koinPanel.Rect, new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(220f, 50f));
        var koinText = Text(koinPanel.Transform, "", 24f, Vector2.Zero, new Vector2(200f, 44f));
        var shop = host.AddComponent<PembelianOrang>();
        shop.koin = StartingCoins;
        shop.koinText = koinText;
        shop.Orangs = extraRowers;
        shop.spawnPoint = extraRowers[0].Transform;
        shop.UpdateKoinText();

        ui.subbtn = new SceneObject[4];
        var g0 = Group(control.Transform, "Sub 1", 1);
        Btn(g0.Transform, "Beli Orang (200)", new Vector2(0f, 0f), new Vector2(220f, 46f), shop.BeliOrang);
        var g1 = Group(control.Transform, "Sub 2", 2);
        Btn(g1.Transform, "Foto ke Kapal", new Vector2(0f, 28f), new Vector2(220f, 46f), () => picker.LoadFile(0));
        Btn(g1.Transform, "Foto ke Ekor", new Vector2(0f, -28f), new Vector2(220f, 46f), () => picker.LoadFile(1));
        var g2 = Group(control.Transform, "Sub 3", 1);
        Btn(g2.Transform, "Ganti Ekor", new Vector2(0f, 0f), new Vector2(220f, 46f), ui.showbtnnp);
        var g3 = Group(control.Transform, "Sub 4", 1);
        Btn(g3.Transform, "Komunitas", new Vector2(0f, 0f), new Vector2(220f, 46f), picker.bukasitus);
        ui.subbtn = [g0.SceneObject, g1.SceneObject, g2.SceneObject, g3.SceneObject];

        // Ornament stepping: previous, next and the name.
        var ekor = host.AddComponent<EkorController>();
        ekor.objectsToEnable = ornaments;
        ekor.namaekor = ["Ekor Ikal", "Ekor Kipas", "Ekor Bendera"];
        var prev = Btn(control.Transform, "\u25C0", Vector2.Zero, new Vector2(64f, 56f), ekor.PreviousObject);
        Corner(prev.Rect, new Vector2(0.5f, 0f), new Vector2(-190f, 70f), new Vector2(64f, 56f));
        var next = Btn(control.Transform, "\u25B6", Vector2.Zero, new Vector2(64f, 56f), ekor.NextObject);
        Corner(next.Rect, new Vector2(0.5f, 0f), new Vector2(190f, 70f), new Vector2(64f, 56f));
        var namePanel = UiFactory.Panel(control.Transform, "Nama ekor");
        Corner(namePanel.Rect, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(300f, 56f));
        ekor.textekor = Text(namePanel.Transform, ekor.namaekor[0], 24f, Vector2.Zero, new Vector2(280f, 50f));
        ui.btnnextprev = [prev.SceneObject, next.SceneObject, namePanel.SceneObject];

        // The finish panel, hidden until a boat crosses the line.
        var finishPanel = UiFactory.Panel(root, "Panel finis");
        finishPanel.Rect.SizeDelta = new Vector2(520f, 200f);
        finishPanel.Rect.AnchoredPosition = new Vector2(0f, 120f);
        // It comes up with the gate's banner behind it: darker than the other panels so the words stay clear.
        finishPanel.Color = new Color(0f, 0f, 0f, 0.8f);
        Text(finishPanel.Transform, "<b><color=#ff9428>FINIS!</color></b>", 64f, new Vector2(0f, 30f), new Vector2(500f, 80f));
        Text(finishPanel.Transform, "Sebuah perahu melewati garis finis.", 22f, new Vector2(0f, -45f), new Vector2(500f, 40f));
        finishPanel.SceneObject.SetActive(false);
        finish.munculfinish = finishPanel.SceneObject;

        // Hovering a control keeps the camera still.
        foreach (var panel in new[] { top.SceneObject, menuBar.SceneObject, settingsPanel, g0.SceneObject, g1.SceneObject, g2.SceneObject, g3.SceneObject })
            foreach (var p in providers)
                panel.AddComponent<UIHoverHandler>().cikam = p;

        // Start: the start camera and the start menu.
        ui.kameraAwal();
        ui.GoAwal();
        control.SceneObject.SetActive(false);
        ui.hidebtnnexprev();
        settingsPanel.SetActive(false);
        return ui;
    }

    private static SceneObject Settings(Transform parent, KapalController kapal, SceneObject[] cameras, CameraInputProvider[] providers)
    {
        var panel = UiFactory.Panel(parent, "Pengaturan");
        Corner(panel.Rect, new Vector2(1f, 1f), new Vector2(-194f, -12f), new Vector2(340f, 430f));
        Text(panel.Transform, "<b>Pengaturan</b>", 26f, new Vector2(0f, 180f), new Vector2(300f, 40f));
        var sun = RenderSettings.Sun!;
        var volume = Runtime.FindObjectOfType<Volume>() ?? SceneObject.Find("Post-process Volume")!.GetComponent<Volume>()!;
        var p = panel.SceneObject.AddComponent<Pengaturan>();
        p.volume = volume;
        p.VolumeSlide = LabeledSlider(panel.Transform, "Efek", 120f, 0f, 1f, 1f, p.setvolumeweight);
        p.lampu = sun;
        p.LampuSlide = LabeledSlider(panel.Transform, "Matahari", 60f, 0f, 2f, sun.Intensity, p.setkecerahan);
        p.controlledLight = sun;
        p.slider = LabeledSlider(panel.Transform, "Kecerahan", 0f, 0f, 1f, sun.Intensity / 5f, null);
        var contrast = panel.SceneObject.AddComponent<ContrastSlider>();
        contrast.postProcessVolume = volume;
        contrast.contrastSlider = LabeledSlider(panel.Transform, "Kontras", -60f, 0f, 1f, 0.54f, null);
        var zoomSlider = LabeledSlider(panel.Transform, "Zoom", -120f, 25f, 75f, 50f, null);
        foreach (var c in cameras[..4])
        {
            var zoom = panel.SceneObject.AddComponent<Zoom>();
            zoom.zoomCamera = c.GetComponent<FreeLookCamera>();
            zoom.slaid = zoomSlider;
            zoomSlider.ValueChanged += _ => zoom.HandleCameraZoom_FieldOfView();
        }
        Text(panel.Transform, "Kualitas", 18f, new Vector2(-100f, -175f), new Vector2(110f, 30f));
        var quality = panel.SceneObject.AddComponent<SettingsAnuan>();
        quality.qualitylevels = [QualitySettings.GetPipelineAsset(0), QualitySettings.GetPipelineAsset(1), QualitySettings.GetPipelineAsset(2)];
        quality.dropdown = UiFactory.Dropdown(panel.Transform, QualitySettings.Names, "Kualitas");
        quality.dropdown.Rect.AnchoredPosition = new Vector2(50f, -175f);
        quality.dropdown.Rect.SizeDelta = new Vector2(180f, 38f);
        quality.dropdown.ValueChanged += quality.ChangeLevel;
        return panel.SceneObject;
    }

    private static Slider LabeledSlider(Transform parent, string label, float y, float min, float max, float value, Action? changed)
    {
        Text(parent, label, 18f, new Vector2(-100f, y), new Vector2(110f, 30f));
        var s = UiFactory.Slider(parent, min, max, value, label);
        s.Rect.AnchoredPosition = new Vector2(50f, y);
        s.Rect.SizeDelta = new Vector2(180f, 24f);
        if (changed != null) s.ValueChanged += _ => changed();
        return s;
    }

    private static RectTransform Group(Transform parent, string name, int rows)
    {
        var g = UiFactory.Panel(parent, name);
        Corner(g.Rect, new Vector2(1f, 0.5f), new Vector2(-12f, -40f), new Vector2(244f, 20f + rows * 56f));
        return g.Rect;
    }

    private static Label Text(Transform parent, string text, float size, Vector2 position, Vector2 box)
    {
        var l = UiFactory.Label(parent, text, size);
        l.Alignment = Alignment.Center;
        l.RaycastTarget = false;
        l.Rect.AnchoredPosition = position;
        l.Rect.SizeDelta = box;
        return l;
    }

    private static Button Btn(Transform parent, string text, Vector2 position, Vector2 size, params Action[] clicked)
    {
        var b = UiFactory.Button(parent, text, text);
        b.Rect.AnchoredPosition = position;
        b.Rect.SizeDelta = size;
        foreach (var a in clicked) b.Clicked += a;
        return b;
    }

    // Places a rectangle at an anchor of its parent, pivoting on the same corner.
    private static void Corner(RectTransform r, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = anchor;
        r.AnchoredPosition = offset;
        r.SizeDelta = size;
    }
}
