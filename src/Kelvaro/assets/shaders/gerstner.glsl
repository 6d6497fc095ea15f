// The sea's waves, the same sum of Gerstner waves the game samples on the CPU for floating
// bodies (GerstnerWaveMath): keep the two in step. The sampler publishes the packed waves as the
// globals _WaveData (two vec4 per wave: direction x, direction z, amplitude, wavelength; origin x,
// origin z, omni flag, steepness) and _WaveCount; time is _Time.y.
#define KV_MAX_WAVES 10
#define KV_GRAVITY 9.81
uniform vec4 _WaveData[KV_MAX_WAVES * 2];
uniform float _WaveCount;

// Offset of the water resting at p (x, z) at time t, its normal, and a crest measure (0 calm .. 1 on
// the highest crests). Each wave fades out where the mesh's vertex spacing is too coarse to carry
// it; with a spacing of 0 (or wherever every wave fits) this is exactly the sampler's formula.
vec3 GerstnerWavesFaded(vec2 p, float t, float spacing, out vec3 normal, out float crest)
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
        total += abs(w0.z);
        // A wave faded out adds nothing: skip its sines (most waves, on the coarse outer rings).
        if (fade <= 0.0) continue;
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
    }
    normal = normalize(cross(tg, b));
    crest = total > 0.0 ? clamp(o.y / total, 0.0, 1.0) : 0.0;
    return o;
}

// Offset of the water resting at p (x, z) at time t, and the surface normal there: the exact formula.
vec3 GerstnerWaves(vec2 p, float t, out vec3 normal)
{
    float crest;
    return GerstnerWavesFaded(p, t, 0.0, normal, crest);
}
