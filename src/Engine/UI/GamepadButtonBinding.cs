using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Presses a UI button from a gamepad button: in the frame <see cref="Pad"/> goes down, <see cref="Target"/>
/// is clicked as a pointer click would, if it can be clicked now (interactable, active, not in a
/// non-interactable opacity group). Put it on the panel that holds the button, so it only answers while the
/// panel is shown. Runs in the per-frame phase, on the main thread.
/// </summary>
public sealed class GamepadButtonBinding : Component
{
    /// <summary>The gamepad button that presses the target.</summary>
    public GamepadButton Pad { get; set; } = GamepadButton.South;

    /// <summary>The UI button pressed.</summary>
    public Button? Target { get; set; }

    protected internal override void OnFrame()
    {
        if (!World.Input.IsGamepadButtonPressed(Pad)) return;
        if (Target.IsAlive() && Target.IsInteractableNow) Target.Click();
    }
}
