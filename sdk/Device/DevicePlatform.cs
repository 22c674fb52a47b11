namespace Sdk.Device;

/// <summary>What the program runs on. The game is a desktop program: never Android.</summary>
public static class DevicePlatform
{
    public static bool IsAndroid => false;
    public static bool IsIos => false;
    public static string Name => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
}
