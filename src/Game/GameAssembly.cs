namespace FishHarborGame;

/// <summary>Anchor type for locating the game assembly.</summary>
public static class GameAssembly
{
}
