// The sea mesh's displacement: GerstnerWaves of gerstner.glsl (the sampler's formula and its
// packed "_WaveData"/"_WaveCount"), with each wave faded out where the mesh's vertex spacing is
// too coarse to carry it. Where every wave fits (the fine rings around the camera, where boats
// are seen) every fade is 1 and this is exactly GerstnerWaves; keep the two loops in step.
// Include after "gerstner.glsl" (includes do not nest).

// Offset of the water resting at p, its normal, and a crest measure (0 calm .. 1 on the highest crests).
vec3 KelvaroWaves(vec2 p, float t, float spacing, out vec3 normal, out float crest)
{
    vec3 o = vec3(0.0);
    vec3 b = vec3(1.0, 0.0, 0.0);
    vec3 tg = vec3(0.0, 0.0, 1.0);
    float total = 0.0;
    int count = int(_WaveCount + 0.5);
    for (int i = 0; i < KV_MAX_WAVES; i++)
    {
        if (i >= count) break;
        vec4 w0 = _WaveData[2 * i];
        vec4 w1 = _WaveData[2 * i + 1];
        float fade = clamp((w0.w / max(spacing, 1e-3) - 2.5) * 0.5, 0.0, 1.0);
        float k = 6.28318530718 / w0.w;
        float omega = sqrt(KV_GRAVITY * k);
        vec2 d;
        float along;
        if (w1.z > 0.5)
        {
            vec2 r = p - w1.xy;
            float dist = length(r);
            d = dist > 1e-4 ? r / dist : vec2(0.0);
            along = dist;
        }
        else
        {
            d = w0.xy;
            along = dot(d, p);
        }
        float f = k * along - omega * t;
        float s = sin(f), c = cos(f);
        float a = w0.z * fade, q = w1.w;
        o.x += q * a * d.x * c;
        o.z += q * a * d.y * c;
        o.y += a * s;
        float ka = k * a, qkas = q * ka * s;
        b += vec3(-qkas * d.x * d.x, ka * d.x * c, -qkas * d.x * d.y);
        tg += vec3(-qkas * d.x * d.y, ka * d.y * c, -qkas * d.y * d.y);
        total += abs(w0.z);
    }
    normal = normalize(cross(tg, b));
    crest = total > 0.0 ? clamp(o.y / total, 0.0, 1.0) : 0.0;
    return o;
}
