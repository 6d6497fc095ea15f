using System.Numerics;
using Corvane;
using Corvane.UI;
using Kelvaro.Benchmark;

namespace Kelvaro.Content;

/// <summary>
/// The main menu's "Benchmark" and "Results" entries and their pages. The benchmark page holds a
/// runner (not started) with the configuration asset, a button per benchmark that runs it with the
/// overlay and comes back to the menu, and the level-of-detail stepper; the results page is the
/// results browser with its frame-time graph.
/// </summary>
public static class BenchmarkMenu
{
    /// <summary>Sort order of the pages' canvases: over the menu, under the console.</summary>
    public const int CanvasOrder = 5;

    /// <summary>The page open now (its canvas), or null.</summary>
    public static SceneObject? OpenCanvas { get; private set; }
    /// <summary>The results browser of the open results page, or null.</summary>
    public static BenchmarkResults? Browser { get; private set; }
    /// <summary>The runner of the open benchmark page, or null.</summary>
    public static Kelvaro.Benchmark.Benchmark? Runner { get; private set; }

    private static SceneObject? _menuColumn;
    private static Action? _onCancel;

    /// <summary>Adds the two entries to the main menu.</summary>
    public static void AddMenuEntry()
    {
        RunState.Join(Forget);
        MainMenu.AddEntry("Benchmark", static () => OpenBenchmarkPage(), order: 500);
        MainMenu.AddEntry("Results", static () => OpenResultsPage(), order: 510);
    }

    /// <summary>Opens the benchmark page over the menu.</summary>
    public static Button OpenBenchmarkPage()
    {
        var (canvas, page) = Open("Benchmark Canvas", new Vector2(620f, 470f), "BENCHMARK");
        var config = BenchmarkFlythroughScene.Config();
        // A root object of the menu scene: once started it keeps itself across loads, and the page does not go with it.
        var runner = Runtime.Build(() => BenchmarkFlythroughScene.MakeRunner(autoStart: false, FinishAction.MainMenu));
        Runner = runner;

        var about = UiFactory.Label(page, "Flies a camera around the island while four boats race, measures every frame " +
            "and writes the figures to a results file. The overlay shows the frame times as it runs; the menu comes back at the end.", 17f, "About");
        about.WordWrap = true; about.Alignment = Alignment.TopLeft; about.RaycastTarget = false;
        Place(about.Rect, new Vector2(0f, -84f), new Vector2(540f, 84f));

        var lodCaption = UiFactory.Label(page, "Level-of-detail bias", 20f, "LOD Caption");
        lodCaption.Alignment = Alignment.Left; lodCaption.RaycastTarget = false;
        Place(lodCaption.Rect, new Vector2(40f, -190f), new Vector2(260f, 44f), left: true);
        var lodObj = new SceneObject("Max LOD Option", page);
        lodObj.AddComponent<RectTransform>();
        var lod = lodObj.AddComponent<MaxLodOption>();
        var minus = UiFactory.Button(page, "-", "LOD Down");
        Place(minus.Rect, new Vector2(340f, -190f), new Vector2(52f, 44f), left: true);
        var value = UiFactory.Label(page, "", 22f, "LOD Value");
        value.Alignment = Alignment.Center; value.RaycastTarget = false;
        Place(value.Rect, new Vector2(400f, -190f), new Vector2(60f, 44f), left: true);
        var plus = UiFactory.Button(page, "+", "LOD Up");
        Place(plus.Rect, new Vector2(468f, -190f), new Vector2(52f, 44f), left: true);
        lod.displayText = value;
        minus.Clicked += lod.DecreaseLevel;
        plus.Clicked += lod.IncreaseLevel;

        Button? first = null;
        float y = -262f;
        for (int i = 0; i < config.benchmarkData.Count; i++)
        {
            var b = config.benchmarkData[i];
            int index = i;
            var run = UiFactory.Button(page, $"Run {b.benchmarkName}", $"Run Benchmark {i}");
            run.Colors = RaceHudTemplates.PrimaryColors;
            Place(run.Rect, new Vector2(0f, y), new Vector2(540f, 52f));
            run.Clicked += () => { Forget(); runner.LoadBenchmark(index); };
            var detail = UiFactory.Label(page, $"{(b.warmup ? "a warm-up and " : "")}{b.runs} runs of {b.runLength} frames", 15f, "Detail");
            detail.Alignment = Alignment.Center; detail.RaycastTarget = false; detail.Color = new Color(1f, 1f, 1f, 0.7f);
            Place(detail.Rect, new Vector2(0f, y - 54f), new Vector2(540f, 22f));
            first ??= run;
            y -= 88f;
        }
        var back = UiFactory.Button(page, "Back", "Back Button");
        Place(back.Rect, new Vector2(0f, -400f), new Vector2(220f, 48f));
        back.Clicked += Close;
        UiSystem.Select(first ?? back);
        return first ?? back;
    }

