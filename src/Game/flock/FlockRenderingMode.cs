namespace FishFlock;

/// <summary>How a school's fish are shown.</summary>
public enum FlockRenderingMode
{
    /// <summary>One scene object per fish, placed every frame.</summary>
    SCENEOBJECT = 0,

    /// <summary>One indirect instanced draw of a mesh straight from the fish buffer.</summary>
    INSTANCING = 1,
}
