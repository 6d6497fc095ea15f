/*
 * Builds the race set-up page and, apart from it, a stage far below the world where a camera
 * renders the hull models into a texture shown on the page. Rows are laid out from the top by a
 * running y that each stepper moves down. The selectors go to MainMenuHelper and RaceSetupChoices,
 * which are components on the page, and the buttons are returned in Parts without handlers for the
 * caller to wire. The helper must exist before the stage, because the stage hands it the models.
 */
using System.Numerics;
using Corvane;
using Corvane.Rendering;
using Corvane.UI;
using Kelvaro.UI;

namespace Kelvaro.Content;

/// <summary>
/// The main menu's race setup page: level, laps, direction, hull with a live preview of the hull
/// models in the chosen colours, primary and trim colours, the player's name, the single-player and
/// spectator set-up buttons and the start button.
/// </summary>
public static class RaceSetupPage
{
    /// <summary>Layer of the hull preview models; only the preview camera draws it.</summary>
    public const int PreviewLayer = 13;
    /// <summary>Where the preview stage sits: far below the world, out of every other camera's reach.</summary>
    public static readonly Vector3 StagePosition = new(0f, -3000f, 0f);

    /// <summary>Option texts of the hull selector, in hull order.</summary>
    public static readonly string[] HullNames = ["Runabout", "Speeder"];

    /// <summary>The boat templates the race manager offers, in hull order (the race level's list).</summary>
    public static readonly string[] HullAddresses = [RaceTemplates.RunaboutAddress, RaceTemplates.SpeederAddress];

    /// <summary>The parts of a built page that the menu wires.</summary>
    public sealed record Parts(SceneObject Page, MainMenuHelper Helper, TextField NameField,
        Button SingleButton, Button SpectatorButton, Button StartButton, Button BackButton, Camera PreviewCamera, Label ModeLabel);

    /// <summary>Builds the page under <paramref name="parent"/> (a canvas or a page holder) and its preview stage; <paramref name="palette"/> feeds the colour steppers.</summary>
    public static Parts Build(Transform parent, string[] levels, int[] laps, Color[] palette)
    {
        var page = UiFactory.Panel(parent, "RaceSetup");
        // The offsets below are worked out for this size: the rows end at x 550 and the preview
        // begins at 600.
        page.Rect.SizeDelta = new Vector2(1120f, 680f);
        var helper = page.SceneObject.AddComponent<MainMenuHelper>();

        var title = UiFactory.Label(page.Transform, "RACE SETUP", 40f, "Title");
        title.FontStyle = FontStyle.Bold;
        title.Alignment = Alignment.Center;
        Place(title.Rect, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 56f));

        // Top of the next row, negative because y grows upwards. Rows are 44 high and 48 apart, so
        // ten of them run from -96 down to -572.
        float y = -96f;
        const float step = 48f;
        // Each row starts at the choice saved by the last race started from the page.
        helper.levelSelector = Stepper(page.Transform, "Level", levels, RaceSetupChoices.Saved("Level", 0), ref y, step);
        var lapTexts = new string[laps.Length];
        // Texts keep the order of laps, so the selector's index is also the index into laps; 1
        // gives "1 lap" and 3 gives "3 laps".
        for (int i = 0; i < laps.Length; i++) lapTexts[i] = laps[i] == 1 ? "1 lap" : laps[i] + " laps";
        // The default is the second lap count, or the first when there is only one.
        helper.lapSelector = Stepper(page.Transform, "Laps", lapTexts, RaceSetupChoices.Saved("Laps", Math.Min(1, laps.Length - 1)), ref y, step);
        helper.reverseSelector = Stepper(page.Transform, "Direction", ["Forward", "Reversed"], RaceSetupChoices.Saved("Direction", 0), ref y, step);
        helper.boatHullSelector = Stepper(page.Transform, "Hull", HullNames, RaceSetupChoices.Saved("Hull", 0), ref y, step);
        helper.boatPrimaryColorSelector = ColorStepper(page.Transform, "Primary colour", palette, RaceSetupChoices.Saved("Primary", 0), ref y, step);
        // The default is palette index 5, or the last colour of a shorter palette: three colours
        // give 2. The inner Max keeps an empty palette at 0 instead of -1.
        helper.boatTrimColorSelector = ColorStepper(page.Transform, "Trim colour", palette, RaceSetupChoices.Saved("Trim", Math.Min(5, Math.Max(0, palette.Length - 1))), ref y, step);
        // Must run before the next rows, which read RaceOptions once while they are being built;
        // later they would start from the values held before the restore.
        RaceSetupChoices.RestoreOptions();
        var difficulty = Stepper(page.Transform, "Opponents", RaceSetupChoices.DifficultyNames, (int)RaceOptions.Difficulty, ref y, step);
        // The option order matters: index 0 stands for off and 1 for on.
        var ghost = Stepper(page.Transform, "Ghost", ["Off", "On"], RaceOptions.Ghost ? 1 : 0, ref y, step);
        var time = Stepper(page.Transform, "Time of day", TimeOfDayChoice.Names, TimeOfDayChoice.Stored, ref y, step);
        time.updateVal += TimeOfDayChoice.Store;

