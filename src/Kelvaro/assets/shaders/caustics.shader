//@shader Hidden/Kelvaro/Caustics
//@queue 3000
//@pass Caustics
//@state Cull Off; ZWrite Off; ZTest LEqual; Blend [_SrcBlend] [_DstBlend]
//@keywords _DEBUG
//@vertex
#include "vxp.glsl"
in vec3 vertexPosition;
out vec3 worldPos;
void main()
{
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
    worldPos = wp.xyz;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
// Light patterns projected along the sun ("_MainLightDir") onto the plane at height 0.
uniform sampler2D _CausticMap;
uniform mat4 _MainLightDir;
uniform float _Size;
uniform float _BlendDistance;
in vec3 worldPos;
out vec4 fragColor;
void main()
{
    vec3 lightRight = normalize(_MainLightDir[0].xyz);
    vec3 lightUp = normalize(_MainLightDir[1].xyz);
    vec2 p = vec2(dot(worldPos, lightRight), dot(worldPos, lightUp)) * max(_Size, 0.001);
    float t = _Time.y * 0.05;
    float c = min(texture(_CausticMap, p + vec2(t, t * 0.7)).r, texture(_CausticMap, p * 1.3 - vec2(t * 0.8, t)).r);
    float fade = clamp(1.0 - length(worldPos - _WorldSpaceCameraPos.xyz) / max(_BlendDistance * 100.0, 1.0), 0.0, 1.0);
#ifdef _DEBUG
    fragColor = vec4(vec3(c), 1.0);
#else
    fragColor = vec4(vec3(mix(1.0, 0.8 + c * 0.4, fade)), 1.0);
#endif
}
