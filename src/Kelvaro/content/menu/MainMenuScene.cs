/*
 * Assembles the menu scene in two halves that share no state: a 3D backdrop, then the canvas with
 * the menu column. The backdrop sets up camera and daylight first and adds scenery only when a
 * picture is drawn. The canvas half creates the MainMenu component, then builds an empty main page
 * and a filled settings page and hands both to it. Small helpers keep the layout numbers for
 * pages, rows and top strips, and those numbers depend on one another.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.Scenes;
using Corvane.UI;

namespace Kelvaro.Content;

/// <summary>
/// The main menu (build index 0): the game's title and the menu column over a live backdrop of sea,
/// sky, a distant island and a few moored boats riding the waves, seen from a slowly turning camera.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Build path of the scene.</summary>
    public const string Path = "scenes/main_menu";

    /// <summary>Builds the scene's objects into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        BuildBackdrop();
        BuildMenu();
    }

    /// <summary>
    /// The camera and daylight come before the early return, so a headless run still gets a main
    /// camera; what follows the return is only there to be looked at.
    /// </summary>
    private static void BuildBackdrop()
    {
        var lit = Shader.Find("Kelvaro/Lit");

        var rig = new SceneObject("Camera Rig");
        // Only the rig turns. The camera hangs 17 units behind the rig's pivot, so the rotation
        // swings it in a circle round the boats instead of panning on the spot.
        rig.AddComponent<GenericRotation>().rotationVector = new Vector3(0f, 2.5f, 0f);
        var cam = new SceneObject("Main Camera", rig.Transform) { Tag = Tags.MainCamera };
        cam.Transform.LocalPosition = new Vector3(0f, 3.4f, -17f);
        // The target lies on the rig's vertical axis (x and z are 0), so the aim stays on the same
        // point through the whole turn.
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f; camera.NearClip = 0.3f; camera.FarClip = 900f;

        SceneKit.Daylight(new Vector3(38f, -40f, 0f), new Color(1f, 0.94f, 0.82f), 1.1f, new Color(0.5f, 0.6f, 0.72f),
            new Color(0.76f, 0.85f, 0.93f), 0.006f, "Menu sky", 40f, Color.White);

        // A run that draws no picture (headless) has no one to show the scenery to.
        if (!VxpPipeline.DrawsPicture) return;

        // The race levels' sea, with its shallows over the island's sand.
        var sandCentre = new Vector3(-38f, -3f, 95f);
        // The sea and the sand mesh take the same centre and radii, which keeps the shallows over
        // the sand. The centre at -3 and the radius of 7 put the sand's top at 4.
        var sandRadii = new Vector3(55f, 7f, 34f);
        MenuSea.Build(sandCentre, sandRadii);
        Solid("Island Sand", MeshBuilder.Sphere(1f, 24, 12), sandCentre, Quaternion.Identity, sandRadii,
            Material(lit, new Color(0.93f, 0.83f, 0.6f), 0.1f));
        // The hill tops out at -2 + 16 = 14 and is narrower than the sand (36 by 24 against 55 by
        // 34), so a beach stays visible around it.
        Solid("Island Hill", MeshBuilder.Sphere(1f, 24, 12), new Vector3(-42f, -2f, 100f), Quaternion.Identity, new Vector3(36f, 16f, 24f),
            Material(lit, new Color(0.36f, 0.62f, 0.3f), 0.05f));

        // Clouds drifting over the bay and hazy islands on the horizon.
        EnvironmentScenery.Clouds(5, new Vector3(0f, 0f, 600f), 5000f, 700f, 70f, 22);
        EnvironmentScenery.DistantMountains(13, 8, 2000f, 3400f, new Color(0.42f, 0.45f, 0.48f), new Color(0.3f, 0.45f, 0.34f), 0.55f);

        // The race boats in palette liveries, riding the sea in front of the island, with buoys marking a course.
        MenuBoat("Boat 1", true, new Vector3(3.5f, 0f, 3f), 24f, 2, 0);
        MenuBoat("Boat 2", false, new Vector3(-5f, 0f, 8f), -12f, 9, 14);
        MenuBoat("Boat 3", true, new Vector3(10f, 0f, 15f), 65f, 20, 5);
        var buoy = MeshBuilder.Cylinder(0.35f, 1.1f, 12);
        var orange = Material(lit, new Color(1f, 0.45f, 0.1f), 0.5f);
        var white = Material(lit, new Color(0.95f, 0.95f, 0.95f), 0.5f);
        var places = new Vector3[6];
        // Even buoys stand at z 26 and odd ones at z 29, 6 apart in x: (-14, 26), (-8, 29), (-2,
        // 26) and on to (16, 29), a shallow zigzag.
        for (int i = 0; i < places.Length; i++) places[i] = new Vector3(-14f + i * 6f, 0f, 26f + (i % 2) * 3f);
        MenuSea.Buoys(places, buoy, 1.1f, orange, white);
    }

    /// <summary>
    /// Builds one moored boat; primary and trim are palette indices, and yaw turns it about the
    /// vertical axis.
    /// </summary>
    private static void MenuBoat(string name, bool speedboat, Vector3 position, float yaw, int primary, int trim)
    {
        var boat = new SceneObject(name);
        boat.Transform.Position = position;
        boat.Transform.Rotation = Maths.Euler(0f, yaw, 0f);
        var parts = speedboat ? Island.BoatVisuals.BuildSpeedboat(boat.Transform) : Island.BoatVisuals.BuildTwinHull(boat.Transform);
        // Hull and engine are painted through their own Material references, so both colours are
        // written to each; a new painted part needs the same two calls.
        parts.Hull.Material!.SetColor("_Color1", ConstantData.GetPaletteColor(primary));
        parts.Hull.Material!.SetColor("_Color2", ConstantData.GetPaletteColor(trim));
        parts.Engine.Material!.SetColor("_Color1", ConstantData.GetPaletteColor(primary));
        parts.Engine.Material!.SetColor("_Color2", ConstantData.GetPaletteColor(trim));
        var ride = boat.AddComponent<WaterSystem.RideTheSea>();
        // The half length is 90 percent of the real one: a 5.2 long boat gets 2.34 instead of 2.6.
        ride.halfSize = new Vector2(parts.Length * 0.45f, 0.9f);
        // Taking the phase from x gives the three boats 2.45, -3.5 and 7, so they do not share
        // one; boats placed at equal x would.
        ride.phase = position.X * 0.7f;
    }

    /// <summary>
    /// The MainMenu component has to exist before the settings page is built, because that page
    /// stores a reference to it.
    /// </summary>
    private static void BuildMenu()
    {
        var canvas = UiFactory.Canvas("Main Menu Canvas");
        var root = canvas.Transform;

        var column = UiFactory.Panel(root, "Menu Column");
        var c = column.Rect;
        // Pinned to the left edge and stretched over the full height. The size of -72 around a
        // centred pivot leaves 36 free above and below, and the column spans x 56 to 496.
        c.AnchorMin = new Vector2(0f, 0f); c.AnchorMax = new Vector2(0f, 1f); c.Pivot = new Vector2(0f, 0.5f);
        c.AnchoredPosition = new Vector2(56f, 0f); c.SizeDelta = new Vector2(440f, -72f);

        var title = UiFactory.Label(column.Transform, Application.ProductName.ToUpperInvariant(), 64f, "Title");
        title.FontStyle = FontStyle.Bold;
        title.WordWrap = false;
        title.CharacterSpacing = 6f;
        title.Alignment = Alignment.Left;
        // The header is stacked by hand from the column's top: title 34 to 130, accent 134 to 139,
        // subtitle 150 to 182. Pages begin at 210, so a taller header means moving that margin
        // too.
        TopStrip(title.Rect, 34f, 96f);
        var accent = UiFactory.Image(column.Transform, "Title Accent", UiTheme.Accent);
        accent.CornerRadius = 2f;
        var a = accent.Rect;
        a.AnchorMin = a.AnchorMax = new Vector2(0f, 1f); a.Pivot = new Vector2(0f, 1f);
        a.AnchoredPosition = new Vector2(40f, -134f); a.SizeDelta = new Vector2(96f, 5f);
        var subtitle = UiFactory.Label(column.Transform, "Boat racing on a sunny island", 22f, "Subtitle");
        subtitle.Color = new Color(1f, 1f, 1f, 0.8f);
        subtitle.Alignment = Alignment.Left;
        TopStrip(subtitle.Rect, 150f, 32f);

        var menuObj = new SceneObject("Main Menu", column.Transform);
        var pages = menuObj.AddComponent<RectTransform>();
        pages.FillParent();
        // The component sits on the holder above both pages, so deactivating a page does not
        // deactivate the menu itself.
        var menu = menuObj.AddComponent<MainMenu>();

        var mainPage = Page(pages.Transform, "Main Page");
        var settings = BuildSettingsPage(pages.Transform, menu);
        menu.mainPage = mainPage.SceneObject;
        // The list is the main page itself, left empty here; entries added under it are stacked by
        // the layout group that Page attached.
        menu.entryList = mainPage.Transform;
        menu.settingsPage = settings;

        var hint = UiFactory.Label(column.Transform, "Arrows move · Enter selects · Esc back · ` log", 14f, "Hint");
        hint.Color = new Color(1f, 1f, 1f, 0.55f);
        hint.Alignment = Alignment.Left;
        hint.WordWrap = true;
        var h = hint.Rect;
        // Occupies 24 to 64 above the column's bottom, inside the 80 that Page keeps free.
        h.AnchorMin = new Vector2(0f, 0f); h.AnchorMax = new Vector2(1f, 0f); h.Pivot = new Vector2(0.5f, 0f);
        h.AnchoredPosition = new Vector2(0f, 24f); h.SizeDelta = new Vector2(-80f, 40f);

        var version = UiFactory.Label(root, $"{Application.ProductName} {Application.Version} · {Application.EngineVersion}", 14f, "Version");
        version.Color = new Color(1f, 1f, 1f, 0.7f);
        version.Alignment = Alignment.BottomRight;
        var v = version.Rect;
        v.AnchorMin = v.AnchorMax = new Vector2(1f, 0f); v.Pivot = new Vector2(1f, 0f);
        v.AnchoredPosition = new Vector2(-20f, 14f); v.SizeDelta = new Vector2(420f, 24f);
    }

    /// <summary>
    /// The layout group stacks children in creation order, so the order of the calls below is the
    /// order on screen.
    /// </summary>
    private static SettingsPage BuildSettingsPage(Transform parent, MainMenu menu)
    {
        var page = Page(parent, "Settings Page");
        var heading = UiFactory.Label(page.Transform, "Settings", 30f, "Heading");
        heading.FontStyle = FontStyle.Bold;
        heading.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44f;

        var settings = page.SceneObject.AddComponent<SettingsPage>();
        settings.menu = menu;
        settings.quality = UiFactory.Dropdown(Row(page.Transform, "Quality"), QualitySettings.Names, "Quality Dropdown");
        settings.speedUnit = UiFactory.Dropdown(Row(page.Transform, "Speed unit"), SettingsPage.SpeedUnitNames, "Speed Unit Dropdown");
        settings.timeOfDay = UiFactory.Dropdown(Row(page.Transform, "Time of day"), TimeOfDayChoice.Names, "Time Of Day Dropdown");
        // Toggles read their starting state from the live settings at build time, while the
        // dropdowns receive only their option names and the sliders a fixed 1.
        settings.batcher = ToggleRow(page.Transform, "Batch draws by material", QualitySettings.RenderPipeline.UseSrpBatcher, "Batcher Toggle");
        settings.fullScreen = ToggleRow(page.Transform, "Full screen", Screen.FullScreen, "Full Screen Toggle");
        settings.masterVolume = VolumeRow(page.Transform, "Volume");
        settings.effectsVolume = VolumeRow(page.Transform, "Effects");
        settings.musicVolume = VolumeRow(page.Transform, "Music");
        // The ten children ask for 410 in height; nine gaps of 8 make 482, where Page's spacing of
        // 14 would make 536.
        page.SceneObject.GetComponent<VerticalLayoutGroup>()!.Spacing = 8f; // room for the volume rows
        var back = UiFactory.Button(page.Transform, "Back", "Back Button");
        back.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 52f;
        settings.back = back;
        return settings;
    }

    /// <summary>
    /// Both pages get this same rectangle and so lie on top of each other. The margins clear the
    /// hint below and the subtitle above.
    /// </summary>
    private static RectTransform Page(Transform parent, string name)
    {
        var page = UiFactory.Rect(parent, name);
        page.AnchorMin = Vector2.Zero; page.AnchorMax = Vector2.One;
        page.OffsetMin = new Vector2(40f, 80f); page.OffsetMax = new Vector2(-40f, -210f);
        var list = page.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 14f;
        list.ChildAlignment = Alignment.Top;
        // The group sets each child's height from its preferred height and does not stretch it,
        // which is why the settings children carry a LayoutElement.
        list.ChildControlHeight = true;
        list.ChildForceExpandHeight = false;
        return page;
    }

    /// <summary>A row with a caption on the left; the control goes into the returned slot on the right.</summary>
    private static Transform Row(Transform page, string caption)
    {
        var row = UiFactory.Rect(page, caption + " Row");
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44f;
        var label = UiFactory.Label(row.Transform, caption, 20f, "Caption");
        label.Alignment = Alignment.Left;
        label.RaycastTarget = false;
        var l = label.Rect;
        // Caption and control meet at 0.42 of the width, so both anchors must change together. On
        // a 360 wide page the caption gets about 151 and the control 209.
        l.AnchorMin = Vector2.Zero; l.AnchorMax = new Vector2(0.42f, 1f); l.OffsetMin = l.OffsetMax = Vector2.Zero;
        var slot = UiFactory.Rect(row.Transform, "Control");
        slot.AnchorMin = new Vector2(0.42f, 0f); slot.AnchorMax = Vector2.One; slot.OffsetMin = slot.OffsetMax = Vector2.Zero;
        return slot.Transform;
    }

    private static Slider VolumeRow(Transform page, string caption)
    {
        var slot = Row(page, caption);
        // The slot's parent is the row, whose height of 44 is lowered to 34 here.
        slot.Parent!.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 34f;
        return UiFactory.Slider(slot, 0f, 1f, 1f, caption + " Slider");
    }

    /// <summary>
    /// The toggle brings its own caption, so it goes straight into the page without a Row.
    /// </summary>
    private static Toggle ToggleRow(Transform page, string caption, bool isOn, string name)
    {
        var t = UiFactory.Toggle(page, caption, isOn, name);
        t.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40f;
        return t;
    }

    /// <summary>
    /// Full-width strip with 40 free on either side. The distance is given downwards and negated,
    /// since y grows upwards: 34 and 96 cover 34 to 130 below the top.
    /// </summary>
    private static void TopStrip(RectTransform r, float fromTop, float height)
    {
        r.AnchorMin = new Vector2(0f, 1f); r.AnchorMax = new Vector2(1f, 1f); r.Pivot = new Vector2(0.5f, 1f);
        r.AnchoredPosition = new Vector2(0f, -fromTop); r.SizeDelta = new Vector2(-80f, height);
    }

    private static Material Material(Shader? shader, Color color, float smoothness) => SceneKit.Lit(shader, color, smoothness);

    private static void Solid(string name, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Material material) =>
        SceneKit.Solid(name, mesh, material, position, rotation, scale);
}