    /// <summary>Opens the results page over the menu and loads the results files.</summary>
    public static BenchmarkResults OpenResultsPage()
    {
        var (canvas, page) = Open("Results Canvas", new Vector2(1220f, 680f), "RESULTS");
        var browser = canvas.AddComponent<BenchmarkResults>();
        browser.uiPanel = Sprite.RoundedSquare(4, "Table Bar");

        var file = UiFactory.Dropdown(page, [], "File Dropdown");
        Place(file.Rect, new Vector2(20f, -70f), new Vector2(560f, 40f), left: true);
        var result = UiFactory.Dropdown(page, [], "Result Dropdown");
        Place(result.Rect, new Vector2(596f, -70f), new Vector2(340f, 40f), left: true);
        var back = UiFactory.Button(page, "Back", "Back Button");
        Place(back.Rect, new Vector2(952f, -70f), new Vector2(248f, 40f), left: true);
        back.Clicked += Close;
        browser.fileDropdown = file;
        browser.resultDropdown = result;

        browser.infoPanel = [Column(page, "Info Panel 0", 20f), Column(page, "Info Panel 1", 200f)];
        browser.dataPanel = Box(page, "Data Panel", new Vector2(400f, -124f), new Vector2(800f, 124f));
        browser.analysisPanel = Box(page, "Analysis Panel", new Vector2(400f, -254f), new Vector2(800f, 176f));
        var defs = UiFactory.Label(page, RunSummary.Definitions, 12f, "Definitions");
        defs.WordWrap = true; defs.RaycastTarget = false; defs.Color = new Color(1f, 1f, 1f, 0.7f); defs.Alignment = Alignment.TopLeft;
        Place(defs.Rect, new Vector2(400f, -434f), new Vector2(800f, 32f), left: true);

        var run = UiFactory.Dropdown(page, [], "Graph Run Dropdown");
        Place(run.Rect, new Vector2(400f, -470f), new Vector2(200f, 34f), left: true);
        var compare = UiFactory.Dropdown(page, [], "Compare Dropdown");
        Place(compare.Rect, new Vector2(610f, -470f), new Vector2(590f, 34f), left: true);
        browser.runDropdown = run;
        browser.compareDropdown = compare;
        var graphArea = Box(page, "Graph", new Vector2(400f, -510f), new Vector2(800f, 156f));
        var graph = graphArea.SceneObject.AddComponent<FrameTimeGraph>();
        graph.Build(graphArea);
        browser.graph = graph;

        Browser = browser;
        browser.PrepResultsPage();
        UiSystem.Select(file);
        return browser;
    }

    /// <summary>Closes the open page and shows the menu again.</summary>
    public static void Close()
    {
        if (OpenCanvas is { IsAlive: true } canvas) SceneObject.Destroy(canvas);
        // An idle runner goes with its page; one at work keeps going on its own object.
        if (Runner is { IsAlive: true } runner && Kelvaro.Benchmark.Benchmark.Running != runner) SceneObject.Destroy(runner.SceneObject);
        var column = _menuColumn;
        Forget();
        if (column is { IsAlive: true })
        {
            column.SetActive(true);
            column.GetComponentInChildren<MainMenu>()?.ShowMain();
        }
    }

    // The page is left to its scene (which the benchmark's load is about to unload).
    private static void Forget()
    {
        if (_onCancel != null) UiSystem.Cancelled -= _onCancel;
        OpenCanvas = null; Browser = null; Runner = null; _menuColumn = null;
    }

    private static (SceneObject Canvas, Transform Page) Open(string name, Vector2 size, string heading)
    {
        if (OpenCanvas is { IsAlive: true }) Close();
        MainMenu? menu = null;
        foreach (var m in Runtime.FindObjectsOfType<MainMenu>()) { menu = m; break; }
        _menuColumn = menu?.Transform.Parent?.SceneObject;
        _menuColumn?.SetActive(false);
        var canvas = UiFactory.Canvas(name, CanvasOrder);
        var page = UiFactory.Panel(canvas.Transform, "Page");
        page.Rect.SizeDelta = size;
        // Dense figures need a calm background.
        page.Color = new Color(0.04f, 0.06f, 0.09f, 0.9f);
        var title = UiFactory.Label(page.Transform, heading, 34f, "Title");
        title.FontStyle = FontStyle.Bold; title.Alignment = Alignment.Center; title.RaycastTarget = false;
        Place(title.Rect, new Vector2(0f, -12f), new Vector2(500f, 46f));
        OpenCanvas = canvas.SceneObject;
        _onCancel ??= Close;
        UiSystem.Cancelled -= _onCancel;
        UiSystem.Cancelled += _onCancel;
        return (canvas.SceneObject, page.Transform);
    }

    private static RectTransform Column(Transform page, string name, float x)
    {
        var r = UiFactory.Rect(page, name);
        Place(r, new Vector2(x, -124f), new Vector2(176f, 536f), left: true);
        var g = r.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 4f;
        g.ChildForceExpandHeight = false;
        g.ChildControlHeight = true;
        return r;
    }

    private static RectTransform Box(Transform page, string name, Vector2 position, Vector2 size)
    {
        var r = UiFactory.Rect(page, name);
        Place(r, position, size, left: true);
        return r;
    }

    // Top-centre (or top-left) placement inside the page.
    private static void Place(RectTransform r, Vector2 position, Vector2 size, bool left = false)
    {
        var anchor = left ? new Vector2(0f, 1f) : new Vector2(0.5f, 1f);
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}
