namespace Platform.Device;

/// <summary>The platforms the game can report itself as running on.</summary>
public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
}
