namespace Farrowdale.Utils;

/// <summary>The platforms a build can run on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    WebGLPlayer,
    /// <summary>Tests and the headless host.</summary>
    Headless,
}
