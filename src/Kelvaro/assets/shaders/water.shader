//@shader Kelvaro/Water
//@queue 2900
//@pass ForwardLit
//@state Cull Off; ZWrite On; ZTest LEqual; Blend SrcAlpha OneMinusSrcAlpha
//@keywords _PLANAR_REFLECTION _WATER_FX _WATER_SIMPLE _REFRACTION
//@vertex
#include "vxp.glsl"
#include "gerstner.glsl"
in vec3 vertexPosition;
in vec2 vertexTexCoord;     // x: the ring's vertex spacing in metres
out vec3 worldPos;
out vec3 waveNormal;
out float crest;
out float spacing;
// Last frame's effects map and reflection are placed with last frame's views (see the fragment stage).
#ifdef _WATER_FX
uniform mat4 _WaterFXViewProj;
out vec4 fxClip;
#endif
#ifdef _PLANAR_REFLECTION
uniform mat4 _PlanarReflectionViewProj;
out vec4 reflectionClip;
#endif
void main()
{
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
    spacing = vertexTexCoord.x;
    vec3 n;
    float c;
    wp.xyz += GerstnerWavesFaded(wp.xz, _Time.y, spacing, n, c);
    worldPos = wp.xyz;
    waveNormal = n;
    crest = c;
    gl_Position = _MatrixVP * wp;
#ifdef _WATER_FX
    fxClip = _WaterFXViewProj * wp;
#endif
#ifdef _PLANAR_REFLECTION
    // The point of the still water plane under the wave, as the reflection camera saw it.
    reflectionClip = _PlanarReflectionViewProj * vec4(wp.x, _ObjectToWorld[3].y, wp.z, 1.0);
#endif
}
//@fragment
#include "vxp.glsl"
// The sea's look: colour from the depth of the water under each point (through the absorption
// and scatter ramps), the sky reflected by fresnel, the sun's glint, foam on crests and along
// the beaches, then fog. Later water effects plug in at the marked places. "_WATER_SIMPLE" (the
// lowest quality) leaves out the ripples, the crest glow and the sparkles and reads the foam
// pattern once; the software renderer pays for every instruction of every sea pixel.
uniform sampler2D _DepthMap;        // red: depth / _DepthParams.y, over a square _DepthParams.x wide centred on _DepthParams.zw
uniform vec4 _DepthParams;
uniform sampler2D _WaterRamps;      // one row over depth / _MaxVisibility: rgb the body colour (scatter), alpha the opacity (absorption)
uniform float _MaxVisibility;
uniform sampler2D _FoamRamp;        // red: foam amount over the crest measure 0..1
uniform sampler2D _FoamMap;         // red: a tiling foam grain
uniform vec4 _FoamParams;           // x: crest below which the foam ramp stays empty
uniform vec4 _SkyZenith;
uniform vec4 _SkyHorizon;
uniform vec4 _SkyTint;
uniform vec4 _FoamColor;
uniform float _NightFade;
// The effects map and the reflection are last frame's (reading this frame's would make the software
// renderer finish everything drawn so far first), each projected with the view it was drawn with.
#ifdef _PLANAR_REFLECTION
uniform sampler2D _PlanarReflectionTexture;
uniform vec4 _PlanarReflectionParams;   // z: distortion by the normal
in vec4 reflectionClip;
#endif
#ifdef _WATER_FX
uniform sampler2D _WaterFXMap;          // half-resolution effects buffer: r foam, gb normal offset
uniform vec4 _WaterFXParams;            // x: 1 once there is a map from last frame
in vec4 fxClip;
#endif
#ifdef _REFRACTION
uniform sampler2D _CameraOpaqueTexture; // the camera's picture before transparent things
uniform sampler2D _CameraDepthTexture;  // and its depth
uniform vec4 _CameraTextureParams;      // xy: 1 / size of the camera's buffer (the copies cover the same view)
uniform float _Refraction;              // how far the waves bend the floor seen through them, in screen fractions
#endif
in vec3 worldPos;
in vec3 waveNormal;
in float crest;
in float spacing;
out vec4 fragColor;

float Pow5(float x) { float x2 = x * x; return x2 * x2 * x; }

// A few multiply-adds in place of fract(sin(...)): the software renderer's sine is a long polynomial.
float Hash12(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * 0.1031);
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.x + p3.y) * p3.z);
}

// A parabola per half period in place of sin (within 0.06): the software renderer's sine is a long polynomial.
float FastSin(float x)
{
    float s = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
    return 4.0 * s * (1.0 - abs(s));
}

