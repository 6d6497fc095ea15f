//@shader Kelvaro/Cloud
//@queue 3000
//@pass ForwardLit
//@state Cull Off; ZWrite Off; ZTest LEqual; Blend SrcAlpha OneMinusSrcAlpha
//@keywords _KV_SKYBOX
//@vertex
#include "vxp.glsl"
#include "skybox.glsl"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
out vec3 worldPos;
out vec3 worldNormal;
out vec4 vcolor;
void main()
{
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
#ifdef _KV_SKYBOX
    wp = KelvaroSkyboxPosition(wp);
#endif
    worldPos = wp.xyz;
    // A mirrored cloud has a negative x scale; the model matrix flips its normals with it.
    worldNormal = mat3(_ObjectToWorld) * vertexNormal;
    vcolor = vertexColor;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
#include "skybox.glsl"
// Soft puffs: lit by the sun's colour on top, the sky's ambient underneath, thinner toward their
// silhouette. "_KV_CloudData".w fades a particle cloud in and out.
uniform vec4 _Color;
uniform vec4 _KV_CloudData;
uniform float _Haze;
uniform float _HazeRange;
in vec3 worldPos;
in vec3 worldNormal;
in vec4 vcolor;
out vec4 fragColor;
void main()
{
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPos);
    float ndl = dot(n, -_SunDirection.xyz) * 0.5 + 0.5;
    vec3 lit = _SunColor.rgb * (0.35 + 0.75 * ndl) + _AmbientSky.rgb * (0.55 + 0.45 * n.y);
    vec3 c = _Color.rgb * vcolor.rgb * lit;
    float edge = smoothstep(0.0, 0.55, abs(dot(n, v)));
    float alpha = _Color.a * vcolor.a * mix(0.35, 1.0, edge);
#ifdef _KV_SKYBOX
    alpha *= _KV_CloudData.w;
    float d = KelvaroSkyboxTrueDistance(worldPos);
#else
    float d = length(worldPos - _WorldSpaceCameraPos.xyz);
#endif
    fragColor = vec4(KelvaroSkyboxHaze(c, d, _Haze, _HazeRange), alpha);
}
