/*
 * Turns a DrawCall into GL commands: Draw finds the program, brings the mesh up to date, applies
 * the fixed state, sends uniforms and then issues the draw. Textures are uploaded lazily on the
 * way, when UploadUniforms asks TextureId for a sampler's GL name. To skip redundant calls, the
 * device mirrors what GL holds in _state, _currentProgram and the _last fields. Code that changes
 * the same GL state by another path must update or reset those mirrors, or a call that is needed
 * will be skipped.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Rendering;

namespace Corvane.Backends.Raylib;

public sealed unsafe partial class GlRenderDevice
{
    private static readonly int ObjectToWorld = Shader.PropertyToID("_ObjectToWorld");
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private uint _currentProgram;
    /// <summary>
    /// What the previous draw uploaded. A reference alone isn't enough, since the same material or
    /// block can be edited between draws; the versions catch that.
    /// </summary>
    private Material? _lastMaterial;
    private MaterialPropertyBlock? _lastBlock;
    private int _lastMaterialVersion, _lastBlockVersion, _lastGlobalsVersion;
    private GlProgram? _lastProgram;

    /// <summary>GL state as last set; a field of -1 means unknown (set it next time).</summary>
    private struct StateCache
    {
        public int Cull, ZTest, ZWrite, Blend, Src, Dst, Stencil, StencilFunc, StencilRef, StencilRead, StencilOps;
        /// <summary>
        /// Being unsigned, its unknown is all ones: a mask of 0xFF differs from that and is sent.
        /// </summary>
        public uint StencilWriteMask;
        /// <summary>
        /// A default StateCache would not do as a reset, because its zeros claim known state: Blend
        /// 0 says blending is already off.
        /// </summary>
        public static StateCache Unknown => new()
        {
            Cull = -1, ZTest = -1, ZWrite = -1, Blend = -1, Src = -1, Dst = -1, Stencil = -1, StencilFunc = -1, StencilRef = -1, StencilRead = -1, StencilOps = -1,
            StencilWriteMask = 0xFFFFFFFF,
        };
    }

    /// <inheritdoc />
    public void Flush() => Gl.glFlush();

    /// <inheritdoc />
    public void Draw(in DrawCall call)
    {
        // Without a mesh the call draws one generated triangle, and its instance count is ignored.
        bool instanced = call.InstanceCount > 0 && call.Mesh != null;
        if (instanced && !call.Pass.SupportsInstancing) { DrawEachInstance(call); return; }
        var prog = GetProgram(call.Pass, call.Material, call.Mesh == null, instanced);
        if (prog == null) return;
        GlMesh? mesh = null;
        int start = 0, count = 3;
        if (call.Mesh != null)
        {
            // Has to precede the glBindVertexArray below, because an upload binds the mesh's own
            // vertex array and leaves 0 bound. An empty mesh gives null and the draw is dropped.
            mesh = Upload(call.Mesh);
            if (mesh == null) return;
            (start, count) = call.Mesh.GetSubMeshRange(call.SubMesh);
            if (count == 0) return;
            mesh.LastUse = _clock.Frame;
        }
        // Reached only when there is something to draw, so dropped calls don't count.
        _clock.Drew();
        ApplyState(call.State);
        // The program must be in use before UploadUniforms, as glUniform writes to the current
        // one.
        if (_currentProgram != prog.Id) { Gl.glUseProgram(prog.Id); _currentProgram = prog.Id; }

        // The batcher: consecutive draws of one program, material and block upload only what differs per object.
        var globals = Shader.Globals;
        // GL keeps uniform values per program, but another material may have overwritten them, so
        // only the draw just before counts. In the order A, B, A with one program, the third draw
        // uploads everything again.
        bool same = VxpPipeline.Asset.UseSrpBatcher && ReferenceEquals(prog, _lastProgram) && ReferenceEquals(call.Material, _lastMaterial)
            && call.Material.Properties.Version == _lastMaterialVersion && ReferenceEquals(call.Block, _lastBlock)
            && (call.Block == null || call.Block.Properties.Version == _lastBlockVersion) && globals.Version == _lastGlobalsVersion;
        UploadUniforms(prog, call, same);
        _lastProgram = prog; _lastMaterial = call.Material; _lastMaterialVersion = call.Material.Properties.Version;
        _lastBlock = call.Block; _lastBlockVersion = call.Block?.Properties.Version ?? 0; _lastGlobalsVersion = globals.Version;

        if (mesh != null)
        {
            // Bound before BindInstances, whose pointer and enable calls are recorded in the bound
            // vertex array.
            Gl.glBindVertexArray(mesh.Vao);
            if (instanced)
            {
                BindInstances(mesh, call);
                // GL wants a byte offset into the index buffer: a submesh starting at index 36
                // begins at byte 144, with 4 bytes per index.
                Gl.glDrawElementsInstanced(Gl.TRIANGLES, count, Gl.UNSIGNED_INT, (void*)(start * 4), call.InstanceCount);
            }
            else Gl.glDrawElements(Gl.TRIANGLES, count, Gl.UNSIGNED_INT, (void*)(start * 4));
        }
        else
        {
            // A core profile refuses to draw with no vertex array bound, even when no attribute is
            // read.
            Gl.glBindVertexArray(_emptyVao);
            Gl.glDrawArrays(Gl.TRIANGLES, 0, 3);
        }
    }

    // Per-instance attribute slots, as the instanced variants declare them; mesh attributes use 0..3.
    private const uint InstanceColorSlot = 11, InstanceMatrixSlot = 12;
    /// <summary>
    /// Shared by all meshes and refilled by each instanced call; 0 means not made yet. Vertex
    /// arrays marked InstancingReady hold these names, so replacing the buffers would require
    /// clearing that flag on every mesh.
    /// </summary>
    private uint _instanceMatrixBuffer, _instanceColorBuffer;

    /// <summary>Streams the call's instance values and points the mesh's vertex array at them (the pointers are set once per mesh).</summary>
    private void BindInstances(GlMesh mesh, in DrawCall call)
    {
        if (_instanceMatrixBuffer == 0)
        {
            uint* ids = stackalloc uint[2];
            Gl.glGenBuffers(2, ids);
            _instanceMatrixBuffer = ids[0]; _instanceColorBuffer = ids[1];
        }
        var matrices = call.InstanceMatrices.Span;
        Gl.glBindBuffer(Gl.ARRAY_BUFFER, _instanceMatrixBuffer);
        // Engine matrices go in as they are: each row is read as one column, so GLSL's M * v matches v * M here.
        fixed (Matrix4x4* p = matrices) Gl.glBufferData(Gl.ARRAY_BUFFER, (nint)matrices.Length * sizeof(Matrix4x4), p, Gl.STREAM_DRAW);
        if (!mesh.InstancingReady)
        {
            // A mat4 attribute fills four slots of one vec4 each. For c = 2 that is slot 14 at
            // byte 32, with a stride of 64 to the next instance's matrix.
            for (uint c = 0; c < 4; c++)
            {
                Gl.glVertexAttribPointer(InstanceMatrixSlot + c, 4, Gl.FLOAT, 0, sizeof(Matrix4x4), (void*)(c * 16));
                Gl.glEnableVertexAttribArray(InstanceMatrixSlot + c);
                Gl.glVertexAttribDivisor(InstanceMatrixSlot + c, 1);
            }
            // The colour slot gets its pointer here but isn't enabled; each call decides that
            // below by whether it brings colours.
            Gl.glBindBuffer(Gl.ARRAY_BUFFER, _instanceColorBuffer);
            Gl.glVertexAttribPointer(InstanceColorSlot, 4, Gl.FLOAT, 0, sizeof(Color), null);
            Gl.glVertexAttribDivisor(InstanceColorSlot, 1);
            mesh.InstancingReady = true;
        }
        var colors = call.InstanceColors.Span;
        // Too few colours count as none: 9 for 10 matrices falls to the constant below. Extra ones
        // are ignored, since only matrices.Length are copied.
        if (colors.Length >= matrices.Length)
        {
            Gl.glBindBuffer(Gl.ARRAY_BUFFER, _instanceColorBuffer);
            fixed (Color* p = colors) Gl.glBufferData(Gl.ARRAY_BUFFER, (nint)matrices.Length * sizeof(Color), p, Gl.STREAM_DRAW);
            // Repeated on each call, because an earlier one without colours may have disabled the
            // slot in this vertex array.
            Gl.glEnableVertexAttribArray(InstanceColorSlot);
        }
        else
        {
            // No colours: every instance reads the block's or material's "_Color" as a constant attribute.
            var c = call.Block != null && call.Block.Properties.Vectors.TryGetValue(ColorId, out var bc) ? bc
                : call.Material.Properties.Vectors.TryGetValue(ColorId, out var mc) ? mc : Vector4.One;
            Gl.glDisableVertexAttribArray(InstanceColorSlot);
            Gl.glVertexAttrib4f(InstanceColorSlot, c.X, c.Y, c.Z, c.W);
        }
    }

    /// <summary>An instanced call to a pass with no instanced variant: one ordinary draw per matrix.</summary>
    private void DrawEachInstance(in DrawCall call)
    {
        var one = call;
        one.InstanceMatrices = default; one.InstanceColors = default;
        var matrices = call.InstanceMatrices.Span;
        // All copies share program, material and block, so from the second on the batch check in
        // Draw can reduce the upload to the model matrix and textures. No matrices means no draws.
        for (int i = 0; i < matrices.Length; i++) { one.Model = matrices[i]; Draw(one); }
    }

    /// <summary>
    /// Looks each value up in the block, then the material, then the globals, and falls back to a
    /// default, so the most specific setting wins.
    /// </summary>
    private void UploadUniforms(GlProgram prog, in DrawCall call, bool perObjectOnly)
    {
        var block = call.Block?.Properties;
        var mat = call.Material.Properties;
        var globals = Shader.Globals;
        var us = prog.Uniforms;
        for (int i = 0; i < us.Length; i++)
        {
            ref var u = ref us[i];
            if (u.Property == ObjectToWorld)
            {
                // Copied to a local so that its address can be taken. It goes untransposed: each
                // row is read as a GLSL column, as with the instance matrices.
                var m = call.Model;
                Gl.glUniformMatrix4fv(u.Location, 1, 0, (float*)&m);
                continue;
            }
            // Samplers are visited even in a batched draw, since TextureId has to run to upload
            // changed pixels and stamp the last use.
            if (perObjectOnly && u.Type != Gl.SAMPLER_2D) continue;
            switch (u.Type)
            {
                case Gl.SAMPLER_2D:
                {
                    var tex = block != null && block.Textures.TryGetValue(u.Property, out var bt) ? bt
                        : mat.Textures.TryGetValue(u.Property, out var mt) ? mt : globals.GetTexture(u.Property);
                    // Must come before TextureId, which may bind a texture while uploading. With
                    // unit 0 still active, preparing the texture for unit 1 would replace the one
                    // just bound to unit 0.
                    Gl.glActiveTexture(Gl.TEXTURE0 + (uint)u.Unit);
                    Gl.glBindTexture(Gl.TEXTURE_2D, TextureId(tex));
                    break;
                }
                case Gl.FLOAT_MAT4:
                {
                    if (!(block != null && block.Matrices.TryGetValue(u.Property, out var m)) && !mat.Matrices.TryGetValue(u.Property, out m) && !globals.Matrices.TryGetValue(u.Property, out m))
                        m = Matrix4x4.Identity;
                    Gl.glUniformMatrix4fv(u.Location, 1, 0, (float*)&m);
                    break;
                }
                default:
                {
                    if (u.Count > 1)
                    {
                        // The smaller count keeps GL from reading past the array: 5 vectors for an
                        // 8-element uniform set the first 5 and leave the rest as they were.
                        if ((block != null && block.VectorArrays.TryGetValue(u.Property, out var arr)) || mat.VectorArrays.TryGetValue(u.Property, out arr) || globals.VectorArrays.TryGetValue(u.Property, out arr))
                            fixed (Vector4* p = arr) Gl.glUniform4fv(u.Location, Math.Min(u.Count, arr.Length), (float*)p);
                        break;
                    }
                    if (!(block != null && block.Vectors.TryGetValue(u.Property, out var v)) && !mat.Vectors.TryGetValue(u.Property, out v) && !globals.Vectors.TryGetValue(u.Property, out v))
                        v = u.Default;
                    // Scalars and vectors are all stored as Vector4, and the uniform's type picks
                    // how many components go out. Integers and bools take X truncated, so 2.9
                    // becomes 2.
                    switch (u.Type)
                    {
                        case Gl.FLOAT: Gl.glUniform1f(u.Location, v.X); break;
                        case Gl.FLOAT_VEC2: Gl.glUniform2f(u.Location, v.X, v.Y); break;
                        case Gl.FLOAT_VEC3: Gl.glUniform3f(u.Location, v.X, v.Y, v.Z); break;
                        case Gl.FLOAT_VEC4: Gl.glUniform4f(u.Location, v.X, v.Y, v.Z, v.W); break;
                        case Gl.INT_TYPE: case Gl.BOOL: Gl.glUniform1i(u.Location, (int)v.X); break;
                    }
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Gives the GL name to sample, creating or refreshing the texture first if needed. That can
    /// change the binding of the active unit, so the caller binds the result afterwards. Null gives
    /// the white texture.
    /// </summary>
    private uint TextureId(Texture? tex)
    {
        switch (tex)
        {
            case null: return _white;
            case Texture2D t2:
                // DeviceId 0 means never uploaded; a differing revision means the pixels changed
                // since.
                if (t2.DeviceId == 0 || t2.DeviceRevision != t2.Revision) Upload(t2);
                t2.DeviceLastUse = _clock.Frame;
                return t2.DeviceId;
            case RenderTexture rt:
                if (rt.FramebufferId == 0) CreateTarget(rt);
                // Filtering is stored in the texture object, so a changed filter is applied with
                // the target bound, and only once per change.
                if (rt.DeviceFilter != (int)rt.Filter) { Gl.glBindTexture(Gl.TEXTURE_2D, rt.DeviceId); SetSampling(rt.Filter, WrapMode.Clamp, false); rt.DeviceFilter = (int)rt.Filter; }
                return rt.DeviceId;
            case DepthView dv:
                // An owner without a depth texture reads as white.
                return dv.Owner.DepthTextureId != 0 ? dv.Owner.DepthTextureId : _white;
            default: return _white;
        }
    }

    private void Upload(Texture2D t)
    {
        uint id = t.DeviceId;
        // The name is made and registered only once; later uploads refill the same one.
        if (id == 0) { Gl.glGenTextures(1, &id); t.DeviceId = id; _textures.Add(t); }
        Gl.glBindTexture(Gl.TEXTURE_2D, id);
        Gl.glPixelStorei(Gl.UNPACK_ALIGNMENT, 1);
        // Texture2D keeps row 0 at the top; GL's first row is v = 0, the bottom.
        // A single row reads the same either way up: it goes as it is, without a copy (the grade curve changes with the grade).
        int row = t.Width * 4;
        var flipped = t.Pixels;
        if (t.Height > 1)
        {
            flipped = new byte[t.Pixels.Length];
            // With a width of 2 and a height of 3 a row is 8 bytes, and the top row, y = 0, lands
            // at byte 16, the last row.
            for (int y = 0; y < t.Height; y++) Buffer.BlockCopy(t.Pixels, y * row, flipped, (t.Height - 1 - y) * row, row);
        }
        fixed (byte* p = flipped) Gl.glTexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA8, t.Width, t.Height, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        // The chain is built from level 0, so it follows glTexImage2D and is rebuilt with each
        // upload. GL treats a texture as incomplete if its filter wants mipmaps it lacks.
        bool mips = t.Filter == FilterMode.Trilinear;
        if (mips) Gl.glGenerateMipmap(Gl.TEXTURE_2D);
        SetSampling(t.Filter, t.Wrap, mips);
        t.DeviceRevision = t.Revision;
    }

    /// <summary>
    /// Sends only what differs from _state and records it at once, so cache and GL move together.
    /// </summary>
    private void ApplyState(in DrawState s)
    {
        int cull = (int)s.Cull;
        if (cull != _state.Cull)
        {
            if (s.Cull == CullMode.Off) Gl.glDisable(Gl.CULL_FACE);
            else { Gl.glEnable(Gl.CULL_FACE); Gl.glCullFace(s.Cull == CullMode.Back ? Gl.BACK : Gl.FRONT); }
            _state.Cull = cull;
        }
        int zt = (int)s.ZTest;
        if (zt != _state.ZTest)
        {
            // With the test disabled GL writes no depth either, whatever the depth mask says.
            if (s.ZTest == CompareFunction.Disabled) Gl.glDisable(Gl.DEPTH_TEST);
            else { Gl.glEnable(Gl.DEPTH_TEST); Gl.glDepthFunc(Compare(s.ZTest)); }
            _state.ZTest = zt;
        }
        SetDepthWrite(s.ZWrite);
        int blend = s.Blend ? 1 : 0;
        if (blend != _state.Blend) { if (s.Blend) Gl.glEnable(Gl.BLEND); else Gl.glDisable(Gl.BLEND); _state.Blend = blend; }
        // Factors are compared only while blending is on; GL keeps them when it is off, so the
        // cached pair stays true. For alpha, 0.5 drawn over 0.5 leaves 0.5 + 0.5 * 0.5 = 0.75.
        if (s.Blend && ((int)s.Src != _state.Src || (int)s.Dst != _state.Dst))
        {
            // Alpha always accumulates coverage, so a camera drawn over another keeps what it covered.
            Gl.glBlendFuncSeparate(Factor(s.Src), Factor(s.Dst), Gl.ONE, Gl.ONE_MINUS_SRC_ALPHA);
            _state.Src = (int)s.Src; _state.Dst = (int)s.Dst;
        }
        int st = s.Stencil.Enabled ? 1 : 0;
        if (st != _state.Stencil) { if (st == 1) Gl.glEnable(Gl.STENCIL_TEST); else Gl.glDisable(Gl.STENCIL_TEST); _state.Stencil = st; }
        if (st == 1)
        {
            var k = s.Stencil;
            // glStencilFunc sets all three values together, so a change in one resends them all.
            if ((int)k.Compare != _state.StencilFunc || s.StencilRef != _state.StencilRef || k.ReadMask != _state.StencilRead)
            {
                Gl.glStencilFunc(Compare(k.Compare == CompareFunction.Disabled ? CompareFunction.Always : k.Compare), s.StencilRef, k.ReadMask);
                _state.StencilFunc = (int)k.Compare; _state.StencilRef = s.StencilRef; _state.StencilRead = k.ReadMask;
            }
            // Packs the three operations into one number, four bits each, to compare them at once:
            // values 2, 0 and 3 give 0x302. Each must stay below 16 or they would overlap.
            int ops = (int)k.FailOperation | ((int)k.ZFailOperation << 4) | ((int)k.PassOperation << 8);
            if (ops != _state.StencilOps) { Gl.glStencilOp(Op(k.FailOperation), Op(k.ZFailOperation), Op(k.PassOperation)); _state.StencilOps = ops; }
            if (k.WriteMask != _state.StencilWriteMask) { Gl.glStencilMask(k.WriteMask); _state.StencilWriteMask = k.WriteMask; }
        }
    }

    /// <summary>
    /// glClear obeys the depth mask too, so depth can't be cleared while this is off.
    /// </summary>
    private void SetDepthWrite(bool on)
    {
        int z = on ? 1 : 0;
        if (z != _state.ZWrite) { Gl.glDepthMask((byte)z); _state.ZWrite = z; }
    }

    /// <summary>
    /// Disabled falls through to ALWAYS, as does any value not listed.
    /// </summary>
    private static uint Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => Gl.NEVER, CompareFunction.Less => Gl.LESS, CompareFunction.Equal => Gl.EQUAL,
        CompareFunction.LessEqual => Gl.LEQUAL, CompareFunction.Greater => Gl.GREATER, CompareFunction.NotEqual => Gl.NOTEQUAL,
        CompareFunction.GreaterEqual => Gl.GEQUAL, _ => Gl.ALWAYS,
    };

    private static uint Op(StencilOp o) => o switch
    {
        StencilOp.Zero => Gl.ZERO, StencilOp.Replace => Gl.REPLACE, StencilOp.IncrementSaturate => Gl.INCR, StencilOp.DecrementSaturate => Gl.DECR,
        StencilOp.Invert => Gl.INVERT, StencilOp.IncrementWrap => Gl.INCR_WRAP, StencilOp.DecrementWrap => Gl.DECR_WRAP, _ => Gl.KEEP,
    };

    /// <summary>
    /// A factor not listed becomes ONE.
    /// </summary>
    private static uint Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => Gl.ZERO, BlendFactor.One => Gl.ONE, BlendFactor.DstColor => Gl.DST_COLOR, BlendFactor.SrcColor => Gl.SRC_COLOR,
        BlendFactor.OneMinusDstColor => Gl.ONE_MINUS_DST_COLOR, BlendFactor.SrcAlpha => Gl.SRC_ALPHA, BlendFactor.OneMinusSrcColor => Gl.ONE_MINUS_SRC_COLOR,
        BlendFactor.DstAlpha => Gl.DST_ALPHA, BlendFactor.OneMinusDstAlpha => Gl.ONE_MINUS_DST_ALPHA, BlendFactor.SrcAlphaSaturate => Gl.SRC_ALPHA_SATURATE,
        BlendFactor.OneMinusSrcAlpha => Gl.ONE_MINUS_SRC_ALPHA, _ => Gl.ONE,
    };
}
