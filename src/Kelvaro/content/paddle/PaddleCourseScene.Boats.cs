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

// The long boat with its crew, the bot boats and the finish line.
public static partial class PaddleCourseScene
{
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
        hull = Solid("Lambung", HullMesh.Build(BoatLength, BoatBeam, HullDepth, 16, 9), hullMat, Vector3.Zero, boat.Transform);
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
        Solid("Lambung", HullMesh.Build(9f, 1.2f, BotDepth), Lit(lit, paint, 0.6f), Vector3.Zero, o.Transform);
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
        o.AddComponent<CrewStroke>().crew = crew;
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
        ads._adUnitId = PaddleBuildSettings.AdUnitId;
        ads.LoadAd();
        var finish = line.AddComponent<FInishMunculer>();
        finish.iklanya = ads;
        return finish;
    }
}
