/*
 * Names the kind of host an ApplicationInfo reports; only Headless makes IsDesktop false.
 */
namespace Wordvale.Engine.Application;

public enum PlatformKind
{
    /// <summary>
    /// DesktopPlatform also falls back to this when neither Windows nor macOS is detected.
    /// </summary>
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Headless,
}
