//@shader Kelvaro/Particle
//@queue 3000
//@pass Unlit
//@state Cull Off; ZWrite Off; ZTest LEqual; Blend SrcAlpha OneMinusSrcAlpha
//@vertex
#include "vxp.glsl"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
out vec3 worldPos;
out vec2 uv;
out vec4 vcolor;
void main()
{
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
    worldPos = wp.xyz;
    uv = vertexTexCoord;
    vcolor = vertexColor;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _SoftEdge;
in vec3 worldPos;
in vec2 uv;
in vec4 vcolor;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * _Color * vcolor;
    // Soft round particles when asked for; lines keep their full width.
    if (_SoftEdge > 0.5) c.a *= clamp(1.0 - length(uv * 2.0 - 1.0), 0.0, 1.0);
    fragColor = vec4(VxpApplyFog(c.rgb, worldPos), c.a);
}
