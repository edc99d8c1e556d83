#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
uniform float _GreyFactor = 1.0;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    if (c.a < 0.004) discard;
    float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(c.rgb, vec3(luminance), clamp(_GreyFactor, 0.0, 1.0)), c.a);
}
