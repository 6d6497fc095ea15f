//@shader Kelvaro/SkyboxLit
//@queue 3000
//@pass ForwardLit
//@state Cull Back; ZWrite Off; ZTest LEqual; Blend Off
//@vertex
#include "vxp.glsl"
#include "skybox.glsl"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
out vec3 skyPos;
out vec3 worldNormal;
out vec4 vcolor;
void main()
{
    vec4 wp = KelvaroSkyboxPosition(_ObjectToWorld * vec4(vertexPosition, 1.0));
    skyPos = wp.xyz;
    worldNormal = mat3(_ObjectToWorld) * vertexNormal;
    vcolor = vertexColor;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
#include "skybox.glsl"
// Distant mountains: flat sun and sky light, then a thick haze that is densest at the waterline.
uniform vec4 _Color;
uniform float _Haze;
uniform float _HazeRange;
in vec3 skyPos;
in vec3 worldNormal;
in vec4 vcolor;
out vec4 fragColor;
void main()
{
    vec3 n = normalize(worldNormal);
    vec3 albedo = _Color.rgb * vcolor.rgb;
    float ndl = max(dot(n, -_SunDirection.xyz), 0.0);
    vec3 c = albedo * (_AmbientSky.rgb * (0.7 + 0.3 * n.y) + _SunColor.rgb * ndl * 0.85);
    float d = KelvaroSkyboxTrueDistance(skyPos);
    float height = skyPos.y / max(_KV_SkyboxRatio, 1e-6);
    float haze = clamp(_Haze + (1.0 - _Haze) * 0.55 * (1.0 - clamp(height / 260.0, 0.0, 1.0)), 0.0, 1.0);
    fragColor = vec4(KelvaroSkyboxHaze(c, d, haze, _HazeRange), 1.0);
}
