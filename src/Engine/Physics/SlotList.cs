namespace Engine.Physics;

/// <summary>
/// Adding to and removing from a list whose members know their index: O(1) each, removal by moving the
/// last member into the freed index. Registration order is therefore not list order after a removal.
/// </summary>
internal static class SlotList
{
    /// <summary>Appends <paramref name="item"/> unless it is already listed; false when it was.</summary>
    public static bool Add<T>(List<T> list, T item) where T : class, IPhysicsSlot
    {
        if (item.Slot >= 0) return false;
        item.Slot = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>Takes <paramref name="item"/> out if it is listed; false when it was not.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class, IPhysicsSlot
    {
        int slot = item.Slot;
        if (slot < 0) return false;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            list[slot].Slot = slot;
        }
        list.RemoveAt(last);
        item.Slot = -1;
        return true;
    }
}
