/*
 * Receives kit events synchronously from KitEventChannel.Trigger, once registered through
 * StartListening.
 */
namespace Wordvale.Kit;

public interface IKitEventListener
{
    void OnKitEvent(KitEvent e);
}
