using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Base of components that draw something in the 3D scene at their object's pose. Drawn while active,
/// enabled and <see cref="Visible"/>.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _materials = { new Material() };
    private bool _ownMaterialMade;

    /// <summary>Whether it is drawn; unlike disabling, it keeps the component's other work running.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The (shared) material of the first sub-mesh. Setting it replaces that entry of <see cref="Materials"/>.</summary>
    public Material Material
    {
        get => _materials[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials[0] = value;
            _ownMaterialMade = false;
            LeaveStaticBatch();
        }
    }

    /// <summary>One material per sub-mesh; a mesh with more sub-meshes than materials reuses the last one.</summary>
    public Material[] Materials
    {
        get => _materials;
        set
        {
            if (value is null || value.Length == 0) throw new ArgumentException("A renderer needs at least one material.", nameof(value));
            _materials = value;
            _ownMaterialMade = false;
            LeaveStaticBatch();
        }
    }

    /// <summary>
    /// This renderer's private copy of <see cref="Material"/>, made on first use and put in its place, so
    /// changing it (a wobble, a flash) affects no other renderer.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (!_ownMaterialMade)
            {
                _materials[0] = new Material(_materials[0]);
                _ownMaterialMade = true;
                LeaveStaticBatch();
            }
            return _materials[0];
        }
    }

    /// <summary>World-space box around what it draws, for culling; null when unknown (never culled).</summary>
    public virtual AxisBox? WorldBounds => null;

    /// <summary>The material drawn for <paramref name="subMesh"/>.</summary>
    public Material MaterialFor(int subMesh) => _materials[Math.Min(subMesh, _materials.Length - 1)];

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        // A copy shares the original's materials until it asks for its own.
        _ownMaterialMade = false;
        Batching = default;
    }

    /// <summary>Whether, and how, static batching has taken this renderer in (see <see cref="StaticBatcher"/>).</summary>
    internal StaticMembership Batching;

    /// <summary>Drops the renderer from its merged batch after a change of its look; it is drawn on its own from then on.</summary>
    internal void LeaveStaticBatch()
    {
        if (Batching.InBatch) RenderRegistry.Of(World).StaticBatches.Evict(this);
    }

    /// <summary>Adds the renderer to the frame's draw list (see <see cref="RenderRegistry"/>).</summary>
    protected internal override void OnEnabled() => RenderRegistry.Of(World).Add(this);

    /// <summary>Removes the renderer from the draw list.</summary>
    protected internal override void OnDisabled()
    {
        var registry = RenderRegistry.Of(World);
        if (Batching.InBatch) registry.StaticBatches.Evict(this);
        // Enabled again later, it is looked at afresh.
        if (Batching.Kind == StaticKind.Candidate) Batching.Kind = StaticKind.Unknown;
        registry.Remove(this);
    }
}
