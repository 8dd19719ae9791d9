#version 430
// The flocking rules of a fish school, one thread per fish, 256 threads per group along x.
//
// Every thread reads the school as it stood when the dispatch began (fishBufferAtDispatchStart, a copy
// the device makes of fishBuffer right before the dispatch) and writes only its own record of
// fishBuffer. Threads therefore never see each other's results, whatever order they run in; the C#
// kernel of the CPU back end does the same, so both give the same school.
//
// Look-ahead: the obstacle probe lies LOOK_AHEAD_STEPS steps of the fish's own travel ahead of it. The
// factor is not a parameter of the kernel; it is fixed at 3, the schools' default probing distance.
// cohesionScale weights the pull toward the neighbours and the group anchor per axis, as a factor of
// (1 + cohesionScale): its default of zero gives exactly the CPU rules.
// The only radius passed, neighbourDistance, is both the neighbour radius and the separation falloff.
layout(local_size_x = 256, local_size_y = 1, local_size_z = 1) in;

// Records are declared as scalars so that their std430 offsets are the packed C# ones: a vec3 member
// would be aligned to 16 bytes. FishData is 40 bytes, CollisionArea 28, PredatorData 16.
struct FishData
{
    float positionX, positionY, positionZ;
    float velocityX, velocityY, velocityZ;
    float speed;
    float rot_speed;
    float speed_offset;
    float scale;
};

struct CollisionArea
{
    float positionX, positionY, positionZ;
    float sizeX, sizeY, sizeZ;
    int type;
};

struct PredatorData
{
    float positionX, positionY, positionZ;
    float radius;
};

layout(std430) buffer fishBuffer { FishData fishes[]; };
layout(std430) readonly buffer fishBufferAtDispatchStart { FishData startFishes[]; };
layout(std430) readonly buffer collisionBuffer { CollisionArea areas[]; };
layout(std430) readonly buffer predatorsBuffer { PredatorData predators[]; };

uniform int movementMode;
uniform float deltaTime;
uniform vec4 cohesionScale;
uniform vec4 target;
uniform float neighbourDistance;
uniform int fishesCount;
uniform float collisionForce;
uniform int collisionCount;
uniform int predatorsCount;

const float LOOK_AHEAD_STEPS = 3.0;
const float NORMALISE_EPSILON = 0.00001;
const int MAX_NEIGHBOURS = 4;
const int MODE_XY = 1;
const int MODE_XZ = 2;

float vecMag(vec3 v)
{
    return sqrt((v.x * v.x + v.y * v.y) + v.z * v.z);
}

// The rules' own normalise: a length of 0.00001 or less, not a number or infinite gives zero.
vec3 normaliseSafe(vec3 v)
{
    float len = vecMag(v);
    if (isnan(len) || isinf(len) || len <= NORMALISE_EPSILON) return vec3(0.0);
    return vec3(v.x / len, v.y / len, v.z / len);
}

float clampRule(float x, float lo, float hi)
{
    return x < lo ? lo : (x > hi ? hi : x);
}

vec3 separation(vec3 diff, float len, float falloff)
{
    return diff * (clampRule(1.0 - len / falloff, 0.0, 1.0) / len);
}

vec3 flee(vec3 position, vec3 velocity, float speed, vec3 threat)
{
    return normaliseSafe(position - threat) * speed - velocity;
}

vec3 avoidance(vec3 look)
{
    vec3 a = vec3(0.0);
    for (int j = 0; j < collisionCount; j++)
    {
        CollisionArea area = areas[j];
        vec3 m = vec3(area.positionX, area.positionY, area.positionZ);
        vec3 e = vec3(area.sizeX, area.sizeY, area.sizeZ);
        if (area.type == 0)
        {
            if (m.z <= look.z && look.z <= m.z + e.z
                && m.y <= look.y && look.y <= m.y + e.y
                && m.x <= look.x && look.x <= m.x + e.x)
            {
                a = normaliseSafe(a + (look - (m + e * 0.5))) * collisionForce;
            }
        }
        else if (area.type == 1)
        {
            if (vecMag(look - m) <= e.x) a = normaliseSafe(a + (look - m)) * collisionForce;
        }
    }
    return a;
}

void main()
{
    int i = int(gl_GlobalInvocationID.x);
    if (i >= fishesCount) return;

    FishData self = startFishes[i];
    vec3 p = vec3(self.positionX, self.positionY, self.positionZ);
    vec3 v = vec3(self.velocityX, self.velocityY, self.velocityZ);
    float s = self.speed;
    if (movementMode == MODE_XY) p.z = 0.0;
    else if (movementMode == MODE_XZ) p.y = 0.0;

    float radius = neighbourDistance;
    int n = 1;
    vec3 sep = vec3(0.0);
    vec3 align = vec3(0.0);
    vec3 cohesion = target.xyz;
    // Fish clearly outside the radius are passed over on the squared distance alone; the bound lies a
    // little above the squared radius, so every fish the exact rule (length < radius) accepts gets through.
    float bound = radius > 0.0 ? max(radius * radius * (1.0 + 1e-5), 1e-30) : -1.0;
    for (int k = 0; k < fishesCount; k++)
    {
        vec3 q = vec3(startFishes[k].positionX, startFishes[k].positionY, startFishes[k].positionZ);
        vec3 d = p - q;
        if (!((d.x * d.x + d.y * d.y) + d.z * d.z <= bound) || k == i) continue;
        float len = vecMag(d);
        if (len < radius)
        {
            sep += separation(d, len, radius);
            align += vec3(startFishes[k].velocityX, startFishes[k].velocityY, startFishes[k].velocityZ);
            cohesion += q;
            n++;
            if (n > MAX_NEIGHBOURS) break;
        }
    }

    float inv = 1.0 / float(n);
    vec3 steer = (sep + align * inv) + normaliseSafe(cohesion * inv - p) * (vec3(1.0) + cohesionScale.xyz);
    if (collisionCount > 0) steer += avoidance(p + v * LOOK_AHEAD_STEPS * (s * deltaTime));
    if (movementMode == MODE_XY) steer.z = 0.0;
    else if (movementMode == MODE_XZ) steer.y = 0.0;

    vec3 fleeing = vec3(0.0);
    for (int j = 0; j < predatorsCount; j++)
    {
        PredatorData pd = predators[j];
        vec3 threat = vec3(pd.positionX, pd.positionY, pd.positionZ);
        if (vecMag(p - threat) < pd.radius) fleeing += flee(p, v, s, threat);
    }
    steer += fleeing;

    float w = clampRule(exp(-(self.rot_speed * deltaTime)), 0.0, 1.0);
    vec3 nt = normaliseSafe(steer);
    vec3 nv = normaliseSafe(v);
    vec3 heading = nt + (nv - nt) * w;
    vec3 moved = p + heading * (s * deltaTime);

    fishes[i].positionX = moved.x;
    fishes[i].positionY = moved.y;
    fishes[i].positionZ = moved.z;
    fishes[i].velocityX = heading.x;
    fishes[i].velocityY = heading.y;
    fishes[i].velocityZ = heading.z;
}
