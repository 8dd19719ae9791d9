namespace Engine.Input;

/// <summary>Where input comes from: the window, a replay script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the state at game time <paramref name="gameTime"/>; called once per frame, on the main thread, in the input phase.</summary>
    void Sample(InputFrame frame, double gameTime);
}
