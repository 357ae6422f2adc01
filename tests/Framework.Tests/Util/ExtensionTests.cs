/*
 * Checks the extension methods for vectors, matrices, XML nodes, layer masks, scene objects and
 * dropdowns. Each test gets a fresh engine host from the field initializer, and Dispose ends it.
 * The tests of cached look-ups depend on their order of steps: what is added before or after the
 * first look-up decides what later ones return.
 */
using System.Xml;
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Velnix.Tests.Util;

[Collection(FrameworkStatics.Name)]
public sealed class ExtensionTests : IDisposable
{
    private readonly FrameworkHost _fw = new();

    public void Dispose() => _fw.Dispose();

    /// <summary>
    /// The tolerance is needed because the sine and cosine of 90 degrees are not exact in single
    /// precision.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Approximately(expected, actual, 1e-4f), $"expected {expected}, got {actual}");

    [Fact]
    public void Vector_helpers()
    {
        // These helpers take degrees. A quarter turn takes x to y about z, x to -z about y, and y
        // to z about x.
        Close(new Vector3(0f, 1f, 0f), Vector3.Right.RotateZ(90f));
        Close(new Vector3(0f, 0f, -1f), Vector3.Right.RotateY(90f));
        Close(new Vector3(0f, 0f, 1f), Vector3.Up.RotateX(90f));
        Assert.Equal(5f, new Vector3(3f, 4f, 0f).GetLens());
        Assert.Equal(5f, Vector3.Zero.Distance(new Vector3(0f, 3f, 4f)));
        // Pow of two vectors is their cross product: x with y gives z.
        Close(new Vector3(0f, 0f, 1f), Vector3.Right.Pow(Vector3.Up));
        Assert.Equal(30f, new Vector3(0f, 0f, 30f).ToQuaternion().EulerAngles.z, 1e-3f);

        // The angles come back in radians. A heading halfway between x and z gives ry = π/4.
        new Vector3(1f, 0f, 1f).GetRotationAngle(out var rx, out var ry);
        Assert.Equal(MathF.PI / 4f, ry, 1e-5f);
        Assert.Equal(MathF.Acos(0f), rx, 1e-5f); // −sin·x + cos·z of a unit heading through (1, 0, 1) is 0
        new Vector3(0f, 1f, 1f).GetRotationAngle(out rx, out _);
        Assert.True(rx <= 0f); // upward: negated
    }

    [Fact]
    public void Matrix_builders_use_the_row_layout()
    {
        // Starting from all zeros shows that Translation also writes the diagonal, as m00 becomes
        // 1.
        var m = Matrix4x4.Zero;
        m.Translation(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), m.GetLoc());
        Assert.Equal(1f, m.m00);

        // The axis has length 2, yet the entries are exactly -1 and 1, so Rotation scales the axis
        // to unit length first.
        m.Rotation(new Vector3(0f, 0f, 2f), MathF.PI / 2f);
        Assert.Equal(-1f, m.m01, 1e-5f);
        Assert.Equal(1f, m.m10, 1e-5f);
        Assert.Equal(1f, m.m22, 1e-5f);
        Assert.Equal(1f, m.m33);
        // An axis this short counts as zero: m01 is 0, where a true z axis would give -sin 1,
        // about -0.84.
        m.Rotation(new Vector3(0f, 0f, 1e-6f), 1f);
        Assert.Equal(MathF.Cos(1f), m.m00, 1e-5f); // a zero axis
        Assert.Equal(0f, m.m01);

        var z = Matrix4x4.Zero;
        z.m33 = 7f;
        // For the same quarter turn the signs are the reverse of Rotation above: m01 is 1 and m10
        // is -1. The 7 in m33 marks an entry that ZRotation leaves alone.
        z.ZRotation(MathF.PI / 2f);
        Assert.Equal((0f, 1f, -1f, 7f), (MathF.Round(z.m00, 5), z.m01, z.m10, z.m33)); // others kept
        // YRotation writes the whole matrix, so the 7 goes as well and an angle of 0 leaves the
        // identity.
        z.YRotation(0f);
        Assert.Equal(Matrix4x4.Identity, z);

