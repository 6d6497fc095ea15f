// Shared surface lighting of the lit shaders: the sun (with its shadow), a sky-to-ground ambient,
// a specular highlight and a rim reflection of the probe's colour, then fog.
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Smoothness;
uniform vec4 _Emission;
// Sunlight thrown back onto walls by the bright ground and water around them (rgb, times the sun's
// colour; black leaves it out): without it a wall facing away from the sun is lit by the blue sky
// alone and its warm plaster reads grey.
uniform vec4 _WarmFill;
// Light from surfaces whose vertex alpha is below 1 (lit windows), scaled by 1 - alpha: _GlowDay
// by day, _GlowNight at night (rgb). Only for materials without wind sway, which reads the vertex
// alpha as its own.
uniform vec4 _GlowDay;
uniform vec4 _GlowNight;
uniform float _NightFade;

vec4 KelvaroSurface(vec3 worldPos, vec3 worldNormal, vec2 uv, vec4 vcolor)
{
    vec3 n = normalize(worldNormal);
    vec2 st = _MainTex_ST.xy == vec2(0.0) ? uv : uv * _MainTex_ST.xy + _MainTex_ST.zw;
    vec4 tex = texture(_MainTex, st);
#ifdef VXP_INSTANCING
    // The instance colour stands in for _Color and arrives with the vertex colour.
    vec4 base = vec4(1.0);
#else
    vec4 base = _Color;
#endif
    vec3 albedo = tex.rgb * base.rgb * vcolor.rgb;
    vec3 l = -_SunDirection.xyz;
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPos);
    float ndl = max(dot(n, l), 0.0);
    float shadow = VxpSunShadow(worldPos, n);
    vec3 h = normalize(l + v);
    float gloss = clamp(_Smoothness, 0.0, 1.0);
    float specular = pow(max(dot(n, h), 0.0), mix(8.0, 160.0, gloss)) * gloss * 1.5;
    float fresnel = pow(1.0 - max(dot(n, v), 0.0), 5.0) * (0.15 + 0.6 * gloss);
    vec3 ambient = _AmbientSky.rgb * (0.65 + 0.35 * n.y);
    vec3 c = albedo * (ambient + _SunColor.rgb * ndl * shadow)
           + _SunColor.rgb * specular * shadow
           + _ReflectionColor.rgb * fresnel
           + _Emission.rgb;
    // Strongest on the shaded, sideways faces: a sunlit face has the sun already.
    c += albedo * _SunColor.rgb * _WarmFill.rgb * (1.0 - 0.7 * max(n.y, 0.0)) * (1.0 - 0.6 * ndl * shadow);
    c += (1.0 - vcolor.a) * mix(_GlowDay.rgb, _GlowNight.rgb, _NightFade);
    return vec4(VxpApplyFog(c, worldPos), tex.a * base.a * vcolor.a);
}
