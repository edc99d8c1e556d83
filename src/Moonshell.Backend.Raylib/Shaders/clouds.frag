#version 330
// Cloud particles take their colour for the time of day, and their layer's alpha, from "_CloudsColor".
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _CloudsColor = vec4(1.0, 1.0, 1.0, 1.0);
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color * _CloudsColor;
    if (c.a < 0.004) discard;
    finalColor = c;
}
