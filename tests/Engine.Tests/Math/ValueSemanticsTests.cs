/*
 * Checks how the engine's math types behave as plain values: their text form, their equality and
 * their hash codes. The text test switches the current culture for its duration and then puts it
 * back. The equality test shows that comparison is exact, component by component, with
 * Approximately as the separate tolerant check, and that equal values hash alike.
 */
using System.Globalization;

namespace Wordvale.Engine.Tests.Math;

public sealed class ValueSemanticsTests
{
    [Fact]
    public void Text_uses_the_invariant_culture_whatever_the_thread_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes 1,00 with a decimal comma, so a ToString that followed the
        // current culture would fail below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("(1.00, 2.50)", new Vector2(1f, 2.5f).ToString());
            Assert.Equal("(1.0, -2.5, 1000.0)", new Vector3(1f, -2.5f, 1000f).ToString("F1"));
            Assert.Equal("(0.00, 0.00, 0.00, 1.00)", Quaternion.Identity.ToString());
            Assert.Equal("(1.00, 0.50, 0.00, 1.00)", new Color(1f, 0.5f, 0f).ToString());
            Assert.Equal("(255, 128, 0, 255)", new Color32(255, 128, 0, 255).ToString());
            Assert.Equal("(FF, 80, 00, FF)", new Color32(255, 128, 0, 255).ToString("X2"));
            Assert.Equal("(x:1.00, y:2.00, width:3.50, height:4.00)", new Rect(1f, 2f, 3.5f, 4f).ToString());
            Assert.Equal("1.0\t0.0\t0.0\t2.5\n0.0\t1.0\t0.0\t0.0\n0.0\t0.0\t1.0\t0.0\n0.0\t0.0\t0.0\t1.0",
                Matrix4x4.Translate(new Vector3(2.5f, 0f, 0f)).ToString("F1"));
        }
        finally
        {
            // Restored even when an assertion throws, or later code in this context would go on
            // formatting in German.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Equality_is_exact_and_hashing_agrees_with_it()
    {
        var sum = new Vector3(0.1f + 0.2f, 0f, 0f);
        var third = new Vector3(0.3f, 0f, 0f);
        Assert.Equal(sum == third, sum.Equals(third));
        Assert.True(Vector3.Approximately(sum, third));
        // 2.0000002f is the next float above 2f, so a single rounding step is enough to make two
        // vectors unequal.
        Assert.NotEqual(new Vector2(1f, 2f), new Vector2(1f, 2.0000002f));
        Assert.True(new Color(1f, 0f, 0f) != new Color(1f, 0f, 0f, 0.999f));
        Assert.True(new Rect(0f, 0f, 1f, 1f) != new Rect(0f, 0f, 1f, 1.0001f));

        // Zero of either sign is one key; NaN equals itself for Equals (so it can be found) but not for ==.
        var keys = new HashSet<Vector2> { new(0f, 1f) };
        Assert.Contains(new Vector2(-0f, 1f), keys);
        var nan = new Vector3(float.NaN, 0f, 0f);
        var otherNan = nan;
        Assert.True(nan.Equals(otherNan));
        Assert.False(nan == otherNan);

        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), Vector3.One);
        var copy = m;
        Assert.True(m == copy);
        Assert.Equal(m.GetHashCode(), copy.GetHashCode());
        // The struct copy is independent, so this write leaves m as it was, and one tiny element
        // must break equality.
        copy.m32 = 1e-7f;
        Assert.False(m == copy);
        Assert.False(m.Equals(copy));
        Assert.False(m.Equals((object)copy));

        Assert.Equal(Quaternion.Euler(1f, 2f, 3f).GetHashCode(), Quaternion.Euler(1f, 2f, 3f).GetHashCode());
        // Both quaternions stand for the same rotation, but equality looks at the components.
        Assert.True(Quaternion.Identity != new Quaternion(0f, 0f, 0f, -1f));
        Assert.Equal(Color.Gray, Color.Grey);
        Assert.True(new Color32(1, 2, 3, 4) != new Color32(1, 2, 3, 5));
    }
}
