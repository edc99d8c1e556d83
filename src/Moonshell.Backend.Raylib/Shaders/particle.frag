#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    if (c.a < 0.004) discard;
    finalColor = c;
}
