//@shader Kelvaro/SeaBed
//@queue 2000
//@pass ForwardLit
//@state Cull Back; ZWrite On; ZTest LEqual; Blend Off
//@vertex
// Ground seen only through metres of water: the lit shader's sun, ambient and fog without its
// shadow, highlight and rim, which the sea hides, and worked out per vertex so each pixel does
// nothing but the fog.
#include "vxp.glsl"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
out vec3 worldPos;
out vec3 lit;
void main()
{
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(_ObjectToWorld) * vertexNormal);
    float ndl = max(dot(n, -_SunDirection.xyz), 0.0);
    lit = vertexColor.rgb * (_AmbientSky.rgb * (0.65 + 0.35 * n.y) + _SunColor.rgb * ndl);
    worldPos = wp.xyz;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
in vec3 worldPos;
in vec3 lit;
out vec4 fragColor;
void main()
{
    fragColor = vec4(VxpApplyFog(lit, worldPos), 1.0);
}
