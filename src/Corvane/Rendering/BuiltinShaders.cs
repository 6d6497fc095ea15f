/*
 * Holds GLSL source as strings, in which @-directive lines mark a shader's name, its passes, their
 * render state and where the vertex and fragment stages begin. These strings pull in shared text
 * with #include, under the names that key Includes, while All lists the ones that are complete
 * shaders. Where both are used, vxp.glsl has to precede vxp_instancing.glsl, whose non-instanced
 * branch returns the _ObjectToWorld declared there. Bloom and Post share _BloomParams: Bloom's
 * first pass reads the threshold from y, and Post scales _BloomTex by the intensity in x. Uniform
 * names tie this text to the code that sets them, so rename both sides together.
 */
namespace Corvane.Rendering;

/// <summary>The pipeline's own shaders and the standard include, kept in code so the engine runs without asset files.</summary>
internal static class BuiltinShaders
{
    /// <summary>Standard uniforms the pipeline sets for every draw, and the fog helper.</summary>
    public const string VxpInclude = """
        uniform mat4 _ObjectToWorld;
        uniform mat4 _MatrixV;
        uniform mat4 _MatrixP;
        uniform mat4 _MatrixVP;
        uniform mat4 _MatrixInvVP;
        uniform vec4 _WorldSpaceCameraPos;
        uniform vec4 _Time;
        uniform vec4 _SunDirection;
        uniform vec4 _SunColor;
        uniform vec4 _AmbientSky;
        uniform vec4 _FogColor;
        uniform vec4 _FogParams;
        uniform vec4 _ReflectionColor;
        uniform mat4 _ShadowMatrix;
        uniform vec4 _ShadowParams;
        uniform sampler2D _ShadowMap;

        // Exponential-squared fog toward _FogColor; _FogParams.x is the density, .y is 1 when fog is on.
        vec3 VxpApplyFog(vec3 color, vec3 worldPos)
        {
            if (_FogParams.y < 0.5) return color;
            float d = length(worldPos - _WorldSpaceCameraPos.xyz) * _FogParams.x;
            return mix(_FogColor.rgb, color, clamp(exp(-d * d), 0.0, 1.0));
        }

        // 1 when lit by the sun, 0 in its shadow (4 taps); 1 when shadows are off.
        float VxpSunShadow(vec3 worldPos, vec3 n)
        {
            if (_ShadowParams.x < 0.5) return 1.0;
            vec4 p = _ShadowMatrix * vec4(worldPos + n * _ShadowParams.z, 1.0);
            vec3 s = p.xyz / p.w * 0.5 + 0.5;
            if (s.x < 0.0 || s.x > 1.0 || s.y < 0.0 || s.y > 1.0 || s.z > 1.0) return 1.0;
            float texel = _ShadowParams.y, lit = 0.0;
            lit += step(s.z - 0.002, texture(_ShadowMap, s.xy + vec2(-0.5, -0.5) * texel).r);
            lit += step(s.z - 0.002, texture(_ShadowMap, s.xy + vec2( 0.5, -0.5) * texel).r);
            lit += step(s.z - 0.002, texture(_ShadowMap, s.xy + vec2(-0.5,  0.5) * texel).r);
            lit += step(s.z - 0.002, texture(_ShadowMap, s.xy + vec2( 0.5,  0.5) * texel).r);
            return lit * 0.25;
        }
        """;

    /// <summary>
    /// Per-object values of the vertex stage. The instanced variant reads the model matrix and the
    /// colour from per-instance attributes at fixed locations (mesh attributes use 0..3); otherwise
    /// they come from the <c>_ObjectToWorld</c> uniform and white (the material's colour applies).
    /// </summary>
    public const string InstancingInclude = """
        #ifdef VXP_INSTANCING
        layout(location = 11) in vec4 vxpInstanceColor;
        layout(location = 12) in mat4 vxpInstanceMatrix;
        mat4 VxpObjectToWorld() { return vxpInstanceMatrix; }
        vec4 VxpInstanceColor() { return vxpInstanceColor; }
        #else
        mat4 VxpObjectToWorld() { return _ObjectToWorld; }
        vec4 VxpInstanceColor() { return vec4(1.0); }
        #endif
        """;

