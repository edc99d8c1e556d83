#version 330
// Scene meshes arrive in world space, so the rolling-world bend works on world positions:
// the ground drops with the square of its distance from the player, along z only or along x and z.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform float _RollStrength = 0.0;
uniform vec4 _PlayerPos = vec4(0.0, 0.0, 0.0, 0.0);
uniform bool GroundRollOnlyZ = false;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
    vec3 p = vertexPosition;
    vec3 d = p - _PlayerPos.xyz;
    float distanceSquared = GroundRollOnlyZ ? d.z * d.z : d.x * d.x + d.z * d.z;
    p.y -= distanceSquared * _RollStrength;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = vertexNormal;
    gl_Position = mvp * vec4(p, 1.0);
}
