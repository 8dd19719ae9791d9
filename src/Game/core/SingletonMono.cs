using Engine.Core;

/// <summary>
/// Base of the components the game has exactly one of. <see cref="Instance"/> returns the one
/// component of class T: the remembered one while it is alive, else the first active one in the
/// loaded scene, else a new one on an object named after the class (an existing active one, taken out of its
/// parent's tree, or a new root) that survives scene loads with its own children.
/// Main thread only; uses <see cref="World.Current"/>.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    private static T? m_Instance;

    /// <summary>
    /// The one component of class T; never null. Costs one liveness test once remembered; searches the
    /// scene only on first use and after a component of class T has been destroyed.
    /// </summary>
    public static T Instance
    {
        get
        {
            // An instance left over from another world (a test that ended without tearing its world
            // down) does not count as present.
            if (m_Instance.IsAlive() && (World.CurrentOrNull is not { } current || ReferenceEquals(current, m_Instance.World)))
            {
                return m_Instance;
            }

            var world = World.Current;
            var found = world.FindComponents<T>();
            m_Instance = found.Count > 0 ? found[0] : null;
            if (m_Instance is not null) return m_Instance;

            string name = typeof(T).Name;
            var holder = world.FindObject(name) ?? world.CreateObject(name);
            // Only the holder's own tree survives: a holder found inside a scene tree leaves its parent
            // (keeping its place in the world), so the rest of that tree still goes with the scene.
            if (holder.Transform.Parent is not null) holder.Transform.SetParent(null, keepWorldPose: true);
            holder.SurviveSceneLoads();
            // Remembered before it is attached so that a creation handler reaching for Instance
            // gets this component instead of making a second one.
            var created = new T();
            m_Instance = created;
            holder.Attach(created);
            return created;
        }
    }

    /// <summary>
    /// Forgets the remembered instance, whichever component of class T is destroyed. Derived classes
    /// with destruction work of their own call this first.
    /// </summary>
    protected override void OnDestroyed()
    {
        m_Instance = null;
    }
}