        // The name row is not a stepper, so its caption, placement and step down are done by hand
        // with the steppers' x, size and spacing.
        RowCaption(page.Transform, "Name", y);
        var name = UiFactory.TextField(page.Transform, "Your boat's name", "NameField");
        name.CharacterLimit = 16;
        Place(name.Rect, new Vector2(0f, 1f), new Vector2(230f, y), new Vector2(320f, 44f));
        // The helper gets only the field's text label; RaceSetupChoices and the caller get the
        // field itself.
        helper.boatName = name.TextLabel;
        y -= step;

        // The preview: the hull models turning on a stage that only the preview camera sees.
        var frame = UiFactory.Image(page.Transform, "PreviewFrame", UiTheme.Track);
        frame.CornerRadius = UiTheme.Radius;
        // Frame, buttons and mode text share one block from 520 to 40 left of the page's right
        // edge. Downwards they follow as frame 100 to 420, race buttons 438 to 486, mode text 496
        // to 524, then Back and Start 526 to 574.
        Place(frame.Rect, new Vector2(1f, 1f), new Vector2(-40f, -100f), new Vector2(480f, 320f));
        var view = new SceneObject("Preview", frame.Transform).AddComponent<TargetImage>();
        view.Rect.FillParent();
        // Set after FillParent to shrink the filled rectangle, leaving a 4 wide border of the
        // frame on each side.
        view.Rect.SizeDelta = new Vector2(-8f, -8f);
        view.RaycastTarget = false;
        var cam = BuildStage(helper, view);

