using BenchmarkDotNet.Attributes;
using Corvane.Backends.Headless;
using Corvane.Input;

namespace Kelvaro.Bench;

/// <summary>The input update with both action sets enabled and subscribed, as in a race or the paddle game.</summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private HeadlessHost _host = null!;
    private InputControl _w = null!, _up = null!, _stickX = null!;
    private float _sink;

    /// <summary>Starts a headless runtime with one racing and one paddle set enabled.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var racing = new InputControls();
        racing.BoatControls.Trottle.Performed += c => _sink += c.ReadFloat();
        racing.BoatControls.Steering.Performed += c => _sink += c.ReadFloat();
        racing.BoatControls.Enable();
        var paddle = new NewControls();
        paddle.Player.Coba.Performed += c => _sink += c.ReadVector2().Y;
        paddle.Player.MoveA.Performed += _ => _sink++;
        paddle.Player.Enable();
        _w = InputSystem.Keyboard.Key("w")!;
        _up = InputSystem.Keyboard.Key("upArrow")!;
        _stickX = InputSystem.Gamepads[0].FindControl("leftStick/x")!;
        InputSystem.QueueConnection(InputSystem.Gamepads[0], true);
        InputSystem.Update();
    }

    /// <summary>Ends the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark(Baseline = true)]
    public void QuietFrame() => InputSystem.Update();

    /// <summary>Two frames: two keys pressed, then released, each change dispatched to its actions.</summary>
    [Benchmark]
    public void KeysPressedAndReleased()
    {
        InputSystem.QueueValue(_w, 1f);
        InputSystem.QueueValue(_up, 1f);
        InputSystem.Update();
        InputSystem.QueueValue(_w, 0f);
        InputSystem.QueueValue(_up, 0f);
        InputSystem.Update();
    }

    /// <summary>A frame in which a stick moves (a value action performs).</summary>
    [Benchmark]
    public void StickMoves()
    {
        InputSystem.QueueValue(_stickX, _stickX.ReadFloat() > 0.5f ? 0.3f : 0.9f);
        InputSystem.Update();
    }
}
