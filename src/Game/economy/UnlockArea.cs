using Engine.Core;

/// <summary>
/// Restores an unlock group's look when the scene loads: a group whose saved flag (its parent's name
/// + "__") is exactly 1 shows its building with the pad and sign hidden; any other value shows the pad
/// and sign and hides the building. On the first pad's group the sign keeps its scene state and the
/// extra <see cref="sprite"/> is shown.
/// </summary>
public class UnlockArea : Component
{
    public SceneObject? sprite;
    private string isUnlockKey = "";
    private int isUnlock;
    public bool isFirst10CoinPlat;

    /// <summary>True when the group was unlocked at load.</summary>
    public bool IsUnlocked => isUnlock == 1;

    protected override void OnCreated()
    {
        if (isFirst10CoinPlat) sprite?.SetActive(true);
        var root = Transform.Parent;
        isUnlockKey = (root?.SceneObject.Name ?? SceneObject.Name) + "__";
        isUnlock = SavedFlags.Of(World).Read(isUnlockKey, "the group stays locked");
        if (isUnlock == 1)
        {
            Set(root, CoinPricePad.TriggerAreaName, false);
            Set(root, CoinPricePad.PriceSpriteName, false);
            Set(root, CoinPricePad.BuildParentName, true);
        }
        else
        {
            Set(root, CoinPricePad.TriggerAreaName, true);
            if (!isFirst10CoinPlat) Set(root, CoinPricePad.PriceSpriteName, true);
            Set(root, CoinPricePad.BuildParentName, false);
        }
    }

    private void Set(Transform? root, string child, bool active)
    {
        var t = root?.Find(child);
        if (t is null)
        {
            Log.Error($"Unlock group \"{root?.SceneObject.Name}\" has no child \"{child}\".");
            return;
        }
        t.SceneObject.SetActive(active);
    }
}
