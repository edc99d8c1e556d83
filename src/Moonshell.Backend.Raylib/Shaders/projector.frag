#version 330
in vec3 worldPosition;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
// The projector's view-projection, one column each (row-vector form): clip = (world, 1) · M.
uniform vec4 _ProjectorX = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _ProjectorY = vec4(0.0, 1.0, 0.0, 0.0);
uniform vec4 _ProjectorZ = vec4(0.0, 0.0, 1.0, 0.0);
uniform vec4 _ProjectorW = vec4(0.0, 0.0, 0.0, 1.0);
out vec4 finalColor;

void main()
{
    vec4 p = vec4(worldPosition, 1.0);
    vec4 clip = vec4(dot(p, _ProjectorX), dot(p, _ProjectorY), dot(p, _ProjectorZ), dot(p, _ProjectorW));
    if (clip.w <= 0.0) discard;
    vec3 ndc = clip.xyz / clip.w;
    // Outside the frustum, between its near and far planes included, nothing is thrown.
    if (abs(ndc.x) > 1.0 || abs(ndc.y) > 1.0 || ndc.z < 0.0 || ndc.z > 1.0) discard;
    vec4 c = texture(texture0, ndc.xy * 0.5 + 0.5) * _Color;
    if (c.a < 0.004) discard;
    finalColor = c;
}
