//@shader Kelvaro/Lit
//@queue 2000
//@pass ForwardLit
//@state Cull Back; ZWrite On; ZTest LEqual; Blend Off
//@instancing
//@keywords _WIND
//@vertex
#include "vxp.glsl"
#include "vxp_instancing.glsl"
#include "wind.glsl"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;
out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
out vec4 vcolor;
void main()
{
    mat4 model = VxpObjectToWorld();
    vec4 wp = model * vec4(vertexPosition, 1.0);
#ifdef _WIND
    // Vertex alpha below 1 marks foliage: the lower the alpha, the more it sways.
    wp.xyz += KelvaroWindSway(wp.xyz, 1.0 - vertexColor.a);
#endif
    worldPos = wp.xyz;
    worldNormal = mat3(model) * vertexNormal;
    uv = vertexTexCoord;
    vcolor = vertexColor * VxpInstanceColor();
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
#include "lighting.glsl"
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
in vec4 vcolor;
out vec4 fragColor;
void main()
{
    fragColor = vec4(KelvaroSurface(worldPos, worldNormal, uv, vcolor).rgb, 1.0);
}
