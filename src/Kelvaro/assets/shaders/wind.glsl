// Foliage sway along the scene's wind heading ("_WindZone_Vector".x: radians, 0 toward +z,
// positive toward -x). A slow lean with a quicker flutter; the phase runs with the position so
// neighbouring plants do not move in step. weight 0 keeps a vertex still.
uniform vec4 _WindZone_Vector;

vec3 KelvaroWindSway(vec3 worldPos, float weight)
{
    if (weight <= 0.0) return vec3(0.0);
    float h = _WindZone_Vector.x;
    vec3 dir = vec3(-sin(h), 0.0, cos(h));
    float phase = dot(worldPos.xz, vec2(0.11, 0.07));
    float lean = 0.5 + 0.5 * sin(_Time.y * 1.3 + phase);
    float flutter = sin(_Time.y * 4.1 + phase * 3.0) * 0.3;
    vec3 side = vec3(dir.z, 0.0, -dir.x);
    return (dir * (lean * 0.55 + flutter * 0.15) + side * flutter * 0.18 + vec3(0.0, -0.08 * lean, 0.0)) * weight;
}
