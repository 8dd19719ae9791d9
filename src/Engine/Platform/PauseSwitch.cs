using Engine.Core;
using Engine.Input;

namespace Engine.Platform;

/// <summary>
/// Pauses and resumes the world (<see cref="World.Paused"/>) from input: the gamepad's start button or the
/// Pause key pause a running game; in a paused game those, Space, Enter, or a press of the pointer resume
/// it. The desktop back end also pauses through <see cref="PauseForFocusLoss"/> when the window loses
/// focus. Install it with <see cref="Of"/>; main thread only.
/// </summary>
public sealed class PauseSwitch : IWorldSystem
{
    private readonly World _world;

    private PauseSwitch(World world) => _world = world;

    /// <summary>Before the UI routes the pointer, so the press that resumes the game clicks nothing.</summary>
    public int Order => -100;

    /// <summary>The switch of <paramref name="world"/>, installed on first use.</summary>
    public static PauseSwitch Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = world.GetSystem<PauseSwitch>();
        if (s is null)
        {
            s = new PauseSwitch(world);
            world.AddSystem(s);
        }
        return s;
    }

    /// <summary>Pauses the game because its window went to the background; the player resumes it as after any pause.</summary>
    public void PauseForFocusLoss() => _world.Paused = true;

    void IWorldSystem.OnAfterInput(World world)
    {
        var input = world.Input;
        if (input.IsGamepadButtonPressed(GamepadButton.Start) || input.IsKeyPressed(Key.Pause)) world.Paused = true;
    }

    void IWorldSystem.OnPausedInput(World world)
    {
        var input = world.Input;
        if (input.IsGamepadButtonPressed(GamepadButton.Start)
            || input.IsKeyPressed(Key.Pause)
            || input.IsKeyPressed(Key.Space)
            || input.IsKeyPressed(Key.Enter)
            || input.PointerPressed)
        {
            world.Paused = false;
        }
    }
}