        var ident = Matrix4x4.Zero;
        ident.MakeIdent();
        Assert.Equal(Matrix4x4.Zero, ident); // works on a copy
    }

    [Fact]
    public void Xml_readers_separate_absent_from_unparsable()
    {
        var doc = new XmlDocument();
        doc.LoadXml("<root n=\"12\" bad=\"1x\" f=\"1.5\" b=\"TRUE\" nb=\"yes\" v=\"1 2 3\" v2=\"1 2\"><item>first</item><item> second </item></root>");
        var root = doc.DocumentElement!;
        Assert.Equal(12, root.GetAttrInt("n", -1));
        // The default stands in only for an absent attribute. One that is there but does not parse
        // gives 0, or false for "yes", whatever the default is.
        Assert.Equal(0, root.GetAttrInt("bad", -1));
        Assert.Equal(-1, root.GetAttrInt("missing", -1));
        Assert.Equal(1.5f, root.GetAttrFloat("f", -1f));
        Assert.True(root.GetAttrBool("b", false));
        Assert.False(root.GetAttrBool("nb", true));
        Assert.True(root.GetAttrBool("missing", true));
        Assert.False(root.GetAttrInt("bad", out int _));
        Assert.True(root.GetAttrFloat("f", out float f) && f == 1.5f);
        var s = "keep";
        Assert.False(root.GetAttr("missing", ref s));
        Assert.Equal("keep", s);
        Assert.Equal("", root.GetAttr("missing"));
        Assert.Equal(new Vector3(1f, 2f, 3f), root.GetAttrVector3("v"));
        // A vector needs three parts; with two, this overload returns the default and the ref
        // overload returns false.
        Assert.Equal(new Vector3(9f, 9f, 9f), root.GetAttrVector3("v2", new Vector3(9f, 9f, 9f)));
        var dv = Vector3.One;
        Assert.False(root.GetAttrVector3("v2", ref dv));
        Assert.Equal("first", root.GetChild("item")!.InnerText);
        Assert.Equal(2, root.GetChilds("item")!.Count);
        Assert.Equal("dflt", root.GetNodeValue("none", "dflt"));
        // The text of the node is trimmed: " second " comes back without its spaces.
        Assert.Equal("second", root.GetChilds("item")![1]!.GetNodeValue());
        Assert.Equal("", doc.CreateElement("empty").GetNodeValue());
    }

    [Theory]
    [InlineData(0b100, 2, true)]
    [InlineData(0b100, 34, true)] // layer & 31
    [InlineData(0b100, 3, false)]
    public void Layer_masks_test_one_bit(int mask, int layer, bool expected) => Assert.Equal(expected, mask.Contains(layer));

    [Fact]
    public void GetOrAddComponent_finds_below_when_asked_and_adds_to_the_object_itself()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var below = child.AddComponent<Text>();
        // With true the search reaches the child's Text. With false only the object itself counts,
        // so a new Text is added to the parent.
        Assert.Same(below, parent.GetOrAddComponent<Text>(true));
        var added = parent.GetOrAddComponent<Text>(false);
        Assert.NotSame(below, added);
        Assert.Same(parent, added.SceneObject);
        Assert.Same(added, parent.GetOrAddComponent(typeof(Text), false));
    }

    [Fact]
    public void Cached_look_ups_cache_hits_only_and_lists_always()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);

        Assert.Null(child.GetCachedComponent<Text>());
        var text = child.AddComponent<Text>();
        Assert.Same(text, child.GetCachedComponent<Text>()); // a miss asked again
        child.AddComponent<Image>();
        Assert.Same(text, child.GetCachedComponent<Text>());

        // Unlike a single look-up that found nothing, an empty list is cached, so components must
        // be added before the first list look-up to be seen.
        Assert.Empty(child.GetCachedComponents<Button>());
        child.AddComponent<Button>();
        Assert.Empty(child.GetCachedComponents<Button>()); // the empty list stays

        var group = parent.AddComponent<CanvasGroup>();
        Assert.Same(group, child.GetCachedParentComponent<CanvasGroup>());
        Assert.Single(child.GetCachedParentComponents<CanvasGroup>());

        parent.SetActive(false);
        Assert.Same(group, child.GetCachedInactiveComponentInParent<CanvasGroup>());
        Assert.Null(child.GetCachedInactiveComponentInParent<Slider>());
        // This look-up also remembers that it found nothing, so the Slider added afterwards stays
        // unseen.
        parent.AddComponent<Slider>();
        Assert.Null(child.GetCachedInactiveComponentInParent<Slider>()); // cached none
    }

    [Fact]
    public void Destroyed_objects_read_as_destroyed_and_leave_the_caches()
    {
        var obj = new SceneObject("obj");
        var text = obj.AddComponent<Text>();
        Assert.Same(text, obj.GetCachedComponent<Text>());
        Assert.False(obj.IsDestroyed());
        SceneObject.Destroy(obj);
        // Destruction is complete only after a frame. The variable still holds the object then, so
        // IsDestroyed is needed to tell; a plain null does not count as destroyed.
        _fw.Step();
        Assert.True(obj.IsDestroyed());
        Assert.False(((SceneObject?)null).IsDestroyed());
        Assert.Null(obj.GetCachedComponent<Text>());
    }

    [Fact]
    public void A_dropdown_gives_its_selected_text()
    {
        var dropdown = new SceneObject("dd").AddComponent<Dropdown>();
        dropdown.Options = ["Grade 1", "Grade 2"];
        // Value is an index from zero, so 1 selects the second option.
        dropdown.Value = 1;
        Assert.Equal("Grade 2", dropdown.GetTextValue());
    }
}
