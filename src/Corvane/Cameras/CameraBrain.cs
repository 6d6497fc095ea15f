using System.Numerics;
using Corvane.Rendering;

namespace Corvane.Cameras;

/// <summary>How a brain moves from one live virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Switch at once.</summary>
    Cut,
    /// <summary>Move at a constant pace.</summary>
    Linear,
    /// <summary>Start and end gently.</summary>
    EaseInOut,
}

/// <summary>
/// Sits on a real <see cref="Camera"/> and shows the live virtual camera on it: after all
/// per-frame work it picks the enabled virtual camera of highest priority whose layer is in the
/// camera's culling mask (the most recently enabled wins ties), updates it, and copies its pose
/// and field of view to the camera, blending from the previous view when the live camera changes.
/// </summary>
public sealed class CameraBrain : Component
{
    private Camera? _camera;
    private VirtualCamera? _live;
    private Vector3 _fromPos;
    private Quaternion _fromRot = Quaternion.Identity;
    private float _fromFov;
    private float _blendElapsed = float.PositiveInfinity;

    /// <summary>How the view changes between live cameras (ease in and out by default).</summary>
    public CameraBlendStyle BlendStyle { get; set; } = CameraBlendStyle.EaseInOut;
    /// <summary>Seconds a blend takes (1 by default; 0 cuts).</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>The virtual camera shown, or null when none qualifies.</summary>
    public VirtualCamera? LiveCamera => _live;
    /// <summary>True while a blend between two cameras runs.</summary>
    public bool IsBlending => _blendElapsed < BlendTime;

    /// <summary>The camera that would be live now under this brain's camera's culling mask.</summary>
    public VirtualCamera? PickLive()
    {
        int mask = (_camera ??= GetComponent<Camera>())?.CullingMask ?? Layers.Everything;
        VirtualCamera? best = null;
        var all = VirtualCamera.EnabledList;
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            if (!v.IsActiveAndEnabled || (mask & (1 << v.SceneObject.Layer)) == 0) continue;
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableOrder > best.EnableOrder)) best = v;
        }
        return best;
    }

    /// <inheritdoc />
    protected internal override void OnAfterFrame() => UpdateView(Time.DeltaTime);

    /// <summary>Picks the live camera and writes the view (the after-frame moment calls this with the frame time).</summary>
    public void UpdateView(float dt)
    {
        var cam = _camera ??= GetComponent<Camera>();
        if (cam == null) return;
        var next = PickLive();
        bool changed = next != _live;
        if (changed)
        {
            if (_live != null) _live.IsLive = false;
            bool blend = _live != null && next != null && BlendStyle != CameraBlendStyle.Cut && BlendTime > 0f;
            _fromPos = cam.Transform.Position;
            _fromRot = cam.Transform.Rotation;
            _fromFov = cam.FieldOfView;
            _blendElapsed = blend ? 0f : float.PositiveInfinity;
            _live = next;
            if (next != null) next.IsLive = true;
        }
        if (_live == null) return;
        _live.UpdateOutput(dt, snap: changed);
        var pos = _live.OutputPosition;
        var rot = _live.OutputRotation;
        float fov = _live.FieldOfView;
        if (_blendElapsed < BlendTime)
        {
            if (!changed) _blendElapsed += dt;
            float w = Maths.Clamp01(_blendElapsed / BlendTime);
            if (BlendStyle == CameraBlendStyle.EaseInOut) w = w * w * (3f - 2f * w);
            pos = Vector3.Lerp(_fromPos, pos, w);
            rot = Quaternion.Slerp(_fromRot, rot, w);
            fov = Maths.LerpUnclamped(_fromFov, fov, w);
        }
        cam.Transform.SetPositionAndRotation(pos, rot);
        cam.FieldOfView = fov;
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (_live != null) _live.IsLive = false;
        _live = null;
    }
}
