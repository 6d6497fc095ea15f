//@shader Kelvaro/Unlit
//@queue 2000
//@pass Unlit
//@state Cull Back; ZWrite On; ZTest LEqual; Blend Off
//@instancing
//@vertex
#include "vxp.glsl"
#include "vxp_instancing.glsl"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
out vec3 worldPos;
out vec2 uv;
out vec4 vcolor;
void main()
{
    vec4 wp = VxpObjectToWorld() * vec4(vertexPosition, 1.0);
    worldPos = wp.xyz;
    uv = vertexTexCoord;
    vcolor = vertexColor * VxpInstanceColor();
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
uniform vec4 _Color;
uniform sampler2D _MainTex;
in vec3 worldPos;
in vec2 uv;
in vec4 vcolor;
out vec4 fragColor;
void main()
{
#ifdef VXP_INSTANCING
    // The instance colour stands in for _Color and arrives with the vertex colour.
    vec4 c = texture(_MainTex, uv) * vcolor;
#else
    vec4 c = texture(_MainTex, uv) * _Color * vcolor;
#endif
    fragColor = vec4(VxpApplyFog(c.rgb, worldPos), 1.0);
}
