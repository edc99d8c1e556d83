#version 330
// Receivers drawn again under a projector: bent as the scene's meshes are, but projected from where they
// really are, and pulled a hair towards the camera so they win the depth test against their first drawing.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform float _RollStrength = 0.0;
uniform vec4 _PlayerPos = vec4(0.0, 0.0, 0.0, 0.0);
uniform bool GroundRollOnlyZ = false;
out vec3 worldPosition;

void main()
{
    vec3 p = vertexPosition;
    vec3 d = p - _PlayerPos.xyz;
    float distanceSquared = GroundRollOnlyZ ? d.z * d.z : d.x * d.x + d.z * d.z;
    p.y -= distanceSquared * _RollStrength;
    worldPosition = vertexPosition;
    gl_Position = mvp * vec4(p, 1.0);
    gl_Position.z -= 0.0004 * gl_Position.w;
}
