using System.Numerics;
using Corvane;
using Corvane.Cameras;
using Corvane.Physics;
using Corvane.Rendering;
using Kelvaro.UI;

namespace Kelvaro;

/// <summary>
/// The root of every racing boat: takes its player number, controller kind and livery from the
/// race manager, holds itself on its grid slot until the start, counts gates, checkpoints and laps
/// with a split time per crossing of the start line, reports its finish, computes its lap fraction,
/// can be put back on the racing line, and widens its chase camera's field of view with speed.
/// </summary>
public sealed class Boat : Component
{
    /// <summary>How far below its spawn height a boat may sink before it counts as fallen off the world.</summary>
    public const float FallLimit = 20f;

    /// <summary>Name of the hull (the boat template), shown in the results table.</summary>
    public string hullName = "";
    /// <summary>Hull renderer that takes the livery.</summary>
    public Renderer? boatRenderer;
    /// <summary>Engine renderer that takes the livery.</summary>
    public Renderer? engineRenderer;
    /// <summary>The propulsion component.</summary>
    public Engine? engine;
    private Matrix4x4 _spawnPosition = Matrix4x4.Identity;
    /// <summary>Current race position, 1 = leading; written by the race manager.</summary>
    public int Place;
    /// <summary>Fraction of the current lap, 0..1.</summary>
    public float LapPercentage;
    /// <summary>Crossings of the start gate so far (1 during the first lap).</summary>
    public int LapCount;
    /// <summary>The boat has finished.</summary>
    public bool MatchComplete;
    /// <summary>The boat's race ended without a finish (out of time, or retired); <see cref="MatchComplete"/> is set too.</summary>
    public bool DidNotFinish;
    private int _wpCount = -1;
    private WaypointGroup.Waypoint? _lastCheckpoint;
    private WaypointGroup.Waypoint? _nextCheckpoint;
    /// <summary>Race time at each crossing of the start gate.</summary>
    public List<float> SplitTimes = [];
    /// <summary>The boat's chase camera.</summary>
    public VirtualCamera? cam;
    private float _camFovVel;
    /// <summary>This boat's head-up display, set by the race manager for human players.</summary>
    public RaceUI? RaceUi;
    private Component? _controller;
    private int _playerIndex;
    /// <summary>When set in the template, the boat sets itself up as player 1, human, with a random livery when created.</summary>
    public bool debugControl;

    /// <summary>Shader property id of "_Color1", the livery's primary colour.</summary>
    public static readonly int LiveryPrimary = Shader.PropertyToID("_Color1");
    /// <summary>Shader property id of "_Color2", the livery's trim colour.</summary>
    public static readonly int LiveryTrim = Shader.PropertyToID("_Color2");

