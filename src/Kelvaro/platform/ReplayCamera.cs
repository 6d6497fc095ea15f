using System.Numerics;
using Corvane;
using Corvane.Cameras;

namespace Kelvaro;

/// <summary>
/// The spectator view: once <see cref="EnableSpectatorMode"/> is called, the main view follows a
/// randomly chosen boat and cuts between boats and viewpoints (chase, side, low bow, trackside)
/// every few seconds. Its virtual cameras outrank the boats' chase cameras and the intro shots.
/// </summary>
public sealed class ReplayCamera : Component
{
    static ReplayCamera() => RunState.Join(static () => Instance = null);

    /// <summary>Priority of the replay's virtual cameras.</summary>
    public const int ShotPriority = 50;

    /// <summary>Shortest time between cuts, seconds.</summary>
    public float minShotTime = 4f;
    /// <summary>Longest time between cuts, seconds.</summary>
    public float maxShotTime = 7f;

    /// <summary>
    /// Steepest the trackside view may look down at its boat, degrees: past it the boat is passing
    /// (nearly) under the camera and the view would stare into its cockpit, so the replay cuts.
    /// </summary>
    public const float MaxTracksidePitch = 30f;

    private FollowCamera? _chase, _side, _bow;
    private VirtualCamera? _trackside;
    private VirtualCamera? _live;
    private bool _spectating;
    private float _shotLeft;
    private int _boatIndex = -1;

    /// <summary>The replay camera of the loaded scene.</summary>
    public static ReplayCamera? Instance { get; private set; }

    /// <summary>True once spectator mode is on.</summary>
    public bool Spectating => _spectating;
    /// <summary>The boat followed now, or null.</summary>
    public Transform? Target { get; private set; }
    /// <summary>The viewpoint shown now, or null.</summary>
    public VirtualCamera? LiveShot => _live;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Instance = this;
        _chase = MakeFollow("Replay chase", new Vector3(0f, 4f, -13f), 70f);
        _side = MakeFollow("Replay side", new Vector3(9f, 2.5f, 1f), 55f);
        _bow = MakeFollow("Replay bow", new Vector3(-1.5f, 1.2f, 7f), 75f);
        var obj = new SceneObject("Replay trackside", Transform);
        _trackside = obj.AddComponent<VirtualCamera>();
        _trackside.Priority = ShotPriority;
        _trackside.FieldOfView = 40f;
        _trackside.Enabled = false;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    private FollowCamera MakeFollow(string name, Vector3 offset, float fov)
    {
        var obj = new SceneObject(name, Transform);
        var cam = obj.AddComponent<FollowCamera>();
        cam.Priority = ShotPriority;
        cam.Offset = offset;
        cam.FieldOfView = fov;
        cam.Damping = new Vector3(0.3f, 0.3f, 0.4f);
        cam.Enabled = false;
        return cam;
    }

    /// <summary>Makes the main view follow a randomly chosen boat, cutting between boats and viewpoints every few seconds.</summary>
    public void EnableSpectatorMode()
    {
        _spectating = true;
        Cut();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!_spectating) return;
        _shotLeft -= Time.DeltaTime;
        if (_shotLeft <= 0f || Target == null || !Target.SceneObject.IsAlive) Cut();
        else if (_live == _trackside && LooksTooSteeply(_trackside!.Transform.Position, Target.Position)) Cut();
    }

    /// <summary>True when a camera at <paramref name="camera"/> would look down at <paramref name="target"/> more steeply than <see cref="MaxTracksidePitch"/>.</summary>
    public static bool LooksTooSteeply(Vector3 camera, Vector3 target)
    {
        var d = target - camera;
        float across = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return -d.Y > across * MathF.Tan(MaxTracksidePitch * MathF.PI / 180f);
    }

    private void Cut()
    {
        _shotLeft = SharedRandom.Range(minShotTime, maxShotTime);
        Target = PickBoat();
        if (Target == null) { Show(null); return; }
        int view = SharedRandom.Range(0, 4);
        VirtualCamera shot = view switch { 0 => _chase!, 1 => _side!, 2 => _bow!, _ => _trackside! };
        if (shot == _trackside)
        {
            // Stand ahead of the boat beside its line and let it pass.
            var fwd = Target.Forward;
            fwd.Y = 0f;
            if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
            fwd = Vector3.Normalize(fwd);
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            _trackside!.Transform.Position = Target.Position + fwd * 35f + right * (SharedRandom.Value < 0.5f ? 12f : -12f) + new Vector3(0f, 3f, 0f);
        }
        else ((FollowCamera)shot).Follow = Target;
        shot.LookAt = Target;
        Show(shot);
    }

    private void Show(VirtualCamera? shot)
    {
        if (_live != null && _live != shot) _live.Enabled = false;
        _live = shot;
        if (shot != null) { shot.Enabled = false; shot.Enabled = true; }
    }

    private Transform? PickBoat()
    {
        var entries = RaceManager.RaceData?.boats;
        if (entries == null || entries.Count == 0) return null;
        // A different boat from the last one where there is a choice.
        int count = entries.Count;
        int start = SharedRandom.Range(0, count);
        for (int i = 0; i < count; i++)
        {
            int k = (start + i) % count;
            if (k == _boatIndex && count > 1) continue;
            if (entries[k].BoatObject is { IsAlive: true } obj) { _boatIndex = k; return obj.Transform; }
        }
        if ((uint)_boatIndex < (uint)count && entries[_boatIndex].BoatObject is { IsAlive: true } same) return same.Transform;
        return null;
    }
}
