#version 430
// Instanced fish: instance i shows record i of fishBuffer, the mesh posed at the record's position,
// turned to look along its velocity with world up, at the record's uniform scale (the pose that fish
// scene objects get). The record's fields arrive as per-instance inputs read from fishBuffer (position
// at byte 0, velocity at 12, scale at 36 of each 40-byte record), which a software rasteriser fetches far
// faster than storage-buffer reads. offsetPosition, _UniqueID and speed_offset are not needed for the pose.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;

in vec3 instancePosition;
in vec3 instanceHeading;
in float instanceScale;

uniform mat4 viewProjection;

out vec3 fragWorldPos;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
    // The rotation that looks along the heading with world up: +z along it, +y as close to up as
    // possible; a zero heading keeps the mesh's own axes.
    vec3 right = vec3(1.0, 0.0, 0.0);
    vec3 up = vec3(0.0, 1.0, 0.0);
    vec3 forward = vec3(0.0, 0.0, 1.0);
    float len = length(instanceHeading);
    if (len > 0.00001)
    {
        forward = instanceHeading / len;
        vec3 r = cross(vec3(0.0, 1.0, 0.0), forward);
        if (dot(r, r) < 1e-12) r = cross(abs(forward.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0), forward);
        right = normalize(r);
        up = cross(forward, right);
    }
    mat3 turn = mat3(right, up, forward);
    vec3 world = instancePosition + turn * (vertexPosition * instanceScale);

    fragWorldPos = world;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = turn * vertexNormal;
    gl_Position = viewProjection * vec4(world, 1.0);
}