    /// <summary>Zero-based position of the boat in the race entry list.</summary>
    public int PlayerIndex => _playerIndex;
    /// <summary>The controller attached by <see cref="Setup"/>, if any.</summary>
    public Component? Controller => _controller;
    /// <summary>List position of the last gate passed in order (−1 before the start gate).</summary>
    public int WaypointCount => _wpCount;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (debugControl) Setup(1, true, RandomLivery());
        _spawnPosition = Transform.LocalToWorld;
        if (engine != null) engine.RB = GetComponent<RigidBody>();
        else Log.Error($"Boat '{Name}' has no engine; it cannot move.");
    }

    /// <summary>Makes this boat player <paramref name="player"/> (from 1), with a human or computer controller and <paramref name="livery"/>.</summary>
    public void Setup(int player, bool isHuman, BoatLivery livery)
    {
        _playerIndex = player - 1;
        // A time per line crossing (the start and each lap), room made now rather than at the start line.
        SplitTimes.Capacity = Math.Max(SplitTimes.Capacity, RaceManager.GetLapCount() + 2);
        if (cam != null)
        {
            int layer = Layers.NameToLayer("Player" + player);
            if (layer >= 0) cam.SceneObject.Layer = layer;
            // Only a player's own view needs its layer; a computer boat past the layer table's players races without one.
            else if (isHuman) Log.Error($"Boat '{Name}': there is no layer named \"Player{player}\"; its camera stays on layer {cam.SceneObject.Layer}.");
            else Log.DebugInfo($"Boat '{Name}': no layer named \"Player{player}\"; its camera stays on layer {cam.SceneObject.Layer}.");
        }
        SetupController(isHuman);
        Colorize(livery);
    }

    private void SetupController(bool isHuman)
    {
        if (_controller != null && _controller.IsAlive)
        {
            if (isHuman ? _controller is HumanController : _controller is AiController) return;
            // Silence the old controller now; its removal completes at the end of the frame.
            _controller.Enabled = false;
            SceneObject.Destroy(_controller);
        }
        _controller = isHuman ? SceneObject.AddComponent<HumanController>() : SceneObject.AddComponent<AiController>();
        // The computer waits on the grid with the others, so the start adds no component.
        if (isHuman && RaceOptions.Autopilot && GetComponent<Autopilot>() == null) SceneObject.AddComponent<Autopilot>();
    }

    /// <summary>Applies <paramref name="livery"/> to the hull and engine renderers (each gets its own material copy).</summary>
    public void Colorize(BoatLivery livery)
    {
        boatRenderer?.Material?.SetColor(LiveryPrimary, livery.primaryColor);
        engineRenderer?.Material?.SetColor(LiveryPrimary, livery.primaryColor);
        boatRenderer?.Material?.SetColor(LiveryTrim, livery.trimColor);
        engineRenderer?.Material?.SetColor(LiveryTrim, livery.trimColor);
    }

    /// <summary>Applies a livery of <paramref name="primaryColor"/> and <paramref name="trimColor"/>.</summary>
    public void Colorize(Color primaryColor, Color trimColor) => Colorize(new BoatLivery(primaryColor, trimColor));

    /// <summary>Applies a random palette livery.</summary>
    public void ColorizeInvoke() => Colorize(RandomLivery());

    private static BoatLivery RandomLivery()
    {
        var primary = ConstantData.GetRandomPaletteColor();
        var trim = ConstantData.GetRandomPaletteColor();
        return new BoatLivery(primary, trim);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!RaceManager.RaceStarted) return;
        UpdateLaps();
        if (RaceUi != null)
        {
            RaceUi.UpdatePlaceCounter(Place);
            RaceUi.UpdateSpeed(MathF.Sqrt(engine?.VelocityMag ?? 0f));
        }
    }

    private void UpdateLaps()
    {
        var track = WaypointGroup.Instance;
        if (track == null || track.WPs.Count == 0) return;
        float p = track.GetPercentageAroundTrack(Transform.Position);
        float lo = _lastCheckpoint?.normalizedDistance ?? 0f;
        float hi = _nextCheckpoint == null || _nextCheckpoint.normalizedDistance <= 0.001f ? 1f : _nextCheckpoint.normalizedDistance;
        LapPercentage = p < lo ? lo : p > hi ? hi : p;
        RaceUi?.UpdateLapCounter(LapCount);
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        var rb = engine?.RB;
        if (rb == null) return;
        var track = WaypointGroup.Instance;
        if (track == null) return;
        if (rb.Position.Y < Maths.GetPosition(_spawnPosition).Y - FallLimit)
        {
            Log.Warning($"Boat '{Name}' fell off the world at {rb.Position}; putting it back on the racing line.");
            ResetPosition();
            return;
        }
        if (!RaceManager.RaceStarted) AlignBoatWithStartingLine(track, rb);
    }

    private void AlignBoatWithStartingLine(WaypointGroup track, RigidBody rb)
    {
        if ((uint)_playerIndex >= (uint)track.StartingPositions.Length) return;
        ref readonly var slot = ref track.StartingPositions[_playerIndex];
        var slotPos = Maths.GetPosition(slot);
        var slotFwd = Maths.GetColumn(slot, 2).AsVector3();
        var pull = 0.25f * (slotPos - rb.Position);
        pull.Y = 0f;
        rb.AddForce(pull, ForceMode.Force);
        var fwd = Maths.SlerpDirection(Transform.Forward, slotFwd, Time.FixedDeltaTime * 0.1f);
        rb.Rotation = Maths.LookRotation(fwd, Vector3.UnitY);
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (cam == null || engine == null) return;
        float t = Maths.Clamp01(engine.VelocityMag * 0.005f);
        float s = t * t * (3f - 2f * t);
        float target = 80f + (100f - 80f) * s;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: keep the lens and its smoothing state
        cam.FieldOfView = Maths.SmoothDamp(cam.FieldOfView, target, ref _camFovVel, 0.5f, float.PositiveInfinity, dt);
    }

    /// <inheritdoc />
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "waypoint" || MatchComplete) return;
        var track = WaypointGroup.Instance;
        if (track == null || other is not BoxCollider box) return;
        var wp = track.GetTriggersWaypoint(box);
        if (wp == null) return;
        int k = track.GetWaypointIndex(wp);
        if (k == 0 || wp.isCheckpoint)
        {
            _lastCheckpoint = wp;
            _nextCheckpoint = track.GetNextCheckpoint(k);
        }
        EnteredWaypoint(track, k);
    }

    private void EnteredWaypoint(WaypointGroup track, int k)
    {
        int expected = track.GetWaypointIndex(track.GetWaypoint(_wpCount + 1));
        if (k != expected) return;
        _wpCount = k;
        if (k != 0) return;
        LapCount++;
        SplitTimes.Add(RaceManager.RaceTime);
        if (RaceManager.GetLapCount() >= LapCount) return;
        // Finish order decides: two boats over the line in one step never share a place.
        Place = RaceManager.FinishPlace();
        Log.Info("Boat " + Name + " finished " + RaceUI.OrdinalNumber(Place) + " with time:" + RaceUI.FormatRaceTime(SplitTimes[^1]));
        RaceManager.BoatFinished(_playerIndex);
        MatchComplete = true;
    }

    /// <summary>Puts the boat on the nearest point of the racing line, facing the travel direction, at rest, at its spawn height.</summary>
    public void ResetPosition()
    {
        var track = WaypointGroup.Instance;
        var rb = engine?.RB;
        if (track == null || rb == null || track.WPs.Count == 0) return;
        var pose = track.GetClosestPointOnWaypoint(Transform.Position);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.Position = Maths.GetPosition(pose) with { Y = Maths.GetPosition(_spawnPosition).Y };
        rb.Rotation = Quaternion.CreateFromRotationMatrix(pose);
    }
}
