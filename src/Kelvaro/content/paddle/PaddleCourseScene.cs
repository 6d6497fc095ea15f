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
public static partial class PaddleCourseScene
{
    static PaddleCourseScene() => RunState.Join(static () => Last = null);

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
        var volume = Environment(lit);
        var boat = LongBoat(lit, out var kapal, out var kayak, out var ornaments, out var extraRowers, out var hull);
        var bots = new[] { BotBoat(lit, "Bot 1", new Vector3(-11f, 0f, 6f), new Color(0.15f, 0.35f, 0.8f), 11), BotBoat(lit, "Bot 2", new Vector3(11f, 0f, -4f), new Color(0.85f, 0.45f, 0.1f), 23) };
        var (cameras, providers) = Cameras(boat);
        kapal.cider = providers;
        var finish = FinishLine(lit, out var ads);
        var screen = Screen(kapal, cameras, providers, ornaments, extraRowers, hull, finish, ads, bots, volume);
        Kelvaro.Sound.RiverAmbience.Attach(kapal, finish);
        Last = new Course(kapal, kayak, screen, finish, bots);
    }

    private static Material Lit(Shader? lit, Color color, float smoothness = 0.2f) => SceneKit.Lit(lit, color, smoothness);

    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null) =>
        SceneKit.Solid(name, mesh, material, position, parent: parent);
}
