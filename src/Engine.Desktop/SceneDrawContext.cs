using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>What a <see cref="ISceneDrawer"/> needs of the frame: the camera, its matrices (row vectors) and the scene's light.</summary>
internal readonly record struct SceneDrawContext(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, SceneLighting Lighting);
