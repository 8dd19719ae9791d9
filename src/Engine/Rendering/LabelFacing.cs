namespace Engine.Rendering;

/// <summary>How a 3D label is turned.</summary>
public enum LabelFacing
{
    /// <summary>Always faces the camera, upright.</summary>
    Billboard,

    /// <summary>
    /// Lies in the object's x–y plane, reading along its +x with its +y up, so a viewer looking along
    /// the object's +z reads it.
    /// </summary>
    Fixed,
}
