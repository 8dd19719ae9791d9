namespace Engine.Core;

/// <summary>
/// Marks a plain data class that belongs to the component holding it: when the component's object is
/// copied with <see cref="World.Instantiate(SceneObject, Transform?)"/>, the instance is copied field by field
/// instead of being shared.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopiedWithOwnerAttribute : Attribute
{
}
