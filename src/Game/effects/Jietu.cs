using Engine.Core;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// The store-screenshot tool: P freezes game time and captures the screen at its current resolution
/// into one folder per size; L lets time run again. The game stays frozen after a capture until L.
/// <para>
/// The folder is the data folder with every "/Assets" replaced by "/" + product name + "_Screenshot/" +
/// the size. A data folder without "/Assets" (the desktop's) gets the same layout below it:
/// data folder + "/" + product name + "_Screenshot/" + size. A folder that cannot be created is logged
/// once per press as an error with its path, and no capture is made.
/// </para>
/// </summary>
public sealed class Jietu : Component
{
    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.IsKeyPressed(Key.P)) Capture();
        if (input.IsKeyPressed(Key.L)) Time.TimeScale = 1f;
    }

    /// <summary>The folder screenshots of a <paramref name="size"/> ("750x1334") go to, for a data folder and product name.</summary>
    public static string FolderFor(string dataPath, string productName, string size)
    {
        string shots = "/" + productName + "_Screenshot/" + size;
        if (dataPath.Contains("/Assets", StringComparison.Ordinal)) return dataPath.Replace("/Assets", shots, StringComparison.Ordinal);
        return dataPath.TrimEnd('/', '\\') + shots;
    }

    private void Capture()
    {
        Time.TimeScale = 0f;
        var screen = Screen.Of(World);
        string size = screen.Width + "x" + screen.Height;
        string folder = FolderFor(World.Platform.DataPath, World.Platform.ProductName, size);
        string name = size + "_" + Guid.NewGuid().ToString("D") + ".png";
        int count;
        try
        {
            Directory.CreateDirectory(folder);
            count = Directory.GetFiles(folder).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot folder '{folder}' could not be created: {e.Message}");
            return;
        }
        ScreenCapture.Of(World).Request(folder + "/" + name);
        Log.Info("***截图成功:" + name + "  |***存放路径" + folder + "  |***该尺寸数量" + (count + 1));
    }
}