    /// <summary>Vertex stage of every full-screen pass: one triangle from the vertex index, uv 0..1.</summary>
    public const string FullscreenVertex = """
        out vec2 uv;
        void main()
        {
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            uv = p;
            gl_Position = vec4(p * 2.0 - 1.0, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Paints a mesh flat magenta (1, 0, 1) with no texture, light or fog, reading only
    /// vertexPosition, so a mesh without uvs or colours still shows. Cull Off keeps both faces
    /// visible whatever the winding. The vertex goes to world space first and then through
    /// _MatrixVP: with an object moved by (5, 0, 0), the vertex (1, 0, 0) becomes (6, 0, 0, 1)
    /// before projection, and the w of 1 is what lets the translation apply. There is no instancing
    /// directive or include here, so placement comes from the _ObjectToWorld uniform alone and
    /// per-instance matrices are not read.
    /// </summary>
    public const string Error = """
        //@shader Hidden/Vxp/Error
        //@pass ForwardLit
        //@state Cull Off
        //@vertex
        #include "vxp.glsl"
        in vec3 vertexPosition;
        void main() { gl_Position = _MatrixVP * (_ObjectToWorld * vec4(vertexPosition, 1.0)); }
        //@fragment
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }
        """;

    /// <summary>
    /// Copies _MainTex over the target, alpha included, whereas Post and Bloom write alpha 1. The
    /// included vertex stage needs no mesh: indices 0, 1 and 2 give uv (0,0), (2,0) and (0,2),
    /// hence clip corners (-1,-1), (3,-1) and (-1,3), a triangle that overshoots the screen so the
    /// visible part has uv 0..1. Its corners run counter-clockwise while the engine's fronts are
    /// clockwise, so Cull Off is needed for it to appear under back-face culling. It lies at depth
    /// 1, the far plane, so ZTest Always lets it cover nearer depths and ZWrite Off leaves the
    /// stored depth alone.
    /// </summary>
    public const string Blit = """
        //@shader Hidden/Vxp/Blit
        //@pass Blit
        //@state Cull Off; ZWrite Off; ZTest Always
        //@vertex
        #include "vxp_fullscreen.glsl"
        //@fragment
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, uv); }
        """;

    /// <summary>
    /// The final pass: exposure, colour filter, contrast, saturation, bloom, tonemapping and vignette in
    /// one go. Without bloom every step before saturation acts on each channel alone, so it comes from
    /// the grade curve (<c>_GradeCurve</c>, 256 × 1, one texel per 8-bit level) instead of six powers a pixel.
    /// </summary>
    public const string Post = """
        //@shader Hidden/Vxp/PostProcess
        //@pass Post
        //@state Cull Off; ZWrite Off; ZTest Always
        //@keywords _BLOOM _TONEMAP_NEUTRAL _TONEMAP_ACES _VIGNETTE
        //@vertex
        #include "vxp_fullscreen.glsl"
        //@fragment
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform sampler2D _BloomTex;
        uniform sampler2D _GradeCurve;
        uniform vec4 _GradeCurveRange; // a texel t stands for x + t * y
        uniform vec4 _ColorGrade;    // x exposure multiplier, y contrast factor, z saturation factor
        uniform vec4 _ColorFilter;
        uniform vec4 _BloomParams;   // x intensity
        uniform vec4 _BloomTint;
        uniform vec4 _VignetteParams; // x intensity, y smoothness, zw centre
        uniform vec4 _VignetteColor;
        out vec4 fragColor;

        vec3 Neutral(vec3 x)
        {
            // A gentle shoulder that keeps mid-tones where they are.
            return x / (1.0 + max(vec3(0.0), x - 0.8) * 0.9);
        }
        vec3 Aces(vec3 x)
        {
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            vec3 c = texture(_MainTex, uv).rgb;
        #ifdef _BLOOM
            vec3 lin = pow(c, vec3(2.2));
            lin += pow(texture(_BloomTex, uv).rgb, vec3(2.2)) * _BloomParams.x * _BloomTint.rgb;
            lin *= _ColorGrade.x * _ColorFilter.rgb;
        #ifdef _TONEMAP_NEUTRAL
            lin = Neutral(lin);
        #endif
        #ifdef _TONEMAP_ACES
            lin = Aces(lin * 0.8);
        #endif
            c = pow(max(lin, vec3(0.0)), vec3(1.0 / 2.2));
            c = (c - 0.5) * _ColorGrade.y + 0.5;
        #else
            ivec3 k = ivec3(clamp(c, 0.0, 1.0) * 255.0 + 0.5);
            c = vec3(texelFetch(_GradeCurve, ivec2(k.r, 0), 0).r, texelFetch(_GradeCurve, ivec2(k.g, 0), 0).g, texelFetch(_GradeCurve, ivec2(k.b, 0), 0).b) * _GradeCurveRange.y + _GradeCurveRange.x;
        #endif
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, _ColorGrade.z);
        #ifdef _VIGNETTE
            vec2 d = (uv - _VignetteParams.zw) * vec2(1.6, 1.0);
            float v = smoothstep(0.25, 0.25 + _VignetteParams.y, length(d)) * _VignetteParams.x;
            c = mix(c, _VignetteColor.rgb, clamp(v, 0.0, 1.0));
        #endif
            fragColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>Bloom: bright parts kept (pass 0), then blurred along one axis per pass (pass 1).</summary>
    public const string Bloom = """
        //@shader Hidden/Vxp/Bloom
        //@pass Prefilter
        //@state Cull Off; ZWrite Off; ZTest Always
        //@vertex
        #include "vxp_fullscreen.glsl"
        //@fragment
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform vec4 _BloomParams;   // y threshold
        uniform vec4 _MainTex_TexelSize;
        out vec4 fragColor;
        void main()
        {
            vec2 o = _MainTex_TexelSize.xy;
            vec3 c = (texture(_MainTex, uv + vec2(-o.x, -o.y)).rgb + texture(_MainTex, uv + vec2(o.x, -o.y)).rgb
                    + texture(_MainTex, uv + vec2(-o.x, o.y)).rgb + texture(_MainTex, uv + vec2(o.x, o.y)).rgb) * 0.25;
            float b = max(c.r, max(c.g, c.b));
            float k = max(b - _BloomParams.y, 0.0) / max(b, 1e-4);
            fragColor = vec4(c * k, 1.0);
        }
        //@pass Blur
        //@state Cull Off; ZWrite Off; ZTest Always
        //@vertex
        #include "vxp_fullscreen.glsl"
        //@fragment
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform vec4 _BlurDirection; // texel step
        out vec4 fragColor;
        void main()
        {
            vec2 d = _BlurDirection.xy;
            vec3 c = texture(_MainTex, uv).rgb * 0.2270270
                   + (texture(_MainTex, uv + d * 1.3846154).rgb + texture(_MainTex, uv - d * 1.3846154).rgb) * 0.3162162
                   + (texture(_MainTex, uv + d * 3.2307692).rgb + texture(_MainTex, uv - d * 3.2307692).rgb) * 0.0702703;
            fragColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Depth-only pass used for the sun's shadow map.</summary>
    public const string ShadowCaster = """
        //@shader Hidden/Vxp/ShadowCaster
        //@pass ShadowCaster
        //@state Cull Off
        //@instancing
        //@vertex
        #include "vxp.glsl"
        #include "vxp_instancing.glsl"
        in vec3 vertexPosition;
        void main() { gl_Position = _MatrixVP * (VxpObjectToWorld() * vec4(vertexPosition, 1.0)); }
        //@fragment
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0); }
        """;

    /// <summary>Unlit colour and texture with fog, instanced where it can be: the plainest shader a scene can use.</summary>
    public const string Unlit = """
        //@shader Vxp/Unlit
        //@queue 2000
        //@pass Unlit
        //@state Cull Back; ZWrite On; ZTest LEqual; Blend Off
        //@instancing
        //@vertex
        #include "vxp.glsl"
        #include "vxp_instancing.glsl"
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec3 worldPos;
        out vec2 uv;
        out vec4 vcolor;
        void main()
        {
            vec4 wp = VxpObjectToWorld() * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            uv = vertexTexCoord;
            vcolor = vertexColor * VxpInstanceColor();
            gl_Position = _MatrixVP * wp;
        }
        //@fragment
        #include "vxp.glsl"
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        in vec3 worldPos;
        in vec2 uv;
        in vec4 vcolor;
        out vec4 fragColor;
        void main()
        {
        #ifdef VXP_INSTANCING
            // The instance colour stands in for _Color and arrives with the vertex colour.
            vec4 c = texture(_MainTex, uv) * vcolor;
        #else
            vec4 c = texture(_MainTex, uv) * _Color * vcolor;
        #endif
            fragColor = vec4(VxpApplyFog(c.rgb, worldPos), 1.0);
        }
        """;

    /// <summary>
    /// One entry per complete shader, not per pass: Bloom is a single string that carries both
    /// Prefilter and Blur. A new shader constant has to be added here as well, since nothing else
    /// in this class gathers them. The three include texts stay out because they have no shader
    /// name or pass of their own and would not stand alone. Inside this class the name Bloom means
    /// the string constant, not the volume override type of the same name in this namespace. The
    /// elements are constants, so static initialisation order does not matter; readonly fixes the
    /// array reference, while its elements remain writable.
    /// </summary>
    public static readonly string[] All = [Error, Blit, Post, Bloom, ShadowCaster, Unlit];

    /// <summary>
    /// Keys are the exact text between the quotes of an #include line; the ordinal comparer makes
    /// them case-sensitive, so "VXP.glsl" would find nothing. Standard GLSL has no #include, so the
    /// text must be put in before a shader is compiled. None of the three values includes another,
    /// so one round of replacement is enough, and a shader using vxp_instancing.glsl must name
    /// vxp.glsl itself. Unlit includes vxp.glsl in both stages because each compiles separately;
    /// twice within one stage would define VxpApplyFog twice and fail. A key repeated in this
    /// initialiser would silently replace the earlier value, as the indexer form does not throw.
    /// </summary>
    public static readonly Dictionary<string, string> Includes = new(StringComparer.Ordinal)
    {
        ["vxp.glsl"] = VxpInclude,
        ["vxp_fullscreen.glsl"] = FullscreenVertex,
        ["vxp_instancing.glsl"] = InstancingInclude,
    };
}
