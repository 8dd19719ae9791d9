namespace Engine.Physics;

/// <summary>Which sides of a character controller touched something during a move.</summary>
[Flags]
public enum MoveContacts
{
    /// <summary>The move touched nothing.</summary>
    None = 0,

    /// <summary>A surface whose normal is mostly horizontal (steeper than the slope limit).</summary>
    Sides = 1 << 0,

    /// <summary>A surface above, facing down.</summary>
    Above = 1 << 1,

    /// <summary>A walkable surface below (its normal within the slope limit of world up).</summary>
    Below = 1 << 2,
}
