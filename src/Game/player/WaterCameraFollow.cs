using Engine.Core;

/// <summary>
/// Marks the water camera's object. The water view is posed by its virtual camera and widened by the
/// net bag, so this component adds no behaviour of its own.
/// </summary>
public class WaterCameraFollow : Component
{
}
