// The sky is haze alone below a line across the screen. The view ray to the far plane, scaled by
// the far point's w, is linear in the screen position, and so is its height: where that height
// drops below the haze's start splits the screen into two half-planes. Below the line the sky is
// one colour, which a plain fill gives for a fraction of the full sky's cost per pixel (the
// software renderer shades every pixel of a draw, branches and all).

vec3 SkyRayAt(vec2 ndc)
{
    vec4 far = _MatrixInvVP * vec4(ndc, 1.0, 1.0);
    return far.xyz - _WorldSpaceCameraPos.xyz * far.w;
}

// Corner "id" (0..2) of one triangle covering the screen's part above the haze line (side 1) or
// below it (side -1), at the far plane.
vec4 SkyRegionVertex(int id, float side)
{
    // The haze is whole straight below the horizon with fog, and 0.05 of the ray's length below it
    // without; the ray is longest at a corner, so that length bounds the line from below.
    float longest = max(max(length(SkyRayAt(vec2(-1.0, -1.0))), length(SkyRayAt(vec2(1.0, -1.0)))),
                        max(length(SkyRayAt(vec2(-1.0, 1.0))), length(SkyRayAt(vec2(1.0, 1.0)))));
    float start = _FogParams.y > 0.5 ? 0.0 : -0.05 * longest;
    float h0 = SkyRayAt(vec2(0.0)).y;
    // The side's half-plane is c + dot(grad, p) >= 0 over the screen position p.
    vec2 grad = side * vec2(SkyRayAt(vec2(1.0, 0.0)).y - h0, SkyRayAt(vec2(0.0, 1.0)).y - h0);
    float c = side * (h0 - start);
    float len = length(grad);
    // The origin's distance inside the half-plane (negative: outside); the screen lies within 1.42 of it.
    float d = len > 1e-6 * abs(c) ? c / len : (c >= 0.0 ? 1e6 : -1e6);
    vec2 p;
    if (d > 1.5)
        p = vec2(float((id << 1) & 2), float(id & 2)) * 2.0 - 1.0;   // the whole screen
    else if (d < -1.5)
        p = vec2(-4.0);                                               // none of it
    else
    {
        // Base on the line, apex inside: wide and tall enough to hold the screen's share.
        vec2 u = grad / len;
        vec2 t = vec2(-u.y, u.x);
        vec2 p0 = -u * d;
        p = id == 0 ? p0 - t * 8.0 : id == 1 ? p0 + t * 8.0 : p0 + u * 8.0;
    }
    return vec4(p, 1.0, 1.0);
}
