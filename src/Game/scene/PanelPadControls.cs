using Engine.Input;
using Engine.UI;

/// <summary>
/// Gamepad buttons for the HUD's panels: on the net upgrade panel the south button presses the upgrade
/// button and the east button the close button, while the panel is shown.
/// </summary>
public static class PanelPadControls
{
    /// <summary>Binds the pad buttons on every upgrade panel of the scene (shown or not).</summary>
    public static void Attach(Engine.Core.World world)
    {
        foreach (var panel in world.FindComponents<NetUPLevelPanel>(includeInactive: true))
        {
            Bind(panel, GamepadButton.South, panel.btnCommonUp);
            Bind(panel, GamepadButton.East, panel.btnClose);
        }
    }

    private static void Bind(NetUPLevelPanel panel, GamepadButton pad, Button? target)
    {
        if (target is null) return;
        var binding = panel.SceneObject.Add<GamepadButtonBinding>();
        binding.Pad = pad;
        binding.Target = target;
    }
}
