/*
 * Names the host's system; ApplicationInfo treats all but Headless as desktop.
 */
namespace Wordvale.Engine;

public enum PlatformKind
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Headless,
}
