using System.Numerics;
using Corvane.Rendering;

namespace Corvane.Tests.Rendering;

/// <summary>The scene of the instancing pixel tests: a row of cubes sharing one material over a row drawn with instanced submissions.</summary>
public static class InstancedRowScene
{
    public static readonly Color[] RowColours = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
    public static readonly Color[] SubmittedColours = [new(1, 1, 0), new(0, 1, 1), new(1, 0, 1)];

    private static Camera FlatCamera()
    {
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(0, 0, -8);
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    /// <summary>A row of three cubes sharing one material, coloured by blocks; below it three cubes drawn with <see cref="Graphics.DrawMeshInstanced"/>.</summary>
    public static (Camera Cam, Material Shared, Vector3[] Top, Matrix4x4[] Bottom) Build(Shader shader)
    {
        var shared = new Material(shader) { Name = "shared", Color = Color.White };
        var top = new[] { new Vector3(-2, 1, 0), new Vector3(0, 1, 0), new Vector3(2, 1, 0) };
        var bottom = new Matrix4x4[3];
        for (int i = 0; i < 3; i++) bottom[i] = Matrix4x4.CreateTranslation(2 - 2 * i, -1.2f, 0);
        var cam = Runtime.Build(() =>
        {
            var c = FlatCamera();
            var mesh = MeshBuilder.Box(Vector3.One);
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject($"cube {i}");
                o.Transform.Position = top[i];
                o.AddComponent<MeshFilter>().SharedMesh = mesh;
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterial = shared;
                var block = new MaterialPropertyBlock();
                block.SetColor("_Color", RowColours[i]);
                r.SetPropertyBlock(block);
            }
            VxpPipeline.BeginFrameRendering += (_, _) => Graphics.DrawMeshInstanced(mesh, 0, shared, bottom, SubmittedColours, 0);
            return c;
        });
        return (cam, shared, top, bottom);
    }
}
