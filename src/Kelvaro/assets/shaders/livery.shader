//@shader Kelvaro/Livery
// Lit, with the livery painted by vertex colour: red marks the primary colour (_Color1), green the
// trim colour (_Color2), blue a fixed grey scaled by its amount (windscreens, fittings). A vertex
// colour with alpha below 0.75 is not a mask but the surface's own colour (decks, drivers, engine legs).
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
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
in vec4 vcolor;
out vec4 fragColor;
uniform vec4 _Color1;
uniform vec4 _Color2;
void main()
{
    vec3 paint = vcolor.a > 0.75 ? _Color1.rgb * vcolor.r + _Color2.rgb * vcolor.g + vec3(0.5) * vcolor.b : vcolor.rgb;
    // Glossy paint picks up light bounced off the sea and sky, so a hull side turned from the sun
    // still reads as its livery colour instead of going dark.
    vec3 bounce = paint * _AmbientSky.rgb * 0.3;
    fragColor = vec4(KelvaroSurface(worldPos, worldNormal, uv, vec4(paint, 1.0)).rgb + bounce, 1.0);
}
