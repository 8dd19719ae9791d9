#version 430
// Instanced fish: instance i shows record i of fishBuffer, the mesh posed at the record's position,
// turned to look along its velocity with world up, at the record's uniform scale (the pose that fish
// scene objects get). offsetPosition, _UniqueID and speed_offset are not needed for that pose.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;

uniform mat4 viewProjection;

// Scalars, so the std430 layout is the packed 40-byte C# record (a vec3 would be aligned to 16 bytes).
struct FishData
{
    float positionX, positionY, positionZ;
    float velocityX, velocityY, velocityZ;
    float speed;
    float rot_speed;
    float speed_offset;
    float scale;
};

layout(std430) readonly buffer fishBuffer { FishData fishes[]; };

out vec3 fragWorldPos;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
    FishData fish = fishes[gl_InstanceID];
    vec3 position = vec3(fish.positionX, fish.positionY, fish.positionZ);
    vec3 heading = vec3(fish.velocityX, fish.velocityY, fish.velocityZ);

    // The rotation that looks along the heading with world up: +z along it, +y as close to up as
    // possible; a zero heading keeps the mesh's own axes.
    vec3 right = vec3(1.0, 0.0, 0.0);
    vec3 up = vec3(0.0, 1.0, 0.0);
    vec3 forward = vec3(0.0, 0.0, 1.0);
    float len = length(heading);
    if (len > 0.00001)
    {
        forward = heading / len;
        vec3 r = cross(vec3(0.0, 1.0, 0.0), forward);
        if (dot(r, r) < 1e-12) r = cross(abs(forward.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0), forward);
        right = normalize(r);
        up = cross(forward, right);
    }
    mat3 turn = mat3(right, up, forward);
    vec3 world = position + turn * (vertexPosition * fish.scale);

    fragWorldPos = world;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(turn * vertexNormal);
    gl_Position = viewProjection * vec4(world, 1.0);
}
