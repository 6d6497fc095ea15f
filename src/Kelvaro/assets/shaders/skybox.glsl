// Far scenery drawn by the 3D skybox pass. A renderer of that layer sits shrunk about the camera;
// "_KV_SkyboxMatrix" maps it onto its small copy about the origin, which the pass looks at from the
// camera position times "_KV_SkyboxRatio". True distances are the drawn ones divided by the ratio.
uniform mat4 _KV_SkyboxMatrix;
uniform float _KV_SkyboxRatio;

vec4 KelvaroSkyboxPosition(vec4 worldPos) { return _KV_SkyboxMatrix * worldPos; }

float KelvaroSkyboxTrueDistance(vec3 skyboxPos)
{
    return length(skyboxPos - _WorldSpaceCameraPos.xyz) / max(_KV_SkyboxRatio, 1e-6);
}

// Haze toward the fog colour: "amount" at "range" metres and beyond, none up close.
vec3 KelvaroSkyboxHaze(vec3 color, float trueDistance, float amount, float range)
{
    if (_FogParams.y < 0.5) return color;
    return mix(color, _FogColor.rgb, amount * clamp(trueDistance / max(range, 1.0), 0.0, 1.0));
}
