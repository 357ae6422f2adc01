/*
 * Makes WaitForMainThread usable with await, which finds GetAwaiter by name.
 */
namespace Velnix;

public static class VAwaitExtensions
{
    public static VMainThreadAwaiter GetAwaiter(this WaitForMainThread instruction) => new(instruction);
}
