#version 330
// A camera's picture through its effects, in the order a grading pipeline applies them:
// the glow of bright pixels added, then exposure, colour filter, contrast and saturation, then the vignette.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Bloom = vec4(0.0);        // intensity, threshold, tap spacing in pixels
uniform vec4 _Vignette = vec4(0.0);     // intensity, smoothness
uniform vec4 _Grading = vec4(1.0, 1.0, 1.0, 0.0); // saturation, contrast, exposure factor
uniform vec4 _ColorFilter = vec4(1.0);
out vec4 finalColor;

vec3 brightPart(vec3 c)
{
    float bright = max(c.r, max(c.g, c.b));
    return c * (max(bright - _Bloom.y, 0.0) / max(bright, 1e-4));
}

void main()
{
    vec4 source = texture(texture0, fragTexCoord);
    vec3 c = source.rgb;
    float alpha = source.a;
    if (_Bloom.x > 0.0)
    {
        vec2 texel = _Bloom.z / vec2(textureSize(texture0, 0));
        vec3 glow = vec3(0.0);
        float total = 0.0;
        for (int i = -3; i <= 3; i++)
            for (int j = -3; j <= 3; j++)
            {
                float w = exp(-float(i * i + j * j) / 6.0);
                vec4 s = texture(texture0, fragTexCoord + vec2(i, j) * texel);
                glow += brightPart(s.rgb) * s.a * w;
                total += w;
            }
        glow = glow / total * _Bloom.x;
        c += glow;
        alpha = max(alpha, min(1.0, max(glow.r, max(glow.g, glow.b))));
    }
    c *= _Grading.z * _ColorFilter.rgb;
    c = (c - 0.5) * _Grading.y + 0.5;
    float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(luminance), c, _Grading.x);
    if (_Vignette.x > 0.0)
    {
        // 0 at the centre, 1 in the corners.
        float r = length(fragTexCoord - 0.5) * 1.41421;
        float edge = smoothstep(1.0 - _Vignette.y, 1.0, r);
        c *= 1.0 - _Vignette.x * edge;
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), alpha) * fragColor;
}
