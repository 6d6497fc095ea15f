using System.Numerics;
using Corvane;
using Corvane.Rendering;

/// <summary>
/// Draws the mesh children of its object as a cloud layer: a small model of the layer that, before
/// each camera renders, is moved so that it sits shrunk around that camera by <see cref="scale"/>,
/// so it looks far away and keeps its direction as the camera moves. The children's own renderers
/// are switched off; the manager submits every cloud mesh itself with one shared material.
/// </summary>
public sealed class CloudManager : Component
{
    /// <summary>Scale of the cloud model; also the camera-follow factor.</summary>
    public float scale = 0.1f;
    /// <summary>Material of every cloud mesh.</summary>
    public Material? material;
    /// <summary>Layer the clouds are drawn on.</summary>
    public int layer = Layers.Default;
    /// <summary>One entry per child, built by <see cref="Init"/>.</summary>
    public Cloud[] _clouds = [];

    private Action<RenderContext, Camera>? _onCamera;

    /// <summary>One cloud: the child's transform, its matrix at set-up, its mesh.</summary>
    public struct Cloud
    {
        /// <summary>The child's transform.</summary>
        public Transform T;
        /// <summary>The child's local-to-world matrix when set up (drawing uses the current one).</summary>
        public Matrix4x4 Matrix;
        /// <summary>The child's shared mesh.</summary>
        public Mesh Mesh;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _onCamera ??= CloudAlign;
        VxpPipeline.BeginCameraRendering += _onCamera;
        Init();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => VxpPipeline.BeginCameraRendering -= _onCamera;

    /// <inheritdoc />
    protected override void OnValuesEdited() => Init();

    /// <summary>Shrinks the object to <see cref="scale"/> and takes its children as clouds (their renderers off).</summary>
    public void Init()
    {
        Transform.LocalScale = new Vector3(scale);
        var children = Transform.Children;
        var clouds = new List<Cloud>(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var filter = child.SceneObject.GetComponent<MeshFilter>();
            var renderer = child.SceneObject.GetComponent<MeshRenderer>();
            if (filter?.SharedMesh == null || renderer == null)
            {
                Log.Error($"CloudManager '{SceneObject.Name}': child '{child.Name}' needs a mesh filter with a mesh and a mesh renderer; it is left out.");
                continue;
            }
            clouds.Add(new Cloud { T = child, Matrix = child.LocalToWorld, Mesh = filter.SharedMesh });
            renderer.Enabled = false;
        }
        _clouds = [.. clouds];
    }

    /// <summary>Before <paramref name="camera"/> renders: the model moved about it and every cloud submitted.</summary>
    public void CloudAlign(RenderContext context, Camera camera)
    {
        if (camera.IsPreviewCamera) return;
        var c = camera.Transform.Position;
        Transform.Position = c - c * scale;
        Log.DebugInfo($"Rendering {_clouds.Length} clouds for camera:{camera.Name}");
        if (material == null) return;
        for (int i = 0; i < _clouds.Length; i++)
        {
            ref var cloud = ref _clouds[i];
            // For this camera only: the model was placed about it, another camera places its own.
            Graphics.DrawMesh(cloud.Mesh, cloud.T.LocalToWorld, material, layer, camera, 0, null, true, true, true);
        }
    }
}
