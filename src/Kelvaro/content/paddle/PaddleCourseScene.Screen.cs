/*
 * Creates the cameras that watch the long boat and the canvas the player controls the game with.
 * Build calls Cameras first, because Screen takes both arrays it returns: entries 0 to 3 of the
 * camera array are the free-look cameras, entry 4 is the start camera, and the providers line up
 * with the first four. Screen then makes the widgets, connects their events to components on the
 * canvas, and ends by putting the game in its start state. Settings builds one panel of that
 * screen, and the small helpers at the end create a widget and place it within its parent.
 */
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

// The cameras and the game screen: menus, shop, picture buttons, settings and touch area.
public static partial class PaddleCourseScene
{
    /// <summary>
    /// Returns five cameras but four input providers, since the start camera takes no input. Build
    /// also hands the providers to the boat's controller.
    /// </summary>
    private static (SceneObject[] Cameras, CameraInputProvider[] Providers) Cameras(SceneObject boat)
    {
        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 55f; cam.NearClip = 0.3f; cam.FarClip = 900f;
        main.AddComponent<CameraBrain>().BlendTime = 0.8f;
        // Parented to the boat, so the aim point moves and turns with it: 1.2 above the boat's
        // origin and 2 along its local z.
        var look = new SceneObject("Sasaran kamera", boat.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1.2f, 2f);
        // One input source is shared by the four providers made below.
        var look2 = new PaddleLookInput();
        // Row i becomes objects[i] and providers[i]. A further row also needs the array sizes, the
        // loop bound, the start camera's index and the [..4] slices in Screen and Settings
        // changed.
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
            // YSpeed is far smaller than XSpeed because the axes have different scales: XAxis
            // starts at headings such as 160, YAxis at heights such as 0.95.
            p.Source = look2; p.SourceIsDelta = true; p.XSpeed = 0.3f; p.YSpeed = 0.004f;
            providers[i] = p;
            objects[i] = o;
        }
        var start = new SceneObject("Kamera Awal");
        // A fixed world position with only LookAt set: this camera is given no Follow target,
        // unlike the free-look ones.
        start.Transform.Position = new Vector3(18f, 5f, 26f);
        var vc = start.AddComponent<VirtualCamera>();
        vc.LookAt = look.Transform; vc.FieldOfView = 45f;
        objects[4] = start;
        return (objects, providers);
    }

    /// <summary>
    /// Expects at least four free-look cameras at the front of the array, at least one extra rower,
    /// and at least one ornament that has a parent; the first of each is read without a check.
    /// </summary>
    private static UIManager Screen(KapalController kapal, SceneObject[] cameras, CameraInputProvider[] providers, SceneObject[] ornaments,
        SceneObject[] extraRowers, SceneObject hull, FInishMunculer finish, InterstitialAdController ads, BotController[] bots, Volume volume)
    {
        var canvas = UiFactory.Canvas("Layar");
        var root = canvas.Transform;
        var host = canvas.SceneObject;

        // The touch area lies under every control: dragging the empty screen orbits the camera.
        var area = UiFactory.Image(root, "Area sentuh", Color.Clear);
        // Covers the whole canvas and is made before the menus, which keeps it beneath them.
        area.Rect.FillParent();
        var touch = area.SceneObject.AddComponent<TouchField>();
        foreach (var c in cameras[..4])
        {
            // Each free-look camera gets its own Cinetouch, all reading the same TouchField. The
            // slice leaves out the start camera, which has no FreeLookCamera to hand over.
            var cine = area.SceneObject.AddComponent<Cinetouch>();
            cine.cineCam = c.GetComponent<FreeLookCamera>();
            cine.touchField = touch;
            cine.SenstivityX = 0.02f; cine.SenstivityY = 0.1f;
        }

        // The buttons below bind to this component's methods while its fields are still being
        // filled, so none of those methods should run before the calls at the end.
        var ui = host.AddComponent<UIManager>();
        ui.FreelookCam = cameras;
        var picker = host.AddComponent<FilePicker>();
        picker.kapal = hull;
        // The parent of the ornaments is passed, not a single ornament, so the reference doesn't
        // depend on which tail is showing.
        picker.ekor = ornaments[0].Transform.Parent!.SceneObject;

        // Start menu.
        var menuAwal = UiFactory.Panel(root, "MenuAwal");
        Corner(menuAwal.Rect, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(440f, 360f));
        Text(menuAwal.Transform, "<b>Perahu Panjang</b>", 40f, new Vector2(0f, 120f), new Vector2(420f, 60f));
        Text(menuAwal.Transform, "Lima puluh pendayung, satu penari.\nSampai ke garis finis!", 20f, new Vector2(0f, 55f), new Vector2(420f, 60f));
        // Btn attaches the actions in the order given: open the controls, switch to camera 1 with
        // choice 0, then enable the bots.
        var mulai = Btn(menuAwal.Transform, "Mulai", new Vector2(0f, -10f), new Vector2(240f, 50f), ui.GoControl, () => { ui.kamera1(); kapal.pilihkesedihan(0); },
            () => { foreach (var b in bots) b.Enabled = true; });
        mulai.TargetGraphic!.Color = UiTheme.Accent;
        Btn(menuAwal.Transform, "Komunitas", new Vector2(0f, -75f), new Vector2(240f, 44f), picker.bukasitus);
        Btn(menuAwal.Transform, "Keluar", new Vector2(0f, -130f), new Vector2(240f, 44f), ui.keluaryuklah);
        ui.MenuAwal = menuAwal.SceneObject;

        // Control menu: camera buttons, menu buttons and the help line.
        var control = UiFactory.Rect(root, "MenuControl");
        control.FillParent();
        // Whatever is parented to this rectangle shows and hides with it. The touch area, start
        // menu and finish panel hang on the canvas root instead, so they are independent of it.
        ui.MenuControl = control.SceneObject;
        var top = UiFactory.Panel(control.Transform, "Bar kamera");
        Corner(top.Rect, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(660f, 60f));
        ui.btncam = new Button[4];
        Action[] select = [ui.kamera1, ui.kamera2, ui.kamera3, ui.kamera4];
        for (int i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its passes, so a lambda capturing i would see 4
            // on each click. The copy keeps 0 to 3; select[i] is read at once and needs none.
            int index = i;
            ui.btncam[i] = Btn(top.Transform, "Kamera " + (i + 1), new Vector2(-240f + i * 160f, 0f), new Vector2(150f, 44f), select[i], () => kapal.pilihkesedihan(index));
        }
        var menuBar = UiFactory.Panel(control.Transform, "Bar menu");
        Corner(menuBar.Rect, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(170f, 176f));
        var settingsPanel = Settings(control.Transform, kapal, cameras, providers, volume);
        // The panel keeps its own active flag, and each click flips it.
        Btn(menuBar.Transform, "Pengaturan", new Vector2(0f, 56f), new Vector2(150f, 44f), () => settingsPanel.SetActive(!settingsPanel.ActiveSelf));
        // Closes the settings as well; otherwise the panel's flag would stay set and it would
        // reappear with the control menu.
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
        // Called once the coin count and the label are both set, as the label is created empty.
        shop.UpdateKoinText();

        ui.subbtn = new SceneObject[4];
        var g0 = Group(control.Transform, "Sub 1", 1);
        // The price in the caption is plain text, so a new price has to be written here too. At
        // 200 each, the 1000 starting coins buy five rowers.
        Btn(g0.Transform, "Beli Orang (200)", new Vector2(0f, 0f), new Vector2(220f, 46f), shop.BeliOrang);
        var g1 = Group(control.Transform, "Sub 2", 2);
        Btn(g1.Transform, "Foto ke Kapal", new Vector2(0f, 28f), new Vector2(220f, 46f), () => picker.LoadFile(0));
        Btn(g1.Transform, "Foto ke Ekor", new Vector2(0f, -28f), new Vector2(220f, 46f), () => picker.LoadFile(1));
        var g2 = Group(control.Transform, "Sub 3", 1);
        Btn(g2.Transform, "Ganti Ekor", new Vector2(0f, 0f), new Vector2(220f, 46f), ui.showbtnnp);
        var g3 = Group(control.Transform, "Sub 4", 1);
        Btn(g3.Transform, "Komunitas", new Vector2(0f, 0f), new Vector2(220f, 46f), picker.bukasitus);
        // The order follows the camera buttons: entry 0 goes with camera 1, entry 3 with camera 4.
        ui.subbtn = [g0.SceneObject, g1.SceneObject, g2.SceneObject, g3.SceneObject];

        // Ornament stepping: previous, next and the name.
        var ekor = host.AddComponent<EkorController>();
        ekor.objectsToEnable = ornaments;
        // Names pair with the ornaments by index, so keep them in the order LongBoat returns the
        // ornaments.
        ekor.namaekor = ["Ekor Ikal", "Ekor Kipas", "Ekor Bendera"];
        var prev = Btn(control.Transform, "\u25C0", Vector2.Zero, new Vector2(64f, 56f), ekor.PreviousObject);
        // Replaces the position that Btn set, which is why Btn was given zero. The buttons span
        // 158 to 222 either side of the centre, 8 clear of the 300 wide name panel.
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
        // The finish component holds the panel object itself, so it can reach it while it is
        // inactive.
        finish.munculfinish = finishPanel.SceneObject;

        // Hovering a control keeps the camera still.
        foreach (var panel in new[] { top.SceneObject, menuBar.SceneObject, settingsPanel, g0.SceneObject, g1.SceneObject, g2.SceneObject, g3.SceneObject })
            foreach (var p in providers)
                panel.AddComponent<UIHoverHandler>().cikam = p;

        // Start: the start camera and the start menu.
        ui.kameraAwal();
        // The start state is set last, when the camera, button and group fields of ui have been
        // assigned.
        ui.GoAwal();
        control.SceneObject.SetActive(false);
        ui.hidebtnnexprev();
        // Needs its own call: hiding the parent leaves this flag set, and the panel would open
        // along with the control menu.
        settingsPanel.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Returns the panel's object so that Screen can toggle it and add hover handling to it.
    /// </summary>
    private static SceneObject Settings(Transform parent, KapalController kapal, SceneObject[] cameras, CameraInputProvider[] providers, Volume volume)
    {
        var panel = UiFactory.Panel(parent, "Pengaturan");
        // The menu bar is 170 wide and 12 from the right edge, so an offset of 194 leaves a gap of
        // 12 between the two.
        Corner(panel.Rect, new Vector2(1f, 1f), new Vector2(-194f, -12f), new Vector2(340f, 430f));
        Text(panel.Transform, "<b>Pengaturan</b>", 26f, new Vector2(0f, 180f), new Vector2(300f, 40f));
        // The sun must exist by now, because its intensity gives two sliders their start values.
        // Build runs Environment before Screen.
        var sun = RenderSettings.Sun!;
        var p = panel.SceneObject.AddComponent<Pengaturan>();
        p.volume = volume;
        p.VolumeSlide = LabeledSlider(panel.Transform, "Efek", 120f, 0f, 1f, 1f, p.setvolumeweight);
        p.lampu = sun;
        p.LampuSlide = LabeledSlider(panel.Transform, "Matahari", 60f, 0f, 2f, sun.Intensity, p.setkecerahan);
        p.controlledLight = sun;
        // The intensity is divided by five to fit a 0 to 1 slider: an intensity of 1 starts it at
        // 0.2.
        p.slider = LabeledSlider(panel.Transform, "Kecerahan", 0f, 0f, 1f, sun.Intensity / 5f, null);
        var contrast = panel.SceneObject.AddComponent<ContrastSlider>();
        contrast.postProcessVolume = volume;
        contrast.contrastSlider = LabeledSlider(panel.Transform, "Kontras", -60f, 0f, 1f, 0.54f, null);
        // Starts at 50, the field of view Cameras gives each free-look camera, so slider and view
        // agree before the first drag.
        var zoomSlider = LabeledSlider(panel.Transform, "Zoom", -120f, 25f, 75f, 50f, null);
        foreach (var c in cameras[..4])
        {
            // Declared inside the loop, so each handler below keeps its own Zoom, and one slider
            // drives all four cameras.
            var zoom = panel.SceneObject.AddComponent<Zoom>();
            zoom.zoomCamera = c.GetComponent<FreeLookCamera>();
            zoom.slaid = zoomSlider;
            zoomSlider.ValueChanged += _ => zoom.HandleCameraZoom_FieldOfView();
        }
        Text(panel.Transform, "Kualitas", 18f, new Vector2(-100f, -175f), new Vector2(110f, 30f));
        var quality = panel.SceneObject.AddComponent<SettingsAnuan>();
        // Listed in level order, 0 to 2. The dropdown takes its entries from
        // QualitySettings.Names, so a level added there needs its asset added here.
        quality.qualitylevels = [QualitySettings.GetPipelineAsset(0), QualitySettings.GetPipelineAsset(1), QualitySettings.GetPipelineAsset(2)];
        quality.dropdown = UiFactory.Dropdown(panel.Transform, QualitySettings.Names, "Kualitas");
        quality.dropdown.Rect.AnchoredPosition = new Vector2(50f, -175f);
        quality.dropdown.Rect.SizeDelta = new Vector2(180f, 38f);
        quality.dropdown.ValueChanged += quality.ChangeLevel;
        return panel.SceneObject;
    }

    /// <summary>
    /// The start value is set before the handler is attached, so building a slider doesn't call
    /// changed. That matters because callers store the returned slider in a field only afterwards.
    /// With null, no handler is attached here.
    /// </summary>
    private static Slider LabeledSlider(Transform parent, string label, float y, float min, float max, float value, Action? changed)
    {
        Text(parent, label, 18f, new Vector2(-100f, y), new Vector2(110f, 30f));
        var s = UiFactory.Slider(parent, min, max, value, label);
        s.Rect.AnchoredPosition = new Vector2(50f, y);
        s.Rect.SizeDelta = new Vector2(180f, 24f);
        // The new value is dropped, so the callback has to read it from the slider.
        if (changed != null) s.ValueChanged += _ => changed();
        return s;
    }

    /// <summary>
    /// The groups share one place at the right edge and would overlap if shown together. Height is
    /// 20 plus 56 a row: 76 for one button, 132 for two.
    /// </summary>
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
        // Keeps the text from catching pointer input meant for the control or panel under it.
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
        // Handlers are added in argument order; with no actions the button is drawn but does
        // nothing.
        foreach (var a in clicked) b.Clicked += a;
        return b;
    }

    // Places a rectangle at an anchor of its parent, pivoting on the same corner.
    private static void Corner(RectTransform r, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // With both anchors on one point, the size set below is the full size and doesn't stretch
        // with the parent.
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = anchor;
        // Offsets run right and up, so a top right anchor (1, 1) needs negative values to move
        // inwards: (-12, -12) leaves a margin of 12 on both edges.
        r.AnchoredPosition = offset;
        r.SizeDelta = size;
    }
}
