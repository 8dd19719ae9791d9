using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A pressable UI element. A press that the <see cref="PointerRouter"/> routes to it (the topmost
/// raycast target under the pointer belongs to it or lies below it) makes it pressed: its target graphic
/// is tinted by <see cref="PressedColor"/> and its subtree drawn at <see cref="PressedScale"/> about its
/// centre. Releasing the pointer over it clicks: every click listener runs, in the order added, on the
/// main thread in the frame's input phase. A listener that throws is logged and the others still run.
/// </summary>
public sealed class Button : Component
{
    private List<Action> _listeners = new();

    /// <summary>Whether it reacts; an <see cref="OpacityGroup"/> above can also make it non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; the image on the same object when null.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint of the target graphic while interactable and not pressed.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint of the target graphic while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Tint of the target graphic while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawing scale of the button's subtree while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>True between a routed press and its release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Number of click listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Interactable, active and enabled, and no <see cref="OpacityGroup"/> above says otherwise.</summary>
    public bool IsInteractableNow => Interactable && IsActiveAndEnabled && OpacityGroup.InteractableFor(SceneObject);

    /// <summary>The tint currently applied to the target graphic.</summary>
    public Color StateTint => !IsInteractableNow ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>The graphic the state tint applies to.</summary>
    public Graphic? Target => TargetGraphic.IsAlive() ? TargetGraphic : SceneObject.Get<Graphic>();

    /// <summary>Adds <paramref name="listener"/> to run on each click, after those added before; the same delegate may be added twice and then runs twice.</summary>
    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/> (same target and method); unknown ones change nothing.</summary>
    public void RemoveClickListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every click listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the click listeners now, as a routed click does (also when not interactable: that test is the router's).</summary>
    public void Click()
    {
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Error($"Click listener of button '{Name}' failed: {ex}");
            }
        }
    }

    /// <summary>Drops a press in progress, so no click follows it.</summary>
    protected internal override void OnDisabled() => IsPressed = false;

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        IsPressed = false;
    }
}
