#version 330
// Baked characters: the vertex's place comes from the frame texture, three texels per vertex and a row
// per frame (position high bytes, position low bytes, normal), blended between two rows while a fade lasts.
// Each copy's matrix arrives as the engine stores it, row by row, so GLSL reads it transposed: m * v places the
// vertex, and the matrix's last column (its rows, the blend and the dissolve) is the w of each GLSL column.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform sampler2D _FrameTex;
uniform vec4 _BoundsMin = vec4(0.0);
uniform vec4 _BoundsSize = vec4(1.0);
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec3 fragPosition;
out float fragDissolve;

vec3 positionAt(int row)
{
    vec3 high = texelFetch(_FrameTex, ivec2(gl_VertexID * 3, row), 0).rgb;
    vec3 low = texelFetch(_FrameTex, ivec2(gl_VertexID * 3 + 1, row), 0).rgb;
    vec3 f = (floor(high * 255.0 + 0.5) * 256.0 + floor(low * 255.0 + 0.5)) / 65535.0;
    return _BoundsMin.xyz + f * _BoundsSize.xyz;
}

vec3 normalAt(int row)
{
    return texelFetch(_FrameTex, ivec2(gl_VertexID * 3 + 2, row), 0).rgb * 2.0 - 1.0;
}

void main()
{
    vec4 own = vec4(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w, instanceTransform[3].w);
    int current = int(own.x + 0.5);
    int previous = int(own.y + 0.5);
    float weight = own.z;
    vec3 p = mix(positionAt(previous), positionAt(current), weight);
    vec3 n = mix(normalAt(previous), normalAt(current), weight);
    mat3 turn = mat3(instanceTransform);
    vec3 world = (instanceTransform * vec4(p, 1.0)).xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = turn * n;
    fragPosition = p;
    fragDissolve = own.w;
    gl_Position = mvp * vec4(world, 1.0);
}
