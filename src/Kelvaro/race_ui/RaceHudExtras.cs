/*
 * Lays out the extra race widgets in code and hands them to two components on the display's root,
 * RaceFeedback and ReplayControls. Build makes the racing widgets under the gameplay object, then
 * calls BuildReplay for the end-panel button and the bar. The display's gameplayUi and matchEnd
 * must be set first, because new widgets are parented to them.
 */
using System.Numerics;
using Corvane;
using Corvane.UI;

namespace Kelvaro.UI;

/// <summary>
/// Adds to a race display: the best lap under the times, the lap banner, the wrong-way warning,
/// "Watch replay" on the end panel and the replay's scrubbing bar.
/// </summary>
public static class RaceHudExtras
{
    /// <summary>Builds the additions into the display at <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, RaceUI ui)
    {
        var gameplay = ui.gameplayUi!.Transform;
        var feedback = root.AddComponent<RaceFeedback>();
        feedback.ui = ui;

        var best = Box(gameplay, "BestLap", new Vector2(1f, 1f), new Vector2(-20f, -122f), new Vector2(300f, 40f));
        feedback.bestLap = Text(best.Transform, "best --:--.---", 22f, "BestLapText", Alignment.Right);
        // Text fills the box, so this pulls in only the right edge, keeping the right-aligned time
        // 18 units off the border.
        feedback.bestLap.Rect.OffsetMax = new Vector2(-18f, 0f);

        // Below the display's notice (finish window, off course), which holds the top centre.
        var banner = Box(gameplay, "LapBanner", new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(460f, 104f));
        feedback.banner = banner.SceneObject;
        feedback.bannerLap = Text(banner.Transform, "", 36f, "LapTime", Alignment.Center);
        // The two rows share the banner's 104 units: this one keeps the top 54 and the delta the
        // bottom 50, so a new banner height needs new offsets in both.
        feedback.bannerLap.Rect.OffsetMin = new Vector2(0f, 50f);
        feedback.bannerDelta = Text(banner.Transform, "", 30f, "Delta", Alignment.Center);
        feedback.bannerDelta.Rect.OffsetMax = new Vector2(0f, -54f);
        var flash = UiFactory.Label(banner.Transform, "NEW BEST LAP", 26f, "NewBest");
        flash.FontStyle = FontStyle.Bold;
        flash.Color = new Color(1f, 0.85f, 0.2f);
        flash.Alignment = Alignment.Center;
        flash.RaycastTarget = false;
        // Anchored to the banner's bottom edge with the pivot at its own top, the line hangs 6
        // units below the box. As the banner's child it is hidden along with it.
        flash.Rect.AnchorMin = flash.Rect.AnchorMax = new Vector2(0.5f, 0f);
        flash.Rect.Pivot = new Vector2(0.5f, 1f);
        flash.Rect.AnchoredPosition = new Vector2(0f, -6f);
        flash.Rect.SizeDelta = new Vector2(400f, 34f);
        feedback.newBest = flash;
        banner.SceneObject.SetActive(false);

        var warn = UiFactory.Image(gameplay, "WrongWay", new Color(0.75f, 0.08f, 0.06f, 0.85f));
        warn.CornerRadius = UiTheme.Radius;
        warn.RaycastTarget = false;
        warn.Rect.AnchorMin = warn.Rect.AnchorMax = warn.Rect.Pivot = new Vector2(0.5f, 0.5f);
        warn.Rect.AnchoredPosition = new Vector2(0f, 30f);
        warn.Rect.SizeDelta = new Vector2(520f, 104f);
        Text(warn.Transform, "WRONG WAY", 68f, "Text", Alignment.Center);
        feedback.wrongWay = warn.SceneObject;
        warn.SceneObject.SetActive(false);

        BuildReplay(root, ui);
    }

