//@shader Kelvaro/Livery
<<<<<<< HEAD
=======
// Lit, with the livery painted by vertex colour: red marks the primary colour (_Color1), green the
// trim colour (_Color2), blue a fixed grey scaled by its amount (windscreens, fittings).
>>>>>>> main
//@queue 2000
//@pass ForwardLit
//@state Cull Back; ZWrite On; ZTest LEqual; Blend Off
//@vertex
#include "vxp.glsl"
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
    vec4 wp = _ObjectToWorld * vec4(vertexPosition, 1.0);
    worldPos = wp.xyz;
    worldNormal = mat3(_ObjectToWorld) * vertexNormal;
    uv = vertexTexCoord;
    vcolor = vertexColor;
    gl_Position = _MatrixVP * wp;
}
//@fragment
#include "vxp.glsl"
#include "lighting.glsl"
<<<<<<< HEAD
// A boat's paint: the vertex colour's alpha says which region a face belongs to —
// 0 the livery's primary colour "_Color1" (hull sides), 0.5 its trim "_Color2" (deck stripe,
// engine cowl), 1 the vertex colour itself (deck, windscreen, driver). The vertex colour's rgb
// shades the livery colours, so one mesh carries every region.
uniform vec4 _Color1;
uniform vec4 _Color2;
=======
>>>>>>> main
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
in vec4 vcolor;
out vec4 fragColor;
<<<<<<< HEAD
void main()
{
    vec3 paint = vcolor.a < 0.25 ? _Color1.rgb : vcolor.a < 0.75 ? _Color2.rgb : vec3(1.0);
    vec4 c = vec4(vcolor.rgb * paint, 1.0);
    fragColor = vec4(KelvaroSurface(worldPos, worldNormal, uv, c).rgb, 1.0);
=======
uniform vec4 _Color1;
uniform vec4 _Color2;
void main()
{
    vec3 paint = _Color1.rgb * vcolor.r + _Color2.rgb * vcolor.g + vec3(0.5) * vcolor.b;
    fragColor = vec4(KelvaroSurface(worldPos, worldNormal, uv, vec4(paint, 1.0)).rgb, 1.0);
>>>>>>> main
}
