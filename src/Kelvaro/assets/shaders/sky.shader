//@shader Kelvaro/Sky
//@queue 1000
//@pass Sky
//@state Cull Off; ZWrite Off; ZTest LEqual; Blend Off
//@vertex
#include "vxp.glsl"
#include "sky_region.glsl"
// "_Rotation" (degrees) turns the cloud layer about the vertical.
uniform float _Rotation;
// The view ray to the far plane, scaled by the far point's w: that keeps it linear across the
// screen, so it interpolates exactly and each pixel only normalises it.
out vec3 ray;
out vec3 turnedRay;
void main()
{
    // Only the part of the screen above the haze line: below it the sky is haze alone, which the
    // second pass fills for a fraction of the cost.
    vec4 clip = SkyRegionVertex(gl_VertexID, 1.0);
    vec4 far = _MatrixInvVP * clip;
    ray = far.xyz - _WorldSpaceCameraPos.xyz * far.w;
    float a = radians(_Rotation);
    turnedRay = vec3(cos(a) * ray.x - sin(a) * ray.z, ray.y, sin(a) * ray.x + cos(a) * ray.z);
    gl_Position = clip;
}
//@fragment
#include "vxp.glsl"
// "_Tint" colours the whole sky.
uniform vec4 _Tint;
uniform vec4 _SkyTop;
uniform vec4 _SkyHorizon;
in vec3 ray;
in vec3 turnedRay;
out vec4 fragColor;

// Multiply-adds in place of fract(sin(...)): the software renderer's sine is a long polynomial.
float Hash(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * 0.1031);
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.x + p3.y) * p3.z);
}
float Noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(Hash(i), Hash(i + vec2(1, 0)), f.x), mix(Hash(i + vec2(0, 1)), Hash(i + vec2(1, 1)), f.x), f.y);
}

void main()
{
    float len = inversesqrt(dot(ray, ray));
    vec3 dir = ray * len;
    vec3 r = turnedRay * len;
    vec3 zenith = _SkyTop.a > 0.0 ? _SkyTop.rgb : vec3(0.22, 0.48, 0.86);
    vec3 horizon = _SkyHorizon.a > 0.0 ? _SkyHorizon.rgb : vec3(0.72, 0.84, 0.95);
    // Below the horizon, and near it through fog, the sky fades into the haze; wholly hazed, nothing else shows.
    float haze = _FogParams.y > 0.5 ? 1.0 - smoothstep(0.0, 0.22, dir.y) : 1.0 - smoothstep(-0.05, 0.0, dir.y);
    vec3 hazeColour = _FogParams.y > 0.5 ? _FogColor.rgb : horizon * _Tint.rgb;
    if (haze >= 1.0)
    {
        fragColor = vec4(hazeColour, 1.0);
        return;
    }
    float h = clamp(dir.y, 0.0, 1.0);
    // sqrt stands in for h^0.55: the same sweep for a fraction of the cost.
    vec3 c = mix(horizon, zenith, sqrt(h)) * _Tint.rgb;
    // A soft cloud layer on a dome above the camera.
    if (dir.y > 0.0)
    {
        vec2 p = r.xz / (r.y + 0.12) * 1.6;
        float n = Noise(p) * 0.65 + Noise(p * 2.7 + 3.1) * 0.35;
        float cloud = smoothstep(0.55, 0.85, n) * smoothstep(0.0, 0.25, dir.y);
        // Lit like the sky around them: white at noon, dim blue at night.
        c = mix(c, _Tint.rgb * 1.05, cloud * 0.8);
    }
    // The sun's disc and glow.
    float s = max(dot(dir, -_SunDirection.xyz), 0.0);
    // The disc (s^1024) and its glow (s^12) by squaring, not pow.
    float s4 = s * s; s4 *= s4;
    float s12 = s4 * s4 * s4;
    float s1024 = s4 * s4; s1024 *= s1024; s1024 *= s1024; s1024 *= s1024; s1024 *= s1024;
    c += _SunColor.rgb * (s1024 * 4.0 + s12 * 0.18);
    c = mix(c, hazeColour, haze);
    fragColor = vec4(c, 1.0);
}
//@pass SkyHaze
//@state Cull Off; ZWrite Off; ZTest LEqual; Blend Off
//@vertex
#include "vxp.glsl"
#include "sky_region.glsl"
void main()
{
    gl_Position = SkyRegionVertex(gl_VertexID, -1.0);
}
//@fragment
#include "vxp.glsl"
uniform vec4 _Tint;
uniform vec4 _SkyHorizon;
out vec4 fragColor;
void main()
{
    // What the sky pass gives wherever its haze is whole.
    vec3 horizon = _SkyHorizon.a > 0.0 ? _SkyHorizon.rgb : vec3(0.72, 0.84, 0.95);
    fragColor = vec4(_FogParams.y > 0.5 ? _FogColor.rgb : horizon * _Tint.rgb, 1.0);
}
