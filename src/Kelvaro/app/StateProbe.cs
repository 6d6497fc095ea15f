using System.Globalization;
using System.Numerics;
using System.Text;
using Corvane;
using Corvane.Scenes;
using Corvane.UI;

namespace Kelvaro;

/// <summary>
/// With <c>--probe</c>: every few frames writes one line of what a player would see to standard
/// output, so an outside driver (the window test) can wait for a state instead of a fixed time:
/// <c>probe frame=N scene=NAME selected=NAME value=V mph=S throttle=T paused=0|1 console=0|1 turn=T race=R</c>
/// (R: the player's race, <c>starting</c>, <c>racing</c>, <c>finished</c>, <c>dnf</c> or <c>-</c>), and a
/// <c>probe controls</c> line listing the interactable controls with their centres in window pixels
/// whenever that list changes. It only reads the game.
/// </summary>
public sealed class StateProbe : Component
{
    /// <summary>Frames between two state lines.</summary>
    public int interval = 5;

    private readonly StringBuilder _line = new(256);
    private string _lastControls = "";

    /// <summary>Makes the probe on an object kept across scene loads.</summary>
    public static StateProbe Create()
    {
        var obj = new SceneObject("State Probe");
        SceneManager.KeepAcrossLoads(obj);
        return obj.AddComponent<StateProbe>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Time.FrameCount % Math.Max(1, interval) != 0) return;
        var inv = CultureInfo.InvariantCulture;
        _line.Clear();
        _line.Append(inv, $"probe frame={Time.FrameCount} scene={Token(SceneManager.ActiveScene.Name)}");
        var selected = UiSystem.Selected;
        _line.Append(" selected=").Append(selected != null ? Token(selected.SceneObject.Name) : "-");
        _line.Append(" value=").Append(selected is Slider s ? s.Value.ToString("0.###", inv) : "-");
        var human = Runtime.FindObjectOfType<HumanController>();
        _line.Append(" mph=").Append(human?.engine is { } e ? (MathF.Sqrt(e.VelocityMag) * 2.23694f).ToString("0.0", inv) : "-");
        _line.Append(" throttle=").Append(human?.engine is { } t ? t.Throttle.ToString("0.##", inv) : "-");
        _line.Append(" paused=").Append(Time.TimeScale == 0f ? '1' : '0');
        _line.Append(" console=").Append(Runtime.FindObjectOfType<LogConsole>()?.IsOpen == true ? '1' : '0');
        var kayak = Runtime.FindObjectOfType<KayakController>();
        _line.Append(" turn=").Append(kayak != null ? kayak.turnInput.ToString("0.##", inv) : "-");
        var boat = human?.controller;
        _line.Append(" race=").Append(boat == null ? "-" : boat.DidNotFinish ? "dnf" : boat.MatchComplete ? "finished" : RaceManager.RaceStarted ? "racing" : "starting");
        Console.Out.WriteLine(_line.ToString());

        string controls = Controls();
        if (controls != _lastControls)
        {
            _lastControls = controls;
            Console.Out.WriteLine("probe controls " + controls);
        }
        Console.Out.Flush();
    }

    private static string Controls()
    {
        var sb = new StringBuilder();
        foreach (var c in Runtime.FindObjectsOfType<Selectable>())
        {
            if (!c.Interactable) continue;
            var r = c.Rect.ScreenRect;
            if (!r.HasArea) continue;
            if (sb.Length > 0) sb.Append(';');
            var p = r.Center;
            sb.Append(CultureInfo.InvariantCulture, $"{Token(c.SceneObject.Name)}@{(int)p.X},{(int)p.Y}");
        }
        return sb.ToString();
    }

    // Names may hold spaces; the line's fields are separated by them.
    private static string Token(string name) => name.Replace(' ', '_');
}
