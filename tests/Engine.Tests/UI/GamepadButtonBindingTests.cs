/*
 * Tests a component on a panel that turns a gamepad button press into a click on a target UI
 * button. One test takes a single click counter through holding, releasing, disabling the button
 * and hiding the panel, so each expected count builds on the steps before it.
 */
using Engine.Input;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class GamepadButtonBindingTests
{
    [Fact]
    public void The_pad_button_clicks_once_per_press_and_only_while_the_panel_is_shown_and_the_button_usable()
    {
        using var tw = new TestWorld();
        var panel = tw.Create("Panel");
        var button = tw.Create("Upgrade", panel).Add<Button>();
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        var binding = panel.Add<GamepadButtonBinding>();
        binding.Pad = GamepadButton.East;
        binding.Target = button;

        tw.Input.HoldButton(GamepadButton.South);   // another button does nothing
        tw.Step();
        Assert.Equal(0, clicks);
        tw.Input.HoldButton(GamepadButton.East);
        tw.Step(5);
        Assert.Equal(1, clicks);   // held: one click
        tw.Input.LiftButton(GamepadButton.East);
        tw.Step();

        button.Interactable = false;
        tw.Input.HoldButton(GamepadButton.East);
        tw.Step();
        // Released while the button is still disabled, so that the held press cannot turn into a
        // click once it is usable again.
        tw.Input.LiftButton(GamepadButton.East);
        tw.Step();
        Assert.Equal(1, clicks);

        button.Interactable = true;
        panel.SetActive(false);
        tw.Input.HoldButton(GamepadButton.East);
        tw.Step();
        tw.Input.LiftButton(GamepadButton.East);
        tw.Step();
        Assert.Equal(1, clicks);

        // The binding must work again after being hidden: a new press raises the count from 1 to
        // 2.
        panel.SetActive(true);
        tw.Input.HoldButton(GamepadButton.East);
        tw.Step();
        Assert.Equal(2, clicks);
    }
}
