// Gerstner waves on the sea, the same sum WaterSurface.SampleOffset computes on the CPU.
// Wave i is packed in two vectors:
//   _WaveData[2i]     = (amplitude, direction in degrees from +x toward +z, wavelength, 1 if omnidirectional)
//   _WaveData[2i + 1] = (origin x, origin z, horizontal sharpness Q * amplitude, 0)
// _WaveParams.x is the number of waves, _WaveParams.y the time in seconds.
#define KV_MAX_WAVES 8
uniform vec4 _WaveData[KV_MAX_WAVES * 2];
uniform vec4 _WaveParams;

// Displacement of the still-water point xz; normal and a crest measure (0 calm, 1 on the highest crests) come out.
// Waves shorter than a few vertex spacings fade out, so coarse distant rings do not alias.
vec3 KelvaroWaves(vec2 xz, float spacing, out vec3 normal, out float crest)
{
    vec3 offset = vec3(0.0);
    vec3 n = vec3(0.0, 1.0, 0.0);
    float height = 0.0, total = 0.0;
    int count = int(_WaveParams.x);
    float t = _WaveParams.y;
    for (int i = 0; i < KV_MAX_WAVES; i++)
    {
        if (i >= count) break;
        vec4 a = _WaveData[i * 2];
        vec4 b = _WaveData[i * 2 + 1];
        float fade = clamp((a.z / max(spacing, 1e-3) - 2.5) * 0.5, 0.0, 1.0);
        float amp = a.x * fade;
        float qa = b.z * fade;
        float k = 6.2831853 / a.z;
        float c = sqrt(9.81 / k);
        vec2 dir;
        float dist;
        if (a.w > 0.5)
        {
            vec2 d = xz - b.xy;
            dist = length(d);
            dir = d / max(dist, 1e-4);
        }
        else
        {
            float ang = radians(a.y);
            dir = vec2(cos(ang), sin(ang));
            dist = dot(dir, xz);
        }
        float f = k * (dist - c * t);
        float cf = cos(f), sf = sin(f);
        offset += vec3(dir.x * qa * cf, amp * sf, dir.y * qa * cf);
        n.x -= dir.x * k * amp * cf;
        n.z -= dir.y * k * amp * cf;
        n.y -= k * qa * sf;
        height += amp * sf;
        total += a.x;
    }
    normal = normalize(n);
    crest = total > 0.0 ? clamp(height / total, 0.0, 1.0) : 0.0;
    return offset;
}
