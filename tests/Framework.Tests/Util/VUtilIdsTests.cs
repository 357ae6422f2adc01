/*
 * Pins the values that VUtil's id counters and string hash give. The counters are static and
 * outlive a test, so both the constructor and Dispose reset them.
 */
namespace Velnix.Tests.Util;

[Collection(FrameworkStatics.Name)]
public sealed class VUtilIdsTests : IDisposable
{
    public VUtilIdsTests() => VUtil.ResetUniqueIdsForTests();

    public void Dispose() => VUtil.ResetUniqueIdsForTests();

    [Fact]
    public void Ids_count_up_from_1001_on_shared_counters()
    {
        Assert.Equal(1001, VUtil.CreateUniqueId());
        Assert.Equal(1002, VUtil.CreateUniqueId());
        // The argument is added to the returned id only: 1003 + 10 gives 1013, while the counter
        // moves by one, so the next id is 1004.
        Assert.Equal(1013, VUtil.CreateUniqueId(10));
        Assert.Equal(1004, VUtil.CreateUniqueId());

        // The 32-bit counter is separate.
        Assert.Equal(1001, VUtil.CreateUniqueId32());

        Assert.Equal(5000, VUtil.SetUniqueIndex(5000));
        Assert.Equal(5001, VUtil.CreateUniqueId());
        Assert.Equal(1002, VUtil.CreateUniqueId32());
    }

    /// <summary>
    /// The value for "abc" equals 1 + 2 × 31 + 3 × 961 = 2946.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("abc", 2946)]
    [InlineData("GmScene_Lobby", 867027239)]
    // Products wrap at 32 bits before the remainder, so long texts can hash negative.
    [InlineData("OnPauseGame", -762169833)]
    [InlineData("zzzzzzzzzzzz", -79582250)]
    public void StringHash_wraps_at_32_bits(string text, int expected) => Assert.Equal(expected, VUtil.StringHash(text));
}