vec3 SkyColor(vec3 dir)
{
    float h = clamp(dir.y, 0.0, 1.0);
    // sqrt stands in for h^0.55: the same horizon-to-zenith sweep for a fraction of the cost.
    return mix(_SkyHorizon.rgb, _SkyZenith.rgb, sqrt(h)) * _SkyTint.rgb;
}

void main()
{
    float t = _Time.y;
    vec3 toCam = _WorldSpaceCameraPos.xyz - worldPos;
    float dist = length(toCam);
    vec3 v = toCam / max(dist, 1e-4);

#ifdef _WATER_SIMPLE
    vec3 n = waveNormal;
#else
    // Small ripples on top of the waves, fading with distance where they would only sparkle.
    float near = clamp(1.0 - dist / 120.0, 0.0, 1.0);
    vec2 rp = worldPos.xz;
    vec2 ripple = near > 0.0
        ? vec2(FastSin(dot(rp, vec2(0.9, 0.4)) * 1.7 + t * 2.3), FastSin(dot(rp, vec2(-0.3, 1.1)) * 2.3 + t * 2.9)) * 0.06 * near
        : vec2(0.0);
    vec3 n = normalize(waveNormal + vec3(ripple.x, 0.0, ripple.y));
#endif

    vec2 fxOffset = vec2(0.0);
    float fxFoam = 0.0;
#ifdef _WATER_FX
    // Hook: wakes and other effects drawn into the effects buffer add foam and bend the normal.
    vec2 fxUv = fxClip.xy / fxClip.w * 0.5 + 0.5;
    vec4 fx = texture(_WaterFXMap, fxUv);
    // Outside last frame's view (the camera turned, or cut to another shot): calm water there.
    vec2 fxOut = abs(fxUv - 0.5);
    fx = _WaterFXParams.x > 0.5 && fxClip.w > 0.0 && max(fxOut.x, fxOut.y) < 0.5 ? fx : vec4(0.0, 0.5, 0.5, 0.0);
    fxFoam = fx.r;
    fxOffset = (fx.gb - 0.5) * 2.0;
    n = normalize(n + vec3(fxOffset.x, 0.0, fxOffset.y) * 0.5);
#endif
    // Churned water scatters more light: the disturbed surface reads brighter than the calm sea.
    float churn = clamp(fxFoam * 1.5 + length(fxOffset) * 0.6, 0.0, 1.0);

    // Depth of the water column under this point, from the island's baked depth map.
    vec2 duv = (worldPos.xz - _DepthParams.zw) / _DepthParams.x + 0.5;
    float depth = texture(_DepthMap, vec2(duv.x, duv.y)).r * _DepthParams.y;
    depth = max(depth + (worldPos.y - _ObjectToWorld[3].y), 0.0);
    float ramp = clamp(depth / max(_MaxVisibility, 0.01), 0.004, 0.996);
    vec4 ramps = texture(_WaterRamps, vec2(ramp, 0.5));
    vec3 body = ramps.rgb;
    body = mix(body, body * 1.35 + vec3(0.08, 0.12, 0.12), churn);

    vec3 l = -_SunDirection.xyz;
    float ndl = max(dot(n, l), 0.0);
    vec3 lit = body * (_AmbientSky.rgb * 0.9 + _SunColor.rgb * (0.35 + 0.45 * ndl));
#ifndef _WATER_SIMPLE
    // Light entering the crests from behind lifts their colour a little (cheap subsurface look).
    float back = max(dot(v, -l), 0.0);
    back *= back;
    lit += body * _SunColor.rgb * (back * back * crest * 0.6);
#endif

    float nv = max(dot(n, v), 0.0);
    float fresnel = clamp(0.02 + 0.98 * Pow5(1.0 - nv), 0.0, 0.7);
    vec3 r = reflect(-v, n);
    r.y = abs(r.y);
    vec3 reflection = SkyColor(r);
#ifdef _PLANAR_REFLECTION
    // Hook: a planar reflection of the scene replaces the sky where it has something; where last
    // frame's reflection did not reach, the sky stays.
    vec2 suv = reflectionClip.xy / reflectionClip.w * 0.5 + 0.5 + n.xz * _PlanarReflectionParams.z;
    vec4 pr = texture(_PlanarReflectionTexture, suv);
    vec2 sOut = abs(suv - 0.5);
    reflection = mix(reflection, pr.rgb, pr.a * clamp((0.5 - max(sOut.x, sOut.y)) * 30.0, 0.0, 1.0));
#endif
    vec3 c = mix(lit, reflection, fresnel);

    // The sun's path: a soft sheen where the waves tilt the sun's reflection toward the eye
    // (rl^36 by squaring), broken into sparkles by small facets. Each facet cell flashes when its
    // random tilt catches the sun (more of them the nearer the reflection is to the sun) and
    // re-rolls a few times a second; cells grow with distance so a sparkle stays a few pixels wide.
    float rl = max(dot(r, l), 0.0);
    float rl4 = rl * rl; rl4 *= rl4;
    float rl32 = rl4 * rl4; rl32 *= rl32; rl32 *= rl32;
    float path = rl32 * rl4;
    float sparkle = 0.0;
#ifndef _WATER_SIMPLE
    if (path > 0.02)
    {
        float cell = 0.3 + dist * 0.012;
        vec2 g = worldPos.xz / cell + n.xz * 3.0;
        vec2 id = floor(g);
        float seed = Hash12(id);
        vec2 roll = id + floor(t * 2.5 + seed * 11.0) * 1.7;
        float flash = Hash12(roll);
        float spot = 1.0 - smoothstep(0.12, 0.42, length(fract(g) - 0.5));
        sparkle = step(1.0 - path * 0.45, flash) * spot;
    }
#endif
    c += _SunColor.rgb * (path * 0.12 + sparkle * 1.6) * (1.0 - _NightFade * 0.7);

    // Foam: on the crests through the foam ramp, and in bands where the water meets the beach; the
    // grain is only read where there can be foam (most of the sea has none).
    float foam = 0.0;
    float shore = 1.0 - smoothstep(0.0, 0.9, depth);
    if (crest > _FoamParams.x || shore > 0.0 || fxFoam > 0.02)
    {
#ifdef _WATER_SIMPLE
        float grain = texture(_FoamMap, worldPos.xz * 0.081 + vec2(t * 0.019, -t * 0.012)).r;
#else
        float grain = texture(_FoamMap, worldPos.xz * 0.081 + vec2(t * 0.019, -t * 0.012)).r * 0.6
            + texture(_FoamMap, worldPos.xz * 0.231 - vec2(t * 0.031, 0.0)).r * 0.4;
#endif
        // The ramp runs over the upper crests, lifted by the grain (keep in step with WaterSurface.FoamCrestThreshold).
        float crestFoam = texture(_FoamRamp, vec2(smoothstep(0.45, 0.95, crest + grain * 0.2), 0.5)).r * smoothstep(0.45, 0.8, grain);
        float bands = 0.55 + 0.45 * FastSin(depth * 9.0 - t * 1.8 + grain * 3.0);
        float shoreFoam = shore * smoothstep(0.25, 0.6, grain * bands + shore * 0.35);
        // The effects buffer's foam is a cover: thin cover shows only on the grain's bright spots,
        // so trails read as churned water breaking up, not paint.
        float wakeThreshold = 0.1 + (1.0 - grain) * 0.6;
        float wakeFoam = smoothstep(wakeThreshold, wakeThreshold + 0.4, fxFoam) * 0.85;
        foam = clamp(max(max(crestFoam * 0.8, shoreFoam), wakeFoam), 0.0, 1.0);
    }
    vec3 foamLit = _FoamColor.rgb * (_AmbientSky.rgb * 0.8 + _SunColor.rgb * (0.4 + 0.5 * ndl));
    c = mix(c, foamLit, foam);

    float alpha = clamp(max(max(ramps.a, fresnel), foam), 0.0, 1.0);
    vec3 sea = VxpApplyFog(c, worldPos);
#ifdef _REFRACTION
    // Hook: where the water is clear, the floor seen through it is bent by the waves, the more the
    // deeper it lies; what stands in front of the water (nearer in the depth copy) is never pulled in.
    if (alpha < 0.995)
    {
        vec2 uv = gl_FragCoord.xy * _CameraTextureParams.xy;
        vec2 bent = uv + n.xz * (_Refraction * clamp(depth * 0.35, 0.0, 1.0));
        if (texture(_CameraDepthTexture, bent).r < gl_FragCoord.z) bent = uv;
        vec3 seen = texture(_CameraOpaqueTexture, bent).rgb;
        fragColor = vec4(mix(seen, sea, alpha), 1.0);
        return;
    }
#endif
    fragColor = vec4(sea, alpha);
}
