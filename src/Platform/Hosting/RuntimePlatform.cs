namespace Platform.Hosting;

/// <summary>The platform the game believes it runs on.</summary>
public enum RuntimePlatform
{
    Android = 0,
    IPhonePlayer = 1,
    LinuxPlayer = 2,
    WindowsPlayer = 3,
    OSXPlayer = 4,
    Editor = 5,
}
