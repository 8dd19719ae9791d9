using Engine.Compute;
using Engine.Core;
using Engine.Rendering;

namespace FishFlock;

/// <summary>
/// How the fish of a school look, shared by any number of flocks: the template instantiated per fish when
/// fish are scene objects, and the mesh, material and shadow settings of the instanced draw.
/// </summary>
public sealed class FlockGfxProfile
{
    /// <summary>Menu path under which authoring tools offer a new profile.</summary>
    public const string MenuPath = "FishFlock/Create Flock Gfx Profile";

    /// <summary>Default name of a new profile asset.</summary>
    public const string DefaultAssetName = "New FlockGfxProfile";

    /// <summary>Instantiated once per fish when fish are scene objects; unused when instancing.</summary>
    public SceneObject? fishTemplate;

    /// <summary>Mesh of the instanced draw.</summary>
    public Mesh? mesh;

    /// <summary>Material of the instanced draw; each flock draws with its own copy.</summary>
    public Material? material;

    public ShadowCastingMode shadowCasting = ShadowCastingMode.On;

    public bool receiveShadows = true;
}
