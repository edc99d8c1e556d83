#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
out vec4 finalColor;

// Towards the light: from above, behind the viewer's left shoulder.
const vec3 lightDirection = vec3(-0.3522, 0.5535, -0.7547);
const float ambient = 0.5;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    // Vertices without a normal show their colour unlit.
    float light = 1.0;
    if (dot(fragNormal, fragNormal) > 1e-12)
        light = ambient + (1.0 - ambient) * max(dot(normalize(fragNormal), lightDirection), 0.0);
    finalColor = vec4(c.rgb * light, c.a);
}
