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
// Drawn from a quad at the still-water level, so it only lands where the scene lies below the
// water. The floor under each point comes from the sea's depth map; the pattern is projected onto
// it along the sun ("_MainLightDir"), fades in over "_BlendDistance" metres below the surface and
// dies out in deep water and with distance.
uniform sampler2D _CausticMap;
uniform sampler2D _SeaDepthMap;     // red: depth / _SeaDepthParams.y, over a square _SeaDepthParams.x wide centred on .zw
uniform vec4 _SeaDepthParams;
uniform mat4 _MainLightDir;
uniform float _Size;
uniform float _BlendDistance;
in vec3 worldPos;
out vec4 fragColor;
void main()
{
    // Most of the quad lies far away or over deep water, where the caustics have faded out:
    // drop those pixels before fetching the pattern (the software renderer pays per pixel, and a
    // dropped pixel is not blended either).
    float near = clamp(1.3 - length(worldPos - _WorldSpaceCameraPos.xyz) / 200.0, 0.0, 1.0);
#ifndef _DEBUG
    if (near <= 0.0) discard;
#endif
    vec2 duv = (worldPos.xz - _SeaDepthParams.zw) / max(_SeaDepthParams.x, 1.0) + 0.5;
    float depth = texture(_SeaDepthMap, duv).r * _SeaDepthParams.y;
    float fade = smoothstep(0.0, max(_BlendDistance, 0.01), depth) * exp(-depth / 12.0) * near;
#ifndef _DEBUG
    if (fade < 0.004) discard;
#endif
    vec3 floorPos = vec3(worldPos.x, worldPos.y - depth, worldPos.z);
    vec3 lightRight = normalize(_MainLightDir[0].xyz);
    vec3 lightUp = normalize(_MainLightDir[1].xyz);
    vec2 p = vec2(dot(floorPos, lightRight), dot(floorPos, lightUp)) * max(_Size, 0.001);
    float t = _Time.y * 0.04;
    float c1 = texture(_CausticMap, p + vec2(t, t * 0.7)).r;
    float c2 = texture(_CausticMap, p * 1.37 - vec2(t * 0.8, -t * 0.5)).r;
    float c = clamp(max(c1, c2) * 0.55 + min(c1, c2) * 0.9, 0.0, 1.0);
#ifdef _DEBUG
    fragColor = vec4(vec3(c), 1.0);
#else
    // A multiply can only darken: deep shade between bright lines, strong enough to read through
    // the water above it (which lets a half to a quarter of the floor through).
    fragColor = vec4(vec3(mix(1.0, min(0.4 + c * 0.9, 1.0), fade)), 1.0);
#endif
}
