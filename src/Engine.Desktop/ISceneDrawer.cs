using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Draws renderers of one kind that the engine does not draw itself (they reach the back end as
/// <see cref="DrawItemKind.Custom"/> items), at their place in the scene's draw order, with the scene's
/// view and projection already set and depth testing on. Register one with
/// <see cref="SceneRenderer.AddDrawer"/>. GL thread only.
/// </summary>
internal interface ISceneDrawer
{
    /// <summary>Draws <paramref name="item"/>'s renderer; returns the draw calls issued and the vertices submitted.</summary>
    (int DrawCalls, int Vertices) Draw(in DrawItem item, in SceneDrawContext context);
}
