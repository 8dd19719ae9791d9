using Engine.Core;
using Engine.Input;

/// <summary>
/// Reveals scene objects one at a time: each press of A activates the next entry of <see cref="fish"/>;
/// once all are shown further presses do nothing. (A also steers the player left while it is held.)
/// </summary>
public sealed class Test : Component
{
    /// <summary>Objects to reveal, in order. Scene data.</summary>
    public SceneObject[] fish = Array.Empty<SceneObject>();

    /// <summary>Index of the next object to reveal.</summary>
    [ReadOnly]
    public int num;

    protected override void OnFrame()
    {
        if (!World.Input.IsKeyPressed(Key.A) || num >= fish.Length) return;
        fish[num].SetActive(true);
        num++;
    }
}