        var single = Action(page.Transform, "Single race", "SingleButton", new Vector2(-410f, -462f));
        var spectator = Action(page.Transform, "Spectator race", "SpectatorButton", new Vector2(-150f, -462f));
        var start = Action(page.Transform, "Start", "StartButton", new Vector2(-150f, -550f));
        start.Colors = RaceHudTemplates.PrimaryColors;
        var back = Action(page.Transform, "Back", "BackButton", new Vector2(-410f, -550f));
        var mode = UiFactory.Label(page.Transform, "", 18f, "Mode");
        mode.Alignment = Alignment.Center;
        mode.Color = new Color(1f, 1f, 1f, 0.8f);
        mode.RaycastTarget = false;
        Place(mode.Rect, new Vector2(1f, 1f), new Vector2(-40f, -496f), new Vector2(480f, 28f));
        var choices = page.SceneObject.AddComponent<RaceSetupChoices>();
        choices.helper = helper;
        choices.difficultySelector = difficulty;
        choices.ghostSelector = ghost;
        choices.timeSelector = time;
        choices.nameField = name;
        return new Parts(page.SceneObject, helper, name, single, spectator, start, back, cam, mode);
    }

    /// <summary>The preview stage: one model per hull, a camera rendering them into the page's preview image.</summary>
    private static Camera BuildStage(MainMenuHelper helper, TargetImage view)
    {
        // A root object and not a child of the page, so hiding or destroying the page leaves the
        // stage in place; the returned camera is the caller's way to it.
        var stage = new SceneObject("HullPreviewStage") { Layer = PreviewLayer };
        stage.Transform.Position = StagePosition;
        var turntable = new SceneObject("Turntable", stage.Transform) { Layer = PreviewLayer };
        // Starts the turntable about 34 degrees round, so the first view is not straight along the
        // hull.
        turntable.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);
        turntable.AddComponent<PreviewTurntable>();
        // One model per name, so HullNames, HullAddresses and the dimensions in HullPreviewModels
        // must keep the same order. A name without dimensions would show the last hull again,
        // because the model builder clamps its index.
        var models = new SceneObject[HullNames.Length];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = HullPreviewModels.Build(i, turntable.Transform, PreviewLayer);
            // The models share one spot on the turntable, so only the first starts visible.
            models[i].SetActive(i == 0);
        }
        helper.boatMeshes = models;

        // Matches the image on the page, 480 by 320 less 8 each way; resizing the frame without
        // this would stretch or blur the picture.
        var target = new RenderTexture(472, 312, 24) { Name = "HullPreview" };
        var camObj = new SceneObject("HullPreviewCamera", stage.Transform) { Layer = PreviewLayer };
        camObj.Transform.LocalPosition = new Vector3(0f, 2.6f, -7.4f);
        // From a height of 2.6 and 7.4 back, this direction passes through (0, 0.3, 0) on the
        // stage, just above the models' origin, looking down by about 17 degrees.
        camObj.Transform.LocalRotation = Maths.LookRotation(new Vector3(0f, -2.6f + 0.3f, 7.4f), Vector3.UnitY);
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.IsPreviewCamera = true;
        cam.FieldOfView = 38f;
        cam.NearClip = 0.5f;
        cam.FarClip = 60f;
        // A mask with the single bit 13 set, so objects on other layers are not drawn. A model
        // part must carry PreviewLayer itself to appear, which is why the layer is passed down to
        // the model builder.
        cam.CullingMask = 1 << PreviewLayer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.13f, 0.2f, 0.3f);
        cam.RenderPostProcessing = false;
        cam.Depth = -50f;
        view.Target = target;
        return cam;
    }

    /// <summary>
    /// Places caption and control at y, then lowers y by one step for the next row; the order of
    /// the calls in Build is therefore the order on the page.
    /// </summary>
    private static EnumSelector Stepper(Transform page, string caption, string[] options, int start, ref float y, float step)
    {
        RowCaption(page, caption, y);
        var bg = StepperBackground(page, caption, y);
        var value = UiFactory.Label(bg.Transform, "", 22f, "Value");
        value.Rect.FillParent();
        value.Alignment = Alignment.Center;
        value.FontStyle = FontStyle.Bold;
        value.RaycastTarget = false;
        var s = bg.SceneObject.AddComponent<EnumSelector>();
        s.options = options;
        s.startOption = start;
        s.loop = true;
        s.label = value;
        // Value and arrows ignore the pointer, so it reaches the background, which is also the
        // graphic that takes the state colours.
        s.TargetGraphic = bg;
        s.Colors = UiTheme.ControlColors;
        y -= step;
        return s;
    }

    /// <summary>
    /// Same row as Stepper, but the choice shows as a swatch with a small index label beside it.
    /// </summary>
    private static ColorSelector ColorStepper(Transform page, string caption, Color[] palette, int start, ref float y, float step)
    {
        RowCaption(page, caption, y);
        var bg = StepperBackground(page, caption, y);
        var swatch = UiFactory.Image(bg.Transform, "Swatch", Color.White);
        swatch.CornerRadius = 4f;
        swatch.RaycastTarget = false;
        // Around centred pivots the swatch covers -84 to 36 and the index 42 to 102, both clear of
        // the 40 wide arrows at the ends.
        swatch.Rect.SizeDelta = new Vector2(120f, 26f);
        swatch.Rect.AnchoredPosition = new Vector2(-24f, 0f);
        var count = UiFactory.Label(bg.Transform, "", 16f, "Index");
        count.Alignment = Alignment.Left;
        count.RaycastTarget = false;
        count.Rect.SizeDelta = new Vector2(60f, 26f);
        count.Rect.AnchoredPosition = new Vector2(72f, 0f);
        var s = bg.SceneObject.AddComponent<ColorSelector>();
        s.palette = palette;
        s.startOption = start;
        s.loop = true;
        s.swatch = swatch;
        s.label = count;
        s.TargetGraphic = bg;
        s.Colors = UiTheme.ControlColors;
        y -= step;
        return s;
    }

    private static Image StepperBackground(Transform page, string caption, float y)
    {
        var bg = UiFactory.Image(page, caption + "Selector", Color.White);
        bg.CornerRadius = UiTheme.Radius;
        Place(bg.Rect, new Vector2(0f, 1f), new Vector2(230f, y), new Vector2(320f, 44f));
        // The side value serves as anchor and pivot at once: 0 pins the arrow inside the left
        // edge, 1 inside the right one.
        foreach (var (glyph, side) in new[] { ("\u25C0", 0f), ("\u25B6", 1f) })
        {
            var arrow = UiFactory.Label(bg.Transform, glyph, 18f, side == 0f ? "Previous" : "Next");
            arrow.Color = UiTheme.Accent;
            arrow.Alignment = Alignment.Center;
            arrow.RaycastTarget = false;
            arrow.Rect.AnchorMin = new Vector2(side, 0f); arrow.Rect.AnchorMax = new Vector2(side, 1f);
            arrow.Rect.Pivot = new Vector2(side, 0.5f);
            arrow.Rect.SizeDelta = new Vector2(40f, 0f);
        }
        return bg;
    }

    /// <summary>
    /// Captions cover x 40 to 220, which leaves 10 before the controls at 230.
    /// </summary>
    private static void RowCaption(Transform page, string text, float y)
    {
        var l = UiFactory.Label(page, text, 22f, text + "Caption");
        l.Alignment = Alignment.Left;
        l.RaycastTarget = false;
        Place(l.Rect, new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(180f, 44f));
    }

    /// <summary>
    /// Unlike Place, this pivots on the button's centre, so the offset names the centre: (-150,
    /// -550) covers 260 to 40 left of the right edge.
    /// </summary>
    private static Button Action(Transform page, string text, string name, Vector2 topRightOffset)
    {
        var b = UiFactory.Button(page, text, name);
        b.Rect.AnchorMin = b.Rect.AnchorMax = new Vector2(1f, 1f);
        b.Rect.Pivot = new Vector2(0.5f, 0.5f);
        b.Rect.AnchoredPosition = topRightOffset;
        b.Rect.SizeDelta = new Vector2(220f, 48f);
        return b;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so position is the gap between matching corners: anchor (1,
    /// 1) with (-40, -100) puts the top right corner 40 in and 100 down.
    /// </summary>
    private static void Place(RectTransform r, Vector2 anchor, Vector2 position, Vector2 size)
    {
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}
