/*
 * Binds the OpenGL functions to managed code under their C names, with the enum values passed to
 * them, and adds two helpers that turn driver strings into managed ones. The imports pass handles,
 * sizes and pointers straight to the driver and report nothing themselves; GL keeps its errors
 * until glGetError is asked. Calls act on the context current on the calling thread, so one has to
 * be current before the first of them. Much of the API works on whatever was bound last, which
 * makes the order of bind and use part of each call's meaning.
 */
using System.Runtime.InteropServices;

namespace Corvane.Backends.Raylib;

/// <summary>
/// The raw OpenGL 3.3 entry points the render device uses, from the GL library of the context raylib
/// created. Callers flush raylib's 2D batch before changing state behind its back.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The runtime looks this library up at the first call of an import, so a missing one shows as
    /// a DllNotFoundException there and not at startup.
    /// </summary>
    private const string Lib = "libGL.so.1";

    /// <summary>
    /// Bits, not plain values: one glClear or glBlitFramebuffer takes several ORed together, so
    /// colour, depth and stencil make 0x4500.
    /// </summary>
    public const uint DEPTH_BUFFER_BIT = 0x100, STENCIL_BUFFER_BIT = 0x400, COLOR_BUFFER_BIT = 0x4000;
    public const uint TRIANGLES = 0x0004;
    /// <summary>
    /// RENDERER and VERSION go to glGetString, NUM_EXTENSIONS to glGetIntegerv. In a core profile
    /// EXTENSIONS works only with glGetStringi, one index at a time.
    /// </summary>
    public const uint RENDERER = 0x1F01, VERSION = 0x1F02, EXTENSIONS = 0x1F03, NUM_EXTENSIONS = 0x821D;
    // GL_NVX_gpu_memory_info, in kilobytes.
    public const uint GPU_MEMORY_TOTAL_AVAILABLE_NVX = 0x9048, GPU_MEMORY_CURRENT_AVAILABLE_NVX = 0x9049;
    public const uint NEVER = 0x0200, LESS = 0x0201, EQUAL = 0x0202, LEQUAL = 0x0203, GREATER = 0x0204, NOTEQUAL = 0x0205, GEQUAL = 0x0206, ALWAYS = 0x0207;
    /// <summary>
    /// ZERO doubles as a stencil operation, since GL gives both uses the value 0.
    /// </summary>
    public const uint ZERO = 0, ONE = 1, SRC_COLOR = 0x0300, ONE_MINUS_SRC_COLOR = 0x0301, SRC_ALPHA = 0x0302, ONE_MINUS_SRC_ALPHA = 0x0303,
        DST_ALPHA = 0x0304, ONE_MINUS_DST_ALPHA = 0x0305, DST_COLOR = 0x0306, ONE_MINUS_DST_COLOR = 0x0307, SRC_ALPHA_SATURATE = 0x0308;
    public const uint FUNC_ADD = 0x8006;
    public const uint FRONT = 0x0404, BACK = 0x0405, CW = 0x0900, CCW = 0x0901;
    public const uint CULL_FACE = 0x0B44, DEPTH_TEST = 0x0B71, STENCIL_TEST = 0x0B90, BLEND = 0x0BE2, SCISSOR_TEST = 0x0C11;
    public const uint KEEP = 0x1E00, REPLACE = 0x1E01, INCR = 0x1E02, DECR = 0x1E03, INVERT = 0x150A, INCR_WRAP = 0x8507, DECR_WRAP = 0x8508;
    public const uint BYTE = 0x1400, UNSIGNED_BYTE = 0x1401, INT = 0x1404, UNSIGNED_INT = 0x1405, FLOAT = 0x1406, HALF_FLOAT = 0x140B;
    /// <summary>
    /// Texture units count up from TEXTURE0, so unit 3 is 0x84C3; a sampler uniform is given the
    /// plain number 3 instead.
    /// </summary>
    public const uint TEXTURE_2D = 0x0DE1, TEXTURE0 = 0x84C0;
    public const uint TEXTURE_MAG_FILTER = 0x2800, TEXTURE_MIN_FILTER = 0x2801, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803;
    public const uint NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703, REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F;
    /// <summary>
    /// RGBA names the layout of the pixels handed over, while RGBA8 and RGBA16F name how the
    /// texture stores them. glTexImage2D takes the storage format as an int, hence the cast at its
    /// callers.
    /// </summary>
    public const uint RGBA = 0x1908, RGBA8 = 0x8058, RGBA16F = 0x881A, DEPTH_STENCIL = 0x84F9, DEPTH24_STENCIL8 = 0x88F0, UNSIGNED_INT_24_8 = 0x84FA;
    public const uint UNPACK_ALIGNMENT = 0x0CF5, PACK_ALIGNMENT = 0x0D05;
    /// <summary>
    /// Binding to FRAMEBUFFER sets the read and the draw target together; a blit between two
    /// framebuffers needs them bound separately.
    /// </summary>
    public const uint FRAMEBUFFER = 0x8D40, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_STENCIL_ATTACHMENT = 0x821A, FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint VERTEX_SHADER = 0x8B31, FRAGMENT_SHADER = 0x8B30, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82, INFO_LOG_LENGTH = 0x8B84, ACTIVE_UNIFORMS = 0x8B86;
    /// <summary>
    /// INT_TYPE has the same value as INT: GL uses one number for the vertex element type and the
    /// uniform type.
    /// </summary>
    public const uint FLOAT_VEC2 = 0x8B50, FLOAT_VEC3 = 0x8B51, FLOAT_VEC4 = 0x8B52, INT_TYPE = 0x1404, BOOL = 0x8B56, FLOAT_MAT3 = 0x8B5B, FLOAT_MAT4 = 0x8B5C, SAMPLER_2D = 0x8B5E;
    public const uint ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893, STATIC_DRAW = 0x88E4, DYNAMIC_DRAW = 0x88E8, STREAM_DRAW = 0x88E0;

    /// <summary>
    /// Returns and clears one recorded error, so draining them means calling until it gives 0.
    /// </summary>
    [DllImport(Lib)] public static extern uint glGetError();
    [DllImport(Lib)] public static extern void glFlush();
    /// <summary>
    /// The result stays a raw pointer because the driver owns the memory; a string return type
    /// would make the marshaller try to free it.
    /// </summary>
    [DllImport(Lib)] public static extern byte* glGetString(uint name);
    [DllImport(Lib)] public static extern byte* glGetStringi(uint name, uint index);
    [DllImport(Lib)] public static extern void glGetIntegerv(uint pname, int* data);
    [DllImport(Lib)] public static extern void glEnable(uint cap);
    [DllImport(Lib)] public static extern void glDisable(uint cap);
    /// <summary>
    /// GLboolean is one byte. A C# bool would be marshalled as four by default, so flags here are
    /// bytes holding 0 or 1.
    /// </summary>
    [DllImport(Lib)] public static extern void glDepthMask(byte flag);
    [DllImport(Lib)] public static extern void glDepthFunc(uint func);
    [DllImport(Lib)] public static extern void glCullFace(uint mode);
    [DllImport(Lib)] public static extern void glFrontFace(uint mode);
    [DllImport(Lib)] public static extern void glBlendFunc(uint src, uint dst);
    [DllImport(Lib)] public static extern void glBlendFuncSeparate(uint srcRgb, uint dstRgb, uint srcAlpha, uint dstAlpha);
    [DllImport(Lib)] public static extern void glBlendEquation(uint mode);
    [DllImport(Lib)] public static extern void glColorMask(byte r, byte g, byte b, byte a);
    [DllImport(Lib)] public static extern void glStencilFunc(uint func, int reference, uint mask);
    [DllImport(Lib)] public static extern void glStencilOp(uint sfail, uint dpfail, uint dppass);
    /// <summary>
    /// The write mask limits glClear of the stencil buffer as well as draws.
    /// </summary>
    [DllImport(Lib)] public static extern void glStencilMask(uint mask);
    [DllImport(Lib)] public static extern void glClear(uint mask);
    [DllImport(Lib)] public static extern void glClearColor(float r, float g, float b, float a);
    [DllImport(Lib)] public static extern void glClearDepth(double d);
    [DllImport(Lib)] public static extern void glClearStencil(int s);
    [DllImport(Lib)] public static extern void glViewport(int x, int y, int w, int h);
    [DllImport(Lib)] public static extern void glPixelStorei(uint pname, int param);
    /// <summary>
    /// The buffer must hold every row padded to PACK_ALIGNMENT: at the default of 4, a row of five
    /// 3-byte pixels takes 16 bytes, not 15.
    /// </summary>
    [DllImport(Lib)] public static extern void glReadPixels(int x, int y, int w, int h, uint format, uint type, void* data);

    [DllImport(Lib)] public static extern void glGenFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindFramebuffer(uint target, uint fbo);
    /// <summary>
    /// GL accepts only NEAREST as the filter when the mask includes depth or stencil.
    /// </summary>
    [DllImport(Lib)] public static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport(Lib)] public static extern void glFramebufferTexture2D(uint target, uint attachment, uint texTarget, uint tex, int level);
    [DllImport(Lib)] public static extern uint glCheckFramebufferStatus(uint target);

    [DllImport(Lib)] public static extern void glGenTextures(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteTextures(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindTexture(uint target, uint tex);
    [DllImport(Lib)] public static extern void glActiveTexture(uint unit);
    /// <summary>
    /// Null data allocates the level and leaves its contents undefined, which suits render targets.
    /// </summary>
    [DllImport(Lib)] public static extern void glTexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data);
    [DllImport(Lib)] public static extern void glTexParameteri(uint target, uint pname, int param);
    [DllImport(Lib)] public static extern void glGenerateMipmap(uint target);

    [DllImport(Lib)] public static extern uint glCreateShader(uint type);
    /// <summary>
    /// Null lengths mean each string ends in a zero byte.
    /// </summary>
    [DllImport(Lib)] public static extern void glShaderSource(uint shader, int count, byte** strings, int* lengths);
    [DllImport(Lib)] public static extern void glCompileShader(uint shader);
    [DllImport(Lib)] public static extern void glGetShaderiv(uint shader, uint pname, int* value);
    [DllImport(Lib)] public static extern void glGetShaderInfoLog(uint shader, int max, int* length, byte* log);
    [DllImport(Lib)] public static extern void glDeleteShader(uint shader);
    [DllImport(Lib)] public static extern uint glCreateProgram();
    [DllImport(Lib)] public static extern void glAttachShader(uint program, uint shader);
    /// <summary>
    /// Takes effect at the next link, so it has to come before glLinkProgram.
    /// </summary>
    [DllImport(Lib)] public static extern void glBindAttribLocation(uint program, uint index, byte* name);
    [DllImport(Lib)] public static extern void glLinkProgram(uint program);
    [DllImport(Lib)] public static extern void glGetProgramiv(uint program, uint pname, int* value);
    [DllImport(Lib)] public static extern void glGetProgramInfoLog(uint program, int max, int* length, byte* log);
    [DllImport(Lib)] public static extern void glDeleteProgram(uint program);
    [DllImport(Lib)] public static extern void glUseProgram(uint program);
    [DllImport(Lib)] public static extern void glGetActiveUniform(uint program, uint index, int bufSize, int* length, int* size, uint* type, byte* name);
    /// <summary>
    /// Gives -1 for a name the linked program doesn't use; the glUniform calls ignore that location
    /// silently.
    /// </summary>
    [DllImport(Lib)] public static extern int glGetUniformLocation(uint program, byte* name);
    /// <summary>
    /// The glUniform calls write to the program in use, not to one passed in, so glUseProgram comes
    /// first.
    /// </summary>
    [DllImport(Lib)] public static extern void glUniform1i(int loc, int v);
    [DllImport(Lib)] public static extern void glUniform1f(int loc, float v);
    [DllImport(Lib)] public static extern void glUniform2f(int loc, float x, float y);
    [DllImport(Lib)] public static extern void glUniform3f(int loc, float x, float y, float z);
    [DllImport(Lib)] public static extern void glUniform4f(int loc, float x, float y, float z, float w);
    [DllImport(Lib)] public static extern void glUniform4fv(int loc, int count, float* v);
    [DllImport(Lib)] public static extern void glUniformMatrix4fv(int loc, int count, byte transpose, float* v);

    [DllImport(Lib)] public static extern void glGenVertexArrays(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteVertexArrays(int n, uint* ids);
    /// <summary>
    /// A vertex array remembers its attribute pointers, enabled flags, divisors and index buffer,
    /// but not the ARRAY_BUFFER binding.
    /// </summary>
    [DllImport(Lib)] public static extern void glBindVertexArray(uint vao);
    [DllImport(Lib)] public static extern void glGenBuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteBuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindBuffer(uint target, uint buffer);
    /// <summary>
    /// Replaces the buffer's whole store while its name stays valid, so vertex arrays that refer to
    /// it keep working. Sizes are nint because GLsizeiptr is pointer-sized.
    /// </summary>
    [DllImport(Lib)] public static extern void glBufferData(uint target, nint size, void* data, uint usage);
    [DllImport(Lib)] public static extern void glBufferSubData(uint target, nint offset, nint size, void* data);
    /// <summary>
    /// Captures the buffer bound to ARRAY_BUFFER at this moment; the offset is a byte count within
    /// it, cast to a pointer.
    /// </summary>
    [DllImport(Lib)] public static extern void glVertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, void* offset);
    [DllImport(Lib)] public static extern void glEnableVertexAttribArray(uint index);
    [DllImport(Lib)] public static extern void glDisableVertexAttribArray(uint index);
    /// <summary>
    /// Sets the value the shader reads while the slot's array is disabled. It belongs to the
    /// context, not to the vertex array.
    /// </summary>
    [DllImport(Lib)] public static extern void glVertexAttrib4f(uint index, float x, float y, float z, float w);
    [DllImport(Lib)] public static extern void glDrawElements(uint mode, int count, uint type, void* offset);
    [DllImport(Lib)] public static extern void glDrawArrays(uint mode, int first, int count);
    [DllImport(Lib)] public static extern void glDrawElementsInstanced(uint mode, int count, uint type, void* offset, int instances);
    /// <summary>
    /// With divisor 0 the attribute advances per vertex, with 1 once per instance.
    /// </summary>
    [DllImport(Lib)] public static extern void glVertexAttribDivisor(uint index, uint divisor);

    /// <summary>A GL string (renderer, version), or null when the driver gives none.</summary>
    public static string? GetString(uint name)
    {
        // Decoding copies the text, so the result doesn't depend on the driver's memory.
        byte* p = glGetString(name);
        return p == null ? null : Marshal.PtrToStringUTF8((IntPtr)p);
    }

    /// <summary>True when the context lists the extension <paramref name="name"/>.</summary>
    public static bool HasExtension(string name)
    {
        int n = 0;
        // If the query fails n stays 0, the loop doesn't run and the answer is false.
        glGetIntegerv(NUM_EXTENSIONS, &n);
        for (uint i = 0; i < (uint)n; i++)
        {
            byte* p = glGetStringi(EXTENSIONS, i);
            // The whole name must match, case included. Each entry is decoded to a new string, so
            // this suits setup rather than per-frame checks.
            if (p != null && Marshal.PtrToStringUTF8((IntPtr)p) == name) return true;
        }
        return false;
    }
}