    private static void BuildReplay(SceneObject root, RaceUI ui)
    {
        var controls = root.AddComponent<ReplayControls>();
        controls.ui = ui;
        var watch = UiFactory.Button(ui.matchEnd!.Transform, "Watch replay", "WatchReplay");
        watch.Rect.AnchorMin = watch.Rect.AnchorMax = watch.Rect.Pivot = new Vector2(0.5f, 0f);
        watch.Rect.AnchoredPosition = new Vector2(0f, 104f);
        watch.Rect.SizeDelta = new Vector2(240f, 52f);
        watch.Clicked += controls.Watch;
        controls.watchButton = watch;

        var bar = UiFactory.Panel(root.Transform, "ReplayBar");
        bar.Rect.AnchorMin = new Vector2(0f, 0f); bar.Rect.AnchorMax = new Vector2(1f, 0f);
        bar.Rect.Pivot = new Vector2(0.5f, 0f);
        bar.Rect.AnchoredPosition = new Vector2(0f, 20f);
        // The anchors stretch across the parent, so -40 means 40 units narrower: a 20-unit margin
        // on each side.
        bar.Rect.SizeDelta = new Vector2(-40f, 76f);
        controls.bar = bar.SceneObject;

        var title = Text(bar.Transform, "REPLAY", 18f, "Title", Alignment.TopLeft);
        title.Color = UiTheme.Accent;
        title.Rect.OffsetMin = new Vector2(16f, 0f);
        title.Rect.OffsetMax = new Vector2(0f, -4f);

        // The left edge of the next control. It goes from 16 to 132 after Pause, 186 after minus,
        // 256 after the speed label and 310 after plus, so the slider starts at 320.
        float x = 16f;
        var play = BarButton(bar.Transform, "Pause", "PlayPause", ref x, 110f);
        play.Clicked += controls.TogglePause;
        controls.playLabel = play.SceneObject.GetComponentInChildren<Label>();
        BarButton(bar.Transform, "-", "Slower", ref x, 48f).Clicked += controls.Slower;
        var speed = Text(bar.Transform, "1\u00D7", 22f, "Speed", Alignment.Center);
        Left(speed.Rect, x, 64f);
        x += 70f;
        controls.speedLabel = speed;
        BarButton(bar.Transform, "+", "Faster", ref x, 48f).Clicked += controls.Faster;

        var slider = UiFactory.Slider(bar.Transform, 0f, 1f, 0f, "Scrub");
        slider.Rect.AnchorMin = new Vector2(0f, 0.5f); slider.Rect.AnchorMax = new Vector2(1f, 0.5f);
        slider.Rect.Pivot = new Vector2(0f, 0.5f);
        // Offsets -18 and 6 make a 24-unit slider centred 6 below the middle, level with the
        // buttons.
        slider.Rect.OffsetMin = new Vector2(x + 10f, -12f - 6f);
        slider.Rect.OffsetMax = new Vector2(-330f, 12f - 6f);
        // Subscribed once the slider has its range and value, so building it does not call Scrub.
        slider.ValueChanged += controls.Scrub;
        controls.scrub = slider;

        var time = Text(bar.Transform, "00:00.000", 24f, "Time", Alignment.Right);
        time.Rect.AnchorMin = time.Rect.AnchorMax = time.Rect.Pivot = new Vector2(1f, 0.5f);
        // Clears the stretched rectangle Text gave the label. It must come before the position and
        // size, which it would otherwise wipe out.
        time.Rect.OffsetMin = time.Rect.OffsetMax = Vector2.Zero;
        time.Rect.AnchoredPosition = new Vector2(-186f, -6f);
        time.Rect.SizeDelta = new Vector2(130f, 40f);
        controls.timeLabel = time;

        var end = UiFactory.Button(bar.Transform, "End replay", "EndReplay");
        end.Rect.AnchorMin = end.Rect.AnchorMax = end.Rect.Pivot = new Vector2(1f, 0.5f);
        end.Rect.AnchoredPosition = new Vector2(-16f, -6f);
        end.Rect.SizeDelta = new Vector2(160f, 44f);
        end.Clicked += controls.End;
        bar.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Moves x on by the width plus a 6-unit gap, so calls must run from left to right.
    /// </summary>
    private static Button BarButton(Transform bar, string text, string name, ref float x, float width)
    {
        var b = UiFactory.Button(bar, text, name);
        Left(b.Rect, x, width);
        x += width + 6f;
        return b;
    }

    /// <summary>
    /// In the 76-unit bar a control spans 10 to 54 from the bottom, leaving the top 22 for the
    /// title.
    /// </summary>
    private static void Left(RectTransform r, float x, float width)
    {
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0f, 0.5f);
        r.AnchoredPosition = new Vector2(x, -6f);
        r.SizeDelta = new Vector2(width, 44f);
    }

    /// <summary>
    /// One point serves as anchor and pivot, so position is measured between matching corners: (1,
    /// 1) with (-20, -122) puts the box's top right corner 20 in and 122 down.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var p = UiFactory.Panel(parent, name);
        p.RaycastTarget = false;
        p.Rect.AnchorMin = p.Rect.AnchorMax = p.Rect.Pivot = anchor;
        p.Rect.AnchoredPosition = position;
        p.Rect.SizeDelta = size;
        return p;
    }

    /// <summary>
    /// Fills the parent; callers wanting less change the offsets or anchors afterwards.
    /// </summary>
    private static Label Text(Transform parent, string text, float size, string name, Alignment align)
    {
        var l = UiFactory.Label(parent, text, size, name);
        l.FontStyle = FontStyle.Bold;
        l.Alignment = align;
        l.WordWrap = false;
        l.RaycastTarget = false;
        l.Rect.FillParent();
        return l;
    }
}
