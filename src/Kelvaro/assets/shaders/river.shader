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
void main()
{
    fragColor = vec4(KelvaroSurface(worldPos, worldNormal, uv, vec4(1.0)).rgb, 1.0);
}
