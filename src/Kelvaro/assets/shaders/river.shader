//@shader Kelvaro/River
//@queue 2000
//@pass ForwardLit
//@state Cull Back; ZWrite On; ZTest LEqual; Blend Off
//@vertex
#include "vxp.glsl"
#include "gerstner.glsl"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
// > 0: the grid rides along z with the camera in whole steps of this length, so its vertices keep
// to one world lattice and the ripples on it do not swim.
uniform float _FollowStep;
// Camera distance over which the ripples fade out (x start, y end): far rows are too coarse for them.
uniform vec4 _WaveFade;
out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
void main()
{
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
    if (_FollowStep > 0.0) wp.z += floor(_WorldSpaceCameraPos.z / _FollowStep + 0.5) * _FollowStep;
    float fade = 1.0 - smoothstep(_WaveFade.x, max(_WaveFade.y, _WaveFade.x + 1.0), distance(wp.xz, _WorldSpaceCameraPos.xz));
    vec3 n;
    vec3 offset = GerstnerWaves(wp.xz, _Time.y, n);
    wp.xyz += offset * fade;
    worldPos = wp.xyz;
    worldNormal = normalize(mix(vec3(0.0, 1.0, 0.0), n, fade));
    uv = vertexTexCoord;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
#include "lighting.glsl"
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
out vec4 fragColor;

float Hash21(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

// The river's look: its colour lit by the sun and the sky, the sky reflected by fresnel, and the
// sun's path on the ripples as a faint sheen broken into small sparkles. A smooth specular lobe
// on these nearly flat ripples would draw the sun as one solid white smear.
void main()
{
    float t = _Time.y;
    vec3 toCam = _WorldSpaceCameraPos.xyz - worldPos;
    float dist = length(toCam);
    vec3 v = toCam / max(dist, 1e-4);
    // Fine ripples over the mesh's waves, fading out where they would only shimmer.
    float near = clamp(1.0 - dist / 90.0, 0.0, 1.0);
    vec2 rp = worldPos.xz;
    vec2 ripple = vec2(sin(dot(rp, vec2(1.3, 0.5)) * 2.1 + t * 2.7), sin(dot(rp, vec2(-0.4, 1.2)) * 2.9 + t * 3.3)) * 0.05 * near;
    vec3 n = normalize(worldNormal + vec3(ripple.x, 0.0, ripple.y));

    vec3 albedo = _Color.rgb;
    vec3 l = -_SunDirection.xyz;
    float ndl = max(dot(n, l), 0.0);
    float shadow = VxpSunShadow(worldPos, n);
    vec3 c = albedo * (_AmbientSky.rgb * (0.65 + 0.35 * n.y) + _SunColor.rgb * ndl * shadow);
    float fresnel = pow(1.0 - max(dot(n, v), 0.0), 5.0) * (0.15 + 0.6 * clamp(_Smoothness, 0.0, 1.0));
    c += _ReflectionColor.rgb * fresnel;

    // The sun's path: the sheen where the ripples tilt the sun toward the eye, and in it facet cells
    // that flash when their random tilt catches the sun (more of them nearer the sun's reflection)
    // and re-roll several times a second. The cells are small for a river's ripples and grow with
    // distance so a sparkle stays a few pixels wide.
    vec3 r = reflect(-v, n);
    float path = pow(max(dot(r, l), 0.0), 48.0);
    float sparkle = 0.0;
    if (path > 0.02)
    {
        float cell = 0.12 + dist * 0.01;
        vec2 g = worldPos.xz / cell + n.xz * 4.0;
        vec2 id = floor(g);
        float seed = Hash21(id);
        float flash = Hash21(id + floor(t * 4.0 + seed * 13.0) * 1.7);
        float spot = 1.0 - smoothstep(0.1, 0.4, length(fract(g) - 0.5));
        // Each sparkle its own brightness, so the path does not read as a field of equal dots.
        sparkle = step(1.0 - path * 0.4, flash) * spot * (0.4 + 0.6 * Hash21(id + 5.3));
    }
    c += _SunColor.rgb * (path * 0.16 + sparkle * 1.4) * shadow * (1.0 - _NightFade * 0.7);
    fragColor = vec4(VxpApplyFog(c, worldPos), 1.0);
}
