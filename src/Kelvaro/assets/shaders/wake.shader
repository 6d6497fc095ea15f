//@shader Kelvaro/WakeFX
//@queue 3000
//@pass WaterFX
//@state Cull Off; ZWrite Off; ZTest Always; Blend SrcAlpha OneMinusSrcAlpha
//@vertex
#include "vxp.glsl"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
out vec3 worldPos;
out vec2 uv;
out vec4 vcolor;
void main()
{
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
    worldPos = wp.xyz;
    uv = vertexTexCoord;
    vcolor = vertexColor;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
// Written into the water's effects buffer, never onto the screen: red is foam cover, green and
// blue bend the sea's normal (0.5 is flat). Fresh churn covers the trail's middle line; outward and
// with age the cover thins and breaks into patches that drift with the water, and the trail's
// edges and its old end fade out (the line's alpha runs 1 at the emitter to 0 at its oldest point).
uniform vec4 _Color;                // a: strength of the trail
in vec3 worldPos;
in vec2 uv;
in vec4 vcolor;
out vec4 fragColor;
float Hash21(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
float ValueNoise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(Hash21(i), Hash21(i + vec2(1, 0)), f.x), mix(Hash21(i + vec2(0, 1)), Hash21(i + vec2(1, 1)), f.x), f.y);
}
void main()
{
    float across = uv.y * 2.0 - 1.0;
    float core = clamp(1.0 - abs(across), 0.0, 1.0);
    float fresh = vcolor.a;
    float patches = ValueNoise(worldPos.xz * 0.8 + vec2(_Time.y * 0.3, 0.0)) * 0.6 + ValueNoise(worldPos.xz * 2.9) * 0.4;
    float cover = core * (0.15 + 0.65 * fresh) + (patches - 0.5) * 1.1;
    float foam = smoothstep(0.3, 0.9, cover);
    // The surface bends away from the trail's middle line, in the trail's own across direction.
    vec2 bend = vec2(across * 0.35, (patches - 0.5) * 0.5) * core;
    float a = fresh * _Color.a * smoothstep(0.0, 0.5, core);
    fragColor = vec4(foam, 0.5 + bend.x, 0.5 + bend.y, a);
}
