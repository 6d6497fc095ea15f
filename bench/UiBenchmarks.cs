using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane;
using Corvane.Backends;
using Corvane.Backends.Headless;
using Corvane.Backends.Raylib;
using Corvane.UI;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Bench;

/// <summary>
/// The UI stage with 500 labels (25 rows of 20 in nested layout groups, some with markup):
/// a steady frame, a frame after every label's text changed, a frame after a resize that lays
/// everything out again, and a steady frame drawn into a real window (needs a display).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private WindowHost? _window;
    private readonly List<Label> _labels = [];
    private string[] _textsA = [], _textsB = [];
    private bool _flip;

    private void Build()
    {
        _host = new HeadlessHost();
        var canvas = UiFactory.Canvas("Bench");
        var panel = UiFactory.Panel(canvas.Transform);
        panel.Rect.FillParent();
        var rows = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Padding = new Padding(8);
        _textsA = new string[500]; _textsB = new string[500];
        for (int r = 0; r < 25; r++)
        {
            var row = UiFactory.Rect(panel.Transform, "row" + r);
            row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 2;
            for (int c = 0; c < 20; c++)
            {
                int i = r * 20 + c;
                _textsA[i] = i % 4 == 0 ? $"<b>{i}</b> ms" : $"Label {i}";
                _textsB[i] = i % 4 == 0 ? $"<b>{i + 1}</b> ms" : $"Value {i * 7}";
                var l = UiFactory.Label(row.Transform, _textsA[i], 14, "cell" + c);
                l.Overflow = TextOverflow.Ellipsis;
                _labels.Add(l);
            }
        }
        UiSystem.UpdateLayout();
    }

    [GlobalSetup(Targets = [nameof(SteadyFrame), nameof(AllTextsChanged), nameof(ResizedRelayout)])]
    public void SetupHeadless()
    {
        Build();
        UiSystem.Stage.Run();
    }

    [GlobalSetup(Target = nameof(SteadyFrameInWindow))]
    public void SetupWindow()
    {
        Runtime.Reset();
        _window = new WindowHost();
        if (!_window.Open(new WindowOptions(1280, 720, Title: "UI benchmark"))) throw new InvalidOperationException("A display is needed (xvfb-run).");
        Build();
        EngineServices.InstallWindowed();
        UiSystem.Install(UiSystem.Renderer, new ManualPointerSource { Present = false });
        SteadyFrameInWindow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _host.Dispose();
    }

    /// <summary>Nothing changed: draw calls only.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame() => UiSystem.Stage.Run();

    /// <summary>Every label gets a new text: markup parsed, text laid out, groups rearranged.</summary>
    [Benchmark]
    public void AllTextsChanged()
    {
        var texts = (_flip = !_flip) ? _textsB : _textsA;
        for (int i = 0; i < _labels.Count; i++) _labels[i].Text = texts[i];
        UiSystem.Stage.Run();
    }

    /// <summary>The window changes size: every rectangle and every label's text layout is redone.</summary>
    [Benchmark]
    public void ResizedRelayout()
    {
        ((RecordingUiRenderer)UiSystem.Renderer).ScreenSize = (_flip = !_flip) ? new Vector2(1280, 720) : new Vector2(1366, 768);
        UiSystem.Stage.Run();
    }

    /// <summary>A steady frame of the 500 labels drawn with raylib into the window, presented.</summary>
    [Benchmark]
    public void SteadyFrameInWindow()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(30, 60, 120, 255));
        UiSystem.Stage.Run();
        RL.EndDrawing();
    }
}
