using Engine.Core;

namespace App;

internal static class Program
{
    private static int Main(string[] args)
    {
        using var world = new World();
        for (int i = 0; i < 60; i++) world.RunFrame(1f / 60f);
        return 0;
    }
}
