/*
 * Replays a recorded CommandBuffer on the render device, one command after another in the order
 * recorded. Execute dispatches on each command's kind: some go straight to the device, others
 * change shader globals or the table of temporary targets, and mesh draws and blits end in Submit,
 * which counts them. Globals and the bound target persist between commands, so a draw depends on
 * what ran before it.
 */
using System.Numerics;

namespace Corvane.Rendering;

public static partial class VxpPipeline
{
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly MaterialPropertyBlock BlitBlock = new();
    private static Material? _blitMaterial;

    /// <summary>
    /// Created on first use and then kept, so the shader lookup runs once.
    /// </summary>
    internal static Material BlitMaterial => _blitMaterial ??= new Material(Shader.Find("Hidden/Vxp/Blit"));

    /// <summary>Runs the commands of <paramref name="cmd"/> against the current camera.</summary>
    internal static void Execute(CommandBuffer cmd)
    {
        var dev = Device;
        if (dev == null) return;
        for (int i = 0; i < cmd.Count; i++)
        {
            ref var c = ref cmd.Commands[i];
            switch (c.Kind)
            {
                case CommandBuffer.Kind.SetTarget: BindTarget(dev, c.Target); break;
                case CommandBuffer.Kind.Clear: dev.Clear(c.Flags, Color.FromVector4(c.V)); break;
                case CommandBuffer.Kind.GetTemp: GetTemp(dev, c.Id, c.Desc, c.Filter); break;
                case CommandBuffer.Kind.ReleaseTemp: ReleaseTemp(c.Id); break;
                case CommandBuffer.Kind.GlobalVector: Shader.Globals.SetVector(c.Id, c.V); break;
                case CommandBuffer.Kind.GlobalMatrix: Shader.Globals.SetMatrix(c.Id, c.M0); break;
                case CommandBuffer.Kind.GlobalTexture: Shader.Globals.SetTexture(c.Id, c.A as Texture); break;
                case CommandBuffer.Kind.ViewProjection: SetViewProjection(c.M0, c.M1); break;
                case CommandBuffer.Kind.DrawMesh: DrawMeshCommand(dev, cmd.Name, ref c); break;
                case CommandBuffer.Kind.BeginSample: dev.BeginSample((string)c.A!); break;
                case CommandBuffer.Kind.EndSample: dev.EndSample((string)c.A!); break;
                case CommandBuffer.Kind.Blit: BlitCommand(dev, ref c); break;
            }
        }
    }

    private static void GetTemp(IRenderDevice dev, int id, RenderTargetDescriptor desc, FilterMode filter)
    {
        if (desc.Width <= 0 || desc.Height <= 0)
        {
            // Add returns true only for a new entry, so a repeated bad request does not fill the
            // log.
            if (ReportedTargets.Add(-id))
                Log.Error($"Temporary render target '{Shader.PropertyName(id)}' asked for at {desc.Width}x{desc.Height}; it is made 1x1 at least.");
            desc.Width = Math.Max(1, desc.Width); desc.Height = Math.Max(1, desc.Height);
        }
        // An id still in use gives up its old target first; overwriting the entry would lose track
        // of it.
        if (Temps.ContainsKey(id)) ReleaseTemp(id);
        var rt = Pool.Get(dev, desc, filter);
        rt.Name = Shader.PropertyName(id);
        Temps[id] = rt;
        Shader.Globals.SetTexture(id, rt);
    }

    private static void DrawMeshCommand(IRenderDevice dev, string bufferName, ref CommandBuffer.Command c)
    {
        var mesh = (Mesh)c.A!; var mat = (Material)c.B!;
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)c.I1 >= (uint)mat.Shader.PassCount) { Log.Error($"{bufferName}: material '{mat.Name}' has no pass {c.I1}."); return; }
        var pass = mat.Shader.Passes[c.I1];
        Submit(dev, new DrawCall
        {
            Mesh = mesh, SubMesh = Math.Clamp(c.I0, 0, mesh.SubMeshCount - 1), Model = c.M0, Material = mat, Pass = pass,
            Block = c.C as MaterialPropertyBlock, State = DrawState.Resolve(pass, mat, new RenderStateBlock(RenderStateMask.Nothing)), Label = mesh.Name,
        });
    }

    private static void BlitCommand(IRenderDevice dev, ref CommandBuffer.Command c)
    {
        // The source is resolved before the target is bound, so a missing source leaves the
        // current target bound.
        var src = Resolve(c.Target);
        if (src == null) return;
        BindTarget(dev, c.Target2);
        BlitBlock.Properties.SetTexture(MainTexId, src);
        DrawFullscreen(dev, c.B as Material ?? BlitMaterial, c.I1, BlitBlock, blend: false);
        // The block is static; clearing the entry stops it from holding on to the source texture
        // after the blit.
        BlitBlock.Properties.SetTexture(MainTexId, null);
    }
}
