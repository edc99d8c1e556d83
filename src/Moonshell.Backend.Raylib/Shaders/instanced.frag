#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragPosition;
in float fragDissolve;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _EdgeColor = vec4(1.0, 0.55, 0.1, 1.0);
out vec4 finalColor;

const vec3 lightDirection = vec3(-0.3522, 0.5535, -0.7547);
const float ambient = 0.5;

// A fixed noise over the character's own space, so the dissolve eats it in the same pattern every time.
float noise(vec3 p)
{
    return fract(sin(dot(floor(p * 14.0), vec3(12.9898, 78.233, 37.719))) * 43758.5453);
}

void main()
{
    float n = noise(fragPosition);
    if (n < fragDissolve) discard;
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    float light = ambient + (1.0 - ambient) * max(dot(normalize(fragNormal), lightDirection), 0.0);
    vec3 lit = c.rgb * light;
    // A glowing rim where the dissolve is about to eat next.
    if (fragDissolve > 0.0 && n < fragDissolve + 0.08) lit = _EdgeColor.rgb;
    finalColor = vec4(lit, c.a);
}
