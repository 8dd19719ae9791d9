namespace Engine.Core;

/// <summary>Facts about the device and the application the game may read.</summary>
public sealed record PlatformInfo
{
    /// <summary>Product name; names the window, the data folder and screenshots.</summary>
    public string ProductName { get; init; } = "FishHarbor";

    /// <summary>Folder for the save, the log and analytics.</summary>
    public string DataPath { get; init; } = Path.GetTempPath();

    /// <summary>The device language as an English name ("English", "Chinese", …).</summary>
    public string Language { get; init; } = System.Globalization.CultureInfo.CurrentUICulture.EnglishName.Split(' ')[0];

    /// <summary>The device model name.</summary>
    public string DeviceModel { get; init; } = Environment.MachineName;
}
