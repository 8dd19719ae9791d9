using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Fades and locks a subtree of UI elements: every graphic below is drawn with its alpha multiplied by
/// the <see cref="Alpha"/> of each group above it (up to one that ignores its parents' groups); a group
/// that does not block raycasts lets presses pass through its subtree; a group that is not interactable
/// disables the buttons below it.
/// </summary>
public sealed class OpacityGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity in [0, 1] applied to the subtree.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets presses pass through every graphic below to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="obj"/> and above it.</summary>
    public static float AlphaFor(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            for (int cIndex = 0; cIndex < t.SceneObject.Components.Count; cIndex++)
            {
                var c = t.SceneObject.Components[cIndex];
                if (c is not OpacityGroup g || !g.Enabled || g.IsDestroyed) continue;
                a *= g._alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>False when an enabled group on <paramref name="obj"/> or above it does not block raycasts.</summary>
    public static bool BlocksFor(SceneObject obj) => Check(obj, blocks: true);

    /// <summary>False when an enabled group on <paramref name="obj"/> or above it is not interactable.</summary>
    public static bool InteractableFor(SceneObject obj) => Check(obj, blocks: false);

    private static bool Check(SceneObject obj, bool blocks)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            for (int cIndex = 0; cIndex < t.SceneObject.Components.Count; cIndex++)
            {
                var c = t.SceneObject.Components[cIndex];
                if (c is not OpacityGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!(blocks ? g.BlocksRaycasts : g.Interactable)) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
