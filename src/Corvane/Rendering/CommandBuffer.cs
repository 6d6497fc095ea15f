using System.Numerics;

namespace Corvane.Rendering;

/// <summary>
/// A list of rendering commands, run in order when a <see cref="RenderContext"/> executes it.
/// Take one from <see cref="CommandBufferPool"/> and give it back; recording into a reused buffer
/// allocates nothing.
/// </summary>
public sealed class CommandBuffer
{
    internal enum Kind { SetTarget, Clear, GetTemp, ReleaseTemp, GlobalVector, GlobalMatrix, GlobalTexture, ViewProjection, DrawMesh, BeginSample, EndSample, Blit }

    internal struct Command
    {
        public Kind Kind;
        public int Id;
        public Vector4 V;
        public Matrix4x4 M0, M1;
        public object? A, B, C;
        public int I0, I1;
        public RenderTargetDescriptor Desc;
        public FilterMode Filter;
        public RenderTargetIdentifier Target, Target2;
        public ClearFlag Flags;
    }

    internal Command[] Commands = new Command[16];
    internal int Count;

    /// <summary>An empty buffer.</summary>
    public CommandBuffer(string name = "Command Buffer") => Name = name;

    /// <summary>The buffer's name (profiler label).</summary>
    public string Name { get; set; }
    /// <summary>Commands recorded and not yet cleared.</summary>
    public int CommandCount => Count;

    /// <summary>Removes every command.</summary>
    public void Clear()
    {
        // Drop object references so nothing is kept alive by an idle pooled buffer.
        for (int i = 0; i < Count; i++) { Commands[i].A = Commands[i].B = Commands[i].C = null; Commands[i].Target = default; Commands[i].Target2 = default; }
        Count = 0;
    }

    /// <summary>Asks for a temporary target under property <paramref name="id"/>; shaders see it under that property until it is released. A size below 1 is reported and becomes 1.</summary>
    public void GetTemporaryRT(int id, RenderTargetDescriptor desc, FilterMode filter = FilterMode.Bilinear)
    {
        ref var c = ref Add(Kind.GetTemp); c.Id = id; c.Desc = desc; c.Filter = filter;
    }

    /// <summary>Asks for a temporary target of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void GetTemporaryRT(int id, int width, int height, int depthBufferBits = 0, FilterMode filter = FilterMode.Bilinear) =>
        GetTemporaryRT(id, new RenderTargetDescriptor(width, height, RenderTextureFormat.Default, depthBufferBits), filter);

    /// <summary>Gives the temporary target under <paramref name="id"/> back to the pool.</summary>
    public void ReleaseTemporaryRT(int id) { ref var c = ref Add(Kind.ReleaseTemp); c.Id = id; }

    /// <summary>Makes <paramref name="target"/> the target of the following draws.</summary>
    public void SetRenderTarget(RenderTargetIdentifier target) { ref var c = ref Add(Kind.SetTarget); c.Target = target; }

    /// <summary>Clears the current target's depth, colour (to <paramref name="color"/>) and stencil as asked.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color, bool clearStencil = false)
    {
        ref var c = ref Add(Kind.Clear);
        c.Flags = (clearDepth ? ClearFlag.Depth : 0) | (clearColor ? ClearFlag.Color : 0) | (clearStencil ? ClearFlag.Stencil : 0);
        c.V = color.ToVector4();
    }

    /// <summary>Sets a global float.</summary>
    public void SetGlobalFloat(int id, float v) { ref var c = ref Add(Kind.GlobalVector); c.Id = id; c.V = new Vector4(v, 0, 0, 0); }
    /// <summary>Sets a global vector.</summary>
    public void SetGlobalVector(int id, Vector4 v) { ref var c = ref Add(Kind.GlobalVector); c.Id = id; c.V = v; }
    /// <summary>Sets a global vector by name.</summary>
    public void SetGlobalVector(string name, Vector4 v) => SetGlobalVector(Shader.PropertyToID(name), v);
    /// <summary>Sets a global colour.</summary>
    public void SetGlobalColor(int id, Color col) { ref var c = ref Add(Kind.GlobalVector); c.Id = id; c.V = col.ToVector4(); }
    /// <summary>Sets a global matrix.</summary>
    public void SetGlobalMatrix(int id, in Matrix4x4 m) { ref var c = ref Add(Kind.GlobalMatrix); c.Id = id; c.M0 = m; }
    /// <summary>Sets a global texture.</summary>
    public void SetGlobalTexture(int id, Texture? t) { ref var c = ref Add(Kind.GlobalTexture); c.Id = id; c.A = t; }

    /// <summary>Sets the view and projection the following draws use (inverses follow).</summary>
    public void SetViewProjectionMatrices(in Matrix4x4 view, in Matrix4x4 projection) { ref var c = ref Add(Kind.ViewProjection); c.M0 = view; c.M1 = projection; }

    /// <summary>Draws <paramref name="mesh"/>'s sub-mesh with <paramref name="material"/>'s pass <paramref name="shaderPass"/> at <paramref name="matrix"/>.</summary>
    public void DrawMesh(Mesh mesh, in Matrix4x4 matrix, Material material, int subMeshIndex = 0, int shaderPass = 0, MaterialPropertyBlock? properties = null)
    {
        if (mesh == null || material == null) { Log.Error($"{Name}: DrawMesh without a mesh or material ignored."); return; }
        ref var c = ref Add(Kind.DrawMesh); c.A = mesh; c.B = material; c.C = properties; c.M0 = matrix; c.I0 = subMeshIndex; c.I1 = shaderPass;
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/>, through <paramref name="material"/>'s pass when given.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material = null, int pass = 0)
    {
        ref var c = ref Add(Kind.Blit); c.Target = source; c.Target2 = dest; c.B = material; c.I1 = pass;
    }

    /// <summary>Opens a named profiling scope (it shows in the recorded pass order).</summary>
    public void BeginSample(string name) { ref var c = ref Add(Kind.BeginSample); c.A = name; }
    /// <summary>Closes a profiling scope.</summary>
    public void EndSample(string name) { ref var c = ref Add(Kind.EndSample); c.A = name; }

    private ref Command Add(Kind k)
    {
        if (Count == Commands.Length) Array.Resize(ref Commands, Commands.Length * 2);
        ref var c = ref Commands[Count++];
        c = default;
        c.Kind = k;
        return ref c;
    }
}
